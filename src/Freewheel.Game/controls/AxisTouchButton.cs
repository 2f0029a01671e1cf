using Freewheel.Engine;

namespace Freewheel.Game.Controls;

/// <summary>An on-screen button that holds a virtual axis at <see cref="axisValue"/> while pressed.</summary>
public class AxisTouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string axisName = CrossInput.Horizontal;
    /// <summary>−1 for the left button, +1 for the right one.</summary>
    public float axisValue = 1f;

    public bool IsHeld => CrossInput.IsHeld(this);

    public void OnPointerDown(PointerEventData eventData) => CrossInput.Press(this);
    public void OnPointerUp(PointerEventData eventData) => CrossInput.Release(this);

    // A button hidden while held (a switch to tilt mode) must not keep steering.
    protected override void OnDisable() => CrossInput.Release(this);
    protected override void OnDestroyed() => CrossInput.Release(this);
}
