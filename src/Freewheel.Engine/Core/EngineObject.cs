using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object stays a valid C# reference, so the game must test
/// with <see cref="Alive"/> (or the <c>IsAlive()</c> extension) instead of comparing with null.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] readonly int _id = Interlocked.Increment(ref _nextId);

    public int InstanceId => _id;
    public bool IsDestroyed => _destroyed;

    public abstract string Name { get; set; }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o._destroyed;

    /// <summary>Destroys at the end of the frame (or after a scaled delay). A component or a whole object tree.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!Alive(o)) return;
        Runtime.Current.ScheduleDestroy(o!, delay);
    }

    /// <summary>Destroys at once; meant for temporary copies and tests.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!Alive(o)) return;
        Runtime.Current.DestroyNow(o!);
    }

    /// <summary>Keeps an object tree (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObject;
        if (go == null) return;
        Runtime.Current.MakePersistent(go.Transform.Root.GameObject);
    }

    public static GameObject Instantiate(GameObject template) =>
        Instantiator.Copy(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiator.Copy(template, position, rotation, parent);

    public static GameObject Instantiate(GameObject template, Transform parent) =>
        Instantiator.Copy(template, null, null, parent);

    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Instantiator.Copy(component.GameObject, position, rotation, null, out var map);
        return (T)map[component];
    }

    public static T Instantiate<T>(T component) where T : Component
    {
        Instantiator.Copy(component.GameObject, null, null, null, out var map);
        return (T)map[component];
    }

    /// <summary>First component of type T on an active object of the current scenes (or any object when asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectOfType(typeof(T), includeInactive) as T;

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in Runtime.Current.AllComponents(includeInactive))
            if (c is T t) list.Add(t);
        return list;
    }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? o) => EngineObject.Alive(o);
}
