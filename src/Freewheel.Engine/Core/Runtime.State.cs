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

    static class StateSlots
    {
        internal static int Count;
    }

    static class StateSlot<T> where T : class
    {
        internal static readonly int Index = Interlocked.Increment(ref StateSlots.Count) - 1;
    }
}
