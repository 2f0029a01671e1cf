/*
 * Fixed colours that the mesh builders of this namespace hand to the shapes they add. They are
 * parsed from hex once, when the type is initialised, and shared by unrelated models, so changing
 * an entry recolours every mesh built from it afterwards.
 */
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>The palette of the procedural art.</summary>
public static class ArtColors
{
    public static readonly Color Asphalt = Color.FromHex("#3b3f45");
    public static readonly Color LaneWhite = Color.FromHex("#f2f2ea");
    /// <summary>
    /// CarArt.Car uses this for its rear lamps too.
    /// </summary>
    public static readonly Color KerbRed = Color.FromHex("#c8372d");
    public static readonly Color Grass = Color.FromHex("#5a9c3c");
    public static readonly Color GrassDark = Color.FromHex("#46802f");
    public static readonly Color Bark = Color.FromHex("#6b4a2f");
    public static readonly Color Leaves = Color.FromHex("#3f8f3a");
    public static readonly Color LeavesLight = Color.FromHex("#6cb04a");
    public static readonly Color Metal = Color.FromHex("#9aa2ab");
    public static readonly Color DarkMetal = Color.FromHex("#4a4f57");
    public static readonly Color Tyre = Color.FromHex("#1e1f22");
    public static readonly Color Skin = Color.FromHex("#e0ac86");
    public static readonly Color Hair = Color.FromHex("#3a2a1e");
    public static readonly Color Glass = Color.FromHex("#9fc6e0");
    public static readonly Color Gold = Color.FromHex("#f4c430");
    /// <summary>
    /// CarArt.Car uses this for its front lamps.
    /// </summary>
    public static readonly Color Window = Color.FromHex("#f6e7a8");
}
