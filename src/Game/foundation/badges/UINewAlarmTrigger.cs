using Ondravel.Engine;

/// <summary>
/// Base of the badge conditions. A trigger refreshes the badges registered with it, then the triggers that depend
/// on it, whenever one of the events it listens to fires. Subclasses subscribe when they are made, unsubscribe when
/// they are destroyed, and answer <see cref="HasAlarm"/>; registrations are never taken back.
/// </summary>
public class UINewAlarmTrigger : Component
{
    private readonly List<UINewAlarm> alarms = new();
    private readonly List<UINewAlarmTrigger> triggers = new();
    private bool refreshing;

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
    protected Account? AccountToWatch()
    {
        Account? account = AccountManager.CurrentUser;
        if (account is null)
            Ondravel.Engine.Logging.Log.Error(GetType().Name + " on \"" + Name + "\" was made before any login; its badges will not follow the account.");
        return account;
    }
}
