namespace Ondravel.Engine.UI;

/// <summary>Told every frame the pointer moves while dragging this element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
