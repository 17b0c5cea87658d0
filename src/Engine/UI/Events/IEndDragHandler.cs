namespace Ondravel.Engine.UI;

/// <summary>Told when the pointer comes up after dragging this element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
