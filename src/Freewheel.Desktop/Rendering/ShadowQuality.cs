namespace Freewheel.Desktop.Rendering;

/// <summary>The sun's shadows: none, a 1024 texel map, or a 2048 texel map over the same area.</summary>
public enum ShadowQuality { Off, Low, High }
