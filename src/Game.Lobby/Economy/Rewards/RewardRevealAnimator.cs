using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// Shows and hides a reward's plate on the triggers "show" and "hide": a quick fade and swell in, a fade out, on
/// real time. Each "show" replays from the start.
/// </summary>
public sealed class RewardRevealAnimator : Component
{
    public const float Seconds = 0.2f;

    public CanvasGroup? Group;
    public RectTransform? Target;

    private readonly Action<float> _setShow;
    private readonly Action<float> _setHide;

    public RewardRevealAnimator()
    {
        _setShow = value =>
        {
            if (Group.IsAlive())
                Group.Alpha = value;
            if (Target.IsAlive())
                Target.LocalScale = new Vector3(0.7f + 0.3f * value, 0.7f + 0.3f * value, 1f);
        };
        _setHide = value =>
        {
            if (Group.IsAlive())
                Group.Alpha = value;
        };
    }

    public void SetTrigger(string name)
    {
        TweenRunner tweens = TweenRunner.Shared;
        tweens.KillTarget(this);
        if (name == UIPPlateSlotArtifactGacha.TriggerDescriptionShow)
        {
            _setShow(0f);
            tweens.To(_setShow, 0f, 1f, Seconds).SetEase(Ease.OutBack).SetUnscaled().SetTarget(this);
        }
        else if (name == UIPPlateSlotArtifactGacha.TriggerDescriptionHide)
        {
            float from = Group.IsAlive() ? Group.Alpha : 1f;
            tweens.To(_setHide, from, 0f, Seconds).SetUnscaled().SetTarget(this);
        }
    }
}
