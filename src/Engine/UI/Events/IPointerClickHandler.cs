namespace Ondravel.Engine.UI;

/// <summary>Told when the pointer goes down and comes up on this element without a drag taking it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
