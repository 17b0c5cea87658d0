namespace Ondravel.Engine.UI;

/// <summary>
/// A tap target: <see cref="OnClick"/> runs when the pointer goes down and up on it without dragging, while it is
/// interactable. Hiding its entity and making it non-interactable are separate: a non-interactable button is still
/// shown (tinted disabled) and still stops the tap from reaching what is under it.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }
}
