namespace Freewheel.Engine;

public sealed partial class Runtime
{
    object?[] _states = new object?[64];
    readonly object _statesLock = new();

    /// <summary>
    /// The run's one object of type <typeparamref name="T"/>, made the first time it is asked for. What a game keeps
    /// for one run (its single instances, counters, flags, caches) lives in such objects, so that every run starts
    /// with its own and runs side by side never share one; the engine need not know their types.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        // A slot per type, fixed for the process: asked every frame, so an array read rather than a lookup.
        int slot = StateSlot<T>.Index;
        var states = _states;
        if (slot < states.Length && states[slot] is T found) return found;
        return CreateState<T>(slot);
    }

    /// <summary>The run's object of type <typeparamref name="T"/> if it was made, else null (nothing is made).</summary>
    public T? ExistingState<T>() where T : class
    {
        int slot = StateSlot<T>.Index;
        var states = _states;
        return slot < states.Length ? states[slot] as T : null;
    }

    /// <summary>The current run's <see cref="State{T}"/>.</summary>
    public static T StateOf<T>() where T : class, new() => Current.State<T>();

    T CreateState<T>(int slot) where T : class, new()
    {
        lock (_statesLock)
        {
            if (slot < _states.Length && _states[slot] is T found) return found;
            if (slot >= _states.Length)
            {
                var grown = new object?[Math.Max(slot + 1, _states.Length * 2)];
                Array.Copy(_states, grown, _states.Length);
                _states = grown;
            }
            var made = new T();
            _states[slot] = made;
            return made;
        }
    }

    /// <summary>
    /// Drops every reference a state object holds to a destroyed object. A run's state outlives its scenes, and a
    /// single instance that set itself and was never replaced (the tutorial of the last level ridden, its bicycle)
    /// kept the whole scene it belonged to alive, through its object's hierarchy, until a scene of the same kind came
    /// again: megabytes of a scene gone. Every reader asks whether such a reference is alive, so null reads the same.
    /// </summary>
    internal void ForgetDestroyedInStates()
    {
        var states = _states;
        for (int i = 0; i < states.Length; i++)
        {
            var state = states[i];
            if (state == null) continue;
            foreach (var f in ObjectFields.Of(state.GetType()))
                if (f.GetValue(state) is EngineObject { _destroyed: true }) f.SetValue(state, null);
        }
    }

    // A state type's fields that can hold an engine object, found once per type.
    static class ObjectFields
    {
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> ByType = new();

        public static System.Reflection.FieldInfo[] Of(Type t) => ByType.GetOrAdd(t, static type =>
        {
            var found = new List<System.Reflection.FieldInfo>();
            for (var k = type; k != null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                              System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && typeof(EngineObject).IsAssignableFrom(f.FieldType)) found.Add(f);
            return found.ToArray();
        });
    }

    static class StateSlots
    {
        internal static int Count;
    }

    static class StateSlot<T> where T : class
    {
        internal static readonly int Index = Interlocked.Increment(ref StateSlots.Count) - 1;
    }
}
