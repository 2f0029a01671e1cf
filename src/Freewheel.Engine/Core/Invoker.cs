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
        Action? call = null;
        if (m.ReturnType == typeof(void)) call = (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        _entries.Add(new Entry
        {
            Target = target, Name = name, Call = call, Method = m,
            FireAt = _rt.Clock._elapsed + Math.Max(0f, delay), Period = period, CreatedFrame = _rt.Clock._frameCount,
        });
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
            _entries.RemoveAll(_isDead);
            _deadCount = 0;
        }
    }

    public void Clear() { _entries.Clear(); _deadCount = 0; }
}
