using Freewheel.Engine;
using Freewheel.Game.Content;

namespace Freewheel.Game.Scenes;

/// <summary>
/// "Objects Test": one level-1 course with one of each level object, in an order that shows each at work — coins,
/// a magnet pulling a spread of coins, a clock (hidden at level 1, as there is no timer), a switch-off volume
/// clearing a coin and a bomb, a bomb, the three fail zones, a hurdle, a parked car with a close-pass probe and a
/// moving one, a ramp with its launch zone, an opponent rider, and the scrolling road's arches overhead.
/// </summary>
public static class ObjectsTestScene
{
    public const string Name = "Objects Test";

    public const string Course = """
    {"levels": [
      {"level": 1, "scene": "LevelScene 1", "length": 820, "time": 0, "collisionChances": 3, "checkpoint": 140, "objects": [
        {"kind": "scrollingRoad", "z": 0, "x": 0},
        {"kind": "coins", "z": 30, "x": 0, "count": 6, "spacing": 6, "sway": 0, "period": 60},
        {"kind": "magnet", "z": 75, "x": 0},
        {"kind": "coins", "z": 95, "x": 3, "count": 4, "spacing": 8, "sway": 0, "period": 60},
        {"kind": "coins", "z": 99, "x": -3, "count": 4, "spacing": 8, "sway": 0, "period": 60},
        {"kind": "clock", "z": 150, "x": 1.5},
        {"kind": "coin", "z": 188, "x": -3},
        {"kind": "bomb", "z": 192, "x": -3},
        {"kind": "switchOff", "z": 186, "x": -3, "width": 2.5, "height": 3, "length": 10},
        {"kind": "coins", "z": 200, "x": 1.5, "count": 5, "spacing": 6, "sway": 0, "period": 60},
        {"kind": "bomb", "z": 262, "x": 0},
        {"kind": "coins", "z": 246, "x": 2.8, "count": 3, "spacing": 5, "sway": 0, "period": 60},
        {"kind": "failZone", "z": 290, "x": -2.4, "width": 4, "type": "barrier"},
        {"kind": "failZone", "z": 335, "x": 2.4, "width": 4, "type": "water"},
        {"kind": "failZone", "z": 380, "x": -2.4, "width": 4, "type": "gap"},
        {"kind": "hurdle", "z": 430, "x": 0},
        {"kind": "car", "z": 480, "x": 3.2, "type": "parked", "paint": 0},
        {"kind": "coins", "z": 470, "x": -1.5, "count": 4, "spacing": 6, "sway": 0, "period": 60},
        {"kind": "car", "z": 520, "x": -3.2, "type": "moving", "heading": 0, "paint": 1},
        {"kind": "ramp", "z": 600, "x": 0},
        {"kind": "coins", "z": 640, "x": 0, "count": 5, "spacing": 6, "sway": 0, "period": 60},
        {"kind": "opponent", "z": 700, "x": 0},
        {"kind": "coins", "z": 760, "x": -2, "count": 6, "spacing": 6, "sway": 0, "period": 60}
      ]}
    ]}
    """;

    public static void Build(Scene scene) =>
        LevelSceneBuilder.Build(scene, 1, LevelData.Parse(Course, Name + " course"));
}
