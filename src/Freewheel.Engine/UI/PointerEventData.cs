using System.Numerics;

namespace Freewheel.Engine;

/// <summary>One pointer's state as the event system hands it to handlers. Positions are window pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position;
    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta;
    public PointerButton Button;
    /// <summary>The object that took the pointer down (the handler found from the hit), if any.</summary>
    public GameObject? PointerPress;
    /// <summary>The object hit when the button went down, before looking for a handler.</summary>
    public GameObject? RawPointerPress;
    /// <summary>The object that receives drag events for this press.</summary>
    public GameObject? PointerDrag;
    /// <summary>The object under the pointer that got the last enter event.</summary>
    public GameObject? PointerEnter;
    /// <summary>The camera of the canvas pressed; null on screen-space canvases, which is all of ours.</summary>
    public object? PressEventCamera;
    /// <summary>The topmost UI object under the pointer now.</summary>
    public GameObject? CurrentRaycastObject;
    /// <summary>Clicks in a row on the same object, each within <see cref="EventSystem.MultiClickSeconds"/>.</summary>
    public int ClickCount;
    public float ClickTime;
    public bool Dragging;
    public bool EligibleForClick;
    /// <summary>When false the drag begins at pointer down instead of after <see cref="EventSystem.DragThreshold"/> pixels.</summary>
    public bool UseDragThreshold = true;
    /// <summary>Set by a handler to stop further processing of this event (informational; bubbling already stops at the first handler).</summary>
    public bool Used;

    public override string ToString() =>
        $"pointer {Position} press {PressPosition} on {PointerPress?.Name ?? "-"} hit {CurrentRaycastObject?.Name ?? "-"}";
}
