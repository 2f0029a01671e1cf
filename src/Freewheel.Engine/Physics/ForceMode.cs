namespace Freewheel.Engine;

/// <summary>How a force or torque given to a rigid body is turned into a change of velocity over the next step.</summary>
public enum ForceMode
{
    /// <summary>Newtons for one step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>Metres per second squared for one step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds at once: Δv = J ÷ mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}
