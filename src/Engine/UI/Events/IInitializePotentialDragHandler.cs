namespace Ondravel.Engine.UI;

/// <summary>Told when the pointer goes down on something this element may drag (a scroll view stops gliding here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
