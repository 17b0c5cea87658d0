namespace Ondravel.Engine.UI;

/// <summary>
/// Base of the widgets the player works (button, toggle, slider, input field, dropdown): whether it can be used now
/// (<see cref="IsInteractable"/>: its own <see cref="Interactable"/> and every <see cref="CanvasGroup"/> above),
/// and the tint of its <see cref="TargetGraphic"/> for the normal, pressed and disabled states. A widget that cannot
/// be used still catches the pointer through its graphic; it just does nothing with it.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private bool _targetSet;
    private bool _pressed;
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Entity);

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that shows the state; by default the first graphic on this entity.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && Entity is not null)
                TargetGraphic = GetComponent<Graphic>();
            return _target;
        }
        set
        {
            _targetSet = true;
            if (_target is not null && _target.TintSource == this)
                _target.TintSource = null;
            _target = value;
            if (value is not null)
                value.TintSource = this;
        }
    }

    /// <summary>The pointer went down on it and has not come up.</summary>
    public bool IsPressed => _pressed && IsActiveAndEnabled;

    /// <summary>Can be used now: interactable itself, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && Entity is not null && CanvasGroup.AllowsInteraction(Entity);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint
    {
        get
        {
            if (Transition == SelectionTransition.None)
                return Color.White;
            ColorBlock colors = Colors;
            Color c = !IsInteractable() ? colors.Disabled : IsPressed ? colors.Pressed : colors.Normal;
            float m = colors.Multiplier;
            return new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected override void Awake() => _ = TargetGraphic;

    protected override void OnDisable() => _pressed = false;
}
