namespace Ondravel.Engine.UI;

/// <summary>
/// An on/off switch. A tap flips it; <see cref="IsOn"/> set from code tells <see cref="OnValueChanged"/> too, and
/// <see cref="SetIsOnWithoutNotify"/> does not. Its <see cref="Graphic"/> (the check mark) shows while it is on.
/// In a <see cref="ToggleGroup"/> turning one on turns the others off, and, unless the group allows all off, the
/// last one on cannot be turned off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _mark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? Graphic
    {
        get => _mark;
        set
        {
            if (_mark is not null)
                _mark.StateAlpha = 1f;
            _mark = value;
            UpdateMark();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (_isOn)
                    value.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !_isOn;
    }

    internal void Set(bool value, bool notify)
    {
        bool before = _isOn;
        if (before == value)
            return;
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // Turning on turns the others off; the last one on of a group that forbids all-off stays on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateMark();
        if (notify && before != _isOn)
            OnValueChanged.Invoke(_isOn);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateMark();
    }

    protected override void OnEnable()
    {
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn && _group.IsActiveAndEnabled)
                _group.NotifyToggleOn(this, notify: true);
        }
        UpdateMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void UpdateMark()
    {
        if (_mark is not null)
            _mark.StateAlpha = _isOn ? 1f : 0f;
    }
}
