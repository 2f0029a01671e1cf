using System.Collections;

namespace Freewheel.Engine;

/// <summary>
/// Game logic attached to an object. Override what you need; the runtime finds the overrides once per type and calls
/// them in the order of a frame (see <see cref="Runtime"/>).
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    [NonSerialized] internal bool _created, _started, _live;
    [NonSerialized] internal BehaviourCalls _calls = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null && !_destroyed) Runtime.Current.RefreshLive(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;
    public override bool IsLive => _live;

    // ---- calls made by the runtime (override what you need) ---------------------------------------------------

    /// <summary>Once, when the object first becomes active in a live scene.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame update or physics step.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    /// <summary>Each physics step (0.02 s of scaled time).</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    /// <summary>When the behaviour or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- delayed calls ----------------------------------------------------------------------------------------

    /// <summary>Calls the named method (no parameters) after a delay of scaled time; 0 means the next frame.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invoker.Add(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        Runtime.Current.Invoker.Add(this, methodName, delay, period);

    public void CancelInvoke() => Runtime.Current.Invoker.Cancel(this, null);
    public void CancelInvoke([NamesMethod] string methodName) => Runtime.Current.Invoker.Cancel(this, methodName);
    public bool IsInvoking() => Runtime.Current.Invoker.IsInvoking(this, null);
    public bool IsInvoking([NamesMethod] string methodName) => Runtime.Current.Invoker.IsInvoking(this, methodName);

    // ---- timed sequences --------------------------------------------------------------------------------------

    /// <summary>Runs the iterator up to its first wait now, then resumes it as its waits come due.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Current.Sequences.Start(this, routine);

    /// <summary>Starts a sequence given as a method name (no parameters, returning an iterator).</summary>
    public Sequence? StartSequence([NamesMethod(Sequence = true)] string methodName)
    {
        var m = MessageCache.Find(GetType(), methodName, null);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Runtime.Current.NoteMiss(LookupKind.Sequence, methodName, this);
            Log.Error($"{Name}/{GetType().Name} has no sequence method {methodName}() to start");
            return null;
        }
        return StartSequence((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopSequence(Sequence? sequence) { if (sequence != null) Runtime.Current.Sequences.Stop(sequence); }
    public void StopAllSequences() => Runtime.Current.Sequences.StopAll(this);
}
