namespace Freewheel.Engine;

/// <summary>Right after pointer down, when this object would receive the drag; it may clear <see cref="PointerEventData.UseDragThreshold"/> to drag at once.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
