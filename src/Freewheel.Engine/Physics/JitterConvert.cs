/*
 * Carries values to and from Jitter2 by copying components one for one, without scaling, swapping
 * axes or normalising.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Freewheel.Engine;

/// <summary>Conversions between System.Numerics and Jitter2's maths types (same layouts and conventions).</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    /// <summary>
    /// Pass a unit quaternion: ToJ keeps its length, and other lengths can yield a matrix that also
    /// scales or skews.
    /// </summary>
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
