namespace Freewheel.Engine;

/// <summary>The pointer moved while held, after the drag began.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
