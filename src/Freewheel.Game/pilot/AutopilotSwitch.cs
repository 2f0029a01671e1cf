using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Pilot;

/// <summary>The --autoplay input: the endless rider on an endless road, the level autopilot everywhere else.</summary>
public sealed class AutopilotSwitch : IInputBackend
{
    readonly Autopilot _levels = new();
    readonly EndlessAutopilot _endless = new();
    Scene? _scene;
    bool _isEndless;

    public Autopilot Levels => _levels;
    public EndlessAutopilot Endless => _endless;

    public void Fill(InputState state)
    {
        // Decided once per scene: looking the run controller up every frame would walk the whole scene.
        var scene = SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _isEndless = GamePlayHandler.Instance != null;
        }
        if (_isEndless) _endless.Fill(state);
        else _levels.Fill(state);
    }
}
