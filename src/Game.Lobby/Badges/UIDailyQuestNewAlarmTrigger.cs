using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Messages;

namespace Ondravel.Game.Lobby.Badges;

/// <summary>
/// Lit while a finished daily quest waits for its reward, new quests arrived since the board was last seen, or an
/// open slot has waited long enough for its next quest.
/// </summary>
public sealed class UIDailyQuestNewAlarmTrigger : UINewAlarmTrigger
{
    protected override AlarmAccountEvents AccountEvents => AlarmAccountEvents.DailyQuestChanged;

    protected override string? MessageKey => UIMessageKey.DailyQuestOpened;

    public override bool HasAlarm()
    {
        User? user = AccountManager.CurrentUser?.Data;
        if (user is null)
            return false;
        int withQuest = 0;
        foreach (DailyQuestData slot in user.DailyQuests.Values)
        {
            if (slot.Cleared)
                return true;
            if (slot.QuestId.Length > 0)
                withQuest++;
            else if (!slot.Locked && UIDailyQuestSlotWaitQueue.IsNeedRefresh(slot.QueuedAt))
                return true;
        }
        return withQuest > UIDailyQuest.GetQuestInProgressCount();
    }
}
