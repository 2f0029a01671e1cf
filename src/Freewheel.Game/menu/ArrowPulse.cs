using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Menu;

/// <summary>The page arrows' animation: a gentle pulse while the arrow's animator is on, still otherwise.</summary>
public class ArrowPulse : Behaviour
{
    public float Period = 1.2f;
    public float Amount = 0.08f;
    Animator? _animator;

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        bool on = _animator != null && _animator.Enabled;
        float s = on ? 1f + Amount * MathF.Sin(Time.UnscaledElapsed * MathF.PI * 2f / Period) : 1f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
