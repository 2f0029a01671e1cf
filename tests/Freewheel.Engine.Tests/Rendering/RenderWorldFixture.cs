/*
 * Starts a run for a rendering test by resetting the shared material library and render settings
 * and loading a one-scene build list, then steps it at a fixed 1/60 s a frame.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

/// <summary>A fresh application run whose scene is built by the test.</summary>
internal static class RenderRun
{
    public static Runtime Start(Action<Scene> build)
    {
        MaterialLibrary.Reset();
        RenderSettings.Reset();
        // A new GUID folder for each run keeps its data apart from other runs.
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("Render", build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        return rt;
    }

    public static void Frames(this Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }
}
