using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Endless;

/// <summary>
/// A small endless world built by the test: the level controller with the traffic mask and the gain threshold, an
/// optional run controller with its variant, and whatever else the test's builder adds. Also starts the real scenes.
/// </summary>
public sealed class EndlessRig
{
    public const float Dt = 1f / 60f;
    public const int CarLayer = GameLayers.TrafficCarLayer;

    public Runtime Rt = null!;
    public GameManager Gm = null!;
    public GamePlayHandler? Handler;

    public static EndlessRig Start(Action<EndlessRig> build, GamePlayHandler.Mode? mode = GamePlayHandler.Mode.OneWay,
        float gainThreshold = 4f, string modeText = "Endless", int level = 0, int seed = 1)
    {
        var rig = new EndlessRig();
        rig.Rt = RunBuilder.Empty().DataDir(null, "freewheel-endless-tests").Seed(seed)
            .Scene("E", _ =>
            {
                var gm = new GameObject("GameManager");
                rig.Gm = gm.AddComponent<GameManager>();
                rig.Gm.trafficCarsLayer = 1 << CarLayer;
                rig.Gm.minSpeedForGainScore = gainThreshold;
                if (mode != null)
                {
                    rig.Handler = new GameObject("GamePlayHandler").AddComponent<GamePlayHandler>();
                    rig.Handler.selectedModeIndex = (int)mode.Value;
                }
                build(rig);
            })
            .Scene("Other", _ => { })
            .Create();
        Prefs.SetString(GameKeys.Mode, modeText);
        Prefs.SetInt(GameKeys.Levels, level);
        // No first-ride tutorial holding the bicycle in the middle of a test.
        Prefs.SetInt(GameKeys.Initial1, 1);
        Prefs.SetInt(GameKeys.Initial2, 1);
        rig.Rt.LoadSceneNow(0);
        return rig;
    }

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Rt.Frame(dt);
    }

    /// <summary>A static box on the traffic layer (or another), standing where a car would.</summary>
    public static GameObject Block(string name, Vector3 position, Vector3 size, int layer = CarLayer, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    // ---- the shipped scenes -------------------------------------------------------------------------------------

    /// <summary>Starts an endless scene as the command line does, with a fresh data folder.</summary>
    public static Runtime Launch(GamePlayHandler.Mode mode, IInputBackend? input, int seed = 7, string? dataDir = null)
    {
        var rt = RunBuilder.Game().DataDir(dataDir, "freewheel-endless-e2e").Seed(seed).Create();
        rt.InputBackend = input;
        rt.LoadSceneNow(rt.IndexOfScene("Endless " + mode, true));
        return rt;
    }

    public static void RunSeconds(Runtime rt, double seconds, Func<bool>? until = null)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        while (Time.UnscaledElapsedPrecise + 1e-9 < end)
        {
            rt.Frame(Dt);
            if (until != null && until()) return;
        }
    }
}
