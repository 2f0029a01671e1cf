/*
 * Builds the menu's store hub, the shop page used for both riders and bicycles, and the settings
 * panel. Each builder lays out its controls, binds them by method name to behaviours made earlier,
 * and returns the panel to its caller. Prices, skins and settings are read while building; labels
 * and buttons that change later are handed to StoreHandler, StorePageInfo, UI_Manager, Sound or
 * SettingRow through their fields. Those behaviours must therefore exist, with their arrays
 * allocated, before these methods run.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Services;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Widgets;
using static Freewheel.Game.Scenes.MenuKit;

namespace Freewheel.Game.Scenes;

public static partial class MainMenuScene
{
    // ---- store hub ------------------------------------------------------------------------------------------------

    static GameObject StoreHubPanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("StorePanel", canvas);
        var t = panel.Transform;
        var column = Box("Column", t, Left, new Vector2(560, 720), Vector2.Zero, new Color(0.04f, 0.06f, 0.1f, 0.6f), shape: SpriteShape.Rect);
        var c = column.Transform;
        Back(t).Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelHome);
        Label("Title", c, "STORE", 56, Top, new Vector2(520, 70), new Vector2(0, -100), color: Accent, bold: true);
        // The handler's CharacterParent is bound ahead of the panel switch, and the bicycle card
        // follows the same pattern. The swatch is skin 1, the first with a price, since skin 0 is
        // the free one. The "five" in both card texts is typed in and does not follow
        // SkinTextures.Count.
        HubCard(c, "Riders", "RIDERS", "Five jerseys for your rider", SkinTextures.SharedRiderSkin(1), -210)
            .Bind(p.Store, nameof(StoreHandler.CharacterParent))
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCharacters);
        HubCard(c, "Bicycles", "BICYCLES", "Five paints for your bicycle", SkinTextures.SharedBicycleSkin(1), -350)
            .Bind(p.Store, nameof(StoreHandler.CycleParent))
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCycles);
        // The number passed to coinsPanalSetting differs with the place the coin offer is opened
        // from: 1 here, 2 or 3 from a page's + button, 4 or 5 from its "not enough coins" card,
        // riders before bicycles in each pair.
        Button("GetCoins", c, "GET COINS", Top, new Vector2(230, 56), new Vector2(-124, -500), Color.FromHex("#d98a1c"), 22)
            .Bind(ui, nameof(UI_Manager.coinsPanalSetting), 1)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCoinOffer);
        Button("Bundles", c, "BUNDLES", Top, new Vector2(230, 56), new Vector2(124, -500), Color.FromHex("#8a4fd1"), 22)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelBundleOffer);
        Label("Hint", c, "Coins come from the road: pick them up in any ride.", 20, Top, new Vector2(520, 30), new Vector2(0, -580), color: Muted);
        return panel;
    }

    /// <summary>
    /// Returns the button so that the caller can chain its own bindings. The swatch ends at x 104
    /// and the texts start at 124, so a wider swatch means moving both labels.
    /// </summary>
    static Button HubCard(Transform parent, string name, string title, string text, Texture2D swatch, float y)
    {
        var b = Button(name, parent, "", Top, new Vector2(480, 120), new Vector2(0, y), CardLight);
        // The focus opens on the first card, not on the way back.
        b.FocusPriority = 1;
        var t = b.Transform;
        MenuKit.Texture("Swatch", t, swatch, Left, new Vector2(88, 88), new Vector2(16, 0));
        Label("Name", t, title, 36, Left, new Vector2(330, 50), new Vector2(124, 16), TextAnchor.MiddleLeft, bold: true);
        Label("Text", t, text, 20, Left, new Vector2(330, 30), new Vector2(124, -26), TextAnchor.MiddleLeft, Muted);
        return b;
    }

    // ---- character and cycle pages ----------------------------------------------------------------------------------

    static GameObject StorePage(Transform canvas, Parts p, bool cycles, List<Text?> coins)
    {
        var ui = p.Ui;
        var store = p.Store;
        // The slot is this page's index in the StoreHandler arrays filled below: 0 for riders, 1
        // for bicycles, the same order as the stands in store.Parent.
        int slot = cycles ? 1 : 0;
        var panel = Panel(cycles ? "CyclePage" : "CharacterPage", canvas);
        var t = panel.Transform;
        var back = Back(t);
        // Only the first two bindings differ between the pages. The shared ones, added next, bring
        // back the store hub and call check on the camera glide, so a change to leaving a page may
        // be needed in both branches.
        if (cycles) back.Bind(store, nameof(StoreHandler.SelectedCycles)).Bind(store, nameof(StoreHandler.DisableCycleParent));
        else back.Bind(store, nameof(StoreHandler.SelectedCharacters)).Bind(store, nameof(StoreHandler.DisabelCharacterParent));
        back.Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelStore).Bind(p.Glide, nameof(lerp_cam_main.check));
        Label("DragHint", t, "Drag to turn", 20, BottomLeft, new Vector2(300, 30), new Vector2(24, 24), TextAnchor.MiddleLeft, Muted);

        var card = Box("Card", t, Right, new Vector2(540, 590), new Vector2(-24, -34), Card, raycast: true);
        var c = card.Transform;
        // This component gives the page's changing parts one owner on the panel itself. Name and
        // status start empty, and the Cycles flag tells it which of the two kinds it serves.
        var info = panel.AddComponent<StorePageInfo>();
        info.Cycles = cycles;
        Label("Title", c, cycles ? "BICYCLES" : "RIDERS", 40, Top, new Vector2(500, 56), new Vector2(0, -24), color: Accent, bold: true);
        info.ItemName = Label("ItemName", c, "", 32, Top, new Vector2(500, 44), new Vector2(0, -90), bold: true);
        info.Status = Label("Status", c, "", 22, Top, new Vector2(500, 30), new Vector2(0, -136), color: Muted, bold: true);

        // One thumbnail is made per skin, centred at x -200, -100, 0, 100 and 200 for five. A
        // sixth would be centred at 300, outside the card's half width of 270, so more skins need
        // a new layout.
        var frames = new Image?[SkinTextures.Count];
        for (int i = 0; i < SkinTextures.Count; i++)
        {
            var thumb = Button("Item" + i, c, "", Top, new Vector2(88, 88), new Vector2(-200 + i * 100, -186), Color.White)
                .Bind(store, cycles ? nameof(StoreHandler.CustomSelectedCycle) : nameof(StoreHandler.CustomSelectedCharacter), i);
            // Keeps the Image of the button, not of the swatch on it. The button is 88 wide and
            // the swatch 76, so 6 units of the button's own colour remain visible on each side as
            // a frame.
            frames[i] = thumb.GetComponent<Image>();
            var tex = cycles ? SkinTextures.SharedBicycleSkin(i) : SkinTextures.SharedRiderSkin(i);
            MenuKit.Texture("Swatch", thumb.Transform, tex, Centre, new Vector2(76, 76), Vector2.Zero);
            // The skin number indexes the price table directly, so each table needs at least
            // SkinTextures.Count entries or building the page throws. For bicycles, item 2 reads
            // 600; item 0 is priced 0 and reads FREE.
            int price = (cycles ? CyclePrices : CharacterPrices)[i];
            Label("Price", c, price == 0 ? "FREE" : price.ToString(System.Globalization.CultureInfo.InvariantCulture), 18, Top,
                new Vector2(96, 24), new Vector2(-200 + i * 100, -282), color: Muted);
        }
        info.Thumbnails = frames;

        // Buy (with its price) and confirm share one place: only one of them shows.
        // The coin sits inside the price label, so both go when the item is owned.
        var priceRow = UiKit.Node("PriceRow", c).Place(Top, new Vector2(300, 50), new Vector2(0, -330));
        var price0 = Label("Price", priceRow.Transform, "", 34, Left, new Vector2(200, 50), new Vector2(90, 0), TextAnchor.MiddleLeft, Accent, true);
        // The offset counts from the label's left edge, which is at 90 in the row: the coin covers
        // 40 to 80, leaving 10 before the digits.
        Icon("CoinIcon", price0.Transform, SpriteShape.Coin, Left, new Vector2(40, 40), new Vector2(-50, 0), Accent);
        var buy = Button("Buy", c, "BUY", Top, new Vector2(320, 72), new Vector2(0, -400), Good, 34)
            .Bind(store, cycles ? nameof(StoreHandler.BuyCycle) : nameof(StoreHandler.BuyCharacter));
        var select = Button("Select", c, "RIDE WITH THIS", Top, new Vector2(320, 72), new Vector2(0, -400), Primary, 28)
            .Bind(store, cycles ? nameof(StoreHandler.SaveSelectedCycle) : nameof(StoreHandler.SaveSelectedCharacter));
        // Keys open a store page on its action: BUY, or RIDE WITH THIS once owned.
        buy.FocusPriority = 2;
        select.FocusPriority = 1;
        // These three go to the handler under the page's slot, so both pages can share one
        // StoreHandler without overwriting each other's controls.
        Assign(store.DisplayPrice, slot, price0);
        Assign(store.BuyButton, slot, buy.GameObject);
        Assign(store.SelectButton, slot, select.GameObject);

        var balance = Box("Balance", c, Bottom, new Vector2(300, 56), new Vector2(-90, 24), CardLight);
        Label("Caption", balance.Transform, "YOUR COINS", 18, Left, new Vector2(130, 40), new Vector2(14, 0), TextAnchor.MiddleLeft, Muted, true);
        // The list belongs to the caller; each page adds its own balance label to it, so every
        // balance in the list can be updated together.
        coins.Add(Label("Coins", balance.Transform, "0", 28, Right, new Vector2(150, 44), new Vector2(-14, 0), TextAnchor.MiddleRight, Accent, true));
        Button("AddCoins", c, "+", Bottom, new Vector2(56, 56), new Vector2(90, 24), Color.FromHex("#d98a1c"), 32, SpriteShape.Circle)
            .Bind(ui, nameof(UI_Manager.coinsPanalSetting), cycles ? 3 : 2)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCoinOffer);
        // Unlike the hub's BUNDLES button, this one first calls Two_ or one_, depending on the
        // page, and then opens the same bundle panel.
        Button("Bundles", c, "BUNDLES", Bottom, new Vector2(130, 56), new Vector2(190, 24), Color.FromHex("#8a4fd1"), 20)
            .Bind(ui, cycles ? nameof(UI_Manager.Two_) : nameof(UI_Manager.one_))
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelBundleOffer);

        // Has the same 540 by 590 size as the card and is centred on it, so it covers the whole
        // card. Keep it the last child built here, and resize it together with the card.
        var notEnough = Box("NotEnough", c, Centre, new Vector2(540, 590), Vector2.Zero, new Color(0.05f, 0.06f, 0.09f, 0.96f), raycast: true);
        var n = notEnough.Transform;
        Icon("CoinIcon", n, SpriteShape.Coin, Centre, new Vector2(80, 80), new Vector2(0, 150), Accent);
        Label("Title", n, "NOT ENOUGH COINS", 38, Centre, new Vector2(500, 56), new Vector2(0, 70), color: Accent, bold: true);
        Label("Text", n, "Pick up more coins on the road,\nthen come back for this one.", 24, Centre, new Vector2(500, 80), new Vector2(0, -10), color: Muted);
        Button("Ok", n, "OK", Centre, new Vector2(200, 64), new Vector2(-110, -120), Primary)
            .Bind(notEnough, nameof(GameObject.SetActive), false);
        Button("GetCoins", n, "GET COINS", Centre, new Vector2(200, 64), new Vector2(110, -120), Color.FromHex("#d98a1c"), 24)
            .Bind(ui, nameof(UI_Manager.coinsPanalSetting), cycles ? 5 : 4)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCoinOffer);
        // It starts hidden, and the handler receives it through its slot to show when needed; OK
        // hides it again without leaving the page.
        notEnough.SetActive(false);
        Assign(store.NotEnough, slot, notEnough);
        return panel;
    }

    /// <summary>
    /// Stores a control in one of the handler's per-page arrays. A slot past the end is skipped
    /// silently: with an array of length 1, the bicycle page's slot 1 is dropped and the build goes
    /// on. The array itself must not be null.
    /// </summary>
    static void Assign<T>(T?[] list, int slot, T value) where T : class
    {
        if (slot < list.Length) list[slot] = value;
    }

    // ---- settings -------------------------------------------------------------------------------------------------

    public const float SettingRowHeight = 58f;
    /// <summary>
    /// The card's 520 less a margin of 14 at top and bottom. The key list beside the rows has the
    /// same 492 typed in as its height.
    /// </summary>
    const float SettingRowsHeight = 492f;

    /// <summary>
    /// Stacks one row per user setting, then the sound and steering rows, beside a list of the
    /// default keys. The row count is read once, so a setting added after the panel is built gets
    /// no row.
    /// </summary>
    static GameObject SettingsPanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("SettingsPanel", canvas, Dim);
        var t = panel.Transform;
        Back(t).Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelHome);
        Title(t, "SETTINGS", new Vector2(0, -100));
        var card = Box("Card", t, Centre, new Vector2(1140, 520), new Vector2(0, -50), Card);
        var c = card.Transform;
        // Up to eight rows keep the full 58, as 8 * 58 is 464. With ten settings there are twelve
        // rows, so each shrinks to 492 / 12 = 41 and its controls to 35.
        var rows = UiKit.Node("Rows", c).Place(TopLeft, new Vector2(640, SettingRowsHeight), new Vector2(20, -14));
        // Every row fits the card, however many settings the front end adds (the window adds its drawing quality).
        float rowHeight = MathF.Min(SettingRowHeight, SettingRowsHeight / (Runtime.Current.UserSettings.All.Count + 2));
        // Controls keep a gap between rows however tight they get.
        float h = MathF.Min(48f, rowHeight - 6f);

        // One counter runs through all rows: settings take 0 to Count - 1, sound Count and
        // steering Count + 1. Those last two are the + 2 in the height sum, which must grow if
        // another fixed row is added.
        int index = 0;
        foreach (var setting in Runtime.Current.UserSettings.All) SettingLine(rows.Transform, setting, index++, rowHeight, h);

        // Sound: the shown button is the state; pressing it switches (true mutes).
        var soundRow = Row(rows.Transform, "Sound", "Sound", index++, rowHeight);
        // This object is not parented to the panel, so hiding the settings does not deactivate the
        // Sound behaviour.
        var sound = new GameObject("Sound").AddComponent<Sound>();
        // ON and OFF lie at the same place with the same size, so Sound needs both objects to show
        // one and hide the other.
        sound.SoundOn = Button("SoundOn", soundRow, "ON", Left, new Vector2(300, h), new Vector2(300, 0), Good, 24)
            .Bind(sound, nameof(Sound.AudioController), true).GameObject;
        sound.SoundOff = Button("SoundOff", soundRow, "OFF", Left, new Vector2(300, h), new Vector2(300, 0), Bad, 24)
            .Bind(sound, nameof(Sound.AudioController), false).GameObject;

        var controlRow = Row(rows.Transform, "ControlMode", "Steering", index++, rowHeight);
        // The two steering buttons cover 300 to 445 and 455 to 600, together the same span as the
        // single sound button above.
        ui.tiltBtn = StateButton("Tilt", controlRow, "TILT", Left, new Vector2(145, h), new Vector2(300, 0), ModePair)
            .Bind(ui, nameof(UI_Manager.Select_tilt)).GameObject;
        ui.HandleBtn = StateButton("Handle", controlRow, "BUTTONS", Left, new Vector2(145, h), new Vector2(455, 0), ModePair)
            .Bind(ui, nameof(UI_Manager.Select_Handle)).GameObject;

        var keys = Box("Keys", c, TopRight, new Vector2(450, 492), new Vector2(-14, -14), CardLight);
        Label("Title", keys.Transform, "DEFAULT KEYS", 26, Top, new Vector2(420, 40), new Vector2(0, -14), color: Accent, bold: true);
        KeyColumns(keys.Transform, Top, new Vector2(0, -60), 410, 19);
        // No binding is made here, because the page it opens needs this panel as an argument and
        // can only be built afterwards; the button has to be bound once both exist.
        Button("Controls", keys.Transform, "CONTROLS", Bottom, new Vector2(300, 56), new Vector2(0, 16), Primary, 24);
        // Which release this is, for a bug report.
        Label("Version", t, "Freewheel " + BuildInfo.Version, 16, BottomRight, new Vector2(300, 24), new Vector2(-78, 22),
            TextAnchor.MiddleRight, Muted);
        return panel;
    }

    /// <summary>
    /// Places a row by its index from the top, so index 3 at height 58 sits at y -174. The label
    /// ends at x 290, which is why controls put into the returned transform start at 300.
    /// </summary>
    static Transform Row(Transform rows, string name, string label, int index, float height)
    {
        var row = UiKit.Node(name, rows).Place(TopLeft, new Vector2(640, height), new Vector2(0, -index * height));
        Label("Label", row.Transform, label, 24, Left, new Vector2(280, 48), new Vector2(10, 0), TextAnchor.MiddleLeft);
        return row.Transform;
    }

    /// <summary>A row for one of the player's settings: arrows round its value, or one switch for a toggle.</summary>
    static void SettingLine(Transform rows, Setting setting, int index, float height, float h)
    {
        // Only letters and digits of the label go into the object name, so a label "Field of view"
        // gives "Fieldofview". Labels that differ only in spaces or punctuation would share a
        // name.
        string name = new string(setting.Label.Where(char.IsLetterOrDigit).ToArray());
        var row = Row(rows, name, setting.Label, index, height);
        var view = row.GameObject.AddComponent<SettingRow>();
        // The row is tied to its setting by key; the Setting object itself is read here only for
        // the label, the kind and the first text.
        view.Key = setting.Key;
        if (setting.Kind == SettingKind.Toggle)
        {
            // A toggle has two values, so stepping forward reaches both and one button bound to
            // Next is enough. The early return keeps the arrows off this row.
            var b = Button("Switch", row, "", Left, new Vector2(300, h), new Vector2(300, 0), Primary, 24).Bind(view, nameof(SettingRow.Next));
            view.Value = Label("Value", b.Transform, setting.Display, 24, Centre, new Vector2(290, h - 4), Vector2.Zero, bold: true);
            return;
        }
        // Arrow, value box and arrow take 48, 196 and 48 with two gaps of 4, which makes 300, the
        // width of a toggle's switch. The value columns of both kinds line up as long as that sum
        // holds.
        Button("Previous", row, "<", Left, new Vector2(48, h), new Vector2(300, 0), Primary, 26).Bind(view, nameof(SettingRow.Previous));
        var box = Box("ValueBox", row, Left, new Vector2(196, h), new Vector2(352, 0), CardLight);
        view.Value = Label("Value", box.Transform, setting.Display, 22, Centre, new Vector2(190, h - 4), Vector2.Zero, bold: true);
        Button("Next", row, ">", Left, new Vector2(48, h), new Vector2(552, 0), Primary, 26).Bind(view, nameof(SettingRow.Next));
    }
}
