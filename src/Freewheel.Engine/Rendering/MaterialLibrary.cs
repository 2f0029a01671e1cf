namespace Freewheel.Engine;

/// <summary>
/// The shared materials of an application run, by name. A change to one (a skin texture chosen in the store) shows on
/// every renderer that uses it, in every scene built afterwards. A new run starts empty (<see cref="Reset"/>).
/// </summary>
public static class MaterialLibrary
{
    static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

    /// <summary>The material stored under the name, or null.</summary>
    public static Material? Get(string name) => Materials.TryGetValue(name, out var m) ? m : null;

    public static bool Contains(string name) => Materials.ContainsKey(name);

    /// <summary>The material under the name; created by <paramref name="create"/> the first time.</summary>
    public static Material GetOrCreate(string name, Func<Material> create)
    {
        if (Materials.TryGetValue(name, out var m)) return m;
        m = create() ?? throw new InvalidOperationException($"material factory for '{name}' returned null");
        Materials[name] = m;
        return m;
    }

    /// <summary>Stores (or replaces) a material under its name.</summary>
    public static Material Add(Material m)
    {
        Materials[m.Name] = m;
        return m;
    }

    public static IReadOnlyCollection<Material> All => Materials.Values;

    /// <summary>Forgets every shared material and the shared primitive meshes (a new application run).</summary>
    public static void Reset()
    {
        Materials.Clear();
        Mesh.ResetPrimitives();
    }
}
