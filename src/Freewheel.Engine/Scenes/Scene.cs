/*
 * Holds one scene's object list, its live flag and a physics world that is built only when first
 * asked for.
 */
namespace Freewheel.Engine;

/// <summary>A loaded scene: its objects (creation order) and its physics world.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _objects = new();
    internal bool _live;
    PhysicsWorld? _physics;

    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded => _live;
    public IReadOnlyList<GameObject> Objects => _objects;

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    /// <summary>
    /// Reads the field without creating a world, so it stays null until something has used Physics.
    /// </summary>
    internal PhysicsWorld? PhysicsIfAny => _physics;

    public List<GameObject> GetRootGameObjects()
    {
        var list = new List<GameObject>();
        foreach (var o in _objects) if (o.Transform.Parent == null && !o._destroyed) list.Add(o);
        return list;
    }

    /// <summary>
    /// Dropping the reference makes a repeated call do nothing; reading Physics afterwards builds a
    /// new world.
    /// </summary>
    internal void DisposePhysics() { _physics?.Dispose(); _physics = null; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
