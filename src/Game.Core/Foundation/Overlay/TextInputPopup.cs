using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// The overlay's text-input popup (the nickname entry): a message, a single-line field with a character limit, and a
/// confirm button that works only while the field holds text; Enter in the field confirms as the button does. The
/// field keeps the keyboard while the popup is up: a tap beside it, or anything that let go of the selection, gives
/// the keyboard back to the field, so typing is never lost. There is no queue: showing it again replaces the
/// request on display.
/// </summary>
public sealed class TextInputPopup : Component
{
    public Label? description;
    public Label? placeholder;
    public InputField? inputField;
    public Button? confirmButton;
    public Button? declineButton;

    private Action<string>? _onConfirm;
    private Action? _onDecline;
    private string _inputString = "";

    /// <summary>The text the field reported last.</summary>
    public string InputString => _inputString;

    /// <summary>
    /// Opens the popup with an empty field limited to <paramref name="charLimit"/> characters (0 or less: no limit);
    /// the decline button shows only with <paramref name="onDecline"/>.
    /// </summary>
    public void Show(int charLimit, string description, string? placeholder, Action<string> onConfirm, Action? onDecline)
    {
        if (this.description.IsAlive())
            this.description.Text = description ?? "";
        if (this.placeholder.IsAlive())
            this.placeholder.Text = placeholder ?? "";
        _onConfirm = onConfirm;
        _onDecline = onDecline;
        if (inputField.IsAlive())
        {
            inputField.CharacterLimit = Math.Max(0, charLimit);
            inputField.Text = "";
        }
        _inputString = "";
        if (confirmButton.IsAlive())
            confirmButton.Interactable = false;
        if (declineButton.IsAlive())
            declineButton.Entity.SetActive(onDecline is not null);
        Entity.SetActive(true);
        // The keyboard goes to the field whenever the popup opens, so the player can type at once.
        if (inputField.IsAlive())
            inputField.ActivateInputField();
    }

    protected override void Update()
    {
        if (inputField.IsAlive() && !inputField.IsFocused && EventSystem.Selected is null)
            inputField.ActivateInputField();
    }

    /// <summary>Bound to the field's Enter: confirms when the button would.</summary>
    public void OnSubmit(string input)
    {
        if (confirmButton.IsAlive() && confirmButton.IsInteractable())
            OnClickConfirm();
    }

    /// <summary>Bound to the field's change of value.</summary>
    public void OnValueChanged(string input)
    {
        _inputString = input ?? "";
        if (confirmButton.IsAlive())
            confirmButton.Interactable = _inputString.Length > 0;
    }

    public void OnClickConfirm()
    {
        string entered = inputField.IsAlive() ? inputField.Text : _inputString;
        Action<string>? confirm = _onConfirm;
        Entity.SetActive(false);
        confirm?.Invoke(entered);
    }

    public void OnClickDecline()
    {
        if (_onDecline is null)
            return;
        Action decline = _onDecline;
        Entity.SetActive(false);
        decline();
    }
}
