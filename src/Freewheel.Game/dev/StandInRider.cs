using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>
/// Development aid: rides its object along +z at a steady speed, weaving gently across the lane, for scenes that need
/// a moving bicycle without the bicycle's physics.
/// </summary>
public class StandInRider : Behaviour
{
    public float speed = 10f;
    /// <summary>Half the sideways swing, units.</summary>
    public float weave = 1.2f;
    /// <summary>Seconds for one swing left and back.</summary>
    public float weavePeriod = 8f;
    float _t;
    float _lane;

    protected internal override void OnStart() => _lane = Transform.Position.X;

    protected internal override void OnPhysicsStep()
    {
        _t += Time.DeltaTime;
        float phase = _t / weavePeriod * MathF.Tau;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(_lane + weave * MathF.Sin(phase), p.Y, p.Z + speed * Time.DeltaTime);
        // Face along the path so heading-following cameras have a heading to follow.
        float slope = weave * MathF.Tau / weavePeriod * MathF.Cos(phase) / speed;
        Transform.EulerAngles = new Vector3(0, MathF.Atan(slope) * Maths.Rad2Deg, 0);
    }
}
