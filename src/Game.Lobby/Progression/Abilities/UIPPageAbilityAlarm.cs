/*
 * Sets one mark from the answers of the listed pages, first at Start and again on each wallet
 * change of the account found in Awake. OnDestroy ends that subscription, so the account no longer
 * holds on to this component.
 */
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;

namespace Ondravel.Game.Lobby.Progression.Abilities;

/// <summary>The mark beside the ability tabs: shown while one of its pages has an ability the coins can upgrade now.</summary>
public sealed class UIPPageAbilityAlarm : Component
{
    public UIPPageAbility?[] Pages = [];
    public Entity? Alarm;

    private Account? _subscribed;

    protected override void Awake()
    {
        // The account is kept in a field so that OnDestroy removes the handler from the object it
        // was added to, even if CurrentUser has changed meanwhile.
        _subscribed = AccountManager.CurrentUser;
        if (_subscribed is not null)
            _subscribed.OnWalletChanged += OnWalletChanged;
    }

    protected override void Start() => RefreshAlarm();

    public void RefreshAlarm()
    {
        if (!Alarm.IsAlive())
            return;
        bool any = false;
        foreach (UIPPageAbility? page in Pages)
        {
            if (page is not null && page.HasUpgradableAbility())
            {
                any = true;
                break;
            }
        }
        Alarm.SetActive(any);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.OnWalletChanged -= OnWalletChanged;
        _subscribed = null;
    }

    private void OnWalletChanged(GameData.Wallet _) => RefreshAlarm();
}
