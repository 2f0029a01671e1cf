namespace Freewheel.Engine;

/// <summary>Draws a mesh under its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>The mesh's local bounds carried through the object's world matrix (empty at the object without a mesh).</summary>
    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (Mesh == null) return new Bounds(Transform.Position, default);
            return Mesh.Bounds.Transformed(m);
        }
    }

    protected internal override void OnLiveChanged(bool live) => RenderWorld.SetLive(this, live);
}
