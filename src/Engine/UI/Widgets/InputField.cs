namespace Ondravel.Engine.UI;

/// <summary>
/// A single-line text entry. A tap focuses it (it becomes the selected element and takes the keyboard); typed
/// characters go in at the caret, backspace removes the one before it, enter or a tap elsewhere ends the edit
/// (<see cref="OnEndEdit"/>). <see cref="CharacterLimit"/> (0: none) caps the length in UTF-16 units, never
/// splitting a character; text set from code is cut to it as well. <see cref="OnValueChanged"/> runs on every
/// change. The <see cref="TextComponent"/> shows the text with tags shown as typed (never read as markup), the
/// <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, ITextInputHandler
{
    private string _text = "";
    private int _limit;
    private int _caret;
    private Label? _label;
    private Graphic? _placeholder;
    private float _focusTime;

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter ended the edit (after <see cref="OnEndEdit"/>): the entry is given, as a keyboard's done key gives it.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>Where typing goes in, as an index into <see cref="Text"/>.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            if (_caret > 0 && _caret < _text.Length && char.IsLowSurrogate(_text[_caret]))
                _caret--;
            UpdateDisplay();
        }
    }

    public Label? TextComponent
    {
        get => _label;
        set
        {
            _label = value;
            if (value is not null)
            {
                value.RichText = false;
                value.WordWrap = false;
            }
            UpdateDisplay();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Empties the field (value-changed runs when it held something).</summary>
    public void Clear() => SetText("", notify: true);

    /// <summary>Focuses the field, as a tap on it does.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        if (EventSystem.Selected != Entity)
            EventSystem.SetSelected(Entity);
        else
            Focus();
    }

    /// <summary>Ends the edit (end-edit runs) and lets go of the keyboard.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        UpdateDisplay();
        if (EventSystem.Selected == Entity)
            EventSystem.SetSelected(null);
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect(PointerEventData eventData) => Focus();

    public void OnDeselect(PointerEventData eventData) => DeactivateInputField();

    public void OnTextInput(ReadOnlySpan<char> typed)
    {
        if (!IsFocused || !IsInteractable())
            return;
        string before = _text;
        string text = _text;
        int caret = _caret;
        bool ended = false;
        foreach (char c in typed)
        {
            if (c == UIInput.Enter)
            {
                ended = true;
                break;
            }
            if (c == UIInput.Backspace)
            {
                if (caret == 0)
                    continue;
                int remove = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
                text = text.Remove(caret - remove, remove);
                caret -= remove;
                continue;
            }
            if (char.IsControl(c) || c == '\n' || c == '\r')
                continue;
            if (char.IsLowSurrogate(c) && (caret == 0 || !char.IsHighSurrogate(text[caret - 1])))
                continue;
            if (_limit > 0 && text.Length >= _limit)
            {
                // A pair's first half that got in without room for the second goes again.
                if (char.IsLowSurrogate(c) && caret > 0 && char.IsHighSurrogate(text[caret - 1]))
                {
                    text = text.Remove(caret - 1, 1);
                    caret--;
                }
                continue;
            }
            text = text.Insert(caret, c.ToString());
            caret++;
        }
        // A lone first half at the end of this frame's typing has no partner coming.
        if (caret > 0 && char.IsHighSurrogate(text[caret - 1]) && (caret == text.Length || !char.IsLowSurrogate(text[caret])))
        {
            text = text.Remove(caret - 1, 1);
            caret--;
        }
        _caret = caret;
        if (text != before)
        {
            _text = text;
            UpdateDisplay();
            OnValueChanged.Invoke(_text);
        }
        else
        {
            UpdateDisplay();
        }
        if (ended)
        {
            DeactivateInputField();
            OnSubmit.Invoke(_text);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateDisplay();
    }

    protected override void Update()
    {
        // The caret blinks in real time, so it also blinks on a paused game's popup.
        if (IsFocused && _label is not null)
        {
            bool on = ((Time.UnscaledSinceStart - _focusTime) % 1.0) < 0.5;
            _label.CaretIndex = on ? _caret : -1;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
            DeactivateInputField();
    }

    private void Focus()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
            return;
        IsFocused = true;
        _caret = _text.Length;
        _focusTime = (float)Time.UnscaledSinceStart;
        UpdateDisplay();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit)
        {
            int cut = _limit;
            if (char.IsHighSurrogate(value[cut - 1]))
                cut--;
            value = value[..cut];
        }
        if (value == _text)
            return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (IsFocused)
            _caret = _text.Length;
        UpdateDisplay();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private void UpdateDisplay()
    {
        if (_label is not null && _label.IsAlive())
        {
            _label.Text = _text;
            _label.CaretIndex = IsFocused ? _caret : -1;
        }
        if (_placeholder is not null && _placeholder.IsAlive())
            _placeholder.Enabled = _text.Length == 0;
    }
}
