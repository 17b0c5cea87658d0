using GameData;
using Ondravel.Engine;

/// <summary>
/// Base of the badge conditions. A trigger refreshes the badges registered with it, then the triggers that depend
/// on it, whenever one of the events it listens to fires. Subclasses name their events (<see cref="AccountEvents"/>,
/// <see cref="UnlockType"/>, <see cref="MessageKey"/>) and answer <see cref="HasAlarm"/>; this base subscribes when
/// the trigger awakes and unsubscribes when it is destroyed. Registrations are never taken back.
/// </summary>
public class UINewAlarmTrigger : Component
{
    private readonly List<UINewAlarm> alarms = new();
    private readonly List<UINewAlarmTrigger> triggers = new();
    private readonly Action refresh;
    private readonly Action<Wallet> onWalletChanged;
    private readonly Action<string> onUnlock;
    private readonly Action<object?> onMessage;
    private Account? account;
    private bool refreshing;

    public UINewAlarmTrigger()
    {
        refresh = RefreshAlarms;
        onWalletChanged = _ => RefreshAlarms();
        onUnlock = OnUnlock;
        onMessage = _ => RefreshAlarms();
    }

    /// <summary>The signed-in account's events that refresh this trigger.</summary>
    protected virtual AlarmAccountEvents AccountEvents => AlarmAccountEvents.None;

    /// <summary>The kind of content whose unlocks refresh this trigger, or null for none.</summary>
    protected virtual ContentsUnlock.Types.ContentType? UnlockType => null;

    /// <summary>The message-bus key whose messages refresh this trigger, or null for none.</summary>
    protected virtual string? MessageKey => null;

    public void AddAlarm(UINewAlarm alarm) => alarms.Add(alarm);

    public void AddTrigger(UINewAlarmTrigger trigger) => triggers.Add(trigger);

    /// <summary>Refreshes every badge of this trigger in order, then every dependent trigger in order.</summary>
    public void RefreshAlarms()
    {
        // Two triggers listed as each other's dependants would otherwise refresh each other for ever.
        if (refreshing)
            return;
        refreshing = true;
        try
        {
            for (int i = 0; i < alarms.Count; i++)
            {
                if (alarms[i].IsAlive())
                    alarms[i].Refresh();
            }
            for (int i = 0; i < triggers.Count; i++)
            {
                if (triggers[i].IsAlive())
                    triggers[i].RefreshAlarms();
            }
        }
        finally
        {
            refreshing = false;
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
            account = AccountToWatch();
            if (account is not null)
            {
                if ((events & AlarmAccountEvents.WalletChanged) != 0)
                    account.OnWalletChanged += onWalletChanged;
                if ((events & AlarmAccountEvents.DailyQuestChanged) != 0)
                    account.OnDailyQuestChanged += refresh;
                if ((events & AlarmAccountEvents.JournalCleared) != 0)
                    account.OnJournalCleared += refresh;
            }
        }
        if (UnlockType is not null)
            ContentUnlockManager.Instance.OnUnlock += onUnlock;
        if (MessageKey is { } key)
            UIMessageManager.Instance.AddListener(key, onMessage);
    }

    protected override void OnDestroy()
    {
        // The account the handlers were added to, even if another login has replaced it since.
        if (account is not null)
        {
            account.OnWalletChanged -= onWalletChanged;
            account.OnDailyQuestChanged -= refresh;
            account.OnJournalCleared -= refresh;
        }
        if (UnlockType is not null && ContentUnlockManager.PickInstance is { } unlocks)
            unlocks.OnUnlock -= onUnlock;
        if (MessageKey is { } key)
            UIMessageManager.PickInstance?.RemoveListener(key, onMessage);
    }

    private void OnUnlock(string key)
    {
        if (ContentUnlockManager.Instance.GetRow(key) is { } row && row.Type == UnlockType)
            RefreshAlarms();
    }
}
