namespace Freewheel.Engine;

/// <summary>
/// A UI event carrying a value (a slider's value, a toggle's state). Bindings with <see cref="BindingArgument.Dynamic"/>
/// receive the value; others get their fixed argument or none.
/// </summary>
public sealed class UiEvent<T> : UiEventBase
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    internal override Type? ValueType => typeof(T);

    public UiBinding AddValueBinding(EngineObject target, string method) => AddBinding(UiBinding.CallWithValue(target, method));

    public void Invoke(T value)
    {
        InvokeBindings(typeof(T), value);
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) Guard(() => l(value), l.Method.Name);
    }

    protected override UiEventBase CreateEmpty() => new UiEvent<T>();
}
