/*
 * Plays a scene headless for 300 frames, then walks the registered mesh renderers and prints the
 * camera and fog settings, the 40 groups with the most triangles in view, and two totals.
 * Visibility is worked out here with the desktop renderer's own frustum and fog tests, so no
 * window is needed.
 */
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Scenes;
namespace Freewheel.Bench;

/// <summary>
/// Where a scene's triangles are: its meshes grouped by mesh and object name, heaviest first, after 5 s of autopilot.
/// Usage: meshes SCENE [MODE] [LEVEL]
/// </summary>
public static class MeshDump
{
    public static void Run()
    {
        // The scene name is required and must match the build list exactly; mode and level are
        // optional.
        var a = Environment.GetCommandLineArgs().Skip(2).ToArray();
        var dir = Directory.CreateTempSubdirectory("fw-md").FullName;
        MaterialLibrary.Reset(); RenderSettings.Reset();
        var rt = new Runtime(GameSetup.CreateOptions(dir, 1));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.InputBackend = GameSetup.CreateAutopilot();
        if (a.Length > 1) { rt.Prefs.SetString("Mode", a[1]); }
        if (a.Length > 2) { rt.Prefs.SetInt("Levels", int.Parse(a[2])); }
        var list = GameSetup.BuildList();
        int idx = list.ToList().FindIndex(s => s.Name == a[0]);
        rt.LoadSceneNow(idx);
        for (int i = 0; i < 300; i++) rt.Frame(1f / 60);
        var cam = Camera.Main!;
        Console.WriteLine($"cam {cam.Transform.Position} fog {RenderSettings.FogEnabled} {RenderSettings.FogStart}-{RenderSettings.FogEnd} far {cam.FarClip}");
        // What the view itself can see: each renderer by its own box (a merged batch is coarser, so it sends a little more).
        var frustum = new Freewheel.Desktop.Rendering.Frustum(cam.ViewMatrix, cam.FieldOfView, 16f / 9f, cam.NearClip, cam.FarClip);
        // Three tests, all needed: the camera draws the object's layer, fog does not hide its box,
        // and a sphere around the box meets the view. The sphere's radius is the length of the
        // extents, so extents of (2, 3, 6) give 7.
        bool Seen(MeshRenderer r) => (cam.CullingMask & (1 << r.GameObject.Layer)) != 0 &&
            !Freewheel.Desktop.Rendering.FogReach.Swallowed(r.Bounds, cam.Transform.Position, RenderSettings.FogEnabled, RenderSettings.FogEnd) &&
            frustum.Visible(r.Bounds.Center, r.Bounds.Extents.Length());
        var live = RenderWorld.MeshRenderers.Where(r => r.Mesh != null && r.GameObject.ActiveInHierarchy && r.Enabled).ToList();
        // Trailing numbers and their separators are cut from object names, so "Car_12" and "Car 3"
        // both count under "Car".
        var groups = live
            .GroupBy(r => r.Mesh!.Name + " / " + System.Text.RegularExpressions.Regex.Replace(r.GameObject.Name, @"[ _-]*-?\d+$", ""))
            .Select(g => (g.Key, n: g.Count(), tris: g.Sum(r => r.Mesh!.TriangleCount), seen: g.Where(Seen).Sum(r => r.Mesh!.TriangleCount), nSeen: g.Count(Seen)))
            .OrderByDescending(g => g.seen).Take(40);
        foreach (var g in groups) Console.WriteLine($"{g.tris,7} tris {g.n,4}x, in view {g.seen,6} tris {g.nSeen,4}x  {g.Key}");
        Console.WriteLine($"in view {live.Where(Seen).Sum(r => r.Mesh!.TriangleCount)}");
        // Unlike the groups and the line above, this also counts renderers that are disabled or on
        // inactive objects, so it can exceed the sum of the groups.
        Console.WriteLine($"total {RenderWorld.MeshRenderers.Where(r => r.Mesh != null).Sum(r => r.Mesh!.TriangleCount)}");
        rt.Shutdown();
        ScenesBench.TryDelete(dir);
    }
}
