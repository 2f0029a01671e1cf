namespace Freewheel.Engine;

/// <summary>The layer names of one application run.</summary>
public sealed class LayerTable
{
    internal readonly string[] Names = new string[32];

    public LayerTable()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water"; Names[5] = "UI";
    }
}
