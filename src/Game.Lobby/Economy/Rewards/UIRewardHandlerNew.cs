using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Managers.Unlocks;
using ContentType = GameData.ContentsUnlock.Types.ContentType;

namespace Ondravel.Game.Lobby.Economy.Rewards;

/// <summary>
/// The overlay's display of every other reward of the server's answers (currencies, characters, artifact shards,
/// unlocked content): it collects them as they arrive, also while it is showing, and shows them one popup at a
/// time, in arrival order, each until the player confirms it; unlocked artifacts come last, together in one popup.
/// <see cref="IsAllConfirmed"/> tells the overlay's reward queue when nothing is left. The rewards are already in
/// the account when they arrive: the display only shows them.
/// <para>An unlocked magic specialisation is shown by the open ability detail popup, which calls back when its panel
/// closes; with nobody listening for it the plain unlock popup shows it instead, so the queue never waits for a
/// panel that cannot open.</para>
/// </summary>
public class UIRewardHandlerNew : Component, IRewardHandlerNew
{
    public UIPRewadPopupCharacter? CharacterRoot;
    public UIPRewardPopupCurrency? CurrencyRoot;
    public UIPRewardPopupUnlock? UnlockRoot;
    public UIPRewardPopupArtifact? ArtifactRoot;
    public UIPRewardPopupUnlockArtifact? ArtifactUnlockRoot;

    private readonly Queue<Reward> _rewards = new();
    private readonly List<ContentsUnlock> _unlockArtifacts = new();
    private bool _confirmed;

    /// <summary>True when every reward handed over has been confirmed; false from a <see cref="Show"/> until then.</summary>
    public bool IsAllConfirmed { get; set; }

    public bool HasReward => _rewards.Count > 0 || _unlockArtifacts.Count > 0;

    /// <summary>The rewards still to show, in arrival order.</summary>
    public IReadOnlyCollection<Reward> PendingRewards => _rewards;

    /// <summary>Unlocked artifacts, shown together after every other reward.</summary>
    public IReadOnlyList<ContentsUnlock> PendingUnlockedArtifacts => _unlockArtifacts;

    /// <summary>How many passes have filled a popup (or passed a reward over) since the display was made.</summary>
    public int PresentedCount { get; private set; }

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
                    _rewards.Enqueue(reward);
            }
        }
        if (showImmediate)
            Show();
    }

    /// <summary>An unlocked artifact waits for the common popup; any other unlock is shown on its own.</summary>
    public void AddUnlockRewards(Reward item)
    {
        ContentsUnlock? row = ContentUnlockManager.Instance.GetRow(item.RewardParameter1);
        if (row is not null && row.Type == ContentType.Artifact)
            _unlockArtifacts.Add(row);
        else
            _rewards.Enqueue(item);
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

    /// <summary>The popups' confirm control, and the callback of a specialisation's panel.</summary>
    public void OnClickConfirm() => _confirmed = true;

    /// <summary>One pass: shows the next reward, waits for its confirm, then starts the next pass elsewhere.</summary>
    private IEnumerator DisplayItems()
    {
        if (!HasReward)
        {
            IsAllConfirmed = true;
            yield break;
        }
        Entity.SetActive(true);
        yield return null;
        RefreshUI();
        while (!_confirmed)
            yield return null;
        _confirmed = false;
        // Switching off stops every task on this entity, this one too: the next pass runs on a host that stays.
        Component? host = (Component?)ApplicationController.PickInstance ?? StaticCanvas.PickInstance;
        Entity.SetActive(false);
        if (host is { IsActiveAndEnabled: true })
        {
            host.StartTask(DisplayItems());
        }
        else
        {
            Log.Warning("The reward display has no persistent host for its next popup; the rest is not shown.");
            IsAllConfirmed = true;
        }
    }

    private void RefreshUI()
    {
        PresentedCount++;
        if (_rewards.Count > 0)
            DisplayReward(_rewards.Dequeue());
        else if (_unlockArtifacts.Count > 0)
            DisplayUnlockArtifacts();
    }

    /// <summary>Shows the popup of <paramref name="reward"/>'s kind; a kind without one is passed over at once.</summary>
    protected virtual void DisplayReward(Reward reward)
    {
        ShowOnly(reward.RewardType switch
        {
            RewardType.Enumeration.Unlock => UnlockRoot,
            RewardType.Enumeration.Character => CharacterRoot,
            RewardType.Enumeration.Currency => CurrencyRoot,
            RewardType.Enumeration.Artifact => ArtifactRoot,
            _ => null,
        });
        switch (reward.RewardType)
        {
            case RewardType.Enumeration.Unlock:
                HandleUnlock(reward);
                break;
            case RewardType.Enumeration.Currency:
                CurrencyRoot?.Set(reward);
                break;
            case RewardType.Enumeration.Character:
                CharacterRoot?.Set(reward);
                break;
            case RewardType.Enumeration.Artifact:
                ArtifactRoot?.Set(reward);
                break;
            default:
                _confirmed = true;
                break;
        }
    }

    private void HandleUnlock(Reward reward)
    {
        ContentsUnlock? row = ContentUnlockManager.Instance.GetRow(reward.RewardParameter1);
        if (row is null)
        {
            // A key without a row cannot be shown; the server grants only keys of the tables.
            Log.Warning("An unlock reward names no content-unlock row: " + reward.RewardParameter1);
            _confirmed = true;
            return;
        }
        if (row.Type == ContentType.MagicSpecialization
            && int.TryParse(row.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int specialization)
            && UIMessageManager.PickInstance is { } bus
            && bus.HasListeners(UIMessageKey.MagicSpecializationUnlocked))
        {
            UnlockRoot?.SetActive(false);
            bus.Send(UIMessageKey.MagicSpecializationUnlocked, new UIMagicSpecializationUnlockMessage(specialization, OnClickConfirm));
            return;
        }
        UnlockRoot?.Set(row);
        UnlockRoot?.SetActive(true);
    }

    private void DisplayUnlockArtifacts()
    {
        ShowOnly(null);
        if (ArtifactUnlockRoot.IsAlive())
        {
            ArtifactUnlockRoot.Set(_unlockArtifacts);
            ArtifactUnlockRoot.SetActive(true);
        }
        _unlockArtifacts.Clear();
    }

    private void ShowOnly(UIPRewardPopup? shown)
    {
        Toggle(UnlockRoot, shown);
        Toggle(CharacterRoot, shown);
        Toggle(CurrencyRoot, shown);
        Toggle(ArtifactRoot, shown);
        Toggle(ArtifactUnlockRoot, null);
    }

    private static void Toggle(UIPRewardPopup? popup, UIPRewardPopup? shown)
    {
        if (popup.IsAlive())
            popup.SetActive(ReferenceEquals(popup, shown));
    }
}
