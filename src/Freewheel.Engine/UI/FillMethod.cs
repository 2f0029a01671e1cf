namespace Freewheel.Engine;

/// <summary>How an image shows only part of itself (progress bars, health bars, cool-down dials).</summary>
public enum FillMethod
{
    None,
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>Clockwise sweep starting at the bottom (0), left (1), top (2) or right (3).</summary>
    Radial360,
}
