using GameData;
using Ondravel.Engine;

/// <summary>
/// The overlay's display of one opened artifact box: it holds the box and its rewards until it is shown, and the
/// overlay's reward queue waits while its entity is active. The opening itself (the box's pictures, the reveal of
/// each reward, the grid of slots) is <see cref="PlayOpening"/>; until it exists the box closes as soon as it is
/// shown, so the queue never waits on a display nobody can close.
/// </summary>
public class UIRewardHandlerArtifactBox : Component
{
    private readonly List<Reward> rewards = new();

    /// <summary>The box being held, empty when none.</summary>
    public string BoxId { get; private set; } = "";

    /// <summary>The held rewards: the currencies first, then the artifacts.</summary>
    public IReadOnlyList<Reward> Rewards => rewards;

    public bool HasReward => rewards.Count > 0;

    /// <summary>Holds this box in place of any box not yet shown.</summary>
    public virtual void SetRewards(string boxId, IEnumerable<Reward>? currency, IEnumerable<Reward>? artifact)
    {
        BoxId = boxId ?? "";
        rewards.Clear();
        if (currency is not null)
            rewards.AddRange(currency);
        if (artifact is not null)
            rewards.AddRange(artifact);
    }

    /// <summary>Shows the held box, unless there is none or it is already showing.</summary>
    public void Show()
    {
        if (!HasReward || Entity.ActiveSelf)
            return;
        Entity.SetActive(true);
        PlayOpening();
    }

    /// <summary>The player closed the display: the box is done with.</summary>
    public void Close()
    {
        rewards.Clear();
        BoxId = "";
        Entity.SetActive(false);
    }

    /// <summary>Starts the opening on the now active entity; it ends with <see cref="Close"/>.</summary>
    protected virtual void PlayOpening() => Close();
}
