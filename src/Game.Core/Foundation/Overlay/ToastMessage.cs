using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Overlay;

/// <summary>
/// The overlay's toast: a short message that appears at once and fades out after a delay of game time (so it waits
/// while the game is paused). A new toast replaces the text and starts the appearance and the delay again. The
/// entity stays active; the fade-out is what hides it. The two looks, "UIP_ToastPopup_init" and
/// "UIP_ToastPopup_fadeout", are states of the <see cref="animator"/> when it has them, else played on the
/// <see cref="Fade"/> group.
/// </summary>
public sealed class ToastMessage : Component
{
    public const string InitState = "UIP_ToastPopup_init";
    public const string FadeOutState = "UIP_ToastPopup_fadeout";

    /// <summary>How long the fade-out takes, in game time.</summary>
    public const float FadeOutSeconds = 0.25f;

    public Label? Message;

    public Animator? animator;

    /// <summary>The group the appearance and fade-out play on; the one on this entity when none is set.</summary>
    public CanvasGroup? Fade;

    private readonly WaitForSeconds _delay = new(0f);
    private TaskHandle? _cor;
    private bool _fadePending;
    private Tween _fading;

    /// <summary>The look played last (empty before the first toast).</summary>
    public string CurrentState { get; private set; } = "";

    public void ShowToast(string message, float duration)
    {
        Entity.SetActive(true);
        Play(InitState);
        if (Message.IsAlive())
            Message.Text = message ?? "";
        if (_cor is not null)
            StopTask(_cor);
        _delay.Seconds = duration;
        // An overlay still being built (or switched off) starts the delay once it runs.
        _fadePending = !IsActiveAndEnabled;
        _cor = _fadePending ? null : StartTask(FadeOutAfterDelay());
    }

    protected override void OnEnable()
    {
        if (!_fadePending)
            return;
        _fadePending = false;
        _cor = StartTask(FadeOutAfterDelay());
    }

    private IEnumerator FadeOutAfterDelay()
    {
        yield return _delay;
        _cor = null;
        Play(FadeOutState);
    }

    private void Play(string state)
    {
        CurrentState = state;
        if (animator.IsAlive() && animator.HasState(state))
        {
            animator.Play(state, 0f);
            return;
        }
        CanvasGroup? group = Fade.IsAlive() ? Fade : Fade = GetComponent<CanvasGroup>();
        if (!group.IsAlive())
            return;
        _fading.Kill();
        if (state == InitState)
            group.Alpha = 1f;
        else
            _fading = group.Fade(0f, FadeOutSeconds).SetEase(Ease.InQuad);
    }
}
