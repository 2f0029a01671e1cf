/*
 * Runs pooled traffic cars in a four-lane test scene and checks how the pool places them and how
 * each car then drives. Template makes a switched-off car, and Build turns a list of templates and
 * counts into a TrafficPooling component with lanes and a rider transform, then steps one frame.
 * Tests work on the copies in pool._trafficCars, either calling pool and car methods directly or
 * stepping frames. Recycling depends on the rider's z, and the pool's first car is never recycled,
 * so tests that need a recycled car use a later one.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Endless;

/// <summary>The traffic pool's order and recycling window, and each car's set-up, speed, wheels and lanes.</summary>
public class TrafficTests
{
    /// <summary>
    /// Lane centres 2.5 m apart; the position in this array is the car's currentLine. On a two-way
    /// road lanes 0 and 1 carry the oncoming traffic.
    /// </summary>
    static readonly float[] LaneXs = { -3.75f, -1.25f, 1.25f, 3.75f };

    /// <summary>A car template: a body box, four wheels, a headlight; switched off, as templates are.</summary>
    static GameObject Template(string name, Vector3 at, float maxSpeed = 10f, TrafficCar.ChangingLines state = TrafficCar.ChangingLines.Straight, int line = 0)
    {
        var car = new GameObject(name);
        car.Transform.Position = at;
        var box = car.AddComponent<BoxCollider>();
        // The expected trigger box in the set-up test is worked out from this size.
        box.Size = new Vector3(2f, 1.5f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        var wheels = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            wheels[i] = w.Transform;
        }
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(car.Transform, false);
        lamp.AddComponent<Light>().Type = LightType.Point;
        var tc = car.AddComponent<TrafficCar>();
        tc.maximumSpeed = maxSpeed;
        tc.wheelModels = wheels;
        tc.changingLines = state;
        tc.currentLine = line;
        car.SetActive(false);
        return car;
    }

    /// <summary>Each entry makes its template while the scene is built.</summary>
    static (EndlessRig rig, TrafficPooling pool, Transform rider) Build(GamePlayHandler.Mode mode, params Func<(GameObject template, int count)>[] fleet) =>
        Build(mode, _ => fleet.Select(f => f()).ToArray());

    /// <summary>
    /// The fleet is made inside the set-up callback, so its objects belong to the scene being
    /// built. It receives the rig and may add other objects too, as the stop-volume test does.
    /// </summary>
    static (EndlessRig rig, TrafficPooling pool, Transform rider) Build(GamePlayHandler.Mode mode, Func<EndlessRig, (GameObject, int)[]> fleet)
    {
        TrafficPooling pool = null!;
        Transform rider = null!;
        var rig = EndlessRig.Start(r =>
        {
            rider = new GameObject("rider").Transform;
            pool = new GameObject("TrafficPooling").AddComponent<TrafficPooling>();
            pool.reference = rider;
            pool.lines = LaneXs.Select((x, i) =>
            {
                var lane = new GameObject("Lane " + i);
                lane.Transform.Position = new Vector3(x, 0, 0);
                // Turned half round, these two lanes point towards negative z, and a recycled car
                // takes its heading from its lane.
                if (mode == GamePlayHandler.Mode.TwoWay && i < 2) lane.Transform.Rotation = Rotations.Euler(0, 180, 0);
                return (Transform?)lane.Transform;
            }).ToArray();
            pool.trafficCars = fleet(r).Select(f => new TrafficPooling.TrafficCars(f.Item1, f.Item2)).ToArray();
        }, mode);
        rig.Frames(1);
        return (rig, pool, rider);
    }

    /// <summary>
    /// Strips the suffix that copying adds, so a copy can be matched to its template.
    /// </summary>
    static string Base(TrafficCar c) => c.GameObject.Name.Replace("(Clone)", "").Trim();

    [Fact]
    public void The_pool_holds_each_template_s_copies_in_order_and_leaves_the_templates_alone()
    {
        // Counts of 2, 1 and 3 differ, so a mixed-up order or count shows in the name list. Copies
        // must be active although their templates are switched off.
        GameObject a = null!;
        var (_, pool, _) = Build(GamePlayHandler.Mode.OneWay, () => (a = Template("A", new Vector3(0, 0, 1000)), 2),
            () => (Template("B", new Vector3(5, 0, 1000)), 1), () => (Template("C", new Vector3(-5, 0, 1000)), 3));
        Assert.Equal(new[] { "A", "A", "B", "C", "C", "C" }, pool._trafficCars.Select(Base).ToArray());
        Assert.All(pool._trafficCars, car => Assert.True(car.GameObject.ActiveSelf));
        Assert.False(a.ActiveSelf);
        Assert.True(pool.AnimateNow);
    }

    [Fact]
    public void A_car_more_than_45_behind_the_rider_moves_200_to_389_ahead_into_a_lane_and_the_first_car_never_moves()
    {
        var (rig, pool, rider) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 2000)), 3));
        var cars = pool._trafficCars;
        // The limit is 500 - 45 = 455, so the car at 454 moves and the one at 456 stays. The first
        // car is 400 behind and still stays.
        rider.Position = new Vector3(0, 0, 500);
        cars[0].Transform.Position = new Vector3(1.25f, 0.3f, 100f);
        cars[1].Transform.Position = new Vector3(1.25f, 0.3f, 454f);
        cars[2].Transform.Position = new Vector3(1.25f, 0.3f, 456f);
        pool.AnimateTraffic();
        Assert.Equal(100f, cars[0].Transform.Position.Z);
        Assert.Equal(456f, cars[2].Transform.Position.Z);
        var moved = cars[1].Transform.Position;
        // The window is 200 to 389 ahead of the rider at 500, so 700 to 889.
        Assert.InRange(moved.Z, 700f, 889f);
        Assert.Equal(moved.Z, MathF.Round(moved.Z)); // a whole number of metres ahead
        Assert.Equal(0.3f, moved.Y);
        Assert.Equal(LaneXs[cars[1].currentLine], moved.X);

        // Over many moves every lane and both ends of the window turn up.
        var lanes = new HashSet<int>();
        float lo = float.MaxValue, hi = float.MinValue;
        // The window holds 190 whole distances, so 2000 moves give about ten for each on average,
        // enough to expect both ends and all four lanes. No frame runs in between, so only the
        // pool's placement is at work.
        for (int i = 0; i < 2000; i++)
        {
            cars[1].Transform.Position = new Vector3(0, 0.3f, 0);
            pool.AnimateTraffic();
            lanes.Add(cars[1].currentLine);
            lo = MathF.Min(lo, cars[1].Transform.Position.Z - 500f);
            hi = MathF.Max(hi, cars[1].Transform.Position.Z - 500f);
        }
        Assert.Equal(4, lanes.Count);
        Assert.Equal((200f, 389f), (lo, hi));
        rig.Frames(1);
    }

    [Fact]
    public void A_recycled_car_never_lands_inside_another_car_of_its_lane()
    {
        // Thirty cars parked across the window ahead, a car every 36 m in each lane: a plain draw of lane and distance
        // would often land on one, yet there is room between them.
        var (rig, pool, rider) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 5000)), 31));
        var cars = pool._trafficCars;
        rider.Position = new Vector3(0, 0, 500);
        // Neighbours are 9 m apart and lanes repeat every fourth car, which gives the 36 m spacing
        // within a lane.
        for (int i = 1; i < 31; i++) cars[i].Transform.Position = new Vector3(LaneXs[i % 4], 0.3f, 700f + 9f * (i - 1));
        // The last car leaves its own parking place, so 29 cars remain as obstacles, from z 700 to
        // 952.
        var mover = cars[30];
        for (int round = 0; round < 500; round++)
        {
            // Far behind the rider at 500, so each round forces a new move. The parked cars stay
            // put because no frame runs between rounds.
            mover.Transform.Position = new Vector3(0, 0.3f, 0);
            pool.AnimateTraffic();
            var p = mover.Transform.Position;
            for (int i = 1; i < 30; i++)
            {
                var q = cars[i].Transform.Position;
                // Lane positions come from the same constants, so exact equality of x means the
                // same lane. The gap is measured between the cars' centres, not their bumpers.
                Assert.False(q.X == p.X && MathF.Abs(q.Z - p.Z) < TrafficPooling.ClearGap,
                    $"round {round}: landed at z {p.Z} in lane x {p.X}, {MathF.Abs(q.Z - p.Z):F1} m from a car");
            }
        }
        rig.Frames(1);
    }

    [Fact]
    public void A_car_is_set_up_when_created_body_trigger_layers_constraints_and_lights()
    {
        var (_, pool, _) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 2000)), 1));
        var car = pool._trafficCars[0];
        var rb = car.GetComponent<Rigidbody>()!;
        Assert.Equal((1f, 4f, 2.5f), (rb.Drag, rb.AngularDrag, rb.MaxAngularVelocity));
        // The car can slide along the road and turn about the vertical axis, but not rise, pitch
        // or roll.
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, rb.Constraints);
        Assert.NotNull(car.bodyCollider);
        var trigger = car.triggerCollider!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal(TrafficCar.TriggerName, trigger.GameObject.Name);
        Assert.Same(car.Transform, trigger.Transform.Parent);
        // Against the 2 × 1.5 × 4 body, the box is 0.3 wider on each side and three times as long.
        // Centred 4 ahead, it spans z -2 to 10: from the rear bumper to 8 m beyond the front one.
        Assert.Equal(new Vector3(2.6f, 1.5f, 12f), trigger.Size);
        Assert.Equal(new Vector3(0, 0, 4f), trigger.Center);
        Assert.Equal(GameLayers.TrafficCarVolumeLayer, trigger.GameObject.Layer);
        Assert.Equal(GameLayers.TrafficCarLayer, car.GameObject.Layer);
        Assert.Equal(GameLayers.TrafficCarLayer, car.wheelModels[2]!.GameObject.Layer);
        var light = car.GetComponentInChildren<Light>()!;
        Assert.Equal((LightRenderMode.ForceVertex, 0), (light.RenderMode, light.CullingMask));
        Assert.Equal(60f, car.distance);
    }

    /// <summary>
    /// Bit 31 makes the mask a negative int, so that row covers the sign bit.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 8)]
    [InlineData(1 << 0, 0)]
    [InlineData(1 << 31, 31)]
    public void The_layer_of_a_one_layer_mask_is_its_bit(int mask, int layer) => Assert.Equal(layer, TrafficCar.LayerOfMask(mask));

    [Fact]
    public void After_realignment_a_car_picks_a_top_speed_between_its_base_and_half_as_much_again_and_drives_at_it()
    {
        // Two cars are needed because the first is never recycled, and this test has the second
        // one moved ahead.
        var (rig, pool, rider) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 2000), 10f), 2));
        var car = pool._trafficCars[1];
        var speeds = new List<float>();
        // Each draw must start from the base speed of 10. If it started from the last result, 300
        // calls would creep past the upper limit of 10 × 1.5 = 15.
        for (int i = 0; i < 300; i++)
        {
            car.OnReAligned();
            speeds.Add(car.maximumSpeed);
        }
        Assert.All(speeds, s => Assert.InRange(s, 10f, 15f));
        Assert.True(speeds.Min() < 10.5f && speeds.Max() > 14.5f);
        rider.Position = new Vector3(0, 0, 3000f);
        rig.Frames(1); // moved ahead of the rider
        // Kept 100 behind the car, the rider cannot trigger another recycling during the three
        // seconds of driving.
        rider.Position = car.Transform.Position - new Vector3(0, 0, 100);
        // Read only after the car has been moved, since realignment draws a new top speed.
        float top = car.maximumSpeed;
        rig.Frames(180);
        var v = car.GetComponent<Rigidbody>()!.Velocity;
        // The body's drag of 1 takes 2 % a step off what the push adds: the car settles at about three quarters of it.
        Assert.InRange(v.Z / top, 0.72f, 0.77f);
        Assert.Equal(0f, v.X, 3);
        // The desired speed reaches the top speed in full; only the body's real velocity settles
        // lower.
        Assert.Equal(top, car.desiredSpeed, 3);
        Assert.Equal(TrafficCar.ChangingLines.Straight, car.changingLines);
    }

    [Fact]
    public void Four_wheels_turn_one_after_another_by_the_speed_times_twenty_each()
    {
        var (rig, pool, _) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 2000)), 1));
        var car = pool._trafficCars[0];
        // Fixes the frame time at 0.02 s for the direct call to Wheels below. The step itself may
        // turn the wheels, so the starting angle is read after it.
        rig.Frames(1, 0.02f);
        car.desiredSpeed = 10f;
        float start = car.WheelRotation;
        car.Wheels();
        // Each wheel adds 10 × 20 × 0.02 = 4 degrees, and four wheels add 16.
        Assert.Equal(start + 16f, car.WheelRotation, 3);
        for (int k = 0; k < 4; k++)
        {
            // The wheels share one running angle, each taking it after its own addition, so wheel
            // 0 stands at start + 4 and wheel 3 at start + 16.
            var expected = Rotations.AngleAxis(start + 4f * (k + 1), Vector3.UnitX);
            Assert.True(Maths.Angle(expected, car.wheelModels[k]!.LocalRotation) < 0.01f, $"wheel {k}");
        }
    }

    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay, true, false)]     // lanes change, the car does not turn
    [InlineData(GamePlayHandler.Mode.TwoWay, false, true)]     // no lane changes
    [InlineData(GamePlayHandler.Mode.TimeAttack, true, true)]
    [InlineData(GamePlayHandler.Mode.Bomb, true, true)]
    public void The_variant_decides_whether_cars_change_lanes_and_whether_they_turn(GamePlayHandler.Mode mode, bool changes, bool turns)
    {
        // The car starts in lane 1 at x -1.25, already changing right towards lane 2 at x 1.25.
        // Being the only car it is also the pool's first, so it is never recycled however long the
        // test runs.
        var (rig, pool, rider) = Build(mode, () => (Template("T", new Vector3(LaneXs[1], 0, 60), 8f, TrafficCar.ChangingLines.Right, 1), 1));
        var car = pool._trafficCars[0];
        rig.Frames(6);
        // Measured after a tenth of a second; one degree separates real turning from numerical
        // noise.
        bool turned = Maths.Angle(car.Transform.Rotation, Quaternion.Identity) > 1f;
        if (mode == GamePlayHandler.Mode.TwoWay)
        {
            // It keeps its state and its lane, and heads where it was going.
            Assert.Equal(TrafficCar.ChangingLines.Right, car.changingLines);
            Assert.Equal(1, car.currentLine);
            Assert.False(turned);
            return;
        }
        Assert.Equal(turns, turned);
        // The steering angle is 5 degrees to the right in all three remaining variants, including
        // one-way, where the car itself does not turn.
        Assert.Equal(Rotations.Euler(0, 5, 0), car.SteeringAngle);
        // Nearly seven seconds, enough for a turning car to cover the 2.5 m to the next lane and
        // straighten up.
        rig.Frames(400);
        if (turns)
        {
            Assert.Equal(2, car.currentLine);
            Assert.Equal(TrafficCar.ChangingLines.Straight, car.changingLines);
        }
        else
        {
            // Steering but never turning, it never reaches the next lane.
            Assert.Equal(1, car.currentLine);
            Assert.Equal(TrafficCar.ChangingLines.Right, car.changingLines);
        }
        // The two-way row has already returned, so this ties the changes column to the rows that
        // got here.
        Assert.True(changes);
    }

    [Fact]
    public void A_car_changing_right_in_the_last_lane_goes_straight_at_the_next_step_in_the_same_lane()
    {
        // Lane 3 is the last index, so there is no lane to the right to steer for, and the state
        // must fall back without currentLine leaving the array's range.
        var (rig, pool, _) = Build(GamePlayHandler.Mode.Bomb, () => (Template("T", new Vector3(LaneXs[3], 0, 60), 8f, TrafficCar.ChangingLines.Right, 3), 1));
        var car = pool._trafficCars[0];
        rig.Frames(2, 0.02f);
        Assert.Equal(TrafficCar.ChangingLines.Straight, car.changingLines);
        Assert.Equal(3, car.currentLine);
    }

    [Theory]
    [InlineData(TrafficCar.ChangingLines.Straight, false)]
    [InlineData(TrafficCar.ChangingLines.Right, false)]
    [InlineData(TrafficCar.ChangingLines.Left, true)]
    public void Only_a_car_changing_left_may_change_its_mind(TrafficCar.ChangingLines state, bool mayChange)
    {
        var (_, pool, _) = Build(GamePlayHandler.Mode.OneWay, () => (Template("T", new Vector3(0, 0, 2000)), 1));
        var car = pool._trafficCars[0];
        var seen = new HashSet<TrafficCar.ChangingLines>();
        // The outcome for a left-changing car varies from call to call, so the state is set again
        // each time and 200 results are collected.
        for (int i = 0; i < 200; i++)
        {
            car.changingLines = state;
            car.ChangeLines();
            seen.Add(car.changingLines);
        }
        // Compared as sets, so order does not matter. Straight is never an outcome for a car
        // changing left.
        if (mayChange) Assert.Equal(new[] { TrafficCar.ChangingLines.Right, TrafficCar.ChangingLines.Left }.ToHashSet(), seen);
        else Assert.Equal(new[] { state }.ToHashSet(), seen);
    }

    [Fact]
    public void On_a_two_way_road_a_recycled_car_takes_its_lane_s_heading_and_keeps_it()
    {
        // The second car is used because the first is never recycled.
        var (rig, pool, rider) = Build(GamePlayHandler.Mode.TwoWay, () => (Template("T", new Vector3(0, 0, 2000)), 2));
        var car = pool._trafficCars[1];
        for (int i = 0; i < 50; i++)
        {
            // Puts the car 100 behind the rider, past the limit of 45, so every round places it
            // afresh and, over 50 rounds, in lanes of both directions.
            rider.Position = new Vector3(0, 0, car.Transform.Position.Z + 100f);
            pool.AnimateTraffic();
            // A third of a second lets the car pick up speed in its new direction before its
            // velocity is checked.
            rig.Frames(20);
            float vz = car.GetComponent<Rigidbody>()!.Velocity.Z;
            bool oncoming = car.currentLine < 2;
            // Heading and velocity must both agree with the lane: negative z in lanes 0 and 1,
            // positive in lanes 2 and 3.
            Assert.Equal(oncoming ? -1f : 1f, MathF.Sign(car.Transform.Forward.Z));
            Assert.True(oncoming ? vz < -1f : vz > 1f, $"lane {car.currentLine}, vz {vz}");
            Assert.Equal(LaneXs[car.currentLine], car.Transform.Position.X, 1);
        }
    }

    [Fact]
    public void The_rider_in_a_stop_volume_halts_its_car_and_leaving_lets_it_go()
    {
        TrafficController controller = null!;
        GameObject bike = null!;
        var (rig, pool, _) = Build(GamePlayHandler.Mode.OneWay, r =>
        {
            bike = new GameObject("rigid_bike") { Tag = GameLayers.Player };
            // The volume reaches from z -5 to 5, so the rider starts well outside it.
            bike.Transform.Position = new Vector3(0, 1, -50);
            var body = bike.AddComponent<Rigidbody>();
            // Kinematic, so the bicycle stays exactly where the test puts it and enters or leaves
            // the volume only by being repositioned.
            body.IsKinematic = true;
            var frame = new GameObject("body");
            frame.Transform.SetParent(bike.Transform, false);
            // The only collider is on a child while the tag and the body are on the root, so the
            // volume has to recognise the rider through a child's collider.
            frame.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 1.1f);
            var zone = new GameObject("TrafficController");
            zone.Transform.Position = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.GetComponent<BoxCollider>()!.Size = new Vector3(10, 4, 10);
            controller = zone.AddComponent<TrafficController>();
            // Different from the template's 9, which shows at the end that the released car takes
            // the controller's speed and not its own earlier one.
            controller.MaxSpeed = 12f;
            return new[] { (Template("T", new Vector3(3.75f, 0, 100), 9f), 1) };
        });
        // The pool's copies exist only once Build has returned, so the controller is given its car
        // here and before the rider enters.
        controller.cars = pool._trafficCars[0];
        rig.Frames(2);
        Assert.Same(controller, TrafficController.ins);
        Assert.Equal(9f, controller.cars.maximumSpeed);
        bike.Transform.Position = new Vector3(0, 1, 0);
        rig.Frames(5);
        Assert.Equal(0f, controller.cars.maximumSpeed);
        // The top speed drops to 0 within a few frames of entry, but the body needs time to lose
        // the speed it has.
        rig.Frames(200);
        Assert.True(controller.cars.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f);
        bike.Transform.Position = new Vector3(0, 1, -50);
        rig.Frames(5);
        Assert.Equal(12f, controller.cars.maximumSpeed);
    }
}
