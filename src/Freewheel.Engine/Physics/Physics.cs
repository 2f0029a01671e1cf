using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Queries of the active scene's physics world and the settings shared by every world of a run (see
/// <see cref="PhysicsSettings"/>): gravity and the table of layers that do not collide.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = ~0;
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    static readonly PhysicsSettings Idle = new();
    static PhysicsSettings S => Runtime.CurrentOrNull?.Physics ?? Idle;
    static int[] IgnoreRows => S.IgnoreRows;

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set
        {
            S.Gravity = value;
            Runtime.CurrentOrNull?.ActiveScene.PhysicsIfAny?.SetGravity(value);
        }
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between two layers; ray casts are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Check(layer1);
        Check(layer2);
        var rows = IgnoreRows;
        if (ignore)
        {
            rows[layer1] |= 1 << layer2;
            rows[layer2] |= 1 << layer1;
        }
        else
        {
            rows[layer1] &= ~(1 << layer2);
            rows[layer2] &= ~(1 << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        Check(layer1);
        Check(layer2);
        return (IgnoreRows[layer1] & (1 << layer2)) != 0;
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> ignores.</summary>
    internal static int IgnoreMask(int layer) => IgnoreRows[layer & 31];

    static void Check(int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0-31");
    }

    static PhysicsWorld World => Runtime.Current.ActiveScene.Physics;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer (nearest first); returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.Collide) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggers);
}
