using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;

namespace Freewheel.Game.Ghost;

/// <summary>
/// The daily ride: an endless run whose random draws (traffic, its speeds and lane changes) are seeded by the date,
/// so every player meets the same traffic on the same day. Its variant turns with the days. The object "DailyRun"
/// marks a run as the day's ride and keeps its score as that day's best the moment the run ends.
/// </summary>
public class DailyRun : Behaviour
{
    /// <summary>The endless variants in the order the days take them.</summary>
    public static readonly GamePlayHandler.Mode[] Variants =
        { GamePlayHandler.Mode.OneWay, GamePlayHandler.Mode.TwoWay, GamePlayHandler.Mode.TimeAttack, GamePlayHandler.Mode.Bomb };
    public const int HistoryDays = 7;

    /// <summary>The day being ridden.</summary>
    public DateOnly day;
    /// <summary>The day the command line set (<c>--date</c>) in place of the clock's.</summary>
    public DateOnly? dateOverride;
    /// <summary>The endless run now starting or riding is the day's ride (the menu clears it).</summary>
    public bool active;
    public bool recorded, newBest;
    bool _subscribed;

    /// <summary>The same number for everyone on that day, and another on every other day.</summary>
    public static int SeedOf(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    public static GamePlayHandler.Mode VariantOf(DateOnly day) => Variants[day.DayNumber % Variants.Length];

    /// <summary>"Endless OneWay" and so on: the scene of that day's variant.</summary>
    public static string SceneOf(DateOnly day) => "Endless " + VariantOf(day);

    public static string Key(DateOnly day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static bool TryParseDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static DailyRun? Find() => FindObjectOfType<DailyRun>();

    /// <summary>The run's object, made when first asked for; it lasts the whole run.</summary>
    public static DailyRun Get()
    {
        var run = Find();
        if (run != null) return run;
        var go = new GameObject("DailyRun");
        DontDestroyOnLoad(go);
        return go.AddComponent<DailyRun>();
    }

    /// <summary>Today, or the day the command line gave.</summary>
    public static DateOnly Today() => Find()?.dateOverride ?? DateOnly.FromDateTime(DateTime.Now);

    /// <summary>Marks the endless run about to start as the ride of <paramref name="day"/>: its scene is that day's
    /// (<see cref="SceneOf"/>), and it draws its random numbers from the day's seed (<see cref="SeedScene"/>).</summary>
    public static DailyRun Begin(DateOnly day)
    {
        var run = Get();
        run.day = day;
        run.active = true;
        run.recorded = run.newBest = false;
        GameKeys.ModeText = "Endless";
        Log.Info($"daily ride: {day:yyyy-MM-dd}, {VariantOf(day)}, seed {SeedOf(day)}");
        return run;
    }

    /// <summary>Called as an endless scene is built: a day's ride (a retry too) starts its draws from the day's seed,
    /// before anything in the scene draws one.</summary>
    public static void SeedScene(GamePlayHandler.Mode variant)
    {
        var run = Find();
        if (run is not { active: true } || VariantOf(run.day) != variant) return;
        run.recorded = run.newBest = false;
        GameRandom.Seed(SeedOf(run.day));
    }

    /// <summary>The menu ends a day's ride: a run started from its lists is an ordinary one.</summary>
    public static void End()
    {
        var run = Find();
        if (run != null) run.active = false;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        PlayerHandler.OnPlayerDied += Died;
        _subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) PlayerHandler.OnPlayerDied -= Died;
        _subscribed = false;
    }

    void Died(PlayerHandler player)
    {
        if (!EngineObject.Alive(this) || recorded || !active) return;
        // Only a ride of the day's own variant counts for the day.
        var handler = GamePlayHandler.Instance;
        if (handler == null || handler.mode != VariantOf(day)) return;
        recorded = true;
        newBest = GameKeys.RecordDailyRun(Key(day), player.score);
        Log.Info($"daily ride {day:yyyy-MM-dd}: {(int)MathF.Truncate(player.score)} points{(newBest ? ", the day's best" : "")}");
    }

    /// <summary>The last <see cref="HistoryDays"/> days up to <paramref name="today"/>, newest first, each with its best
    /// (null when not ridden).</summary>
    public static List<(DateOnly Day, int? Best)> History(DateOnly today)
    {
        var list = new List<(DateOnly, int?)>(HistoryDays);
        for (int i = 0; i < HistoryDays; i++)
        {
            var d = today.AddDays(-i);
            list.Add((d, GameKeys.HasDailyBest(Key(d)) ? GameKeys.DailyBest(Key(d)) : null));
        }
        return list;
    }
}
