using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>
/// A badge (new-mark or red dot) on a lobby button: shows <see cref="Alarm"/> exactly while its trigger's condition
/// holds. It registers with its trigger when it starts and shows the state of that moment; afterwards only the
/// trigger's <see cref="UINewAlarmTrigger.RefreshAlarms"/> changes it.
/// </summary>
public sealed class UINewAlarm : Component
{
    /// <summary>The trigger whose condition this badge shows; set in the scene.</summary>
    public UINewAlarmTrigger? AlarmTrigger { get; set; }

    /// <summary>The badge picture; set in the scene.</summary>
    public Entity? Alarm { get; set; }

    public void Refresh()
    {
        if (Alarm.IsAlive())
            Alarm.SetActive(AlarmTrigger.IsAlive() && AlarmTrigger.HasAlarm());
    }

    protected override void Start()
    {
        if (AlarmTrigger.IsAlive())
            AlarmTrigger.AddAlarm(this);
        Refresh();
    }
}
