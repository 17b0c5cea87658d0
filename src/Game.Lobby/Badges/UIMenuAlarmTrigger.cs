using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>
/// The menu button's badge: lit while the daily-quest or the journal condition holds. It has no events of its own;
/// it registers with both triggers, so each of their refreshes refreshes it afterwards.
/// </summary>
public sealed class UIMenuAlarmTrigger : UINewAlarmTrigger
{
    /// <summary>Set in the scene.</summary>
    public UIDailyQuestNewAlarmTrigger? DailyQuestTrigger { get; set; }

    /// <summary>Set in the scene.</summary>
    public UIJournalNewAlarmTrigger? JournalTrigger { get; set; }

    public override bool HasAlarm() =>
        (DailyQuestTrigger.IsAlive() && DailyQuestTrigger.HasAlarm()) || (JournalTrigger.IsAlive() && JournalTrigger.HasAlarm());

    protected override void Awake()
    {
        base.Awake();
        if (DailyQuestTrigger.IsAlive())
            DailyQuestTrigger.AddTrigger(this);
        if (JournalTrigger.IsAlive())
            JournalTrigger.AddTrigger(this);
    }
}
