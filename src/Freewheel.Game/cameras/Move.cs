using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Waypoint tour: each frame the object covers 1 % of the remaining way to the current point and turns 1 % toward
/// the current orientation. It visits the points in order, then returns to the first and stays there.
/// </summary>
public class Move : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Rotation angles in degrees, one per point (extra entries are never used).</summary>
    public Vector3[] orients = Array.Empty<Vector3>();
    /// <summary>Squared distance under which a point counts as reached.</summary>
    public float accuracy;
    public Vector3 currentPosiition;
    public Vector3 targetPos;
    public Vector3 targetOr;
    public int indexp;
    public int indexo;

    protected override void OnStart()
    {
        // A tour without points stays where it is; without orientations the object keeps its own.
        targetPos = points.Length > 0 ? points[0] : Transform.Position;
        targetOr = orients.Length > 0 ? orients[0] : Transform.EulerAngles;
        indexp = 0;
        indexo = 0;
    }

    protected override void OnUpdate()
    {
        currentPosiition = Transform.Position;
        if (points.Length > 0 && V3Equal(currentPosiition, targetPos))
        {
            int next;
            if (indexp + 1 == points.Length) next = 0;
            else { indexp += 1; next = indexp; }
            targetPos = points[next];

            if (indexo + 1 == points.Length) next = 0;
            else { indexo += 1; next = indexo; }
            // Fewer orientations than points: keep heading for the last one given.
            if (next < orients.Length) targetOr = orients[next];
        }
        Transform.Position = currentPosiition + (targetPos - currentPosiition) * 0.01f;
        Transform.Rotation = Maths.Nlerp(Transform.Rotation, Rotations.Euler(targetOr), 0.01f);
    }

    public bool V3Equal(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < accuracy;
}
