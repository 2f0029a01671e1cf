using Freewheel.Desktop.Cli;
using Freewheel.Engine;
using Freewheel.Game.Scenes;

namespace Freewheel.Desktop.Tests.Architecture;

/// <summary>
/// The game's namespaces keep to their floors (the README's "Floors" lists the same table), and the three assemblies
/// keep to their layers: the engine knows nothing of the game or the desktop, the game nothing of the window library or
/// the desktop.
/// </summary>
public class ArchitectureTests
{
    const string Game = "Freewheel.Game";

    /// <summary>From the bottom floor up.</summary>
    public static readonly Floors GameFloors = new(
        [Game],                                             // tags, layers and stored keys every floor shares
        [Game + ".Content", Game + ".Art"],                 // level data; models, colours and sounds
        [Game + ".Widgets", Game + ".Music"],               // the UI kit; the music across scenes
        [Game + ".Controls", Game + ".Host"],               // player input; the host stand-in
        [Game + ".Ads"],                                    // the ad network stand-in and the game's ad manager
        [Game + ".Cameras"],
        [Game + ".Bike"],
        [Game + ".Animation"],                              // the rider's pose, wheels, skid marks, bicycle sound
        [Game + ".Level"],                                  // the level controller, clock, gates, tutorial
        [Game + ".LevelObjects", Game + ".Endless"],
        [Game + ".Menu"],
        [Game + ".Pilot", Game + ".Dev", Game + ".Ghost"],  // the autopilot; development probes; kept rides
        [Game + ".Scenes.Prefabs"],
        [Game + ".Scenes.Level"],
        [Game + ".Scenes"]);                                // scene builders and the setup the host starts

    static bool IsGame(string ns) => ns == Game || ns.StartsWith(Game + ".", StringComparison.Ordinal);

    static string PathOf(Type t) => t.Assembly.Location;

    [Fact]
    public void The_game_keeps_to_its_floors()
    {
        var uses = TypeUses.Read(PathOf(typeof(GameSetup)));
        Assert.NotEmpty(uses.Uses);
        var problems = GameFloors.Check(uses.Uses, IsGame);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void An_added_upward_use_fails_naming_both_ends()
    {
        var uses = TypeUses.Read(PathOf(typeof(GameSetup))).Uses.ToList();
        uses.Add(new TypeUse("Freewheel.Game.Bike.bicycle_code", Game + ".Bike", "Freewheel.Game.Menu.UI_Manager", Game + ".Menu"));
        var problems = GameFloors.Check(uses, IsGame);

        Assert.Contains("upward use (floor 6 to floor 10): Freewheel.Game.Bike.bicycle_code (Freewheel.Game.Bike) uses Freewheel.Game.Menu.UI_Manager (Freewheel.Game.Menu)", problems);
        // Menu already uses Bike, so the new use also closes a cycle.
        Assert.Contains(problems, p => p.StartsWith("cycle Freewheel.Game.Bike -> Freewheel.Game.Menu -> Freewheel.Game.Bike:", StringComparison.Ordinal)
                                       && p.Contains("bicycle_code (Freewheel.Game.Bike) uses Freewheel.Game.Menu.UI_Manager", StringComparison.Ordinal));
    }

    /// <summary>The fixture namespaces below: the ground floor calls up to the roof from inside a method body only.</summary>
    static readonly Floors FixtureFloors = new(
        [typeof(Fixture.Ground.Cellar).Namespace!],
        [typeof(Fixture.Roof.Chimney).Namespace!]);

    static bool IsFixture(string ns) => ns.StartsWith(typeof(ArchitectureTests).Namespace + ".Fixture", StringComparison.Ordinal);

    [Fact]
    public void A_use_made_only_in_a_method_body_is_found()
    {
        var uses = TypeUses.Read(PathOf(typeof(ArchitectureTests)));
        var problems = FixtureFloors.Check(uses.Uses, IsFixture);

        var ns = typeof(ArchitectureTests).Namespace + ".Fixture";
        Assert.Equal(
            [$"upward use (floor 0 to floor 1): {ns}.Ground.Cellar ({ns}.Ground) uses {ns}.Roof.Chimney ({ns}.Roof)"],
            problems);
    }

    [Theory]
    [InlineData("Freewheel.Game.Menu", "Freewheel.Game.Bike", null)]
    [InlineData("Freewheel.Game.Endless", "Freewheel.Game.LevelObjects", "use between namespaces of one floor (9)")]
    [InlineData("Freewheel.Game.Level", "Freewheel.Game.Weather", "namespace Freewheel.Game.Weather is on no floor")]
    public void Each_kind_of_breach_is_named(string from, string to, string? expected)
    {
        var use = new TypeUse(from + ".A", from, to + ".B", to);
        var problems = GameFloors.Check([use], IsGame);
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_cycle_is_named_with_a_use_for_each_step()
    {
        var floors = new Floors(["N.A"], ["N.B"], ["N.C"]);
        TypeUse[] uses =
        [
            new("N.A.One", "N.A", "N.B.Two", "N.B"),
            new("N.B.Two", "N.B", "N.C.Three", "N.C"),
            new("N.C.Three", "N.C", "N.A.One", "N.A"),
        ];
        var problems = floors.Check(uses, _ => true);
        Assert.Contains("cycle N.A -> N.B -> N.C -> N.A: N.A.One (N.A) uses N.B.Two (N.B); N.B.Two (N.B) uses N.C.Three (N.C); N.C.Three (N.C) uses N.A.One (N.A)", problems);
    }

    [Fact]
    public void The_assemblies_keep_to_their_layers()
    {
        var engine = TypeUses.Read(PathOf(typeof(Runtime)));
        var game = TypeUses.Read(PathOf(typeof(GameSetup)));
        var desktop = TypeUses.Read(PathOf(typeof(CommandLine)));
        var engineName = typeof(Runtime).Assembly.GetName().Name!;
        var gameName = typeof(GameSetup).Assembly.GetName().Name!;
        var desktopName = typeof(CommandLine).Assembly.GetName().Name!;
        var windowLibrary = "Raylib-cs";

        // The desktop does reference the window library and the game: the check below would see a renamed one.
        Assert.Contains(windowLibrary, desktop.AssemblyReferences);
        Assert.Contains(gameName, desktop.AssemblyReferences);

        Assert.DoesNotContain(gameName, engine.AssemblyReferences);
        Assert.DoesNotContain(desktopName, engine.AssemblyReferences);
        Assert.DoesNotContain(windowLibrary, engine.AssemblyReferences);
        Assert.DoesNotContain(desktopName, game.AssemblyReferences);
        Assert.DoesNotContain(windowLibrary, game.AssemblyReferences);
        Assert.Contains(engineName, game.AssemblyReferences);
        Assert.All(game.OutsideTypes, t => Assert.NotEqual(windowLibrary, t.Assembly));
    }
}
