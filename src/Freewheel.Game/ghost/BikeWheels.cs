using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Ghost;

/// <summary>The bicycle's two wheel meshes, turned to a recorded wheel angle while a replay moves the bicycle (the
/// wheels' own spin follows the physics, which a replay leaves out).</summary>
public sealed class BikeWheels
{
    readonly Transform?[] _wheels = new Transform?[2];
    readonly Quaternion[] _rest = new Quaternion[2];

    public static BikeWheels Of(GameObject? bike)
    {
        var w = new BikeWheels();
        if (bike == null) return w;
        string[] names = { "front_wheel", "rear_wheel" };
        for (int i = 0; i < names.Length; i++)
        {
            w._wheels[i] = Named(bike.Transform, names[i]);
            if (w._wheels[i] != null) w._rest[i] = w._wheels[i]!.LocalRotation;
        }
        return w;
    }

    /// <summary>The first object of that name in the tree under <paramref name="t"/> (itself included).</summary>
    public static Transform? Named(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Named(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    public void Turn(float degrees)
    {
        var spin = Rotations.Euler(degrees, 0f, 0f);
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i].IsAlive()) _wheels[i]!.LocalRotation = _rest[i] * spin;
    }

    public void Restore()
    {
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i].IsAlive()) _wheels[i]!.LocalRotation = _rest[i];
    }
}
