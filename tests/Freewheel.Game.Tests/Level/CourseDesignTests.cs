using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Level;

/// <summary>The shipped courses against the rules they are designed by.</summary>
public class CourseDesignTests
{
    /// <summary>How far ahead of a respawn the road stays clear: about two and a half seconds at a cruise.</summary>
    const float ReactionDistance = 30f;
    /// <summary>A respawned bicycle's length behind the respawn point counts too.</summary>
    const float Behind = 2f;
    /// <summary>Moving cars keep out of the middle of the road, where every respawn puts the bicycle.</summary>
    const float MovingCarLane = 2f;

    static LevelData Data => LevelData.Default;

    public static TheoryData<int> AllLevels()
    {
        var t = new TheoryData<int>();
        for (int n = 1; n <= GameManager.LastLevel; n++) t.Add(n);
        return t;
    }

    /// <summary>Where a respawn can put the bicycle: the start until the gate is passed, then every place the gate stood.</summary>
    static IEnumerable<float> RespawnPoints(CourseLevel l)
    {
        yield return 0f;
        for (float z = l.Checkpoint; z < l.Length; z += CheckPoint.Leap) yield return z;
    }

    /// <summary>The stretch of road a standing hazard takes up along z, or null for what does not stand still or hurt.</summary>
    static (float From, float To)? Span(CourseObject o)
    {
        float half = o.Kind switch
        {
            "bomb" => 0.6f,
            "hurdle" => 0.2f,
            "car" when o.String("type", "parked") == "parked" => 2.1f,
            "failZone" => o.String("type", "barrier") switch { "gap" => FailZonePrefab.Depth * 1.5f, "water" => FailZonePrefab.Depth * 2f, _ => 0.25f },
            _ => -1f,
        };
        return half < 0 ? null : (o.Z - half, o.Z + half);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Nothing_that_hurts_stands_where_a_respawn_lands_or_just_ahead_of_it(int level)
    {
        var l = Data.Get(level)!;
        var problems = new List<string>();
        foreach (var o in l.Objects)
        {
            if (o.Kind == "car" && o.String("type", "parked") == "moving" && MathF.Abs(o.X) < MovingCarLane)
                problems.Add($"moving car at z {o.Z} drives through the respawn lane (x {o.X})");
            if (Span(o) is not { } s) continue;
            foreach (float r in RespawnPoints(l))
                if (s.To >= r - Behind && s.From <= r + ReactionDistance)
                    problems.Add($"{o.Kind} at z {o.Z} is within {ReactionDistance} m of the respawn at {r}");
        }
        Assert.True(problems.Count == 0, $"level {level}: " + string.Join("; ", problems));
    }

    [Fact]
    public void Level_one_teaches_steering_with_nothing_that_can_fail()
    {
        var l = Data.Get(1)!;
        Assert.Equal(0, l.Time);
        Assert.All(l.Objects, o => Assert.Contains(o.Kind, new[] { "coin", "coins", "scenery" }));
        Assert.True(l.Objects.Count(o => o.Kind == "coins") >= 5);
    }

    /// <summary>The order in which kinds first appear; each level brings at most one of them.</summary>
    static readonly string[] Arrivals = { "coins", "car", "clock", "bomb", "failZone", "ramp", "opponent", "scrollingRoad", "magnet", "switchOff", "hurdle" };

    [Fact]
    public void New_kinds_of_object_arrive_one_level_at_a_time_in_the_teaching_order()
    {
        var seen = new HashSet<string> { "coin", "scenery" };
        var order = new List<string>();
        foreach (var l in Data.Levels)
        {
            var fresh = l.Objects.Select(o => o.Kind).Distinct().Where(k => !seen.Contains(k)).ToList();
            Assert.True(fresh.Count <= 1, $"level {l.Level} brings {string.Join(", ", fresh)} at once");
            order.AddRange(fresh);
            seen.UnionWith(fresh);
        }
        Assert.Equal(Arrivals, order);
    }

    [Fact]
    public void Courses_grow_longer_scene_by_scene_and_the_bonus_runs_sit_at_five_and_thirteen()
    {
        for (int n = 1; n <= GameManager.LastLevel; n++)
            Assert.Equal("LevelScene " + ((n - 1) / 5 + 1), Data.Get(n)!.Scene);
        // Outside the two bonus runs each course is at least as long as the one before it.
        var regular = Data.Levels.Where(l => l.Level is not (5 or 13)).ToList();
        for (int i = 1; i < regular.Count; i++)
            Assert.True(regular[i].Length >= regular[i - 1].Length, $"level {regular[i].Level} is shorter than level {regular[i - 1].Level}");
        Assert.True(Data.Get(20)!.Length >= 2.5f * Data.Get(1)!.Length);
        // Fewer seconds for each metre toward the end: the budgets tighten.
        float early = Data.Levels.Where(l => l.Level is >= 2 and <= 4).Average(l => l.Time / l.Length);
        float late = Data.Levels.Where(l => l.Level >= 17).Average(l => l.Time / l.Length);
        Assert.True(late < 0.5f * early, $"seconds per metre: early {early:0.000}, late {late:0.000}");
    }
}
