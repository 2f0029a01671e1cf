using System.Collections;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Endless;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Level;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Menu;

/// <summary>
/// Times the ride from the moment the bicycle first rolls under the player's control to the finish line, rates it
/// with one to three stars (time left and coins taken), keeps the best time and the most stars of each level, and
/// shows them on the complete panel: the stars fill in one after another and "NEW BEST" shows when the time beat it.
/// </summary>
public class LevelRecord : Behaviour
{
    /// <summary>Per cent of the budget still on the clock at the finish that earns a star.</summary>
    public const int TimePercentForStar = 20;
    /// <summary>Per cent of the course's coins (the ride's coins as the reward panel counts them) that earns a star.</summary>
    public const int CoinPercentForStar = 65;
    public const float StarStep = 0.35f;

    public Text? TimeText;
    public Text? BestText;
    public GameObject? NewBest;
    /// <summary>The gold fills of the three stars, shown one by one.</summary>
    public GameObject?[] StarFills = new GameObject?[3];

    /// <summary>The instruction's line of the level's times to beat and the player's best.</summary>
    public Text? TargetsLine;
    /// <summary>The complete panel's word on the targets: which fell and how far the next one is.</summary>
    public Text? TargetText;
    /// <summary>Gold, silver and bronze of this level, in hundredths of a second (empty without a figure).</summary>
    public int[] targets = Array.Empty<int>();

    public float rideTime;
    public bool riding, finished, newBest;
    public int stars, coinsOnCourse, coinsTaken, best;

    protected override void OnStart()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || GameKeys.CurrentMode != ModeKind.Levels) return;
        int level = gm!.CurrentLevel;
        var timer = Timer.Instance;
        int budget = timer.IsAlive() && level >= 2 && level - 1 < timer!.TotalTime.Length ? timer.TotalTime[level - 1] : 0;
        targets = LevelTargets.For(level, budget);
        if (targets.Length == 0) return;
        string best = GameKeys.HasLevelRecord(level) ? "   YOUR BEST " + FormatTime(GameKeys.LevelBestCentiseconds(level)) : "";
        GameManager.SetText(TargetsLine, LevelTargets.Line(targets) + best);
    }

    protected override void OnUpdate()
    {
        if (finished) return;
        if (!riding)
        {
            // The opening, a first ride's tutorial and the control countdown hold the bicycle: that is not riding.
            var gm = GameManager.Instance;
            var bike = bicycle_code.ins;
            riding = gm.IsAlive() && gm!.HUD.IsAlive() && gm.HUD!.ActiveSelf && bike.IsAlive() && bike!.characterBody.IsAlive() && !bike.characterBody!.IsKinematic;
            if (!riding) return;
        }
        rideTime += Time.DeltaTime;
    }

    /// <summary>The finish line was crossed in time (bound to its event).</summary>
    public void Finished()
    {
        if (finished) return;
        finished = true;
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || GameKeys.CurrentMode != ModeKind.Levels) return;
        int level = gm!.CurrentLevel;
        if (level < 1 || level >= gm.Levels.Length || !gm.Levels[level].IsAlive()) return;

        coinsOnCourse = gm.Levels[level]!.GetComponentsInChildren<CoinsBehaviour>(true).Length;
        coinsOnCourse += PooledRoadCoins(gm.Levels[level]!.Transform.Position.Z);
        coinsTaken = (int)(gm.score / CoinsBehaviour.Pay);
        var timer = Timer.Instance;
        int budget = timer.IsAlive() && level - 1 < timer!.TotalTime.Length && level >= 2 ? timer.TotalTime[level - 1] : 0;
        int left = timer.IsAlive() ? timer!.x : 0;
        stars = Stars(left, budget, coinsTaken, coinsOnCourse);
        int centiseconds = Math.Max(1, (int)MathF.Round(rideTime * 100f));
        newBest = GameKeys.RecordLevelFinish(level, centiseconds, stars);
        best = GameKeys.LevelBestCentiseconds(level);
    }

    /// <summary>
    /// The coins a bonus run's pooled road puts in the rider's way over <paramref name="length"/> metres: its pieces
    /// come round again, so what counts is their coins per metre.
    /// </summary>
    static int PooledRoadCoins(float length)
    {
        var pool = RoadPooling.ins;
        if (!pool.IsAlive() || !pool!.GameObject.ActiveInHierarchy || pool.roads.Count == 0 || pool.roadLength.Length == 0) return 0;
        int coins = 0;
        float laid = 0f;
        for (int i = 0; i < pool.roads.Count; i++)
        {
            coins += pool.roads[i].GetComponentsInChildren<CoinsBehaviour>(true).Length;
            laid += pool.roadLength[i % pool.roadLength.Length];
        }
        return laid <= 0f ? 0 : (int)MathF.Round(coins * length / laid);
    }

    /// <summary>One star for finishing, one for time in hand, one for the coins; a level without a timer has time in hand.</summary>
    public static int Stars(int secondsLeft, int budget, int coinsTaken, int coinsOnCourse)
    {
        bool time = budget <= 0 || 100L * secondsLeft >= (long)TimePercentForStar * budget;
        bool coins = coinsOnCourse <= 0 || 100L * coinsTaken >= (long)CoinPercentForStar * coinsOnCourse;
        return 1 + (time ? 1 : 0) + (coins ? 1 : 0);
    }

    /// <summary>"0:43.07": minutes, seconds and hundredths, as the menu's level list shows them.</summary>
    public static string FormatTime(int centiseconds) => LevelListView.FormatTime(centiseconds);

    /// <summary>The complete panel opened (bound to its showing): the time, the best, then the stars one by one.</summary>
    public void ShowResult()
    {
        foreach (var f in StarFills) GameManager.SetActive(f, false);
        GameManager.SetActive(NewBest, finished && newBest);
        if (!finished) return;
        GameManager.SetText(TimeText, "TIME " + FormatTime(Math.Max(1, (int)MathF.Round(rideTime * 100f))));
        GameManager.SetText(BestText, "BEST " + FormatTime(best));
        GameManager.SetText(TargetText, LevelTargets.Verdict(targets, Math.Max(1, (int)MathF.Round(rideTime * 100f))));
        StartSequence(FillStars());
    }

    IEnumerator FillStars()
    {
        // The panel stops the game: the stars count real seconds.
        for (int i = 0; i < stars && i < StarFills.Length; i++)
        {
            yield return new WaitRealSeconds(StarStep);
            GameManager.SetActive(StarFills[i], true);
            GameManager.Instance?.coinCollectSound();
        }
    }
}
