using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Ghost;
using Freewheel.Game.Menu;
using Freewheel.Game.Widgets;
using static Freewheel.Game.Scenes.MenuKit;

namespace Freewheel.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>
    /// The record tables and the daily ride: RECORDS on the level list's play bar and on the endless page, DAILY RIDE
    /// on the endless page, each opening its card over the page (CLOSE, or the page's own back, leaves it).
    /// </summary>
    static void RecordPanels(Transform canvas, Parts p, GameObject levelPanel, GameObject endlessPanel)
    {
        var view = new GameObject(nameof(RecordsView)).AddComponent<RecordsView>();
        view.menu = p.Menu;
        view.levelList = levelPanel.GetComponent<LevelListView>();

        // Under the coin balance, clear of the title and the play bar: the table of the level chosen in the list.
        Button("Records", levelPanel.Transform, "RECORDS", TopRight, new Vector2(180, 52), new Vector2(-24, -96), Neutral, 20)
            .Bind(view, nameof(RecordsView.ShowLevel));
        if (view.levelList != null)
        {
            var marks = new Text?[view.levelList.LevelButtons.Length];
            for (int i = 0; i < marks.Length; i++)
                if (view.levelList.LevelButtons[i] is { } tile)
                    marks[i] = Label("Target", tile.Transform, "", 16, TopRight, new Vector2(80, 22), new Vector2(-6, -6), TextAnchor.MiddleRight, bold: true);
            view.levelList.TargetMarks = marks;
        }
        var e = endlessPanel.Transform;
        Button("Daily", e, "DAILY RIDE", BottomLeft, new Vector2(230, 64), new Vector2(24, 24), Primary, 24)
            .Bind(view, nameof(RecordsView.ShowDaily));
        Button("Records", e, "RECORDS", BottomRight, new Vector2(200, 64), new Vector2(-24, 24), Neutral, 24)
            .Bind(view, nameof(RecordsView.ShowEndless));

        var records = Panel("RecordsPanel", canvas, Dim);
        var card = Box("Card", records.Transform, Centre, new Vector2(900, 520), Vector2.Zero, Card, raycast: true);
        view.recordsTitle = Label("Title", card.Transform, "", 38, Top, new Vector2(860, 56), new Vector2(0, -24), color: Accent, bold: true);
        view.recordsBody = Label("Table", card.Transform, "", 24, Centre, new Vector2(840, 330), new Vector2(0, 10));
        Button("Close", card.Transform, "CLOSE", Bottom, new Vector2(240, 60), new Vector2(0, 24), Primary)
            .Bind(view, nameof(RecordsView.CloseRecords));
        view.recordsPanel = records;

        var daily = Panel("DailyPanel", canvas, Dim);
        var dc = Box("Card", daily.Transform, Centre, new Vector2(820, 560), Vector2.Zero, Card, raycast: true);
        view.dailyTitle = Label("Title", dc.Transform, "", 34, Top, new Vector2(780, 56), new Vector2(0, -24), color: Accent, bold: true);
        view.dailyBody = Label("History", dc.Transform, "", 24, Centre, new Vector2(760, 330), new Vector2(0, 20));
        Button("Ride", dc.Transform, "RIDE TODAY", Bottom, new Vector2(280, 64), new Vector2(-150, 24), Good, 28)
            .Bind(view, nameof(RecordsView.RideDaily));
        Button("Close", dc.Transform, "CLOSE", Bottom, new Vector2(240, 64), new Vector2(150, 24), Primary)
            .Bind(view, nameof(RecordsView.CloseDaily));
        view.dailyPanel = daily;
    }
}
