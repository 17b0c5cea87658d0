using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>
/// Base of the badge conditions. A trigger refreshes the badges registered with it, then the triggers that depend
/// on it, whenever one of the events it listens to fires. Subclasses name their events (<see cref="AccountEvents"/>,
/// <see cref="UnlockType"/>, <see cref="MessageKey"/>) and answer <see cref="HasAlarm"/>; this base subscribes when
/// the trigger awakes and unsubscribes when it is destroyed. Registrations are never taken back.
/// </summary>
public class UINewAlarmTrigger : Component
{
    private readonly List<UINewAlarm> _alarms = new();
    private readonly List<UINewAlarmTrigger> _triggers = new();
    private readonly Action _refresh;
    private readonly Action<Wallet> _onWalletChanged;
    private readonly Action<string> _onUnlock;
    private readonly Action<object?> _onMessage;
    private Account? _account;
    private bool _refreshing;

    public UINewAlarmTrigger()
    {
        _refresh = RefreshAlarms;
        _onWalletChanged = _ => RefreshAlarms();
        _onUnlock = OnUnlock;
        _onMessage = _ => RefreshAlarms();
    }

    /// <summary>The signed-in account's events that refresh this trigger.</summary>
    protected virtual AlarmAccountEvents AccountEvents => AlarmAccountEvents.None;

    /// <summary>The kind of content whose unlocks refresh this trigger, or null for none.</summary>
    protected virtual ContentsUnlock.Types.ContentType? UnlockType => null;

    /// <summary>The message-bus key whose messages refresh this trigger, or null for none.</summary>
    protected virtual string? MessageKey => null;

    public void AddAlarm(UINewAlarm alarm) => _alarms.Add(alarm);

    public void AddTrigger(UINewAlarmTrigger trigger) => _triggers.Add(trigger);

    /// <summary>Refreshes every badge of this trigger in order, then every dependent trigger in order.</summary>
    public void RefreshAlarms()
    {
        // Two triggers listed as each other's dependants would otherwise refresh each other for ever.
        if (_refreshing)
            return;
        _refreshing = true;
        try
        {
            for (int i = 0; i < _alarms.Count; i++)
            {
                if (_alarms[i].IsAlive())
                    _alarms[i].Refresh();
            }
            for (int i = 0; i < _triggers.Count; i++)
            {
                if (_triggers[i].IsAlive())
                    _triggers[i].RefreshAlarms();
            }
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Whether the badges of this trigger should show.</summary>
    public virtual bool HasAlarm() => false;

    /// <summary>
    /// The signed-in account for a trigger that listens to its events. A trigger made before any login is a
    /// mistake in the scene: it is reported and listens to nothing.
    /// </summary>
    private Account? AccountToWatch()
    {
        Account? account = AccountManager.CurrentUser;
        if (account is null)
            Ondravel.Engine.Logging.Log.Error(GetType().Name + " on \"" + Name + "\" was made before any login; its badges will not follow the account.");
        return account;
    }

    protected override void Awake()
    {
        AlarmAccountEvents events = AccountEvents;
        if (events != AlarmAccountEvents.None)
        {
            _account = AccountToWatch();
            if (_account is not null)
            {
                if ((events & AlarmAccountEvents.WalletChanged) != 0)
                    _account.OnWalletChanged += _onWalletChanged;
                if ((events & AlarmAccountEvents.DailyQuestChanged) != 0)
                    _account.OnDailyQuestChanged += _refresh;
                if ((events & AlarmAccountEvents.JournalCleared) != 0)
                    _account.OnJournalCleared += _refresh;
            }
        }
        if (UnlockType is not null)
            ContentUnlockManager.Instance.OnUnlock += _onUnlock;
        if (MessageKey is { } key)
            UIMessageManager.Instance.AddListener(key, _onMessage);
    }

    protected override void OnDestroy()
    {
        // The account the handlers were added to, even if another login has replaced it since.
        if (_account is not null)
        {
            _account.OnWalletChanged -= _onWalletChanged;
            _account.OnDailyQuestChanged -= _refresh;
            _account.OnJournalCleared -= _refresh;
        }
        if (UnlockType is not null && ContentUnlockManager.PickInstance is { } unlocks)
            unlocks.OnUnlock -= _onUnlock;
        if (MessageKey is { } key)
            UIMessageManager.PickInstance?.RemoveListener(key, _onMessage);
    }

    private void OnUnlock(string key)
    {
        if (ContentUnlockManager.Instance.GetRow(key) is { } row && row.Type == UnlockType)
            RefreshAlarms();
    }
}
