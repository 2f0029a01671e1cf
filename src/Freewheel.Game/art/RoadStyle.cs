using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>The colours of a road and its edges: asphalt, markings, the kerb's two alternating blocks and the verge.</summary>
public sealed record RoadStyle(Color Asphalt, Color Lines, Color KerbA, Color KerbB, Color Verge)
{
    /// <summary>The racing look: red and white kerbs on grass.</summary>
    public static readonly RoadStyle Default = new(ArtColors.Asphalt, ArtColors.LaneWhite, ArtColors.KerbRed, ArtColors.LaneWhite, ArtColors.Grass);
}
