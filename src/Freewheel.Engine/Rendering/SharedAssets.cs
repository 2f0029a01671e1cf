namespace Freewheel.Engine;

/// <summary>The shared materials and primitive meshes of one application run (see <see cref="MaterialLibrary"/>).</summary>
public sealed class SharedAssets
{
    internal readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    internal readonly Mesh?[] Primitives = new Mesh?[6];

    internal void Clear()
    {
        Materials.Clear();
        Array.Clear(Primitives);
    }
}
