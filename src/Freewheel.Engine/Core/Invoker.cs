namespace Freewheel.Engine;

/// <summary>Delayed calls by method name. They count scaled time, survive deactivation and die with their object.</summary>
internal sealed class Invoker
{
    sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action? Call;
        public System.Reflection.MethodInfo? Method;
        public double FireAt;
        public float Period;
        public int CreatedFrame;
        public bool Dead;
    }

    readonly List<Entry> _entries = new();
    // Ended entries kept for the next calls (a pooled road piece's re-activation is asked for every few seconds); one
    // that called the same method on the same behaviour keeps its delegate, so a repeated call allocates nothing.
    readonly List<Entry> _free = new();
    const int MaxFree = 256;
    readonly Predicate<Entry> _isDead = e => e.Dead;
    int _deadCount;
    readonly Runtime _rt;

    public Invoker(Runtime rt) { _rt = rt; }

    public int Count => _entries.Count - _deadCount;

    public void Add(Behaviour target, string name, float delay, float period)
    {
        var m = MessageCache.Find(target.GetType(), name, null);
        if (m == null || m.GetParameters().Length != 0)
        {
            // A misspelt name would otherwise never fire, silently.
            _rt.NoteMiss(LookupKind.DelayedCall, name, target);
            Log.Error($"Delayed call: {target.Name}/{target.GetType().Name} has no method {name}() to invoke");
            return;
        }
        var e = Reuse(target, m);
        if (e.Method != m || e.Target != target) e.Call = m.ReturnType == typeof(void) ? CallFor(target, m) : null;
        e.Target = target;
        e.Name = name;
        e.Method = m;
        e.FireAt = _rt.Clock._elapsed + Math.Max(0f, delay);
        e.Period = period;
        e.CreatedFrame = _rt.Clock._frameCount;
        e.Dead = false;
        _entries.Add(e);
    }

    // The behaviour keeps the delegates of the last two methods it asked for, so a coin that is collected again or a
    // pair of calls that ask for each other do not make a new one each time.
    static Action CallFor(Behaviour target, System.Reflection.MethodInfo m)
    {
        if (target._invokeMethod0 == m && target._invokeCall0?.Target == target) return target._invokeCall0;
        if (target._invokeMethod1 == m && target._invokeCall1?.Target == target) return target._invokeCall1;
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        (target._invokeMethod1, target._invokeCall1) = (target._invokeMethod0, target._invokeCall0);
        (target._invokeMethod0, target._invokeCall0) = (m, call);
        return call;
    }

    Entry Reuse(Behaviour target, System.Reflection.MethodInfo m)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (f.Target != target || f.Method != m) continue;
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
                if (e.Call != null) e.Call(); else e.Method!.Invoke(e.Target, null);
            }
            catch (Exception ex)
            {
                _rt.ReportException(e.Target, e.Name, ex);
            }
        }
        if (_deadCount > 64 || (_deadCount > 0 && _deadCount * 2 > _entries.Count))
        {
            for (int i = 0; i < _entries.Count; i++)
                if (_entries[i].Dead && _free.Count < MaxFree && !_entries[i].Target._destroyed) _free.Add(_entries[i]);
            _entries.RemoveAll(_isDead);
            _deadCount = 0;
            // A kept entry must not keep a destroyed scene reachable.
            for (int i = _free.Count - 1; i >= 0; i--)
                if (_free[i].Target._destroyed) { _free[i] = _free[^1]; _free.RemoveAt(_free.Count - 1); }
        }
    }

    public void Clear()
    {
        _entries.Clear();
        _deadCount = 0;
        // Nothing of an old scene stays reachable from here.
        _free.Clear();
    }
}
