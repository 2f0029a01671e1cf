using System.Numerics;

namespace Freewheel.Engine;

/// <summary>Something drawn with shared materials. Drawn while enabled and its object is active.</summary>
public abstract class Renderer : Behaviour
{
    Material[] _materials = Array.Empty<Material>();
    [NonSerialized] bool _ownsMaterial;

    public Material[] SharedMaterials
    {
        get => _materials;
        set { _materials = value ?? Array.Empty<Material>(); _ownsMaterial = false; }
    }

    /// <summary>The first shared material. Setting it replaces all of them with this one.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use, so a change shows here only (a flashing
    /// pickup) and not on everything that shares the original.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _materials.Length == 0)
            {
                var src = SharedMaterial;
                var copy = src != null ? src.Clone(src.Name + " (Instance)") : new Material("Default (Instance)");
                var arr = (Material[])_materials.Clone();
                if (arr.Length == 0) arr = new[] { copy }; else arr[0] = copy;
                _materials = arr;
                _ownsMaterial = true;
            }
            return _materials[0];
        }
        set => SharedMaterial = value;
    }

    public bool CastShadows = true;
    public bool ReceiveShadows = true;
    /// <summary>Baked lighting slot; carried for the game, not used when drawing.</summary>
    public int LightmapIndex = -1;
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);

    /// <summary>Whether the renderer takes part in drawing now.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
