using System.Numerics;

namespace Freewheel.Engine;

/// <summary>The ground under a wheel collider in the last step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Suspension force along the normal (newtons).</summary>
    public float Force;
    public Collider? Collider;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Speed of the tyre's rim relative to the ground along the forward direction (m/s).</summary>
    public float ForwardSlip;
    /// <summary>Sideways sliding speed at the force point (m/s).</summary>
    public float SidewaysSlip;
}
