/*
 * Keeps an object's pose relative to its parent and derives world values on each read by walking
 * up the parent chain, so nothing world-space is cached. World setters convert their value into
 * the parent's space and store it through the local setters, which call Touch to mark this
 * transform and its descendants as changed. SetParent and CopyLocalFrom write the local fields
 * directly and call Touch once at the end. Parent and child links form a tree that must stay free
 * of cycles, since the world getters, Root and Touch all walk it to its end.
 */
using System.Numerics;

namespace Freewheel.Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Null for a root. This link and the parent's _children entry are two halves of one relation,
    /// so SetParent changes both; list order is the sibling order.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>Set whenever this transform or one of its parents moves; the physics layer clears it after syncing.</summary>
    [NonSerialized] public bool HasChanged = true;
    /// <summary>Counts changes; lets readers notice a move without clearing <see cref="HasChanged"/>.</summary>
    [NonSerialized] int _version;
    public int Version => _version;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    /// <summary>
    /// Recurses because a child's world pose depends on its ancestors. One setter call therefore
    /// costs time in proportion to the whole subtree.
    /// </summary>
    void Touch()
    {
        HasChanged = true;
        _version++;
        foreach (var c in _children) c.Touch();
    }

    // ---- local -------------------------------------------------------------------------------------------------

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalizing here keeps rounding errors from building up when Rotate multiplies the stored
    /// value again and again.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>Local Euler angles in degrees, each 0 … 360 (pitch x, yaw y, roll z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world -------------------------------------------------------------------------------------------------

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // World rotation is parent * local, so the local part is inverse(parent) * world: under a
        // parent yawed 90 degrees, a world yaw of 120 stores 30.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Built from the direction and world up alone, so any earlier roll is lost.
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Each assignment calls Touch, so Version rises by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- conversions -------------------------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. With position
    /// (10,0,0), scale 2 and no rotation, world (12,0,0) gives local (1,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, s.X), Div(p.Y, s.Y), Div(p.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to about zero has no inverse; returning 0 keeps infinity and NaN out of the
    /// stored pose.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector also applies scale, and neither
    /// adds position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>World matrix for a row-vector convention (System.Numerics): scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            // With row vectors the left matrix applies first, so the parent's comes last. The full
            // product keeps the shear that LossyScale leaves out.
            return _parent == null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    // ---- moves -------------------------------------------------------------------------------------------------

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // Self turns the delta by the world rotation but does not scale it: under a parent of
        // scale 2, a delta of length 1 still moves one world unit.
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Translate(float x, float y, float z, Space space = Space.Self) => Translate(new Vector3(x, y, z), space);

    /// <summary>Turns by Euler angles (degrees), about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The right-hand factor applies first, so q on the right turns about the object's own axes
        // and q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same q so it keeps its
        // side to the point. Half a turn about Y around the origin takes (2,0,0) to (-2,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- hierarchy ---------------------------------------------------------------------------------------------

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this transform means the link would close a loop.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform to its own child");
        // Must be read before the links change, because these values come from the old parent
        // chain.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // When this branch is skipped the local values stay, so the object takes up the same
            // offset within its new parent.
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                // Per-axis ratio: world scale 2 under a parent of scale 4 stores 0.5.
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        Touch();
        // Comes last, so the links and pose are already final when the runtime is told.
        Runtime.Current.ParentChanged(GameObject);
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        // The index counts positions after removal: in A, B, C, moving A to 1 gives B, A, C. The
        // clamp lets SetAsLastSibling pass the full count.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() { if (_parent != null) SetSiblingIndex(_parent._children.Count); }
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by a "a/b/c" path of names, active or not.</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts in place: game code looks parts up every frame, so nothing is allocated here.
        Transform? cur = this;
        var rest = path.AsSpan();
        while (cur != null)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // Takes the first child with the name and never backtracks: if two children are called
            // "a" and just the second holds "b", "a/b" returns null.
            foreach (var c in cur._children)
                if (part.SequenceEqual(c.GameObject.Name.AsSpan())) { next = c; break; }
            if (next == null || slash < 0) return next;
            cur = next;
            rest = rest[(slash + 1)..];
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for an ancestor at any depth.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public string Path
    {
        // Starts with the root's own name, whereas Find expects a path that begins below the
        // transform it is called on.
        get => _parent == null ? GameObject.Name : _parent.Path + "/" + GameObject.Name;
    }

    /// <summary>
    /// Leaves parent and children alone, so world poses match only if the parents' do.
    /// </summary>
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        Touch();
    }
}
