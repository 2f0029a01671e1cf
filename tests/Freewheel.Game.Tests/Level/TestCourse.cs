using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

/// <summary>
/// Small courses for the level scene builder: every level of the game, each an empty road with its finish line and
/// checkpoint gate, in the scene the shipped file plays it in. A test gives the few levels it needs other values.
/// </summary>
public static class TestCourse
{
    /// <summary>Long enough that a rider left alone does not reach the finish within a minute and a half.</summary>
    public const float Length = 1000f;
    public const float Checkpoint = 40f;
    public const int Budget = 60;

    public static CourseLevel Level(int n, int? time = null, float length = Length, string? scene = null,
        int collisionChances = 3, float checkpoint = Checkpoint) => new()
        {
            Level = n,
            Scene = scene ?? LevelSceneBuilder.SceneName(LevelSceneBuilder.SceneNumberOfLevel(n)),
            Length = length,
            Time = time ?? (n == 1 ? 0 : Budget),
            CollisionChances = collisionChances,
            Checkpoint = checkpoint,
        };

    /// <summary>Levels 1 … 20, with <paramref name="replaced"/> in place of the plain ones of the same numbers.</summary>
    public static LevelData With(params CourseLevel[] replaced) =>
        LevelData.Of(Enumerable.Range(1, GameManager.LastLevel)
            .Select(n => replaced.FirstOrDefault(l => l.Level == n) ?? Level(n))
            .Concat(replaced.Where(l => l.Level > GameManager.LastLevel)));

    public static LevelData Plain { get; } = With();
}
