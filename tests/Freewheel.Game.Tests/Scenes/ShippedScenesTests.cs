using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Scenes;

/// <summary>
/// Every scene of the build list, built and played for a few seconds as a player would reach it: no binding that does
/// not resolve, no object a behaviour looks for by name that is not there, no exception.
/// </summary>
public class ShippedScenesTests
{
    const float Dt = 1f / 60f;
    const double Seconds = 10.0;

    /// <summary>
    /// Misses that are by design, one per scene and name, each with its reason. A scene name of "*" matches every scene.
    /// </summary>
    static readonly (string Scene, LookupKind Kind, string Name, string Why)[] Allowed =
    {
    };

    /// <summary>One load of one scene with the stored state a player arrives with.</summary>
    public sealed record Load(int Index, string Scene, string? Mode, int Level);

    static string Label(Load l) => l.Mode switch { "Levels" => $"level {l.Level}", null => "fresh store", var m => m };

    /// <summary>
    /// Level scenes once for each of their levels, endless scenes in endless mode, the rest (menu, development scenes)
    /// with a fresh store. Read from the build list and the level data, so scenes added later are covered too.
    /// </summary>
    static IEnumerable<Load> Loads()
    {
        var list = GameSetup.BuildList();
        for (int i = 0; i < list.Count; i++)
        {
            var name = list[i].Name;
            var levels = LevelData.Default.ForScene(name).Select(l => l.Level).ToList();
            if (levels.Count > 0)
                foreach (var level in levels) yield return new Load(i, name, "Levels", level);
            else if (name.StartsWith("Endless", StringComparison.Ordinal))
                yield return new Load(i, name, "Endless", 0);
            else
                yield return new Load(i, name, null, 0);
        }
    }

    static List<string> Play(Load load)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-shipped-scenes", Guid.NewGuid().ToString("N"));
        try
        {
            var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
            GameLayers.Declare();
            if (load.Mode != null)
            {
                rt.Prefs.SetString(GameKeys.Mode, load.Mode);
                rt.Prefs.SetInt(GameKeys.Levels, load.Level);
            }
            // The autopilot rides where there is a bicycle to ride and leaves other scenes alone.
            rt.InputBackend = GameSetup.CreateAutopilot();
            rt.LoadSceneNow(load.Index);
            for (double t = 0; t + 1e-9 < Seconds; t += Dt) rt.Frame(Dt);

            var faults = new List<string>();
            foreach (var p in rt.UnresolvedBindings) faults.Add($"{p.Scene}: unresolved binding: {p.Message}");
            foreach (var m in rt.MissedLookups)
            {
                if (Allowed.Any(a => (a.Scene == "*" || a.Scene == m.Scene) && a.Kind == m.Kind && a.Name == m.Name)) continue;
                faults.Add(m.ToString());
            }
            foreach (var e in rt.Exceptions)
            {
                // A build failed by its bindings is listed above, binding by binding.
                if (e.Behaviour == "SceneBuilder" && rt.UnresolvedBindings.Any(p => e.Message.Contains(p.Message))) continue;
                faults.Add($"{load.Scene}: exception in {e.Object}/{e.Behaviour}: {e.Message}");
            }
            return faults;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_scene_of_the_build_list_builds_and_plays_with_every_binding_and_lookup_resolved()
    {
        var loads = Loads().ToList();
        // The menu, the endless variants, every level and the development scenes.
        Assert.Equal(GameSetup.BuildList().Count, loads.Select(l => l.Index).Distinct().Count());
        Assert.Equal(LevelData.Default.Levels.Count, loads.Count(l => l.Mode == "Levels"));

        // A fault of a level scene usually shows in each of its levels: listed once, with the loads that showed it.
        var faults = loads
            .SelectMany(load => Play(load).Distinct().Select(fault => (fault, load)))
            .GroupBy(f => f.fault, f => f.load)
            .Select(g => g.Count() == 1 && g.First().Mode == null ? g.Key : $"{g.Key} [{string.Join(", ", g.Select(Label))}]")
            .ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} faults in the shipped scenes:\n" + string.Join("\n", faults));
    }
}
