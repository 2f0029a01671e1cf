using System.Reflection;
using System.Runtime.CompilerServices;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests;

/// <summary>
/// The game keeps what changes during a run on objects the run owns (Runtime.State), never in class-wide fields, so
/// that a run starts fresh and runs side by side (tests) share nothing.
/// </summary>
public class ClassWideStateTests
{
    // Filled once while the game's assembly loads (its module initialiser and type initialisers), only read afterwards.
    static readonly HashSet<string> LoadTimeRegistries = new(StringComparer.Ordinal)
    {
        "Freewheel.Game.Scenes.Prefabs.CoursePlacer.Placers",
        "Freewheel.Game.Content.LevelObjectKinds.Kinds",
        "Freewheel.Game.Pilot.Autopilot.Judges",
    };

    static readonly Type[] MutableCollections =
        { typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedDictionary<,>) };

    [Fact]
    public void No_class_wide_field_of_the_game_can_change_during_a_run()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in GameSetup.Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // lambda caches
            foreach (var f in type.GetFields(statics))
            {
                if (f.IsLiteral) continue;
                string name = $"{type.FullName}.{f.Name}".Replace('+', '.');
                bool collection = f.FieldType.IsGenericType && MutableCollections.Contains(f.FieldType.GetGenericTypeDefinition());
                if (!f.IsInitOnly) found.Add(name + " (assignable)");
                else if (collection && !LoadTimeRegistries.Contains(name)) found.Add(name + " (a collection)");
            }
        }
        Assert.True(found.Count == 0, "class-wide state: " + string.Join(", ", found)
            + ". Keep it on a run-owned object (Runtime.Current.State<T>()), behind a property of the same name.");
    }
}
