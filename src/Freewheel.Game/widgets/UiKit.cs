/*
 * Builds the level scene's UI objects in code, each under a parent the caller names, and wires
 * button clicks to methods. Node makes the bare object; Panel, Box, Label and Button start from it
 * and add their graphics, while TopLabel sets up its own object and anchors. Place and the button
 * extensions hand back what they were given, so a caller can build, position and bind in one
 * chained expression. The shared state is limited to the fixed colours; everything else lives on
 * the objects returned.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Widgets;

/// <summary>Small builders for the level scene's UI: panels, labels, buttons with their stored bindings.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.06f, 0.08f, 0.12f, 0.82f);
    public static readonly Color ButtonColor = Color.FromHex("#2f6fb5");
    public static readonly Color GoodColor = Color.FromHex("#3aa05a");
    public static readonly Color BadColor = Color.FromHex("#c8372d");

    public static GameObject Node(string name, Transform parent, bool active = true)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent, false);
        // The object is touched only to switch it off; with active true it keeps the state it was
        // created in.
        if (!active) go.SetActive(false);
        return go;
    }

    public static GameObject Place(this GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        // The object must have a RectTransform, as those made by Node with ui: true do; the `!`
        // only quiets the compiler.
        go.RectTransform!.Place(anchor, size, position);
        return go;
    }

    /// <summary>A full-screen panel; its background takes the pointer so nothing behind it can be pressed.</summary>
    public static GameObject Panel(string name, Transform parent, Color color, bool active = false)
    {
        // Node is called with its default, active, and the panel is switched off only after its
        // image is in place. Panels start hidden unless the caller passes active: true, the
        // reverse of Box and Node.
        var go = Node(name, parent);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>().Color = color;
        if (!active) go.SetActive(false);
        return go;
    }

    public static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color,
        SpriteShape shape = SpriteShape.RoundedRect, bool active = true, bool raycast = false)
    {
        var go = Node(name, parent).Place(anchor, size, position);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = Sprite.FromShape(shape);
        // Off by default, so a decorative box does not take the pointer from what lies behind it;
        // pass raycast: true for a box that should.
        img.RaycastTarget = raycast;
        if (!active) go.SetActive(false);
        return go;
    }

    public static Text Label(string name, Transform parent, string text, int size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Node(name, parent).Place(anchor, box, position);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        // A Color cannot be a constant default for the parameter, so null stands for white.
        t.Color = color ?? Color.White;
        t.Bold = bold;
        t.Outline = true;
        // The caption must not take the pointer, or it would sit over its own button's image and
        // catch the press.
        t.RaycastTarget = false;
        return t;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color? color = null, SpriteShape shape = SpriteShape.RoundedRect, int fontSize = 30)
    {
        var go = Node(name, parent).Place(anchor, size, position);
        var img = go.AddComponent<Image>();
        img.Color = color ?? ButtonColor;
        img.Sprite = Sprite.FromShape(shape);
        var b = go.AddComponent<Button>();
        // The button's target graphic is the image just added to the same object, so the image has
        // to exist first.
        b.TargetGraphic = img;
        // An empty label leaves the button without a text child, for a plain shape; null is not
        // accepted, as its Length is read here.
        if (label.Length > 0)
        {
            // A button named "Play" gets a child named "Play Label". The size passed here is only
            // a start: the Stretch that follows ties the text to the button's own rectangle.
            var t = Label(name + " Label", go.Transform, label, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, bold: true);
            t.RectTransform.Stretch();
        }
        return b;
    }

    /// <summary>Makes the button what the back key presses on its screen.</summary>
    public static Button Back(this Button b)
    {
        b.IsBackAction = true;
        return b;
    }

    /// <summary>Keys and pads leave every selectable under this object alone (the play display's own buttons).</summary>
    public static void NotNavigable(GameObject? root)
    {
        if (root == null) return;
        // This is a single sweep: a selectable added under the root later is not covered, so call
        // it once the subtree is built.
        foreach (var s in root.GetComponentsInChildren<Selectable>(true)) s.Navigable = false;
    }

    /// <summary>
    /// The method is named by a string the compiler does not check, so renaming a target method
    /// means updating its bindings too. The overloads below differ only in the stored argument's
    /// type: 3 picks the int one, "3" the string one.
    /// </summary>
    public static Button Bind(this Button b, EngineObject target, string method)
    {
        b.OnClick.AddBinding(target, method);
        return b;
    }

    public static Button Bind(this Button b, EngineObject target, string method, string argument)
    {
        b.OnClick.AddBinding(target, method, argument);
        return b;
    }

    public static Button Bind(this Button b, EngineObject target, string method, int argument)
    {
        b.OnClick.AddBinding(target, method, argument);
        return b;
    }

    public static Button Bind(this Button b, EngineObject target, string method, bool argument)
    {
        b.OnClick.AddBinding(target, method, argument);
        return b;
    }

    /// <summary>A centred line of outlined text across the top of its parent, <paramref name="pos"/> below the top edge.</summary>
    public static Text TopLabel(Transform parent, string name, string value, int size, Vector2 pos, float height, bool bold, Color color)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        // Both anchors lie on the parent's top edge, from its left end to its right, and the pivot
        // is the label's own top middle. With a SizeDelta width of 0 the label is as wide as its
        // parent, while height stays fixed.
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height); rt.AnchoredPosition = pos;
        var t = go.AddComponent<Text>();
        // Unlike Label, this leaves RaycastTarget at the default of Text.
        t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Bold = bold; t.Outline = true; t.Color = color;
        return t;
    }
}
