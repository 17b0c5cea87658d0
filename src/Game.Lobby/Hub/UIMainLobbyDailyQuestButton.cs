using GameData;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>The lobby's daily-quest button: its alarm mark is lit while a quest of the account waits to be collected.</summary>
public sealed class UIMainLobbyDailyQuestButton : Component
{
    public Entity? Alarm;

    /// <summary>The button's entity and whether the mark is shown, after each refresh.</summary>
    public event Action<Entity, bool>? OnRefreshed;

    public void RefreshAlarm()
    {
        bool shown = false;
        if (AccountManager.CurrentUser?.Data is { } user)
        {
            foreach (DailyQuestData quest in user.DailyQuests.Values)
            {
                if (quest.Cleared)
                {
                    shown = true;
                    break;
                }
            }
        }
        if (Alarm.IsAlive())
            Alarm.SetActive(shown);
        OnRefreshed?.Invoke(Entity, shown);
    }
}
