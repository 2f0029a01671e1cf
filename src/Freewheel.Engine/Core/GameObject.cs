using System.Reflection;

namespace Freewheel.Engine;

/// <summary>A node of the scene tree: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : EngineObject
{
    string _name;
    string _tag = Tags.Untagged;
    int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy; // kept current by the runtime
    internal bool _awakened;           // the created calls ran (first activation in a live scene)
    internal readonly List<Component> _components = new(4);
    internal Scene? _scene;
    internal bool _persistent;

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <param name="ui">true for a UI element, which carries a <see cref="RectTransform"/>.</param>
    public GameObject(string name, bool ui)
    {
        _name = name;
        var t = ui ? new RectTransform() : new Transform();
        t._gameObject = this;
        Transform = t;
        _components.Add(t);
        Runtime.Current.Register(this);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene => _scene;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        Runtime.Current.RefreshActivation(this);
    }

    // ---- components --------------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException("an object has exactly one transform");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        if (c is Behaviour) MessageCache.Learn(c.GetType());
        c.OnAttached();
        Runtime.Current.ComponentAdded(this, c);
    }

    /// <summary>Attaches without calls; the copy becomes live when its tree is activated.</summary>
    internal void AttachDormant(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        if (c is Behaviour) MessageCache.Learn(c.GetType());
        c.OnAttached();
        if (c is Behaviour b) Runtime.Current.ComponentAdded(this, b);
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c._destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>By class name, ignoring case (used by watch paths and tools).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
            if (!c._destroyed && string.Equals(c.GetType().Name, typeName, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in Transform._children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----------------------------------------------------------------------------------------------

    /// <summary>Calls the named method (no argument, or one) on every behaviour of this object that has it.</summary>
    public void SendMessage(string method, object? arg = null)
    {
        // The walk goes over a copy, so a receiver may add or remove behaviours; the copy is pooled by the run, so
        // that messages sent every physics step allocate nothing (a shared array pool makes its per-thread store at
        // its first use, the first car told to change lanes).
        var rt = Runtime.Current;
        var snapshot = rt.TakeComponentList();
        snapshot.AddRange(_components);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is not Behaviour b || b._destroyed) continue;
                var m = MessageCache.Find(b.GetType(), method, arg);
                if (m == null) continue;
                rt.Deliver(b, method, m, arg);
            }
        }
        finally { rt.ReturnComponentList(snapshot); }
    }

    /// <summary>
    /// Like <see cref="SendMessage"/>, but a number or string argument is converted to the one parameter the method
    /// takes (an integral number to int, any number to float or double, text to a number when it reads as one).
    /// Returns how many behaviours received the message.
    /// </summary>
    public int SendMessageConverting(string method, object? arg)
    {
        int received = 0;
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c._destroyed) continue;
            if (!MessageCache.FindConverting(b.GetType(), method, arg, out var m, out var converted)) continue;
            received++;
            Runtime.Current.Guard(b, method, () => m!.Invoke(b, m.GetParameters().Length == 0 ? null : new[] { converted }));
        }
        return received;
    }

    /// <summary>"Type.Method(int)": a behaviour method of this name with one parameter, when there is one (for messages).</summary>
    internal string? MethodTakingOtherThan(string method)
    {
        foreach (var c in _components)
        {
            if (c is not Behaviour b || c._destroyed) continue;
            for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var m in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                {
                    if (m.Name != method) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 1) return $"{t.Name}.{method}({ps[0].ParameterType.Name})";
                }
        }
        return null;
    }

    // ---- finding -----------------------------------------------------------------------------------------------

    /// <summary>The first active object with this name; "A/B" finds child B of root A.</summary>
    /// <remarks>A name that finds nothing is recorded by the run (<see cref="Runtime.MissedLookups"/>).</remarks>
    public static GameObject? Find(string name)
    {
        var rt = Runtime.Current;
        var found = rt.FindByName(name);
        if (found == null) rt.NoteMiss(LookupKind.Object, name);
        return found;
    }

    public static GameObject? FindWithTag(string tag)
    {
        var rt = Runtime.Current;
        var found = rt.FindByTag(tag);
        if (found == null) rt.NoteMiss(LookupKind.Tag, tag);
        return found;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var rt = Runtime.Current;
        var found = rt.FindAllByTag(tag);
        if (found.Length == 0) rt.NoteMiss(LookupKind.Tag, tag);
        return found;
    }
}

static class MessageCache
{
    static readonly Dictionary<(Type, string, bool), MethodInfo?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    static readonly Dictionary<MethodInfo, bool> Takes = new();

