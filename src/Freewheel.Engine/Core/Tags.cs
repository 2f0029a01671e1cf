namespace Freewheel.Engine;

public static class Tags
{
    public const string Untagged = "Untagged";
}

/// <summary>
/// The name table of the 32 layers of the current application run. The built-in ones are fixed; the game declares the
/// rest at start.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    // Outside any run (a bare test) the built-in names still read.
    static readonly LayerTable Idle = new();
    static string[] Names => (Runtime.CurrentOrNull?.LayerNames ?? Idle).Names;

    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] ?? "" : "";

    /// <summary>-1 when no layer has the name.</summary>
    public static int NameToLayer(string name)
    {
        var names = Names;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public const int AllLayers = ~0;
}
