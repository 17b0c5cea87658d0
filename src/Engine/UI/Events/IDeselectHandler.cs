namespace Ondravel.Engine.UI;

/// <summary>Told when this element stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
