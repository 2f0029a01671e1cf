using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>
/// The real bicycle ridden into hazards on the level scene: a hazard counts in the frame where any drawn part of the
/// bicycle or rider first meets it, whichever part that is.
/// </summary>
public class TouchTests
{
    public enum Hazard { Barrier, Water, ParkedCar }

    /// <summary>Where the hazard stands (its centre x; its near face 20 m ahead) and the lane the bicycle keeps.</summary>
    public static readonly TheoryData<string, Hazard, float, float, float> Rides = new()
    {
        { "the frame, head on (it is held against the barrier)", Hazard.Barrier, 0f, 3.2f, 0f },
        { "the lane edge clipping water", Hazard.Water, 2.4f, 4f, LevelData.RoadHalfWidth },
        { "the bars passing the end of a barrier", Hazard.Barrier, 2.2f, 4f, LevelData.RoadHalfWidth },
        { "the bars passing a parked car", Hazard.ParkedCar, 3.15f, 1.9f, 2f },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_hazard_counts_in_the_frame_the_bicycle_first_touches_it(string what, Hazard kind, float x, float width, float lane)
    {
        const float near = 30f;
        Bounds zone = default;
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (r, s) =>
        {
            BikeEquipment.EquipIn(s);
            switch (kind)
            {
                case Hazard.ParkedCar:
                    CarPrefab.Build(null, new Vector3(x, 0, near + 2.05f), 0f, moving: false);
                    zone = new Bounds(new Vector3(x, 0.8f, near + 2.05f), new Vector3(1.9f, 1.5f, 4.1f));
                    break;
                default:
                    float depth = kind == Hazard.Water ? FailZonePrefab.Depth * 4 : 0.5f;
                    FailZonePrefab.Build(null, new Vector3(x, 0, near + depth / 2), width, kind == Hazard.Water ? FailZoneKind.Water : FailZoneKind.Barrier);
                    zone = new Bounds(new Vector3(x, FailZonePrefab.Height / 2, near + depth / 2), new Vector3(width, FailZonePrefab.Height, depth));
                    break;
            }
            var p = r.Player.Transform.Position;
            r.Player.Transform.Position = p with { X = lane };
        });
        var status = rig.Player.GetComponent<BikeCollisionStatus>()!;
        int chances = status.CurrentChance;
        bool Counted() => kind == Hazard.ParkedCar ? status.CurrentChance < chances : GameManager.count > 0;

        var parts = rig.Player.GetComponentsInChildren<MeshRenderer>(true);
        int touched = -1, counted = -1;
        for (int frame = 0; frame < 60 * 30 && (touched < 0 || counted < 0) && (counted < 0 || frame < counted + 10); frame++)
        {
            rig.Frames(1);
            if (touched < 0 && parts.Any(m => m.GameObject.ActiveInHierarchy && m.Bounds.Intersects(zone))) touched = frame;
            if (Counted()) counted = frame;
        }
        Assert.True(touched >= 0, what + ": the ride never reached the hazard");
        Assert.True(counted >= 0, what + ": touched in frame " + touched + " but never counted");
        Assert.InRange(counted - touched, -2, 2);
    }

    [Fact]
    public void The_reach_wraps_every_drawn_part_and_only_meets_hazards()
    {
        var rig = LevelRig.Start("Levels", 2);
        var t = rig.Player.Transform;
        var boxes = BicyclePrefab.Reach.Select(r =>
        {
            var c = rig.Find<BoxCollider>("rigid_bike/" + r.Name);
            Assert.True(c.IsTrigger);
            Assert.Equal(GameLayers.ReachLayer, c.GameObject.Layer);
            return new Bounds(t.TransformPoint(c.Center), c.Size);
        }).ToArray();
        float floor = boxes.Min(b => b.Min.Y);
        // Clear of the road, so it never rubs on what the wheels ride.
        Assert.True(floor - t.Position.Y >= 0.1f - 1e-4f);
        foreach (var m in rig.Player.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!m.GameObject.ActiveInHierarchy) continue;
            var b = m.Bounds;
            // The tyres and the low pedal go down to the road, under the reach: a hazard they meet stands taller than
            // that gap, so the reach meets it in the same frame.
            var min = b.Min with { Y = MathF.Max(b.Min.Y, floor + 1e-4f) };
            Assert.True(boxes.Any(r => r.Contains(min) && r.Contains(b.Max)), m.GameObject.Name + " sticks out of the reach: " + b.Min + " … " + b.Max);
        }
        for (int layer = 0; layer < 32; layer++)
            Assert.Equal(layer != GameLayers.HazardLayer, Physics.GetIgnoreLayerCollision(GameLayers.ReachLayer, layer));
    }

    [Fact]
    public void An_opponent_beside_the_rider_sees_it_with_its_low_rays()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (r, _) =>
            OpponentPrefab.Build(null, r.Player.Transform.Position with { X = 2.2f }));
        rig.Frames(3);
        Assert.Contains(Log.Recent(), l => l.Plain == "left");
    }
}
