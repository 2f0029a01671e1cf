namespace Freewheel.Engine;

/// <summary>The main pointer button went down over this object (or a child without its own handler).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
