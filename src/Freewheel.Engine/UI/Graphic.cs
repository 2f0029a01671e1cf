namespace Freewheel.Engine;

/// <summary>Something the UI draws: a colour, and whether it takes pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Takes pointer hits (and so blocks what lies below it).</summary>
    public bool RaycastTarget = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The colour drawn: <see cref="Color"/> times the tint of a selectable that targets this graphic.</summary>
    public Color DrawColor => _tint is { } t ? new Color(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A) : Color;

    [NonSerialized] internal Color? _tint;

    /// <summary>The root canvas this graphic belongs to, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }
}
