/*
 * Opens one window and measures two scenes in it, first a lone camera and then 500 meshes with a
 * light and a ground plane. Measure builds a runtime for each scene, attaches a drawing front end
 * after the load and times whole frames from BeginDrawing to EndDrawing. The empty frame gives the
 * base cost of the window and the swap, which the printed ratio is set against. Without a display
 * or a window the benchmark says so and returns.
 */
using System.Diagnostics;
using System.Numerics;
using Freewheel.Desktop;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Raylib_cs;
using Camera = Freewheel.Engine.Camera;
using Color = Freewheel.Engine.Color;
using Material = Freewheel.Engine.Material;
using Mesh = Freewheel.Engine.Mesh;

namespace Freewheel.Bench;

/// <summary>
/// The cost of a drawn frame of 500 lit, shadow-casting meshes against an empty cleared frame in the same window,
/// as a ratio from one run, and the bytes allocated per drawn frame.
/// </summary>
public static class RenderBench
{
    const int Warmup = 30, Frames = 240, Meshes = 500;

    public static void Run()
    {
        if (WindowHost.NoDisplayReason() is string why) { Console.WriteLine($"render bench skipped: {why}"); return; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Window flags take effect only if set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Freewheel render bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("render bench skipped: the window could not be opened"); return; }
        try
        {
            var empty = Measure(_ => Camera(), "empty");
            var full = Measure(Build, "500 meshes");
            Console.WriteLine($"render: empty frame {empty.ms:0.000} ms, 500 lit meshes with shadows {full.ms:0.000} ms " +
                              $"(ratio {full.ms / Math.Max(1e-6, empty.ms):0.0}x), {full.bytes:0} bytes allocated per drawn frame");
        }
        finally { Raylib.CloseWindow(); }
    }

    static (double ms, double bytes) Measure(Action<Scene> build, string label)
    {
        // Materials and render settings are static, so without these resets the second scene would
        // start with what the first left behind.
        MaterialLibrary.Reset();
        RenderSettings.Reset();
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition(label, build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-bench", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        using var front = new FrontEnd();
        rt.RenderBackend = front;
        var times = new List<double>(Frames);
        long bytes = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            // The counter is read outside the two timestamps, so reading it adds nothing to the
            // frame's time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            rt.Frame(1f / 60f);
            Raylib.EndDrawing();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up frames are drawn but not recorded. The list already has room for 240 times,
            // and its Add comes after both readings in any case.
            if (i >= Warmup) { times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency); bytes += b1 - b0; }
        }
        // Detached first, because the front end is disposed as the method returns.
        rt.RenderBackend = null;
        times.Sort();
        // The median time, so a few slow frames don't move it; the bytes are a mean over the 240
        // frames.
        return (times[times.Count / 2], bytes / (double)Frames);
    }

    static void Camera()
    {
        // Both scenes use this same view, so they differ only in what is drawn.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FarClip = 300f;
        cam.Transform.Position = new Vector3(0, 14, -22);
        cam.Transform.LookAt(new Vector3(0, 0, 18));
    }

    static void Build(Scene scene)
    {
        Camera();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(new Vector3(50, -30, 0));
        var mats = new[] { new Material("a", Color.FromHex("#d8342c")), new Material("b", Color.FromHex("#2a6fd6")), new Material("c", Color.FromHex("#43a047")) };
        var meshes = new[] { Mesh.Primitive(PrimitiveType.Cube), Mesh.Primitive(PrimitiveType.Sphere), Mesh.Primitive(PrimitiveType.Cylinder) };
        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        ground.SharedMaterial = new Material("ground", Color.FromHex("#5a9c3c"));
        ground.Transform.LocalScale = new Vector3(8, 1, 8);
        for (int i = 0; i < Meshes; i++)
        {
            var r = new GameObject("m" + i).AddComponent<MeshRenderer>();
            r.Mesh = meshes[i % 3];
            // The mesh changes with every object and the material with every third, so nine in a
            // row cover each pairing once: object 4 is a sphere with material b.
            r.SharedMaterial = mats[i / 3 % 3];
            // 25 columns centred on x = 0 and 20 rows going away from the camera; object 26 is at
            // x = -17.6, z = 1.8. The farthest is about 61 from the camera, well within its clip
            // distance of 300.
            r.Transform.Position = new Vector3((i % 25 - 12) * 1.6f, 0.6f, (i / 25) * 1.8f);
            r.Transform.LocalScale = new Vector3(0.7f);
        }
    }
}
