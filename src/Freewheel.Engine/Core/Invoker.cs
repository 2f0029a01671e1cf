namespace Freewheel.Engine;

/// <summary>Delayed calls by method name. They count scaled time, survive deactivation and die with their object.</summary>
internal sealed class Invoker
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action<Behaviour>? Call;
        public System.Reflection.MethodInfo? Method;
        public double FireAt;
        public float Period;
        public int CreatedFrame;
        public bool Dead;
    }

    readonly List<Entry> _entries = new(MaxFree);
    // Ended entries kept for the next calls (a pooled road piece's re-activation is asked for every few seconds, a
    // course's coins each ask for their return), with a stock made up front so that a ride never has to grow it.
    readonly List<Entry> _free = new(MaxFree);
    const int MaxFree = 256, Stock = 64;
    readonly Predicate<Entry> _isDead = e => e.Dead;
    int _deadCount;
    readonly Runtime _rt;

    public Invoker(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < Stock; i++) _free.Add(new Entry());
    }

    public int Count => _entries.Count - _deadCount;

    public void Add(Behaviour target, string name, float delay, float period)
    {
        var m = MessageCache.Find(target.GetType(), name, null);
        if (m == null || MessageCache.TakesArgument(m))
        {
            // A misspelt name would otherwise never fire, silently.
            _rt.NoteMiss(LookupKind.DelayedCall, name, target);
            Log.Error($"Delayed call: {target.Name}/{target.GetType().Name} has no method {name}() to invoke");
            return;
        }
        var e = Reuse(m);
        if (e.Method != m) e.Call = m.ReturnType == typeof(void) ? CallFor(m) : null;
        e.Target = target;
        e.Name = name;
        e.Method = m;
        e.FireAt = _rt.Clock._elapsed + Math.Max(0f, delay);
        e.Period = period;
        e.CreatedFrame = _rt.Clock._frameCount;
        e.Dead = false;
        _entries.Add(e);
    }

    // One open delegate per method, shared by every behaviour that asks for it, so a delayed call allocates nothing
    // once its method has been asked for anywhere (a coin collected for the first time included).
    static readonly Dictionary<System.Reflection.MethodInfo, Action<Behaviour>> Calls = new();
    static readonly System.Reflection.MethodInfo OpenCallOf =
        typeof(Invoker).GetMethod(nameof(OpenCall), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

    internal static Action<Behaviour> CallFor(System.Reflection.MethodInfo m)
    {
        lock (Calls)
        {
            if (!Calls.TryGetValue(m, out var call))
                Calls[m] = call = (Action<Behaviour>)OpenCallOf.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
            return call;
        }
    }

    static Action<Behaviour> OpenCall<T>(System.Reflection.MethodInfo m) where T : Behaviour
    {
        var open = m.CreateDelegate<Action<T>>();
        return b => open((T)b);
    }

    Entry Reuse(System.Reflection.MethodInfo m)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (f.Method != m) continue;
            _free[i] = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return f;
        }
        if (_free.Count == 0) return new Entry();
        var any = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        return any;
    }

    public void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Target == target && (name == null || e.Name == name)) Kill(e);
    }

    public bool IsInvoking(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Target == target && (name == null || e.Name == name)) return true;
        return false;
    }

    void Kill(Entry e) { e.Dead = true; _deadCount++; }

    /// <summary>Fires every call that is due this frame.</summary>
    public void RunDue()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.Target._destroyed) { Kill(e); continue; }
            if (e.CreatedFrame >= _rt.Clock._frameCount || _rt.Clock._elapsed + 1e-7 < e.FireAt) continue;
            if (e.Period >= 0f) e.FireAt += e.Period > 0 ? e.Period : 0; else Kill(e);
            if (e.Period >= 0f && e.Period <= 0f) e.CreatedFrame = _rt.Clock._frameCount; // a zero period fires once a frame
            try
            {
                if (e.Call != null) e.Call(e.Target); else e.Method!.Invoke(e.Target, null);
            }
            catch (Exception ex)
            {
                _rt.ReportException(e.Target, e.Name, ex);
            }
        }
        if (_deadCount > 64 || (_deadCount > 0 && _deadCount * 2 > _entries.Count)) Tidy();
    }

    // Ended entries leave the list, emptied into the stock while it has room.
    void Tidy()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Dead && _free.Count < MaxFree) _free.Add(Emptied(_entries[i]));
        _entries.RemoveAll(_isDead);
        _deadCount = 0;
    }

    /// <summary>
    /// Ends the calls of destroyed behaviours and lets go of every ended one at once (a scene was replaced): an ended
    /// call kept until the next tidying still named its behaviour, and with it that behaviour's whole scene.
    /// </summary>
    public void ForgetDestroyed()
    {
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].Dead && _entries[i].Target._destroyed) Kill(_entries[i]);
        if (_deadCount > 0) Tidy();
    }

    public void Clear()
    {
        for (int i = 0; i < _entries.Count && _free.Count < MaxFree; i++) _free.Add(Emptied(_entries[i]));
        _entries.Clear();
        _deadCount = 0;
    }

    // A kept entry must not keep its behaviour (and with it a scene) reachable; its method and call stay for reuse.
    static Entry Emptied(Entry e)
    {
        e.Target = null!;
        e.Dead = true;
        return e;
    }
}
