namespace Freewheel.Engine;

/// <summary>A sprite (or a plain coloured rectangle when there is none), optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite;
    public FillMethod FillMethod = FillMethod.None;
    /// <summary>Which edge (or, for radial fill, which quarter) the fill starts from; see <see cref="FillMethod"/>.</summary>
    public int FillOrigin;
    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>The part shown, 0 … 1 (clamped; NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
