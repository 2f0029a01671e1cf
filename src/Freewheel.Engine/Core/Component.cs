namespace Freewheel.Engine;

/// <summary>Anything attached to a game object.</summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string t) => GameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => GameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void SendMessage(string method, object? arg = null) => GameObject.SendMessage(method, arg);

    /// <summary>Called once when the component is attached (before the created call of behaviours).</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Called when the component starts or stops taking part in the scene (object active in hierarchy and, for behaviours, enabled).</summary>
    protected internal virtual void OnLiveChanged(bool live) { }
    /// <summary>Called when the component is destroyed, after the behaviour calls.</summary>
    protected internal virtual void OnRemoved() { }
    /// <summary>Called on a fresh copy made by Instantiate, after every field was copied and remapped.</summary>
    protected internal virtual void OnCopied() { }

    /// <summary>Whether the component currently takes part (engine components: its object is active).</summary>
    public virtual bool IsLive => _gameObject != null && !_destroyed && _gameObject.ActiveInHierarchy;
}
