using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Freewheel.Engine;

/// <summary>Values that know how to copy themselves for Instantiate, remapping the references they hold.</summary>
public interface ICopyable
{
    object CopyWith(Func<object?, object?> remap);
}

/// <summary>
/// Deep copies of object trees. Every field of every component is copied; references into the copied tree (fields,
/// and elements of arrays and lists) point at the copies; references outside keep pointing where they did.
/// </summary>
internal static class Instantiator
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Copy(template, position, rotation, parent, out _);

    public static GameObject Copy(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent,
        out Dictionary<object, object> map)
    {
        if (!EngineObject.Alive(template)) throw new ArgumentException("cannot instantiate a destroyed object");
        var rt = Runtime.Current;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneTree(template, null, map, pairs);

        // Copy field values once every copy exists, so references inside the tree can be remapped.
        var m = map;
        Func<object?, object?> remap = v => v != null && m.TryGetValue(v, out var r) ? r : v;
        foreach (var (src, dst) in pairs)
        {
            if (src is Transform st) { ((Transform)dst).CopyLocalFrom(st); continue; }
            CopyFields(src, dst, remap);
        }

        // Place the copy: world pose from the arguments, else the template's own.
        if (parent != null) root.Transform.SetParentSilently(parent);
        if (position.HasValue) root.Transform.Position = position.Value;
        else if (parent == null) root.Transform.Position = template.Transform.Position;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        else if (parent == null) root.Transform.Rotation = template.Transform.Rotation;
        if (parent == null) root.Transform.LocalScale = template.Transform.LossyScale;

        foreach (var (_, dst) in pairs) dst.OnCopied();
        // Now that fields are in place, bring the copy to life like a loaded scene would.
        rt.ActivateNew(root);
        return root;
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var rt = Runtime.Current;
        var dst = rt.CreateDormant(src.Name, src.Transform is RectTransform, src._activeSelf);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        pairs.Add((src.Transform, dst.Transform));
        if (parent != null) dst.Transform.SetParentSilently(parent);
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            dst.AttachDormant(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform._children.ToArray())
        {
            if (child._destroyed) continue;
            CloneTree(child.GameObject, dst.Transform, map, pairs);
        }
        return dst;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var fi in t.GetFields(Fields))
                    if (!IsNotCopied(fi) && !fi.IsInitOnly && !fi.IsLiteral) list.Add(fi);
            f = list.ToArray();
            FieldCache[type] = f;
            return f;
        }
    }

    // [NonSerialized] marks engine handles and caches that a copy must build for itself.
#pragma warning disable SYSLIB0050
    static bool IsNotCopied(FieldInfo fi) => fi.IsNotSerialized;
#pragma warning restore SYSLIB0050

    static void CopyFields(Component src, Component dst, Func<object?, object?> remap)
    {
        foreach (var fi in FieldsOf(src.GetType()))
        {
            var v = fi.GetValue(src);
            fi.SetValue(dst, CopyValue(v, remap));
        }
    }

    /// <summary>Engine references are remapped; arrays and lists are copied element by element; other values are shared.</summary>
    internal static object? CopyValue(object? v, Func<object?, object?> remap)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject: return remap(v);
            case ICopyable c: return c.CopyWith(remap);
            case Array a:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(CopyValue(e, remap));
                return copy;
            }
            default: return v;
        }
    }
}
