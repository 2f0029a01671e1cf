namespace Freewheel.Engine;

/// <summary>Draws a mesh under its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>
    /// A lighter stand-in for <see cref="Mesh"/> (the same outline and colours, fewer faces) drawn where the object is
    /// at least <see cref="FarDistance"/> from the camera, in the fog, a few pixels tall; none: the mesh at every
    /// distance. Shadows are always cast by the mesh itself.
    /// </summary>
    public Mesh? FarMesh;

    /// <summary>Metres from the camera to the nearest of the object beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance = DefaultFarDistance;

    public const float DefaultFarDistance = 60f;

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
