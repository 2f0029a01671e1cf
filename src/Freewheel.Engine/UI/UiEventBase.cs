namespace Freewheel.Engine;

/// <summary>
/// The stored half of a UI event: persistent bindings, copied with the object tree (bindings to objects inside a
/// copied tree point into the copy). Runtime listeners live in the subclasses and are never copied.
/// </summary>
public abstract class UiEventBase : ICopyable
{
    readonly List<UiBinding> _bindings = new();

    /// <summary>The stored bindings; add through <see cref="AddBinding(UiBinding)"/>, which resolves each one.</summary>
    public IReadOnlyList<UiBinding> Bindings => _bindings;

    /// <summary>The value a value binding receives (a slider's float), or null for an event without one.</summary>
    internal virtual Type? ValueType => null;

    /// <summary>The behaviour that owns the event; exceptions from listeners are reported against it.</summary>
    public Behaviour? Owner { get; set; }

    /// <summary>
    /// Stores a binding and resolves it: a binding to a component at once; one to a game object, whose behaviours may
    /// be added later, when the scene build ends (or at the end of the frame outside a build). A binding that does not
    /// resolve fails the scene build, naming the object holding the event, the target and the method.
    /// </summary>
    public UiBinding AddBinding(UiBinding binding)
    {
        _bindings.Add(binding);
        var rejected = Runtime.HasCurrent ? Runtime.Current.BindingAdded(this, binding) : null;
        if (rejected != null)
        {
            _bindings.Remove(binding);
            throw rejected;
        }
        return binding;
    }
    public UiBinding AddBinding(EngineObject target, string method) => AddBinding(UiBinding.Call(target, method));
    public UiBinding AddBinding(EngineObject target, string method, string argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, int argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, float argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, bool argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddObjectBinding(EngineObject target, string method, EngineObject? argument) => AddBinding(UiBinding.CallWithObject(target, method, argument));

    public int BindingCount => _bindings.Count;

    protected void InvokeBindings(Type? dynamicType, object? dynamicValue)
    {
        if (_bindings.Count == 0) return;
        foreach (var b in _bindings.ToArray()) b.Invoke(Owner, dynamicType, dynamicValue);
    }

    protected void Guard(Action call, string name)
    {
        try { call(); } catch (Exception ex) { UiErrors.Report(Owner, name, ex); }
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = CreateEmpty();
        // Copies keep resolving: a remapped target is a copy of the same object with the same components.
        foreach (var b in _bindings) copy._bindings.Add(b.CopyWith(remap));
        return copy;
    }

    protected abstract UiEventBase CreateEmpty();
}
