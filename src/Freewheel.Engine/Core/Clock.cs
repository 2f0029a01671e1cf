namespace Freewheel.Engine;

/// <summary>The clocks of one application run; <see cref="Time"/> reads the current run's.</summary>
public sealed class Clock
{
    internal float _timeScale = 1f;
    internal float _delta, _unscaledDelta;
    internal double _elapsed, _unscaledElapsed, _sceneStart;
    internal int _frameCount;
    internal bool _inPhysicsStep;
}
