namespace Freewheel.Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Click();
    }

    /// <summary>Clicks in code; nothing happens unless the button is live and interactable.</summary>
    public void Click()
    {
        if (!IsInteractive) return;
        OnClick.Owner = this;
        OnClick.Invoke();
    }
}
