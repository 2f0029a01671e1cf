namespace Freewheel.Engine;

/// <summary>A UI event without a value (a button's click): persistent bindings, then runtime listeners.</summary>
public sealed class UiEvent : UiEventBase
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every binding, then every listener; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        InvokeBindings(null, null);
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Guard(l, l.Method.Name);
    }

    protected override UiEventBase CreateEmpty() => new UiEvent();
}
