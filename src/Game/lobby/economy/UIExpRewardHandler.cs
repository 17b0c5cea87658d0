using System.Collections;
using Ondravel.Engine;

/// <summary>
/// The overlay's display of experience gains, the account's and the characters': it queues them as the account
/// changes, also while it is showing, and shows them one at a time, in arrival order, each until the player
/// confirms it. <see cref="IsAllConfirmed"/> tells the overlay's reward queue when none is left. How one gain looks
/// is <see cref="DisplayGain"/>; until the bar exists a gain is passed over at once.
/// </summary>
public class UIExpRewardHandler : Component
{
    private readonly Queue<FakeRewardExp> rewards = new();
    private bool confirmed;

    /// <summary>True when every queued gain has been confirmed; false from a <see cref="Show"/> until then.</summary>
    public bool IsAllConfirmed { get; set; }

    /// <summary>The gains still to show, in arrival order.</summary>
    public IReadOnlyCollection<FakeRewardExp> PendingRewards => rewards;

    public void AddReward(FakeRewardExp data)
    {
        ArgumentNullException.ThrowIfNull(data);
        rewards.Enqueue(data);
    }

    /// <summary>
    /// Starts showing the queued gains, unless it is already showing (the running display also shows what arrives
    /// meanwhile); with none queued it reports all confirmed at once.
    /// </summary>
    public void Show()
    {
        IsAllConfirmed = false;
        if (rewards.Count > 0 && !Entity.ActiveSelf)
        {
            Entity.SetActive(true);
            StartTask(ShowGains());
        }
        else
        {
            IsAllConfirmed = true;
        }
    }

    /// <summary>The player confirmed the gain on screen.</summary>
    public void OnClickConfirm() => confirmed = true;

    /// <summary>Shows <paramref name="gain"/>; it ends with <see cref="OnClickConfirm"/>.</summary>
    protected virtual void DisplayGain(FakeRewardExp gain) => OnClickConfirm();

    private IEnumerator ShowGains()
    {
        while (rewards.Count > 0)
        {
            confirmed = false;
            DisplayGain(rewards.Dequeue());
            while (!confirmed)
                yield return null;
        }
        IsAllConfirmed = true;
        Entity.SetActive(false);
    }
}
