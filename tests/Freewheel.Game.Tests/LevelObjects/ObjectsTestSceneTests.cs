/*
 * Runs the objects course in a real Runtime with its own save folder, and checks how level files
 * describe the objects. The scene tests follow a fixed order: create the Runtime, declare the
 * layers, store mode and level in Prefs, load the scene, then step frames. The parser tests need
 * no Runtime and go straight to LevelData and the kind tables.
 */
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.LevelObjects;

public class ObjectsTestSceneTests
{
    [Fact]
    public void The_objects_course_rides_for_four_minutes_on_autopilot_without_a_throw_and_the_wallet_grows()
    {
        // A new GUID folder for the run keeps saved preferences of earlier runs, such as a score,
        // out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-objects-tests", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        Prefs.SetString(GameKeys.Mode, "Levels");
        Prefs.SetInt(GameKeys.Levels, 1);
        rt.InputBackend = GameSetup.CreateAutopilot();
        rt.LoadSceneNow(ObjectsTestScene.Name);
        // 240 * 60 = 14400 frames of 1/60 s make 240 s of game time, stepped as fast as the
        // machine allows.
        for (int i = 0; i < 240 * 60; i++) rt.Frame(1f / 60f);
        // Exceptions from game code are collected by the Runtime, so a ride that failed halfway
        // shows up here and not as a throw from Frame.
        Assert.Empty(rt.Exceptions);
        Assert.True(Prefs.GetInt(GameKeys.Score) > 0);
    }

    [Fact]
    public void Every_kind_of_the_course_is_placed_and_the_objects_are_in_the_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-objects-tests", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        Prefs.SetString(GameKeys.Mode, "Levels");
        Prefs.SetInt(GameKeys.Levels, 1);
        rt.LoadSceneNow(ObjectsTestScene.Name);
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(Log.Recent(), l => l.Plain.StartsWith("Level objects: nothing places"));
        Assert.NotNull(EngineObject.FindObjectOfType<BombBehaviour>());
        Assert.NotNull(EngineObject.FindObjectOfType<CoinsAttract>());
        Assert.NotNull(EngineObject.FindObjectOfType<HurdlesOff>());
        Assert.NotNull(EngineObject.FindObjectOfType<CheckRays>());
        Assert.NotNull(EngineObject.FindObjectOfType<CheckRoad>());
        Assert.NotNull(EngineObject.FindObjectOfType<CollisionManager>());
        Assert.NotNull(EngineObject.FindObjectOfType<BikeCollisionStatus>());
        Assert.Equal(3, CheckRoad.ins!.roads.Count);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(GameLayers.UseableCars).Length);
        Assert.Null(EngineObject.FindObjectOfType<ClockBehaviour>()); // level 1: clocks hidden
    }

    [Theory]
    [InlineData("""{"kind": "car", "z": 50, "x": 3, "type": "flying"}""", "type")]
    [InlineData("""{"kind": "switchOff", "z": 50, "x": 0, "width": 0.1}""", "width")]
    [InlineData("""{"kind": "car", "z": 50, "x": 3, "heading": 900}""", "heading")]
    public void A_malformed_object_is_refused_with_its_field_named(string obj, string field)
    {
        // The level around the object is well formed, so the refusal has to come from the object's
        // own field.
        string json = """{"levels": [{"level": 1, "scene": "LevelScene 1", "length": 300, "time": 0, "collisionChances": 3, "checkpoint": 100, "objects": [""" + obj + "]}]}";
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse(json, "t.json"));
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_level_file_knows_every_object_kind()
    {
        // Compares two separate tables: a kind that has a placer but is missing from
        // LevelObjectKinds fails here, with its name as the message.
        foreach (var kind in LevelObjectPlacers.KindNames) Assert.True(LevelObjectKinds.TryGet(kind, out _), kind);
    }
}
