using System.Collections;
using GameData;
using Ondravel.Engine;

/// <summary>
/// The overlay's display of every other reward of the server's answers (currencies, characters, artifact shards,
/// unlocked content): it collects them as they arrive, also while it is showing, and shows them one at a time, in
/// arrival order, until the player has confirmed each. <see cref="IsAllConfirmed"/> tells the overlay's reward queue
/// when nothing is left. How one reward looks is <see cref="DisplayReward"/>; a reward without a popup of its own is
/// passed over at once, which until the reward popups exist is every reward.
/// </summary>
public class UIRewardHandlerNew : Component
{
    private readonly Queue<Reward> rewards = new();
    private readonly List<ContentsUnlock> unlockArtifacts = new();
    private bool confirmed;

    /// <summary>True when every reward handed over has been confirmed; false from a <see cref="Show"/> until then.</summary>
    public bool IsAllConfirmed { get; set; }

    public bool HasReward => rewards.Count > 0 || unlockArtifacts.Count > 0;

    /// <summary>The rewards still to show, in arrival order.</summary>
    public IReadOnlyCollection<Reward> PendingRewards => rewards;

    /// <summary>Unlocked artifacts, shown together after every other reward.</summary>
    public IReadOnlyList<ContentsUnlock> PendingUnlockedArtifacts => unlockArtifacts;

    /// <summary>Collects <paramref name="data"/> (none counts as empty); shows at once with <paramref name="showImmediate"/>.</summary>
    public void AddRewards(IEnumerable<Reward>? data, bool showImmediate)
    {
        if (data is not null)
        {
            foreach (Reward reward in data)
            {
                if (reward.RewardType == RewardType.Enumeration.Unlock)
                    AddUnlockRewards(reward);
                else
                    rewards.Enqueue(reward);
            }
        }
        if (showImmediate)
            Show();
    }

    /// <summary>An unlocked artifact waits for the common list; any other unlock is shown on its own.</summary>
    public void AddUnlockRewards(Reward item)
    {
        ContentsUnlock? row = ContentUnlockManager.Instance.GetRow(item.RewardParameter1);
        if (row is not null && row.Type == ContentsUnlock.Types.ContentType.Artifact)
            unlockArtifacts.Add(row);
        else
            rewards.Enqueue(item);
    }

    /// <summary>
    /// Starts showing what it holds, unless it is already showing (the running presentation also shows what arrived
    /// since); with nothing to show it reports all confirmed at once.
    /// </summary>
    public void Show()
    {
        IsAllConfirmed = false;
        if (HasReward && !Entity.ActiveSelf)
        {
            Entity.SetActive(true);
            StartTask(DisplayItems());
        }
        else
        {
            IsAllConfirmed = true;
        }
    }

    /// <summary>The player confirmed the reward on screen.</summary>
    public void OnClickConfirm() => confirmed = true;

    /// <summary>Fills and shows the popup of <paramref name="reward"/>; it ends with <see cref="OnClickConfirm"/>.</summary>
    protected virtual void DisplayReward(Reward reward) => OnClickConfirm();

    /// <summary>Fills and shows the list of unlocked artifacts; it ends with <see cref="OnClickConfirm"/>.</summary>
    protected virtual void DisplayUnlockArtifacts(IReadOnlyList<ContentsUnlock> rows) => OnClickConfirm();

    private IEnumerator DisplayItems()
    {
        while (HasReward)
        {
            confirmed = false;
            if (rewards.Count > 0)
            {
                DisplayReward(rewards.Dequeue());
            }
            else
            {
                // Artifacts unlocked after this list was filled get a list of their own.
                ContentsUnlock[] rows = unlockArtifacts.ToArray();
                unlockArtifacts.Clear();
                DisplayUnlockArtifacts(rows);
            }
            while (!confirmed)
                yield return null;
        }
        IsAllConfirmed = true;
        Entity.SetActive(false);
    }
}
