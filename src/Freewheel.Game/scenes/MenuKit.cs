using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Scenes;

/// <summary>
/// The menu's look: one palette, card and title styles, and buttons that brighten under the pointer, darken when
/// pressed and click through the menu controller.
/// </summary>
internal static class MenuKit
{
    public static readonly Color Card = new(0.07f, 0.09f, 0.14f, 0.9f);
    public static readonly Color CardLight = new(0.13f, 0.16f, 0.23f, 0.95f);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.7f);
    public static readonly Color Accent = Color.FromHex("#ffd23f");
    public static readonly Color Primary = Color.FromHex("#2f6fb5");
    public static readonly Color Good = Color.FromHex("#3aa05a");
    public static readonly Color Bad = Color.FromHex("#c8372d");
    public static readonly Color Muted = new(0.72f, 0.77f, 0.85f);
    public static readonly Color Neutral = Color.FromHex("#4a5568");

    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    /// <summary>Hover brightens, press darkens, a disabled button fades.</summary>
    public static readonly ColorBlock Hover = new(new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(0.62f, 0.62f, 0.62f), new Color(0.5f, 0.5f, 0.5f, 0.55f));

    /// <summary>For a pair of mode buttons: the one that cannot be pressed is the mode in force, shown green.</summary>
    public static readonly ColorBlock ModePair = new(Color.FromHex("#2f6fb5"), Color.FromHex("#4a8ad6"), Color.FromHex("#245a94"), Color.FromHex("#3aa05a"));

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public UI_Manager? Ui;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The controller every button clicks through; set while the menu scene is built.</summary>
    public static UI_Manager? Ui { get => S.Ui; set => S.Ui = value; }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color? color = null, int fontSize = 28, SpriteShape shape = SpriteShape.RoundedRect)
    {
        var b = UiKit.Button(name, parent, label, anchor, size, position, color, shape, fontSize);
        Round(b.GameObject, size);
        b.Colors = Hover;
        if (Ui != null) b.Bind(Ui, nameof(UI_Manager.ClickSound));
        return b;
    }

    /// <summary>A button whose colour comes from its state alone (white image tinted by <paramref name="colors"/>).</summary>
    public static Button StateButton(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position,
        ColorBlock colors, int fontSize = 24)
    {
        var b = Button(name, parent, label, anchor, size, position, Color.White, fontSize);
        b.Colors = colors;
        return b;
    }

    public static Text Title(Transform parent, string text, Vector2? position = null, int size = 46) =>
        UiKit.Label("Title", parent, text, size, Top, new Vector2(900, 64), position ?? new Vector2(0, -80), color: Accent, bold: true);

    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false) =>
        UiKit.Label(name, parent, text, size, anchor, box, position, align, color, bold);

    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        bool raycast = false, SpriteShape shape = SpriteShape.RoundedRect)
    {
        var go = UiKit.Box(name, parent, anchor, size, position, color, shape, raycast: raycast);
        Round(go, size);
        return go;
    }

    /// <summary>Corner radius in canvas units, the same on small buttons and large cards.</summary>
    public const float CornerRadius = 14f;

    static void Round(GameObject go, Vector2 size)
    {
        var sprite = go.GetComponent<Image>()?.Sprite;
        if (sprite != null && sprite.Shape == SpriteShape.RoundedRect)
            sprite.CornerRadius = MathF.Min(0.5f, CornerRadius / MathF.Max(1f, MathF.Min(size.X, size.Y)));
    }

    /// <summary>A panel over the whole canvas; clear ones let the 3D stand show through.</summary>
    public static GameObject Panel(string name, Transform parent, Color? color = null, bool active = false)
    {
        var p = UiKit.Panel(name, parent, color ?? new Color(0, 0, 0, 0), active);
        return p;
    }

    /// <summary>The top-left back button every sub-panel has.</summary>
    public static Button Back(Transform panel, string label = "BACK") =>
        Button("Back", panel, "<  " + label, TopLeft, new Vector2(170, 56), new Vector2(24, -24), Neutral, 24);

    public static Image Icon(string name, Transform parent, SpriteShape shape, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var go = Box(name, parent, anchor, size, position, color, shape: shape);
        return go.GetComponent<Image>()!;
    }

    public static Image Texture(string name, Transform parent, Texture2D texture, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = UiKit.Node(name, parent).Place(anchor, size, position);
        var img = go.AddComponent<Image>();
        img.Sprite = new Sprite(texture.Name, SpriteShape.Rect, texture);
        img.RaycastTarget = false;
        return img;
    }
}
