namespace Ondravel.Engine.UI;

/// <summary>Told when this element becomes the selected one (focus).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
