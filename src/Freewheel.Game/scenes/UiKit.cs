using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Scenes;

/// <summary>Small builders for the UI of development and title scenes.</summary>
public static class UiKit
{
    /// <summary>A centred line of outlined text across the top of its parent, <paramref name="pos"/> below the top edge.</summary>
    public static Text TopLabel(Transform parent, string name, string value, int size, Vector2 pos, float height, bool bold, Color color)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height); rt.AnchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Bold = bold; t.Outline = true; t.Color = color;
        return t;
    }
}
