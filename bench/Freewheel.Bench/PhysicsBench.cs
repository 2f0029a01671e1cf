/*
 * Runs one layout of bodies, triggers and rays through the engine and through a hand-written
 * Jitter2 world, and compares the seconds per step. MakeLayout fixes the positions once, and both
 * runners only read them. RunEngine builds the scene from game objects and steps its physics world
 * directly, leaving the rest of the frame out. RunBare repeats the ray casts, pose reads, trigger
 * tests and contact walk itself, so a change to the work on one side needs its match on the other
 * for the ratio to keep its meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Freewheel.Bench;

/// <summary>
/// A physics step of the engine against a bare Jitter2 world doing the same work by hand: 50 dynamic bodies,
/// 500 static colliders, 40 triggers, 10 ray casts and 2 wheel colliders (two more rays) a step. Prints the time
/// ratio and the bytes the engine allocates per step once running.
/// </summary>
public static class PhysicsBench
{
    const float Dt = 0.02f;
    /// <summary>
    /// With steps of 0.02 s, 6 s pass for the dropped boxes to settle and 20 s are measured.
    /// </summary>
    const int Warmup = 300, Steps = 1000, Rounds = 3;
    const int Statics = 500, Triggers = 40, Rays = 10;

    struct Layout
    {
        public Vector3[] Dynamic, Static, Trigger, RayOrigin;
    }

    static Layout MakeLayout()
    {
        // The fixed seed gives the same ray origins in every run.
        var rng = new Random(7);
        var l = new Layout
        {
            Dynamic = new Vector3[49],
            Static = new Vector3[Statics],
            Trigger = new Vector3[Triggers],
            RayOrigin = new Vector3[Rays],
        };
        // A grid of 7 by 7, 4 apart, whose odd rows start 2 higher and fall. Body 8 is in column 1
        // of row 1, at (-10, 2.5, -10). The bike makes the fiftieth body.
        for (int i = 0; i < l.Dynamic.Length; i++)
            l.Dynamic[i] = new Vector3(-14f + (i % 7) * 4f, 0.5f + (i / 7) % 2 * 2f, -14f + (i / 7) * 4f);
        // 25 columns by 20 rows, starting at z = 30, clear of the dynamic grid, which ends at z =
        // 10.
        for (int i = 0; i < Statics; i++)
            l.Static[i] = new Vector3(-50f + (i % 25) * 4f, 0.5f, 30f + (i / 25) * 4f);
        // The first 20 sit on every second dynamic body, up to index 38; the others sit on every
        // eleventh static from 220 to 429, so both indexes stay inside their arrays.
        for (int i = 0; i < Triggers; i++)
            l.Trigger[i] = i < 20 ? l.Dynamic[i * 2] + new Vector3(0, 0.5f, 0) : l.Static[i * 11] + new Vector3(0, 1f, 0);
        // From a height of 10 and with a length of 20 these rays pass y = 0, the top of the
        // ground, which extends beyond their whole x and z range, so each has something to hit.
        for (int i = 0; i < Rays; i++)
            l.RayOrigin[i] = new Vector3((float)rng.NextDouble() * 60f - 30f, 10f, (float)rng.NextDouble() * 120f - 20f);
        return l;
    }

    public static void Run()
    {
        var layout = MakeLayout();
        double bare = double.MaxValue, engine = double.MaxValue;
        long bytesPerStep = 0;
        for (int round = 0; round < Rounds; round++)
        {
            bare = Math.Min(bare, RunBare(layout));
            var (t, bytes) = RunEngine(layout);
            engine = Math.Min(engine, t);
            bytesPerStep = bytes;
        }
        Console.WriteLine($"physics step: bare Jitter2 {bare * 1e6:0.0} µs, engine {engine * 1e6:0.0} µs, ratio {engine / bare:0.00} (aim < 1.5)");
        Console.WriteLine($"physics step: {bytesPerStep} bytes allocated per step in steady state (aim 0)");
    }

    // ---- the engine ----------------------------------------------------------------------------------------------

    static (double seconds, long bytes) RunEngine(Layout l)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("Bench", _ => BuildScene(l)) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-bench", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        var world = rt.ActiveScene.Physics;
        // Looked up once here, so that the search is not part of the timed step.
        var wheels = EngineObject.FindObjectsOfType<WheelCollider>();
        void Step()
        {
            foreach (var w in wheels) w.MotorTorque = 20f;
            for (int r = 0; r < Rays; r++) Engine.Physics.Raycast(l.RayOrigin[r], -Vector3.UnitY, out _, 20f);
            world.Step(Dt);
        }
        for (int i = 0; i < Warmup; i++) Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) Step();
        sw.Stop();
        // Whole-number division: a total under 1000 bytes for the 1000 steps shows as 0.
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / Steps;
        // Guards the comparison against a scene that no longer matches the bare world: ground 1,
        // boxes 50 with the bike's frame, statics 500, triggers 40 and wheels 2 make 593
        // colliders.
        if (world.BodyCount != 50 || world.ColliderCount != 1 + 50 + Statics + Triggers + 2)
            throw new InvalidOperationException($"bench scene has {world.BodyCount} bodies and {world.ColliderCount} colliders");
        return (sw.Elapsed.TotalSeconds / Steps, bytes);
    }

    static void BuildScene(Layout l)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 50f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        foreach (var p in l.Dynamic)
        {
            var go = new GameObject("Dynamic");
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        foreach (var p in l.Static)
        {
            var go = new GameObject("Static");
            go.Transform.Position = p;
            go.AddComponent<BoxCollider>();
        }
        foreach (var p in l.Trigger)
        {
            var go = new GameObject("Trigger");
            go.Transform.Position = p;
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
        }
        // A two-wheeled body riding along x = 20.
        var bike = new GameObject("Bike");
        bike.Transform.Position = new Vector3(20f, 0f, -10f);
        var frame = bike.AddComponent<BoxCollider>();
        frame.Center = new Vector3(0, 0.95f, 0);
        frame.Size = new Vector3(0.3f, 0.5f, 1.2f);
        var rb = bike.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.Drag = 0.5f;
        rb.CenterOfMass = new Vector3(0, 0.4f, 0);
        foreach (var z in new[] { 0.55f, -0.55f })
        {
            var node = new GameObject("Wheel");
            node.Transform.SetParent(bike.Transform, false);
            node.Transform.LocalPosition = new Vector3(0, 0.475f, z);
            var w = node.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.25f;
            w.SuspensionSpring = new WheelSpring(20000f, 2000f, 0.5f);
            w.ForceAppPointDistance = 1f;
        }
    }

    // ---- bare Jitter2 ------------------------------------------------------------------------------------------

    sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Keeps pairs with a trigger body out of the collision pipeline, so triggers push nothing;
        /// their overlaps are found by the tree queries in the step instead. The Tag is a boxed
        /// bool, set for each body by the Static helper.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && sa.RigidBody?.Tag is true) && !(b is RigidBodyShape sb && sb.RigidBody?.Tag is true);
    }

    struct Sink : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// A reference to the caller's list, so what the query adds is seen by the caller although
        /// the sink is a struct.
        /// </summary>
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    static double RunBare(Layout l)
    {
        // Deactivation is off so that resting bodies don't fall asleep and make the later steps
        // cheaper.
        using var world = new World { AllowDeactivation = false, SubstepCount = 2, BroadPhaseFilter = new TriggerFilter() };
        JBody Static(Vector3 p, Vector3 size, bool trigger)
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(new JVector(size.X, size.Y, size.Z)));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Tag = trigger;
            return b;
        }
        Static(new Vector3(0, -0.5f, 50f), new Vector3(200f, 1f, 200f), false);
        var dynamic = new List<JBody>();
        foreach (var p in l.Dynamic)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Damping = (0f, 0f);
            dynamic.Add(b);
        }
        foreach (var p in l.Static) Static(p, Vector3.One, false);
        var triggers = new List<JBody>();
        foreach (var p in l.Trigger) triggers.Add(Static(p, new Vector3(2f), true));
        var bike = world.CreateRigidBody();
        // A Jitter2 body's position is its centre of mass, so the frame is offset instead: 0.4 +
        // 0.55 gives the same height of 0.95 as the engine's collider centre.
        bike.AddShape(new TransformedShape(new BoxShape(0.3f, 0.5f, 1.2f), new JVector(0, 0.55f, 0)));
        bike.SetMassInertia(80f);
        bike.Position = new JVector(20f, 0.4f, -10f);
        dynamic.Add(bike);

        var poses = new (JVector, JQuaternion)[dynamic.Count];
        var candidates = new List<IDynamicTreeProxy>();
        int overlaps = 0;
        DynamicTree.RayCastFilterPre pre = _ => true;
        // Hits with a zero-length normal are passed over.
        DynamicTree.RayCastFilterPost post = r => r.Normal.LengthSquared() > 0f;
        void Step()
        {
            var tree = world.DynamicTree;
            // Two wheel rays pushing the bike up, then the scripted rays.
            for (int w = 0; w < 2; w++)
            {
                // The offset 0.075 above the body's 0.4 gives the 0.475 at which the engine's
                // wheels are mounted.
                var origin = bike.Position + JVector.Transform(new JVector(0, 0.075f, w == 0 ? 0.55f : -0.55f), bike.Orientation);
                var down = JVector.Transform(-JVector.UnitY, bike.Orientation);
                // The ray's length of 0.6 is the wheel radius 0.35 plus the suspension travel
                // 0.25.
                if (tree.RayCast(origin, down, 0.6f, pre, post, out _, out _, out float lambda))
                {
                    // Spring force times the step's length gives the impulse, turned against the
                    // ray. A hit at 0.5 leaves 0.1 of compression: 0.1 * 20000 * 0.02 = 40
                    // upwards.
                    var f = down * (-(0.6f - lambda) * 20000f * Dt);
                    bike.ApplyImpulse(f, origin);
                }
            }
            for (int r = 0; r < Rays; r++)
            {
                var o = l.RayOrigin[r];
                tree.RayCast(new JVector(o.X, o.Y, o.Z), -JVector.UnitY, 20f, pre, post, out _, out _, out _);
            }
            world.Step(Dt, false);
            for (int i = 0; i < dynamic.Count; i++) poses[i] = (dynamic[i].Position, dynamic[i].Orientation);
            // Done after the step, so that the tests use the new poses. The tree query finds
            // candidates by bounding box and the narrow phase then confirms the real overlap.
            foreach (var t in triggers)
            {
                var ts = t.Shapes[0];
                // One list serves all triggers, so the previous one's candidates must go first.
                candidates.Clear();
                var sink = new Sink { List = candidates };
                var box = ts.WorldBoundingBox;
                tree.Query(ref sink, in box);
                foreach (var c in candidates)
                {
                    // Leaves out the trigger's own body and static ones, which also covers the
                    // ground and the other triggers.
                    if (c is not RigidBodyShape os || os.RigidBody == t || os.RigidBody!.MotionType == MotionType.Static) continue;
                    ref var da = ref t.Data;
                    ref var db = ref os.RigidBody.Data;
                    if (NarrowPhase.Overlap(ts, os, da.Orientation, db.Orientation, da.Position, db.Position)) overlaps++;
                }
            }
            var contacts = world.RawData.ActiveContacts;
            for (int i = 0; i < contacts.Length; i++) overlaps += (int)(contacts[i].UsageMask & 1);
        }
        for (int i = 0; i < Warmup; i++) Step();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) Step();
        sw.Stop();
        // Uses the count after the loop, so the work that produces it can't be optimised away as
        // unused.
        GC.KeepAlive(overlaps);
        return sw.Elapsed.TotalSeconds / Steps;
    }
}
