using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// The overlay's message popup: requests wait in a first-in first-out queue and are shown one at a time, each until
/// one of its buttons closes it. The display runs as a task on the overlay (<see cref="DisplayHost"/>), so it
/// outlives the screen that asked; it starts whenever a request waits and no display runs. The texts are shown as
/// given (callers translate them); an empty button text shows the label's default text through its translator.
/// </summary>
public sealed class CommonPopup : Component
{
    public Label? description;
    public Button? confirmButton;
    public Label? confirmText;
    public Button? declineButton;
    public Label? declineText;
    public Button? backgroundButton;
    public Button? purchaseButton;
    public Label? costText;

    /// <summary>The gem before the price on the purchase button (every purchase asked this way is paid in gems).</summary>
    public Image? CostIcon;
    public SimpleTextTranslator? confirmTextTranslator;
    public SimpleTextTranslator? declineTextTranslator;

    private readonly Queue<Parameter> _queue = new();
    private readonly Action _close;
    private Action? _onConfirm;
    private Action? _onDecline;
    private Action? _onClose;
    private Action? _onClickBackground;
    private Action<Label>? _textGetter;
    private bool _waitingClose;
    private float _updateCounter;
    private TaskHandle? _display;

    public CommonPopup() => _close = Close;

    /// <summary>The persistent component that runs the display task; the overlay when none is set.</summary>
    public Component? DisplayHost { get; set; }

    /// <summary>Requests waiting, the one on display included.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Whether the request at the front is on display and not yet closed.</summary>
    public bool IsWaitingClose => _waitingClose;

    /// <summary>
    /// Queues a request with one button. Without <paramref name="onConfirm"/> the button only closes; the background
    /// then counts as the button when <paramref name="setBackgroundButtonAsConfirm"/>.
    /// </summary>
    public void ShowOneButton(string text, string? confirmText, Action? onConfirm = null, bool setBackgroundButtonAsConfirm = true)
    {
        Action confirm = onConfirm ?? _close;
        Show(text, confirmText, confirm, "", null, null, setBackgroundButtonAsConfirm ? confirm : null, false);
    }

    /// <summary>
    /// Queues a request with two buttons (one, when <paramref name="declineText"/> is empty). A missing action only
    /// closes; the background counts as the decline button when <paramref name="setBackgroundButtonAsDecline"/>.
    /// </summary>
    public void ShowTwoButton(string text, string? confirmText, Action? onConfirm, string? declineText, Action? onDecline,
        Action? onClose = null, bool setBackgroundButtonAsDecline = true, bool isPurchaseLayout = false)
    {
        Action decline = onDecline ?? _close;
        Show(text, confirmText, onConfirm ?? _close, declineText, decline, onClose,
            setBackgroundButtonAsDecline ? decline : null, isPurchaseLayout);
    }

    /// <summary>Refreshes the message about once a second (game time) until the request on display closes.</summary>
    public void SetUpdateFunction(Action<Label>? textGetter)
    {
        _textGetter = textGetter;
        _updateCounter = 0f;
    }

    public void OnClickConfirm() => RunAndClose(_onConfirm);

    public void OnClickDecline() => RunAndClose(_onDecline);

    /// <summary>
    /// A tap beside the popup acts as the button it stands for (runs its action once and closes); without one it
    /// does nothing.
    /// </summary>
    public void OnClickBackground()
    {
        if (_onClickBackground is not null)
            RunAndClose(_onClickBackground);
    }

    /// <summary>Starts the display task when a request waits and none runs (also after the task was stopped).</summary>
    public void EnsureDisplay()
    {
        if (_queue.Count == 0 || _display is { IsRunning: true })
            return;
        Component? host = DisplayHost.IsAlive() ? DisplayHost : StaticCanvas.PickInstance;
        if (!host.IsAlive() || !host.IsActiveAndEnabled)
            return;
        _display = host.StartTask(ShowInOrder());
    }

    protected override void Update()
    {
        if (_textGetter is null)
            return;
        _updateCounter += Time.DeltaTime;
        if (_updateCounter < 1f)
            return;
        _updateCounter = 0f;
        if (description.IsAlive())
            _textGetter(description);
    }

    protected override void OnDisable()
    {
        _textGetter = null;
        _updateCounter = 0f;
    }

    private void Show(string text, string? confirmText, Action confirm, string? declineText, Action? decline,
        Action? onClose, Action? background, bool isPurchaseLayout)
    {
        _queue.Enqueue(new Parameter
        {
            Text = text ?? "",
            ConfirmText = confirmText ?? "",
            OnConfirm = confirm,
            DeclineText = declineText ?? "",
            OnDecline = decline,
            OnClose = onClose,
            OnClickBackground = background,
            IsPurchaseLayout = isPurchaseLayout,
        });
        EnsureDisplay();
    }

    private IEnumerator ShowInOrder()
    {
        while (_queue.Count > 0)
        {
            Present(_queue.Peek());
            Entity.SetActive(true);
            _waitingClose = true;
            while (_waitingClose)
                yield return null;
            _queue.Dequeue();
        }
    }

    private void Present(Parameter request)
    {
        if (description.IsAlive())
            description.Text = request.Text;
        SetActive(confirmButton, !request.IsPurchaseLayout);
        SetActive(purchaseButton, request.IsPurchaseLayout);
        if (request.IsPurchaseLayout && CostIcon.IsAlive())
            CostIcon.Sprite = UIResource.PickInstance?.CashIcon;
        if (confirmTextTranslator.IsAlive())
            confirmTextTranslator.Enabled = request.ConfirmText.Length == 0;
        if (declineTextTranslator.IsAlive())
            declineTextTranslator.Enabled = request.DeclineText.Length == 0;
        if (request.ConfirmText.Length > 0)
        {
            Label? label = request.IsPurchaseLayout ? costText : confirmText;
            if (label.IsAlive())
                label.Text = request.ConfirmText;
        }
        if (request.DeclineText.Length > 0 && declineText.IsAlive())
            declineText.Text = request.DeclineText;
        _onConfirm = request.OnConfirm;
        _onDecline = request.OnDecline;
        _onClose = request.OnClose;
        _onClickBackground = request.OnClickBackground;
        SetActive(declineButton, request.DeclineText.Length > 0);
    }

    private void RunAndClose(Action? action)
    {
        // A button of a request already closed (a second tap in the same frame) must not run its action again.
        if (!_waitingClose)
            return;
        try
        {
            if (action is not null && action != _close)
                action();
        }
        finally
        {
            Close();
        }
    }

    private void Close()
    {
        if (!_waitingClose)
            return;
        Entity.SetActive(false);
        Action? closed = _onClose;
        _onClose = null;
        _waitingClose = false;
        closed?.Invoke();
    }

    private static void SetActive(Component? part, bool active)
    {
        if (part.IsAlive())
            part.Entity.SetActive(active);
    }

    /// <summary>One queued request.</summary>
    public sealed class Parameter
    {
        public string Text { get; init; } = "";

        public string ConfirmText { get; init; } = "";

        public Action? OnConfirm { get; init; }

        public string DeclineText { get; init; } = "";

        public Action? OnDecline { get; init; }

        public Action? OnClose { get; init; }

        public Action? OnClickBackground { get; init; }

        public bool IsPurchaseLayout { get; init; }
    }
}
