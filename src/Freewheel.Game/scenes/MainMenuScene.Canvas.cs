/*
 * Builds the main menu's whole user interface in code: one canvas, twelve panels and a few
 * overlays on top of them. BuildCanvas drives the work and calls one builder per panel. Each
 * builder creates its buttons and labels under the canvas, ties the buttons to handler objects by
 * method name and argument, and hands the objects that change at run time to the manager, the
 * level list view or the records component. The finished panels go into an array indexed by the
 * UI_Manager panel constants, and navigation buttons pass those same constants to EnablePanel. The
 * panel array must be stored on the manager before the cross-promotion overlay is built, because
 * that step looks up the home panel through it.
 */
using System.Globalization;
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
    /// <summary>The keys and what they do, as two columns.</summary>
    public static readonly (string Keys, string Action)[] KeyList =
    {
        ("Left / Right, A / D", "steer (buttons mode)"),
        ("Mouse or stick", "steer (tilt mode)"),
        ("Down / S, hold", "ease off (Up / W: go)"),
        ("Space", "bunny hop"),
        ("N, M, B, H, 2", "stunts"),
        ("P, pad Start", "pause (in a ride)"),
        ("Arrows, Enter", "move, press (menus)"),
        ("Escape", "back; pause a ride"),
        ("F11 / F12", "full screen / screenshot"),
    };

    /// <summary>Two columns of the key list, one line per key.</summary>
    static void KeyColumns(Transform parent, Vector2 anchor, Vector2 position, float width, int size)
    {
        // Both columns come from the same array in the same order, so line n of the keys stands
        // beside line n of the actions. That pairing holds only while both labels share one font
        // size and one height and no entry contains a line break.
        string keys = string.Join("\n", KeyList.Select(k => k.Keys));
        string actions = string.Join("\n", KeyList.Select(k => k.Action));
        // A line is taken as 1.15 times the font size, plus 8 units of slack. Nine entries at size
        // 20 give 9 * 20 * 1.15 + 8 = 215 units.
        float height = KeyList.Length * size * 1.15f + 8;
        var box = UiKit.Node("KeyList", parent).Place(anchor, new Vector2(width, height), position);
        // The columns take 48% and 50% of the width, which leaves a 2% gutter; at width 430 that
        // is 206.4 and 215 units with 8.6 between them.
        Label("Keys", box.Transform, keys, size, Left, new Vector2(width * 0.48f, height), Vector2.Zero, TextAnchor.MiddleLeft, Color.White, true);
        Label("Actions", box.Transform, actions, size, Right, new Vector2(width * 0.5f, height), Vector2.Zero, TextAnchor.MiddleLeft, Muted);
    }

    /// <summary>
    /// Creates the panels first, then the things that depend on them: music ducking, the coin bar,
    /// the record panels, the promotion overlay and the controls panel. The later steps index into
    /// the filled array, so a panel they use must not be moved below them.
    /// </summary>
    static void BuildCanvas(Parts p)
    {
        var ui = p.Ui;
        // The static Ui holds the manager only for the duration of the build. The finally block
        // clears it even when a panel builder throws, so a failed build does not leave the old
        // manager reachable from static state.
        Ui = ui;
        try
        {
            var canvasObject = new GameObject("Canvas", ui: true);
            canvasObject.AddComponent<Canvas>();
            canvasObject.RectTransform!.Stretch();
            var canvas = canvasObject.Transform;

            // One slot for each panel constant assigned below. A new panel needs a larger array as
            // well as a new constant, or its assignment throws an index error.
            var panels = new GameObject?[12];
            // Both store pages receive this same list, so coin labels they add end up beside the
            // corner balance in one array for the manager.
            var coins = new List<Text?>();
            panels[UI_Manager.PanelHome] = HomePanel(canvas, p);
            panels[UI_Manager.PanelStore] = StoreHubPanel(canvas, p);
            panels[UI_Manager.PanelModes] = ModePanel(canvas, p);
            panels[UI_Manager.PanelLevels] = LevelPanel(canvas, p);
            panels[UI_Manager.PanelEndless] = EndlessPanel(canvas, p);
            panels[UI_Manager.PanelCharacters] = StorePage(canvas, p, cycles: false, coins);
            panels[UI_Manager.PanelCycles] = StorePage(canvas, p, cycles: true, coins);
            panels[UI_Manager.PanelHelp] = HelpPanel(canvas, p);
            panels[UI_Manager.PanelUnlockOffer] = OfferPanel(canvas, p, "UnlockLevelsOffer", "UNLOCK ALL LEVELS",
                "Every level opens as you finish the one before it.", nameof(UI_Manager.ClickSound));
            panels[UI_Manager.PanelCoinOffer] = OfferPanel(canvas, p, "CoinOffer", "COIN PACKS",
                "Every coin you pick up on the road is yours to spend.", nameof(UI_Manager.mega_Panal));
            panels[UI_Manager.PanelBundleOffer] = OfferPanel(canvas, p, "BundleOffer", "BUNDLES",
                "Riders and bicycles are bought one at a time with coins.", nameof(UI_Manager.sale_Panal));
            panels[UI_Manager.PanelSettings] = SettingsPanel(canvas, p);
            // CrossPromotion reads this property to find the home panel, so the assignment has to
            // come before that call. The manager gets the array itself, not a copy.
            ui.Refrence = panels;
            panels[UI_Manager.PanelHome]!.SetActive(true);
            // Popups over the menu turn the music down; the pages a player moves between do not.
            var music = Freewheel.Game.Music.MusicPlayer.Ensure();
            foreach (int popup in new[] { UI_Manager.PanelHelp, UI_Manager.PanelUnlockOffer, UI_Manager.PanelCoinOffer, UI_Manager.PanelBundleOffer })
                music.DuckUnder(panels[popup]);

            // The balance stays in the top right corner above every panel.
            var bar = Box("CoinBar", canvas, TopRight, new Vector2(210, 56), new Vector2(-24, -24), Card);
            Icon("CoinIcon", bar.Transform, SpriteShape.Coin, Left, new Vector2(38, 38), new Vector2(12, 0), Accent);
            // Inserting at index 0 puts the corner balance ahead of any label the store pages
            // added, so its position does not depend on how many they contributed.
            coins.Insert(0, Label("Coins", bar.Transform, "0", 30, Right, new Vector2(140, 48), new Vector2(-16, 0), TextAnchor.MiddleRight, Accent, true));
            // ToArray takes a snapshot. A label added to the list after this line would not reach
            // the manager, so the store pages and the corner bar both have to be built before it.
            ui.RewardCoins = coins.ToArray();

            RecordPanels(canvas, p, panels[UI_Manager.PanelLevels]!, panels[UI_Manager.PanelEndless]!);
            CrossPromotion(canvas, p);
            var controls = ControlsPanel(canvas, panels[UI_Manager.PanelSettings]!);
            // The button is found by its object path, so renaming Card, Keys or Controls in the
            // settings panel breaks the link without an error: the lookup gives null and the
            // binding on the next line is skipped.
            var open = panels[UI_Manager.PanelSettings]!.Transform.Find("Card/Keys/Controls")?.GameObject.GetComponent<Button>();
            // One press runs both actions: the settings panel is hidden and the controls panel is
            // shown in its place.
            open?.Bind(panels[UI_Manager.PanelSettings]!, nameof(GameObject.SetActive), false).Bind(controls, nameof(GameObject.SetActive), true);
            QuitConfirmPanel(canvas, p.Back);
        }
        finally
        {
            Ui = null;
        }
    }

    // ---- home -----------------------------------------------------------------------------------------------------

    static GameObject HomePanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("HomePanel", canvas);
        var t = panel.Transform;
        var column = Box("Column", t, Left, new Vector2(500, 720), new Vector2(0, 0), new Color(0.04f, 0.06f, 0.1f, 0.55f), shape: SpriteShape.Rect);
        var c = column.Transform;
        Label("Title", c, "Freewheel", 84, Top, new Vector2(480, 110), new Vector2(0, -70), color: Accent, bold: true);
        Label("Subtitle", c, "Ride the road. Mind the bombs.", 26, Top, new Vector2(480, 40), new Vector2(0, -170), color: Muted);

        Button("Play", c, "PLAY", Top, new Vector2(380, 84), new Vector2(0, -240), Good, 40)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelModes);
        // The three buttons from here down are 64 units high and sit 80 apart (-344, -424, -504),
        // leaving 16 units between neighbours. Keep that step when adding a row, and move the quit
        // button down with it.
        Button("Store", c, "STORE", Top, new Vector2(380, 64), new Vector2(0, -344), Primary)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelStore);
        Button("Settings", c, "SETTINGS", Top, new Vector2(380, 64), new Vector2(0, -424), Primary)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelSettings);
        Button("HowToPlay", c, "HOW TO PLAY", Top, new Vector2(380, 64), new Vector2(0, -504), Primary)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelHelp);
        var quit = Button("Quit", c, "QUIT", Top, new Vector2(380, 56), new Vector2(0, -584), Bad, 26)
            .Bind(p.Menu, nameof(MainMenu.OnExit));
        // The back handler keeps the quit button's object; the same handler is passed to
        // QuitConfirmPanel at the end of BuildCanvas.
        p.Back.quitButton = quit.GameObject;

        // Links along the bottom of the column.
        var share = p.Share;
        Button("Share", c, "SHARE", Bottom, new Vector2(112, 46), new Vector2(-122, 26), Neutral, 20).Bind(share, nameof(ShareGameLink.Share));
        Button("Rate", c, "RATE", Bottom, new Vector2(112, 46), new Vector2(0, 26), Neutral, 20).Bind(share, nameof(ShareGameLink.RateUs));
        var more = Button("MoreGames", c, "MORE", Bottom, new Vector2(112, 46), new Vector2(122, 26), Neutral, 20);
        more.Bind(share, nameof(ShareGameLink.More));

        // Two promotion buttons take turns at the bottom right; each opens an offer panel.
        var promo1 = Button("CoinPackPromo", t, "COIN PACKS", BottomRight, new Vector2(230, 64), new Vector2(-24, 24), Color.FromHex("#d98a1c"), 24)
            .Bind(ui, nameof(UI_Manager.coinsPanalSetting), 0)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelCoinOffer);
        // This button has the same anchor, size and offset as the coin pack button, so the two
        // cover each other exactly. They must not be shown together.
        var promo2 = Button("BundlePromo", t, "BUNDLES", BottomRight, new Vector2(230, 64), new Vector2(-24, 24), Color.FromHex("#8a4fd1"), 24)
            .Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelBundleOffer);
        // The manager receives both promotion buttons in this order, coin packs at index 0 and
        // bundles at index 1.
        ui.buttons = new GameObject?[] { promo1.GameObject, promo2.GameObject };
        // CrossPromotion finds this button by the name OurGames and gives it a second action. It
        // does so without a null check, so renaming the button makes the menu build throw.
        Button("OurGames", t, "OUR GAMES", BottomRight, new Vector2(230, 52), new Vector2(-24, 100), Neutral, 22)
            .Bind(ui, nameof(UI_Manager.closeBtn));
        return panel;
    }

    // ---- mode choice ----------------------------------------------------------------------------------------------

    static GameObject ModePanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("ModePanel", canvas, Dim);
        var t = panel.Transform;
        Back(t).Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelHome);
        Title(t, "CHOOSE A MODE", new Vector2(0, -100));

        // The buttons' object names are what the menu stores as the mode.
        ModeCard(t, "Levels", "LEVELS", "Twenty courses to the finish line:\ncoins, clocks, bombs, ramps and cars.", -230, p, UI_Manager.PanelLevels);
        ModeCard(t, "Endless", "ENDLESS", "An endless road in traffic.\nPass close to cars for a near miss.", 230, p, UI_Manager.PanelEndless);

        var steer = Box("Steering", t, Bottom, new Vector2(760, 96), new Vector2(0, 40), Card);
        Label("Caption", steer.Transform, "STEERING", 24, Left, new Vector2(170, 40), new Vector2(24, 0), TextAnchor.MiddleLeft, Muted, true);
        // The manager holds the toggles as plain game objects, while the press goes to its tilt
        // and buttonsControl methods. Both toggles use the same ModePair, so they show their state
        // in the same way.
        ui.tilt_toggle = StateButton("TiltToggle", steer.Transform, "TILT", Centre, new Vector2(200, 56), new Vector2(-10, 0), ModePair)
            .Bind(ui, nameof(UI_Manager.tilt)).GameObject;
        ui.buttons_toggle = StateButton("ButtonsToggle", steer.Transform, "BUTTONS", Centre, new Vector2(200, 56), new Vector2(210, 0), ModePair)
            .Bind(ui, nameof(UI_Manager.buttonsControl)).GameObject;
        Label("Hint", t, "Green is the steering in use. Tilt: mouse or gamepad stick.  Buttons: left / right keys or on-screen buttons.",
            18, Bottom, new Vector2(1100, 28), new Vector2(0, 142), color: Muted);
        return panel;
    }

    /// <summary>
    /// Builds one large card that records the mode and then opens the next panel. The name does
    /// more than label the object: comparing it with "Levels" also decides the initial focus and
    /// the icon, so a renamed card would quietly lose its focus priority and get the play icon.
    /// </summary>
    static void ModeCard(Transform parent, string name, string title, string text, float x, Parts p, int nextPanel)
    {
        // The button's own caption is empty because the icon, title and text are separate
        // children. SelectMode is bound before EnablePanel so that the mode is chosen before the
        // next panel opens.
        var b = Button(name, parent, "", Centre, new Vector2(420, 300), new Vector2(x, 20), CardLight)
            .Bind(p.Menu, nameof(MainMenu.SelectMode))
            .Bind(p.Ui, nameof(UI_Manager.EnablePanel), nextPanel);
        // The focus opens on the levels: the way to a first ride.
        if (name == "Levels") b.FocusPriority = 1;
        var t = b.Transform;
        Icon("Icon", t, name == "Levels" ? SpriteShape.Star : SpriteShape.Play, Top, new Vector2(90, 90), new Vector2(0, -30), Accent);
        Label("Name", t, title, 44, Centre, new Vector2(400, 60), new Vector2(0, -10), bold: true);
        Label("Text", t, text, 20, Bottom, new Vector2(400, 70), new Vector2(0, 30), color: Muted);
    }

    // ---- level list -----------------------------------------------------------------------------------------------

    static GameObject LevelPanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("LevelsPanel", canvas, Dim);
        var t = panel.Transform;
        Back(t).Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelModes);
        Title(t, "CHOOSE A LEVEL", new Vector2(0, -100));

        // The view is added before the arrays exist and is filled further down, so code that runs
        // inside AddComponent would find its fields still unset.
        var view = panel.AddComponent<LevelListView>();
        // Level 1 is open from the start and has no cover, so this array is one shorter than the
        // others and the cover of level n sits at index n - 2. Level 2 is at 0 and level 20 at 18.
        var covers = new GameObject?[LevelListView.LevelCount - 1];
        var buttons = new Button?[LevelListView.LevelCount];
        // Stars lie in one flat array, grouped by level: star s of a level is at (level - 1) *
        // StarsPerLevel + s, with s counted from 0. The stars of level 3 therefore start at 2 *
        // StarsPerLevel.
        var stars = new Image?[LevelListView.LevelCount * LevelListView.StarsPerLevel];
        var times = new Text?[LevelListView.LevelCount];
        // Two pages of ten tiles are fixed here and in the loops, which makes 20 levels. A
        // LevelCount below 20 would overrun the arrays, and one above 20 would leave empty slots
        // at their ends.
        var pages = new GameObject?[2];
        for (int page = 0; page < 2; page++)
        {
            var grid = UiKit.Node("Page" + (page + 1), t).Place(Centre, new Vector2(1000, 330), new Vector2(0, 20));
            pages[page] = grid;
            for (int k = 0; k < 10; k++)
            {
                // Levels count from 1, row by row, five to a row. On the second page (page = 1), k
                // = 7 gives level 18 in column 2, row 1, at x = -400 + 2 * 200 = 0 and y = 85 -
                // 170 = -85.
                int level = page * 10 + k + 1;
                int col = k % 5, row = k / 5;
                var pos = new Vector2(-400 + col * 200, 85 - row * 170);
                // A press does not start the ride. It passes the level number to the menu and then
                // to the view, and the separate play button below loads the scene.
                var tile = Button("Level" + level, grid.Transform, "", Centre, new Vector2(180, 150), pos, LevelListView.TileColor)
                    .Bind(p.Menu, nameof(MainMenu.levels), level)
                    .Bind(view, nameof(LevelListView.Choose), level);
                buttons[level - 1] = tile;
                var tt = tile.Transform;
                Label("Number", tt, level.ToString(CultureInfo.InvariantCulture), 52, Top, new Vector2(170, 64), new Vector2(0, -10), bold: true);
                for (int s = 0; s < LevelListView.StarsPerLevel; s++)
                {
                    var star = Icon("Star" + (s + 1), tt, SpriteShape.Star, Top, new Vector2(30, 30), new Vector2(-34 + s * 34, -80), LevelListView.StarMissing);
                    // Stars start hidden and in the missing colour, so a tile shows none until
                    // other code turns them on through view.Stars.
                    star.GameObject.SetActive(false);
                    stars[(level - 1) * LevelListView.StarsPerLevel + s] = star;
                }
                times[level - 1] = Label("Best", tt, "", 18, Bottom, new Vector2(170, 26), new Vector2(0, 8), color: Muted);
                // Skips the cover for level 1, which keeps the index level - 2 below from going
                // negative.
                if (level == 1) continue;
                // The cover takes the pointer, so a locked level cannot be chosen; it says what opens it.
                var cover = Button("Lock", tt, "", Centre, new Vector2(180, 150), Vector2.Zero, new Color(0.08f, 0.1f, 0.14f, 0.86f))
                    .Bind(view, nameof(LevelListView.Locked), level);
                // A locked level is not a place for the focus: keys pass over it.
                cover.Navigable = false;
                Icon("LockIcon", cover.Transform, SpriteShape.Lock, Centre, new Vector2(64, 64), new Vector2(0, 8), new Color(0.75f, 0.78f, 0.85f));
                // The cover is a child of the tile with the same 180 by 150 size, so hiding this
                // one object uncovers the whole tile, its number, stars and best time included.
                covers[level - 2] = cover.GameObject;
            }
        }
        // The second page starts hidden, which matches the left arrow being switched off below.
        // Change the starting page and both have to change together.
        pages[1]!.SetActive(false);
        // The manager gets the covers and the pages, while the view gets the tiles, stars and
        // times. Lock state and paging thus work on different objects from the level details.
        ui.Levels = covers;
        ui.selection = pages;
        view.LevelButtons = buttons;
        view.Stars = stars;
        view.BestTimes = times;

        var leftArrow = Arrow(t, "LeftArrow", new Vector2(-560, 20), left: true).Bind(ui, nameof(UI_Manager.left));
        var rightArrow = Arrow(t, "RightArrow", new Vector2(560, 20), left: false).Bind(ui, nameof(UI_Manager.right));
        // The list opens on its first page, so there is nothing to the left. The arrow stops
        // taking presses, and its animator is stopped as well so that it does not draw attention.
        leftArrow.Interactable = false;
        leftArrow.GetComponent<Animator>()!.Enabled = false;
        ui.leftBtn = leftArrow.GameObject;
        ui.RightBtn = rightArrow.GameObject;

        // The play bar appears once a level is chosen.
        var bar = Box("PlayBar", t, Bottom, new Vector2(760, 84), new Vector2(0, 70), Card);
        view.PlayBar = bar;
        view.ChosenInfo = Label("Info", bar.Transform, "", 24, Left, new Vector2(330, 40), new Vector2(24, 0), TextAnchor.MiddleLeft, Muted);
        // The button starts out bound to the first level's scene; the view holds both the button
        // and its caption, so it can reach them once a level is chosen.
        var play = Button("Play", bar.Transform, "PLAY", Right, new Vector2(320, 64), new Vector2(-12, 0), Good, 30)
            .Bind(p.Menu, nameof(MainMenu.SceneLoad_), LevelListView.FirstLevelScene);
        view.PlayButton = play;
        // Button returns only the button itself, so its caption is fetched from the children.
        view.PlayLabel = play.GetComponentInChildren<Text>(true);

        Button("UnlockAll", t, "UNLOCK ALL", BottomLeft, new Vector2(200, 50), new Vector2(24, 24), Neutral, 20)
            .Bind(ui, nameof(UI_Manager.inapp_Panal));
        Label("Hint", t, "Finish a level to open the next one.", 20, BottomRight, new Vector2(420, 30), new Vector2(-24, 34), TextAnchor.MiddleRight, Muted);
        return panel;
    }

    /// <summary>
    /// Both arrows get an Animator and an ArrowPulse. LevelPanel fetches the Animator without a
    /// null check to stop the left arrow, so it cannot be dropped here alone.
    /// </summary>
    static Button Arrow(Transform parent, string name, Vector2 position, bool left)
    {
        var b = Button(name, parent, left ? "<" : ">", Centre, new Vector2(84, 84), position, Primary, 44, SpriteShape.Circle);
        b.GameObject.AddComponent<Animator>();
        b.GameObject.AddComponent<ArrowPulse>();
        return b;
    }

    // ---- endless variants -----------------------------------------------------------------------------------------

    static readonly (string Name, string Title, string Text)[] Variants =
    {
        ("OneWay", "ONE WAY", "All traffic rides\nyour way."),
        ("TwoWay", "TWO WAY", "Oncoming cars in\nthe other lanes."),
        ("TimeAttack", "TIME ATTACK", "Race the clock\nthrough traffic."),
        ("Bomb", "BOMB", "Keep above 25 km/h:\nslow down and it blows."),
    };

    /// <summary>
    /// Lays out one card per entry of Variants. An entry's position in that table also selects the
    /// scene it loads and its slot in the records, so reordering the table changes which ride a
    /// card starts.
    /// </summary>
    static GameObject EndlessPanel(Transform canvas, Parts p)
    {
        var ui = p.Ui;
        var panel = Panel("EndlessPanel", canvas, Dim);
        var t = panel.Transform;
        Back(t).Bind(ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelModes);
        Title(t, "ENDLESS RIDE", new Vector2(0, -100));
        var records = panel.AddComponent<EndlessRecords>();
        var best = new Text?[Variants.Length];
        for (int i = 0; i < Variants.Length; i++)
        {
            var (name, title, text) = Variants[i];
            // Cards are 250 wide and 270 apart, leaving 20 between them. The start at -405 centres
            // exactly four: -405, -135, 135 and 405. TIME ATTACK, at i = 2, sits at x = 135 and
            // loads FirstEndlessScene + 2.
            var card = Button(name, t, "", Centre, new Vector2(250, 300), new Vector2(-405 + i * 270, 20), CardLight)
                .Bind(p.Menu, nameof(MainMenu.SceneLoad_), FirstEndlessScene + i);
            if (i == 0) card.FocusPriority = 1;
            var ct = card.Transform;
            Label("Name", ct, title, 32, Top, new Vector2(240, 50), new Vector2(0, -30), color: Accent, bold: true);
            Label("Text", ct, text, 22, Centre, new Vector2(240, 90), new Vector2(0, 10), color: Muted);
            best[i] = Label("Best", ct, "", 22, Bottom, new Vector2(240, 34), new Vector2(0, 24), bold: true);
        }
        // Best times or distances are reached by variant index, so best[i] must belong to the card
        // that loads FirstEndlessScene + i.
        records.Best = best;
        Button("Random", t, "SURPRISE ME", Bottom, new Vector2(320, 70), new Vector2(0, 60), Good, 30)
            .Bind(p.Menu, nameof(MainMenu.LoadEndlessScene));
        return panel;
    }

    // ---- help -----------------------------------------------------------------------------------------------------

    static GameObject HelpPanel(Transform canvas, Parts p)
    {
        var panel = Panel("HelpPanel", canvas, Dim);
        var t = panel.Transform;
        Back(t).Bind(p.Ui, nameof(UI_Manager.EnablePanel), UI_Manager.PanelHome);
        Title(t, "HOW TO PLAY", new Vector2(0, -100));
        var card = Box("Card", t, Centre, new Vector2(1100, 470), new Vector2(0, -40), Card);
        Label("Goal", card.Transform,
            "The bicycle pedals itself: you steer.\n\nLEVELS  Reach the finish line in time.\n" +
            "Coins pay for riders and bicycles in the store,\nclocks add 10 seconds, and a bomb or a fall\ncosts half your health.\n\n" +
            "ENDLESS  Ride through traffic as far as you can.\nPassing close to a car scores a near miss.",
            20, Left, new Vector2(560, 420), new Vector2(30, 0), TextAnchor.MiddleLeft);
        // At width 430 and size 20 the nine lines need 215 units of height, well inside the 470 of
        // the card. The goal text beside them is 560 wide, so widening either block eats into the
        // space between them.
        KeyColumns(card.Transform, Right, new Vector2(-30, 0), 430, 20);
        return panel;
    }

    // ---- offers ---------------------------------------------------------------------------------------------------

    /// <summary>The plain statement every offer panel makes: nothing is sold.</summary>
    public const string NoOffersText = "Offers are not available in this version.";

    /// <summary>
    /// The shared layout for the three offers. closeAction is the name of a UI_Manager method to
    /// run after the panel hides itself; callers pass it with nameof, so renaming the method is
    /// caught when compiling.
    /// </summary>
    static GameObject OfferPanel(Transform canvas, Parts p, string name, string title, string text, string closeAction)
    {
        var panel = Panel(name, canvas, Dim);
        var t = panel.Transform;
        var card = Box("Card", t, Centre, new Vector2(620, 360), Vector2.Zero, Card);
        var c = card.Transform;
        Label("Title", c, title, 40, Top, new Vector2(560, 60), new Vector2(0, -30), color: Accent, bold: true);
        Label("Notice", c, NoOffersText, 28, Centre, new Vector2(580, 44), new Vector2(0, 30), bold: true);
        Label("Text", c, text, 22, Centre, new Vector2(580, 60), new Vector2(0, -30), color: Muted);
        // The close action only opens where the player came from; the button closes this panel itself first.
        Button("Close", c, "CLOSE", Bottom, new Vector2(240, 64), new Vector2(0, 30), Primary)
            .Bind(panel, nameof(GameObject.SetActive), false)
            .Bind(p.Ui, closeAction);
        return panel;
    }

    // ---- cross-promotion ------------------------------------------------------------------------------------------

    static void CrossPromotion(Transform canvas, Parts p)
    {
        // This overlay starts visible and is not in the panel array, so it has no panel constant
        // to pass to EnablePanel. The manager reaches it through MarloAd and closes it with
        // closeMarloAd.
        var ui = p.Ui;
        var panel = Panel("MarloAd", canvas, Dim, active: true);
        var t = panel.Transform;
        var card = Box("Card", t, Centre, new Vector2(700, 420), Vector2.Zero, Card);
        var c = card.Transform;
        Label("Title", c, "MORE GAMES FROM US", 34, Top, new Vector2(540, 50), new Vector2(0, -30), color: Accent, bold: true);
        Label("Text", c, "Two more rides by the same team. These open in your web browser.", 20, Top, new Vector2(640, 30), new Vector2(0, -84), color: Muted);
        Button("Trials", c, "FREEWHEEL TRIALS", Centre, new Vector2(300, 120), new Vector2(-160, -10), Primary, 22).Bind(p.Share, nameof(ShareGameLink.InHouseLink));
        Button("Downhill", c, "FREEWHEEL DOWNHILL", Centre, new Vector2(300, 120), new Vector2(160, -10), Good, 22).Bind(p.Share, nameof(ShareGameLink.InHouseLink2));
        Button("More", c, "ALL OUR GAMES", Bottom, new Vector2(300, 56), new Vector2(0, 30), Neutral, 22).Bind(p.Share, nameof(ShareGameLink.More));
        var close = Button("Close", c, "X", TopRight, new Vector2(56, 56), new Vector2(-14, -14), Bad, 26, SpriteShape.Circle)
            .Bind(ui, nameof(UI_Manager.closeMarloAd));
        // The close button starts hidden although the panel itself is showing. The manager
        // receives it as MarloCloseBtn below, so it can be revealed separately from the panel.
        close.GameObject.SetActive(false);
        ui.MarloAd = panel;
        // The popup loop in BuildCanvas covers only panels from the array, so this one has to be
        // registered for music ducking here.
        Freewheel.Game.Music.MusicPlayer.Ensure().DuckUnder(panel);
        ui.MarloCloseBtn = close.GameObject;

        // The home screen's "our games" button brings the panel back, with its close button.
        var home = ui.Refrence[UI_Manager.PanelHome]!.Transform.Find("OurGames")!.GameObject.GetComponent<Button>()!;
        // Added to the closeBtn action that HomePanel already bound, so one press runs both. The
        // binding waits until here because the panel it shows did not exist when the home screen
        // was built.
        home.Bind(panel, nameof(GameObject.SetActive), true);
    }
}
