namespace Freewheel.Engine;

public sealed partial class Runtime
{
    /// <summary>A new object that stays inert (no calls) until <see cref="ActivateNew"/>.</summary>
    internal GameObject CreateDormant(string name, bool ui, bool activeSelf)
    {
        var before = _buildTarget;
        _buildTarget = _dormant;
        try
        {
            var go = new GameObject(name, ui);
            go._activeSelf = activeSelf;
            return go;
        }
        finally { _buildTarget = before; }
    }

    readonly Scene _dormant = new("(instantiating)", -1);

    /// <summary>Moves a dormant tree into the scene being built or the active scene and makes its calls.</summary>
    internal void ActivateNew(GameObject root)
    {
        var target = root.Transform.Parent?.GameObject._scene ?? _buildTarget ?? ActiveScene;
        MoveToScene(root.Transform, target);
        RefreshActivation(root);
    }
}

public static class TransformExtensions
{
    /// <summary>Parents without activation calls (used while copying).</summary>
    internal static void SetParentSilently(this Transform t, Transform parent)
    {
        t._parent?._children.Remove(t);
        t._parent = parent;
        parent._children.Add(t);
        t.HasChanged = true;
    }
}
