namespace Ondravel.Engine.UI;

/// <summary>Told when the pointer goes down on this element (or on a child that does not take it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
