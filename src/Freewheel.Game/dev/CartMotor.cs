using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>Drives every wheel collider under its object with a steady motor torque.</summary>
public sealed class CartMotor : Behaviour
{
    public float torque = 60f;
    WheelCollider[] _wheels = Array.Empty<WheelCollider>();

    protected override void OnStart() => _wheels = GetComponentsInChildren<WheelCollider>();

    protected override void OnPhysicsStep()
    {
        foreach (var w in _wheels) w.MotorTorque = torque;
    }
}
