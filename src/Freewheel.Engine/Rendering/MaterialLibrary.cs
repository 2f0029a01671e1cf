namespace Freewheel.Engine;

/// <summary>
/// The shared materials of an application run, by name. A change to one (a skin texture chosen in the store) shows on
/// every renderer that uses it, in every scene built afterwards. Each run has its own; a new run starts empty.
/// </summary>
public static class MaterialLibrary
{
    static readonly SharedAssets Idle = new();
    internal static SharedAssets Assets => Runtime.CurrentOrNull?.Assets ?? Idle;
    static Dictionary<string, Material> Materials => Assets.Materials;

    /// <summary>The material stored under the name, or null.</summary>
    public static Material? Get(string name) => Materials.TryGetValue(name, out var m) ? m : null;

    public static bool Contains(string name) => Materials.ContainsKey(name);

    /// <summary>The material under the name; created by <paramref name="create"/> the first time.</summary>
    public static Material GetOrCreate(string name, Func<Material> create)
    {
        var materials = Materials;
        if (materials.TryGetValue(name, out var m)) return m;
        m = create() ?? throw new InvalidOperationException($"material factory for '{name}' returned null");
        materials[name] = m;
        return m;
    }

    /// <summary>Stores (or replaces) a material under its name.</summary>
    public static Material Add(Material m)
    {
        Materials[m.Name] = m;
        return m;
    }

    public static IReadOnlyCollection<Material> All => Materials.Values;

    /// <summary>Forgets every shared material and the shared primitive meshes of the current run.</summary>
    public static void Reset() => Assets.Clear();
}
