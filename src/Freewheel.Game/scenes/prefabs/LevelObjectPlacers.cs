/*
 * Registers eight object kinds, each in two tables under the same name: a LevelObjectKind that
 * describes the fields and their checks, and a CoursePlacer delegate that reads the item and calls
 * the matching prefab's build method. A new kind needs an entry in both. Placers turn the item's
 * coordinates into a point through At, except the scrolling road, which takes only the root.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Scenes.Level;
using static Freewheel.Game.Content.LevelObjectKinds;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The level-object kinds the level file may place beyond coins, clocks and fail zones, with their fields' checks
/// and their placers. Registered when the game's assembly loads, so every level file read afterwards knows them.
/// </summary>
public static class LevelObjectPlacers
{
    /// <summary>
    /// Register does not read this list, so a name added here also needs its two Add calls below.
    /// </summary>
    public static readonly string[] KindNames = { "magnet", "bomb", "car", "ramp", "hurdle", "switchOff", "opponent", "scrollingRoad" };

#pragma warning disable CA2255 // the kinds must be known before any level file is read, in every host
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Add(new LevelObjectKind { Name = "magnet" });
        Add(new LevelObjectKind { Name = "bomb" });
        Add(new LevelObjectKind
        {
            Name = "car",
            OffRoad = true,
            Fields =
            {
                ["type"] = OneOf("parked", "moving"),
                ["heading"] = FloatIn(-360f, 360f),
                ["paint"] = IntIn(0, 99),
            },
        });
        Add(new LevelObjectKind { Name = "ramp" });
        Add(new LevelObjectKind { Name = "hurdle" });
        Add(new LevelObjectKind
        {
            Name = "switchOff",
            Fields =
            {
                ["width"] = FloatIn(0.5f, 40f),
                ["height"] = FloatIn(0.5f, 20f),
                ["length"] = FloatIn(0.5f, 200f),
                // With a pad the volume waits switched off until the rider rolls over the pad.
                ["padX"] = FloatIn(-LevelData.RoadHalfWidth, LevelData.RoadHalfWidth),
                ["padZ"] = FloatIn(0f, 1e5f),
            },
            Validate = (o, length) =>
            {
                // Both or neither: the error is filed under the missing field, so padX alone
                // reports padZ.
                if (o.Has("padX") != o.Has("padZ")) throw o.Error(o.Has("padX") ? "padZ" : "padX", "a pad needs both padX and padZ");
                if (!o.Has("padZ")) return;
                // The default length of 4 must match the one the placer uses. At z = 50 with that
                // length the volume starts at 48, so padZ has to be below 38.
                float padZ = o.Float("padZ", 0f), start = o.Z - o.Float("length", 4f) / 2;
                if (padZ > length) throw o.Error("padZ", $"must lie on the course (0 … {length})");
                if (padZ >= start - 10f) throw o.Error("padZ", $"must lie at least 10 before the volume it switches on (which starts at z = {start})");
            },
        });
        Add(new LevelObjectKind { Name = "opponent" });
        // The scrolling road lays its pieces at fixed places along the whole road; x and z are not read.
        Add(new LevelObjectKind { Name = "scrollingRoad", OffRoad = true });

        // The zone is built as an argument, before the pickup, which keeps a reference to it and
        // looks up its MagnetEffect child.
        CoursePlacer.Add("magnet", c => MagnetPrefab.BuildPickup(c.Root, At(c), MagnetPrefab.BuildZone(c.Root)));
        CoursePlacer.Add("bomb", c => { Equip(c); BombPrefab.Build(c.Root, At(c)); });
        CoursePlacer.Add("car", c =>
        {
            Equip(c);
            // Without fields the car is parked, faces +z and has paint 0. CarPrefab wraps the
            // paint index round its five colours, so 7 gives the same as 2.
            CarPrefab.Build(c.Root, At(c), c.Item.Float("heading", 0f), c.Item.String("type", "parked") == "moving", c.Item.Int("paint", 0));
        });
        CoursePlacer.Add("ramp", c => { Equip(c); RampPrefab.Build(c.Root, At(c)); });
        CoursePlacer.Add("hurdle", c => HurdlePrefab.Build(c.Root, At(c)));
        CoursePlacer.Add("switchOff", c =>
        {
            var size = new Vector3(c.Item.Float("width", 9f), c.Item.Float("height", 3f), c.Item.Float("length", 4f));
            // Testing padZ is enough because validation refuses one pad field without the other.
            // The pad's point goes through c.Local like the volume's own.
            if (c.Item.Has("padZ"))
                SwitchOffPrefab.BuildWithPad(c.Root, At(c), size, c.Local(c.Item.Float("padX", 0f), 0f, c.Item.Float("padZ", 0f)));
            else SwitchOffPrefab.Build(c.Root, At(c), size);
        });
        // OpponentPrefab sets a world position and keeps it when parenting the bike, so the
        // root-local point is converted first.
        CoursePlacer.Add("opponent", c => OpponentPrefab.Build(c.Root, c.Root.TransformPoint(At(c))));
        CoursePlacer.Add("scrollingRoad", c => RoadPiecePrefab.Build(c.Root));
    }

    static Vector3 At(PlaceContext c) => c.Local(c.Item.X, c.Item.Y, c.Item.Z);

    static void Equip(PlaceContext c) => BikeEquipment.EquipIn(c.Root.GameObject.Scene);
}