    /// <summary>Whether the method takes its one argument (asked once per method: reading parameters allocates).</summary>
    public static bool TakesArgument(MethodInfo m)
    {
        lock (Takes)
        {
            if (!Takes.TryGetValue(m, out var takes)) Takes[m] = takes = m.GetParameters().Length != 0;
            return takes;
        }
    }

    // Each behaviour type's methods by name, with the level of the hierarchy that declares them (0: the type itself),
    // read once per type. Reflecting over a type the first time costs tens of kilobytes, so it is done when the
    // first object with such a behaviour is made (while a scene is built), not at its first message mid-ride.
    static readonly Dictionary<Type, Dictionary<string, List<(int Level, MethodInfo Method)>>> Index = new();

    static Dictionary<string, List<(int Level, MethodInfo Method)>> IndexOf(Type type)
    {
        if (Index.TryGetValue(type, out var index)) return index;
        index = new Dictionary<string, List<(int, MethodInfo)>>(StringComparer.Ordinal);
        int level = 0;
        for (var t = type; t != null; t = t.BaseType, level++)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (!index.TryGetValue(m.Name, out var list)) index[m.Name] = list = new List<(int, MethodInfo)>(1);
                list.Add((level, m));
            }
        Index[type] = index;
        return index;
    }

    /// <summary>Reads the type's methods now, so that messages by name to it never reflect during play.</summary>
    public static void Learn(Type type)
    {
        lock (Cache)
        {
            if (Index.ContainsKey(type)) return;
            IndexOf(type);
        }
        Prepare(type);
    }

    /// <summary>
    /// Looks up every method of the type's own classes that a message or a delayed call without an argument could
    /// name, and makes its shared call: done the first time in the process a ride meets it (the first car ahead told
    /// to change lanes, the first clock picked up), that costs a kilobyte or two in the middle of play.
    /// </summary>
    static void Prepare(Type type)
    {
        for (var t = type; t != null && t != typeof(Behaviour) && t.Assembly != typeof(Behaviour).Assembly; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.IsSpecialName || m.ContainsGenericParameters) continue;
                var found = Find(type, m.Name, null);
                if (found != null && found.ReturnType == typeof(void)) Invoker.CallFor(found);
            }
    }

    /// <summary>
    /// The method a message by name calls: the first one, most derived level first, that takes no parameter (no
    /// argument) or one the argument is an instance of; else, with an argument, one without parameters at that level.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, object? arg)
    {
        var key = (type, name, arg != null);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            // A type without a method of that name (the other behaviours of an object a message goes to) is
            // answered from its index; remembering each such pair would grow the cache in the middle of a ride.
            if (!IndexOf(type).TryGetValue(name, out var candidates)) return null;
            m = null;
            int fallbackLevel = -1;
            foreach (var (level, cand) in candidates)
            {
                if (m != null && level != fallbackLevel) break;
                if (arg == null)
                {
                    if (!TakesArgument(cand)) { m = cand; break; }
                    continue;
                }
                var ps = cand.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(arg)) { m = cand; break; }
                if (ps.Length == 0 && m == null) { m = cand; fallbackLevel = level; }
            }
            Cache[key] = m;
            return m;
        }
    }

    /// <summary>A method by name taking no parameter or one that <paramref name="arg"/> converts to.</summary>
    public static bool FindConverting(Type type, string name, object? arg, out MethodInfo? method, out object? converted)
    {
        converted = arg;
        method = Find(type, name, arg);
        // An exact match wins; a method without parameters only when no parameter takes the converted argument.
        if (method != null && (arg == null || method.GetParameters().Length == 1)) return true;
        if (arg == null) return method != null;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (cand.Name != name) continue;
                var ps = cand.GetParameters();
                if (ps.Length != 1 || !TryConvert(arg, ps[0].ParameterType, out var value)) continue;
                method = cand;
                converted = value;
                return true;
            }
        }
        return method != null;
    }

    static bool TryConvert(object arg, Type to, out object? value)
    {
        value = null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double? number = arg switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            string s when double.TryParse(s, System.Globalization.NumberStyles.Float, inv, out var p) => p,
            _ => null,
        };
        if (to == typeof(string)) { value = Convert.ToString(arg, inv); return true; }
        if (number is not { } n) return false;
        if (to == typeof(int) && n == Math.Floor(n) && n is >= int.MinValue and <= int.MaxValue) { value = (int)n; return true; }
        if (to == typeof(float)) { value = (float)n; return true; }
        if (to == typeof(double)) { value = n; return true; }
        if (to == typeof(bool) && n is 0 or 1) { value = n == 1; return true; }
        return false;
    }
}
