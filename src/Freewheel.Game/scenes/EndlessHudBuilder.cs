/*
 * Turns the level's display into the one for an endless run by creating UI objects and handing
 * their references to two components. Build hides the level's own widgets, fills an EndlessHud
 * under the HUD object, then has BuildGameOver put an EndlessGameOver on the canvas and
 * SetInstruction reword the start text. The layout is made once, and the widgets are left for
 * those components to drive. The game manager must already have its HUD, under a parent, when
 * Build is called.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Scenes;

/// <summary>
/// The endless run's additions to the level canvas: its display over the play view, the banner that names the end
/// of a run and the game-over panel with retry and menu buttons (bound to the level controller's own buttons).
/// </summary>
internal static class EndlessHudBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y = 1 at the top, so widgets hung from the top take
    /// negative y offsets to move down.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    static readonly Color Shade = new(0, 0, 0, 0.45f);
    static readonly Color Gold = Color.FromHex("#f4c430");

    public static void Build(GameManager gm, PlayerHandler player, GamePlayHandler.Mode mode, LevelTheme look)
    {
        // A missing HUD or one without a parent fails here, whereas a widget missing from the list
        // below is skipped.
        var hudObject = gm.HUD!;
        var canvas = hudObject.Transform.Parent!;
        var h = hudObject.Transform;

        // The level's health bar, lives, level number and progress bar mean nothing on an endless road.
        // Its own display shows the speed.
        foreach (var name in new[] { "Health", "HealthCaption", "Lives", "LevelNo", "ProgressBar", "Speed" })
            h.Find(name)?.GameObject.SetActive(false);
        gm.hideText = null;

        var go = new GameObject("EndlessHud", ui: true);
        go.Transform.SetParent(h, false);
        go.RectTransform!.Stretch();
        var hud = go.AddComponent<EndlessHud>();
        hud.player = player;
        hud.audio = Audio(go);
        hud.nearMissSound = EndlessSoundClips.NearMiss();
        hud.comboSound = EndlessSoundClips.Combo();
        hud.beepSound = EndlessSoundClips.Beep();
        var t = go.Transform;

        var scoreBox = UiKit.Box("ScoreBox", t, Top, new Vector2(340, 78), new Vector2(0, -14), Shade);
        UiKit.Label("Caption", scoreBox.Transform, "SCORE", 18, Top, new Vector2(300, 22), new Vector2(0, -4), color: Gold, bold: true);
        hud.scoreText = UiKit.Label("Score", scoreBox.Transform, "0", 46, Centre, new Vector2(330, 56), new Vector2(0, -8), bold: true);

        // The offset of 98 is the score box's offset and height, 14 + 78 = 92, plus a gap of 6; a
        // taller score box means moving this one too.
        hud.comboBox = UiKit.Box("ComboBox", t, Top, new Vector2(300, 38), new Vector2(0, -98), new Color(0.85f, 0.45f, 0.05f, 0.8f));
        hud.comboText = UiKit.Label("Combo", hud.comboBox.Transform, "", 24, Centre, new Vector2(290, 36), Vector2.Zero, bold: true);

        var stats = UiKit.Box("Stats", t, TopLeft, new Vector2(230, 84), new Vector2(20, -14), Shade);
        hud.speedText = UiKit.Label("Speed", stats.Transform, "0 KM/H", 32, TopLeft, new Vector2(210, 40), new Vector2(12, -4), TextAnchor.MiddleLeft, bold: true);
        hud.distanceText = UiKit.Label("Distance", stats.Transform, "0.0 KM", 26, TopLeft, new Vector2(210, 36), new Vector2(12, -44), TextAnchor.MiddleLeft);

        // The opening text 1:40 is the 100 seconds that SetInstruction quotes for time attack. It
        // is only text and sets no clock, so keep the two in step.
        hud.timeBox = UiKit.Box("TimeLeft", t, TopLeft, new Vector2(230, 60), new Vector2(20, -106), Shade);
        UiKit.Label("Caption", hud.timeBox.Transform, "TIME", 20, new Vector2(0, 0.5f), new Vector2(70, 40), new Vector2(12, 0), TextAnchor.MiddleLeft, color: Gold, bold: true);
        hud.timeText = UiKit.Label("Time", hud.timeBox.Transform, "1:40", 40, new Vector2(1, 0.5f), new Vector2(140, 56), new Vector2(-12, 0), TextAnchor.MiddleRight, bold: true);

        hud.popup = UiKit.Node("NearMiss", t);
        hud.popup.Place(Centre, new Vector2(600, 70), new Vector2(0, 95));
        hud.popupText = UiKit.Label("Text", hud.popup.Transform, "", 44, Centre, new Vector2(600, 70), Vector2.Zero, color: Color.FromHex("#ffe14d"), bold: true);

        // Takes the same corner offset as the time box, (20, -106), so the two would overlap if
        // shown together.
        hud.bombBar = UiKit.Box("Bomb", t, TopLeft, new Vector2(400, 40), new Vector2(20, -106), Shade);
        hud.bombHint = UiKit.Label("Hint", hud.bombBar.Transform, "", 22, Centre, new Vector2(390, 38), Vector2.Zero, bold: true);
        hud.bombWarning = UiKit.Box("BombWarning", t, Centre, new Vector2(520, 88), new Vector2(0, 175), new Color(0.75f, 0.05f, 0.05f, 0.8f));
        hud.bombText = UiKit.Label("Countdown", hud.bombWarning.Transform, "", 52, Centre, new Vector2(510, 84), Vector2.Zero, bold: true);
        // Comes after the assignments above, since before them the text fields it may need are not
        // yet set.
        hud.ReserveTexts();

        BuildGameOver(gm, mode, canvas, look);
        SetInstruction(gm, mode);
    }

    /// <summary>
    /// Rewords the instruction panel for the mode. If the panel array is too short, the slot is
    /// null, or there is no "Text" child with a Text component, it returns quietly and the existing
    /// wording stays. The last case serves one-way and any mode not listed.
    /// </summary>
    static void SetInstruction(GameManager gm, GamePlayHandler.Mode mode)
    {
        if (gm.Refrence.Length <= GameManager.PanelInstruction || gm.Refrence[GameManager.PanelInstruction] == null) return;
        var text = gm.Refrence[GameManager.PanelInstruction]!.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text == null) return;
        text.Value = mode switch
        {
            GamePlayHandler.Mode.TimeAttack => "100 SECONDS ON THE CLOCK. PASS CLOSE TO THE TRAFFIC TO SCORE.",
            GamePlayHandler.Mode.Bomb => "THE BOMB IS ON: STAY FAST. PASS CLOSE TO THE TRAFFIC TO SCORE.",
            GamePlayHandler.Mode.TwoWay => "WATCH THE ONCOMING CARS. PASS CLOSE TO THE TRAFFIC TO SCORE.",
            _ => "PASS CLOSE TO THE TRAFFIC TO SCORE. DON'T HIT IT!",
        };
    }

    static void BuildGameOver(GameManager gm, GamePlayHandler.Mode mode, Transform canvas, LevelTheme look)
    {
        // Hung from the canvas beside the HUD object, not under it, so switching the HUD off does
        // not take the game-over display with it.
        var go = new GameObject("EndlessGameOver", ui: true);
        go.Transform.SetParent(canvas, false);
        go.RectTransform!.Stretch();
        var over = go.AddComponent<EndlessGameOver>();
        over.audio = Audio(go);
        over.crashSound = SoundClips.Crash();
        over.explosionSound = SoundClips.Explosion();
        over.timeUpSound = SoundClips.Bell();
        over.newBestSound = SoundClips.Checkpoint();
        over.explosion = Explosion();
        over.hud = gm.HUD;
        over.controls = gm.gameplay;

        // Centred on the same point as the bomb warning, (0, 175), and larger than it (900 by 110
        // against 520 by 88), so it covers that spot when shown.
        over.banner = UiKit.Box("Banner", go.Transform, Centre, new Vector2(900, 110), new Vector2(0, 175), new Color(0.6f, 0.05f, 0.05f, 0.75f), active: false);
        over.bannerText = UiKit.Label("Text", over.banner.Transform, "", 60, Centre, new Vector2(880, 110), Vector2.Zero, bold: true);

        var p = UiKit.Panel("GameOverPanel", go.Transform, new Color(0.04f, 0.06f, 0.1f, 0.88f));
        over.panel = p;
        var t = p.Transform;
        over.titleText = UiKit.Label("Title", t, "GAME OVER", 56, Centre, new Vector2(1000, 80), new Vector2(0, 268), color: Color.FromHex("#ff8a7a"), bold: true);
        UiKit.Label("Variant", t, VariantTitle(mode), 26, Centre, new Vector2(800, 36), new Vector2(0, 216), color: look.Accent, bold: true);

        UiKit.Label("ScoreCaption", t, "SCORE", 24, Centre, new Vector2(300, 30), new Vector2(0, 172), color: Gold, bold: true);
        over.scoreText = UiKit.Label("Score", t, "0", 72, Centre, new Vector2(600, 84), new Vector2(0, 118), bold: true);

        // The cursor for the rows: Row places one at y, then moves y down 46. One-way has six
        // rows, from 50 to -180; other modes have five, ending at -134. A seventh at -226 would
        // reach down to -246 and run into the buttons, whose top edge is at -234.
        float y = 50;
        over.distanceText = Row(t, "DISTANCE", ref y);
        over.topSpeedText = Row(t, "TOP SPEED", ref y);
        over.nearMissText = Row(t, "NEAR MISSES", ref y);
        // The caption is built from the constant, so the label follows if the threshold changes.
        over.highSpeedText = Row(t, "HIGH SPEED (" + PlayerHandler.HighSpeedKmh + "+ KM/H)", ref y);
        // Riding the left-hand lanes counts only against one-way traffic: elsewhere the row would always read 0.0 S.
        if (mode == GamePlayHandler.Mode.OneWay) over.oppositeText = Row(t, "LEFT-HAND LANES", ref y);
        // Row has already moved y on when it returns, so the badge below adds 46 to get back to
        // this row: in one-way y is -226 and the badge sits at -180.
        over.bestText = Row(t, "BEST", ref y);
        // On the best's row, between its caption and its value (over the value it hid the figure it celebrates).
        over.newBest = UiKit.Box("NewBest", t, Centre, new Vector2(210, 44), new Vector2(40, y + 46), Gold, active: false);
        UiKit.Label("Text", over.newBest.Transform, "NEW BEST!", 28, Centre, new Vector2(200, 40), Vector2.Zero, color: Color.FromHex("#3a2a00"), bold: true);

        // The method name and its argument are plain strings, so the compiler will not notice if
        // the manager's side is renamed. The hint under it shares its x of -160 and must move with
        // it.
        over.retry = UiKit.Button("Retry", t, "RETRY", Centre, new Vector2(280, 72), new Vector2(-160, -270), UiKit.GoodColor).Bind(gm, "Buttons", "Restart");
        UiKit.Label("Hint", t, "ENTER TO RETRY", 20, Centre, new Vector2(400, 30), new Vector2(-160, -322), color: new Color(0.7f, 0.75f, 0.85f));
        // Kept only in a local, unlike retry, because nothing but the manager's button array below
        // needs it. Append builds a new sequence, so that array is replaced, not extended: code
        // still holding the old one will not see these two buttons.
        var menu = UiKit.Button("Menu", t, "MENU", Centre, new Vector2(280, 72), new Vector2(160, -270)).Bind(gm, "Buttons", "Menu");
        // The controller's buttons go dead once one is pressed, so a second press cannot load the scene twice.
        gm.Button = gm.Button.Append(over.retry.GameObject).Append(menu.GameObject).ToArray();
    }

    /// <summary>
    /// Gives the object its own source with no clip set, silent until its owner plays something.
    /// </summary>
    static AudioSource Audio(GameObject go)
    {
        var a = go.AddComponent<AudioSource>();
        a.PlayOnAwake = false;
        return a;
    }

    /// <summary>Fire, then smoke: two bursts that play when the object is switched on.</summary>
    static GameObject Explosion()
    {
        var go = new GameObject("BombExplosion");
        PrefabKit.Burst(go, Color.FromHex("#ffd040"), Color.FromHex("#d8341c"), 60, 7f, 0.3f, 0.8f);
        // The smoke is a child whose own active flag stays on, so switching the parent on starts
        // both bursts. The parent is switched off before it is returned, and the game-over
        // component receives it in that state.
        var smoke = new GameObject("Smoke");
        smoke.Transform.SetParent(go.Transform, false);
        PrefabKit.Burst(smoke, new Color(0.35f, 0.33f, 0.3f, 0.8f), new Color(0.2f, 0.2f, 0.2f, 0f), 30, 2.5f, 0.6f, 2f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Adds a caption on the left and an empty value on the right, and returns the value for the
    /// caller to keep. The caption also names both objects, so two rows with the same caption would
    /// share names.
    /// </summary>
    static Text Row(Transform parent, string caption, ref float y)
    {
        UiKit.Label(caption + " Caption", parent, caption, 28, Centre, new Vector2(420, 40), new Vector2(-200, y), TextAnchor.MiddleLeft, color: new Color(0.8f, 0.85f, 0.95f));
        var value = UiKit.Label(caption + " Value", parent, "", 30, Centre, new Vector2(360, 40), new Vector2(190, y), TextAnchor.MiddleRight, bold: true);
        y -= 46;
        return value;
    }

    /// <summary>
    /// Modes not listed fall through to the one-way title, but the left-hand lanes row tests for
    /// OneWay exactly. A new mode would therefore get this title without that row until it has a
    /// case of its own.
    /// </summary>
    public static string VariantTitle(GamePlayHandler.Mode mode) => mode switch
    {
        GamePlayHandler.Mode.TwoWay => "ENDLESS - TWO-WAY TRAFFIC",
        GamePlayHandler.Mode.TimeAttack => "ENDLESS - TIME ATTACK",
        GamePlayHandler.Mode.Bomb => "ENDLESS - BOMB",
        _ => "ENDLESS - ONE-WAY TRAFFIC",
    };
}
