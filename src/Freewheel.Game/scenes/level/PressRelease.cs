using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Level;

/// <summary>A UI element that calls one set of bindings when pressed and another when let go (the accelerator).</summary>
public class PressRelease : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public UiEvent OnDown = new();
    public UiEvent OnUp = new();

    public void OnPointerDown(PointerEventData eventData)
    {
        OnDown.Owner = this;
        OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        OnUp.Owner = this;
        OnUp.Invoke();
    }
}
