namespace Freewheel.Engine;

/// <summary>The held pointer moved far enough to count as a drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
