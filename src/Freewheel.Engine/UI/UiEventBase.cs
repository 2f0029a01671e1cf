namespace Freewheel.Engine;

/// <summary>
/// The stored half of a UI event: persistent bindings, copied with the object tree (bindings to objects inside a
/// copied tree point into the copy). Runtime listeners live in the subclasses and are never copied.
/// </summary>
public abstract class UiEventBase : ICopyable
{
    public List<UiBinding> Bindings { get; private set; } = new();

    /// <summary>The behaviour that owns the event; exceptions from listeners are reported against it.</summary>
    internal Behaviour? Owner { get; set; }

    public UiBinding AddBinding(UiBinding binding) { Bindings.Add(binding); return binding; }
    public UiBinding AddBinding(EngineObject target, string method) => AddBinding(UiBinding.Call(target, method));
    public UiBinding AddBinding(EngineObject target, string method, string argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, int argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, float argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddBinding(EngineObject target, string method, bool argument) => AddBinding(UiBinding.Call(target, method, argument));
    public UiBinding AddObjectBinding(EngineObject target, string method, EngineObject? argument) => AddBinding(UiBinding.CallWithObject(target, method, argument));

    public int BindingCount => Bindings.Count;

    protected void InvokeBindings(Type? dynamicType, object? dynamicValue)
    {
        if (Bindings.Count == 0) return;
        foreach (var b in Bindings.ToArray()) b.Invoke(Owner, dynamicType, dynamicValue);
    }

    protected void Guard(Action call, string name)
    {
        try { call(); } catch (Exception ex) { UiErrors.Report(Owner, name, ex); }
    }

    public object CopyWith(Func<object?, object?> remap)
    {
        var copy = CreateEmpty();
        foreach (var b in Bindings) copy.Bindings.Add(b.CopyWith(remap));
        return copy;
    }

    protected abstract UiEventBase CreateEmpty();
}
