/*
 * Builds two panels laid over the main menu: the page that rebinds keys and pad buttons, and the
 * question asked before quitting. The code only lays out controls; a press goes by method name to
 * a ControlsPage, to the BackToNativeController or to a panel's SetActive. Labels whose text
 * changes are created empty and handed to the page component through its fields. The settings
 * panel must exist before the controls page is built, because Back needs it as a target.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Widgets;
using static Freewheel.Game.Scenes.MenuKit;

namespace Freewheel.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>Rows in the controls page's left column; the rest go right.</summary>
    const int ControlsLeftRows = 8;

    /// <summary>
    /// The controls page over the settings panel: every action with its two keys and pad button, each pressed to bind
    /// anew, the legend switch and a reset. Opened from the settings panel's CONTROLS button; its Back returns there.
    /// </summary>
    static GameObject ControlsPanel(Transform canvas, GameObject settings)
    {
        var panel = Panel("ControlsPanel", canvas, Dim);
        var t = panel.Transform;
        var page = panel.AddComponent<ControlsPage>();
        // Back carries two bindings, one hiding this page and one showing the settings panel; with
        // only the first, the player would be left with neither.
        Back(t).Bind(panel, nameof(GameObject.SetActive), false).Bind(settings, nameof(GameObject.SetActive), true);
        Title(t, "CONTROLS", new Vector2(0, -100));
        var card = Box("Card", t, Centre, new Vector2(1220, 520), new Vector2(0, -60), Card);
        var c = card.Transform;

        int count = (int)ControlAction.Count;
        // One flat array holds three labels per action, at action * 3 + slot, where slots 0 and 1
        // are keys and 2 is the pad. The pad label of action 4 is therefore entry 14.
        page.Slots = new Text?[count * 3];
        for (int col = 0; col < 2; col++)
        {
            // The columns start at 16 and 620 and are 590 wide, so the right one ends at 1210
            // inside the 1220 card. The rows below repeat this sum and must change with it.
            float x = 16 + col * 604;
            var header = UiKit.Node("Header" + (col + 1), c).Place(TopLeft, new Vector2(590, 30), new Vector2(x, -12));
            Label("Action", header.Transform, "ACTION", 18, Left, new Vector2(180, 28), new Vector2(6, 0), TextAnchor.MiddleLeft, Muted, true);
            Label("Keys", header.Transform, "KEYS", 18, Left, new Vector2(250, 28), new Vector2(196, 0), TextAnchor.MiddleCenter, Muted, true);
            Label("Pad", header.Transform, "PAD", 18, Left, new Vector2(130, 28), new Vector2(456, 0), TextAnchor.MiddleCenter, Muted, true);
        }
        for (int i = 0; i < count; i++)
        {
            var action = (ControlAction)i;
            int col = i < ControlsLeftRows ? 0 : 1, line = col == 0 ? i : i - ControlsLeftRows;
            var row = UiKit.Node(action.ToString(), c).Place(TopLeft, new Vector2(590, 48), new Vector2(16 + col * 604, -46 - line * 50));
            var r = row.Transform;
            Label("Label", r, ControlBindings.Label(action), 22, Left, new Vector2(186, 44), new Vector2(6, 0), TextAnchor.MiddleLeft);
            for (int slot = 0; slot < 3; slot++)
            {
                string name = slot == 2 ? "Pad" : "Key" + (slot + 1);
                var b = Button(name, r, "", Left, new Vector2(122, 44), new Vector2(196 + slot * 130, 0), slot == 2 ? Neutral : Primary, 20)
                    .Bind(page, nameof(ControlsPage.Capture), i * 3 + slot);
                var text = Label("Value", b.Transform, "", 20, Centre, new Vector2(118, 40), Vector2.Zero, bold: true);
                text.RectTransform.Stretch();
                page.Slots[i * 3 + slot] = text;
            }
        }

        page.Notice = Label("Notice", c, "", 22, Bottom, new Vector2(760, 34), new Vector2(-200, 22), TextAnchor.MiddleLeft, Accent, true);
        var legend = Button("Legend", c, "", BottomRight, new Vector2(240, 48), new Vector2(-226, 14), Primary, 20)
            .Bind(page, nameof(ControlsPage.ToggleLegend));
        page.LegendLabel = Label("Value", legend.Transform, "", 20, Centre, new Vector2(236, 44), Vector2.Zero, bold: true);
        Button("Reset", c, "RESET ALL", BottomRight, new Vector2(190, 48), new Vector2(-16, 14), Bad, 20)
            .Bind(page, nameof(ControlsPage.ResetAll));
        return panel;
    }

    /// <summary>"Quit Freewheel?": the back key on the home page asks before the game closes.</summary>
    static void QuitConfirmPanel(Transform canvas, BackToNativeController back)
    {
        var panel = Panel("QuitConfirm", canvas, Dim);
        var t = panel.Transform;
        var card = Box("Card", t, Centre, new Vector2(560, 280), Vector2.Zero, Card);
        var c = card.Transform;
        Label("Title", c, "Quit Freewheel?", 40, Top, new Vector2(520, 60), new Vector2(0, -36), color: Accent, bold: true);
        Label("Text", c, "Your progress is saved.", 22, Centre, new Vector2(520, 40), new Vector2(0, 10), color: Muted);
        var quit = Button("Quit", c, "QUIT", Bottom, new Vector2(220, 64), new Vector2(-125, 30), Bad, 28).Bind(back, nameof(BackToNativeController.OnBackButtonClick));
        quit.FocusPriority = 1;
        Button("Cancel", c, "CANCEL", Bottom, new Vector2(220, 64), new Vector2(125, 30), Primary, 28).Bind(panel, nameof(GameObject.SetActive), false);
        // The method returns nothing, so this field is how the controller gets hold of the panel.
        back.quitConfirm = panel;
    }
}
