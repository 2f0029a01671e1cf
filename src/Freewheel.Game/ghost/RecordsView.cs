using System.Globalization;
using System.Text;
using Freewheel.Engine;
using Freewheel.Game.Menu;
using Freewheel.Game.Level;

namespace Freewheel.Game.Ghost;

/// <summary>
/// The record tables over the level list and the endless page ("RecordsPanel"): the five best rides of the chosen
/// level with its times to beat, or the five best runs of each endless variant; and the daily ride's card
/// ("DailyPanel"): the day's variant, its best, the last seven days, and the button that rides it.
/// </summary>
public class RecordsView : Behaviour
{
    public GameObject? recordsPanel, dailyPanel;
    public Text? recordsTitle, recordsBody, dailyTitle, dailyBody;
    public LevelListView? levelList;
    public MainMenu? menu;

    /// <summary>The chosen level's table (the level list's RECORDS).</summary>
    public void ShowLevel()
    {
        int level = levelList.IsAlive() && levelList!.Chosen > 0 ? levelList.Chosen : 1;
        var sb = new StringBuilder();
        var targets = LevelTargets.For(level, Content.LevelData.Default.Get(level)?.Time ?? 0);
        if (targets.Length > 0) sb.Append(LevelTargets.Line(targets)).Append("\n\n");
        var top = GameKeys.ReadTop(GameKeys.LevelTopKey(level));
        if (top.Count == 0) sb.Append("No finished ride yet: finish the level to set a record.");
        for (int i = 0; i < top.Count; i++)
            sb.Append(Row(i, LevelRecord.FormatTime(top[i].Value), top[i].When, LevelTargets.Beaten(targets, top[i].Value))).Append('\n');
        Open("LEVEL " + level.ToString(CultureInfo.InvariantCulture) + " RECORDS", sb.ToString());
    }

    /// <summary>Every endless variant's table (the endless page's RECORDS).</summary>
    public void ShowEndless()
    {
        var sb = new StringBuilder();
        foreach (var variant in DailyRun.Variants)
        {
            var top = GameKeys.ReadTop(GameKeys.EndlessTopKey(variant.ToString()));
            sb.Append(variant.ToString().ToUpperInvariant()).Append(":  ");
            if (top.Count == 0) sb.Append("no run yet");
            for (int i = 0; i < top.Count; i++)
                sb.Append(i == 0 ? "" : "   ").Append(top[i].Value.ToString("N0", CultureInfo.InvariantCulture))
                  .Append(" (").Append(top[i].When.ToString("d MMM", CultureInfo.InvariantCulture)).Append(')');
            sb.Append("\n\n");
        }
        Open("ENDLESS RECORDS", sb.ToString());
    }

    static string Row(int i, string figure, DateTime when, int targetsBeaten) =>
        (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + figure + "   " +
        when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) +
        (targetsBeaten > 0 ? "   " + LevelTargets.Names[LevelTargets.Names.Length - targetsBeaten] : "");

    void Open(string title, string body)
    {
        GameManager.SetText(recordsTitle, title);
        GameManager.SetText(recordsBody, body);
        GameManager.SetActive(recordsPanel, true);
        UI_Manager.instance?.ClickSound();
    }

    public void CloseRecords() => GameManager.SetActive(recordsPanel, false);

    /// <summary>The daily card: today's variant and best, and the week behind it.</summary>
    public void ShowDaily()
    {
        var today = DailyRun.Today();
        GameManager.SetText(dailyTitle, "DAILY RIDE  " + today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "  " +
            Pretty(DailyRun.VariantOf(today)));
        var sb = new StringBuilder("The same traffic for everyone today. Your best of each day:\n\n");
        foreach (var (day, best) in DailyRun.History(today))
            sb.Append(day.ToString("ddd d MMM", CultureInfo.InvariantCulture)).Append("   ").Append(Pretty(DailyRun.VariantOf(day)))
              .Append("   ").Append(best is int b ? b.ToString("N0", CultureInfo.InvariantCulture) : "-").Append('\n');
        GameManager.SetText(dailyBody, sb.ToString());
        GameManager.SetActive(dailyPanel, true);
        UI_Manager.instance?.ClickSound();
    }

    public void CloseDaily() => GameManager.SetActive(dailyPanel, false);

    /// <summary>RIDE TODAY: the day's variant with the day's traffic.</summary>
    public void RideDaily()
    {
        var today = DailyRun.Today();
        DailyRun.Begin(today);
        int index = Runtime.Current.IndexOfScene(DailyRun.SceneOf(today), false);
        if (index < 0 || !menu.IsAlive()) return;
        menu!.SceneLoad_(index);
    }

    static string Pretty(Endless.GamePlayHandler.Mode m) => m switch
    {
        Endless.GamePlayHandler.Mode.OneWay => "ONE WAY",
        Endless.GamePlayHandler.Mode.TwoWay => "TWO WAY",
        Endless.GamePlayHandler.Mode.TimeAttack => "TIME ATTACK",
        _ => "BOMB",
    };
}
