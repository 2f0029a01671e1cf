namespace Freewheel.Desktop.Rendering;

/// <summary>How the 3D view's edges are smoothed: not at all, by a post filter on the finished image, or by multisampling.</summary>
public enum Antialiasing { Off, Fxaa, Msaa2x, Msaa4x }
