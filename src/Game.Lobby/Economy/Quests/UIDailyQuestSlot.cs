/*
 * Switches one board row between its three child views from what UIDailyQuest.RefreshUI passes to
 * SetData: the locked flag wins, then an empty quest id means waiting, and anything else is a
 * quest in progress. The board calls StopChildrenTasks before it refills a row, and reads Type
 * back afterwards to count quests in progress and to find waits that are over.
 */
using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>One row of the daily-quest board, showing its slot in one of three views: a quest in progress, a wait, or locked.</summary>
public sealed class UIDailyQuestSlot : Component
{
    public enum SlotType
    {
        InProgress = 0,
        Locked = 1,
        WaitQueue = 2,
    }

    public SlotType Type { get; private set; } = SlotType.Locked;

    public UIDailyQuestSlotInProgress? InProgress { get; set; }

    public UIDailyQuestSlotLocked? Locked { get; set; }

    public UIDailyQuestSlotWaitQueue? WaitQueue { get; set; }

    public Entity? UnlockAnimObj { get; set; }

    public UIDailyQuest? dailyQuestUi { get; private set; }

    public void SetData(UIDailyQuest dailyQuestUi, int slotIndex, bool isLocked, string questId, int queuedAt, int currentAccumulatedProgress, bool isClear)
    {
        this.dailyQuestUi = dailyQuestUi;
        Entity.SetActive(true);
        Locked?.Entity.SetActive(isLocked);
        // Both are turned off first, so a reused row shows only the view its branch turns on.
        WaitQueue?.Entity.SetActive(false);
        InProgress?.Entity.SetActive(false);
        if (isLocked)
        {
            Type = SlotType.Locked;
            Locked?.SetData(dailyQuestUi, slotIndex);
        }
        else if (string.IsNullOrEmpty(questId))
        {
            Type = SlotType.WaitQueue;
            // Activated before SetData, because the waiting view starts its countdown only while
            // it is active and enabled.
            WaitQueue?.Entity.SetActive(true);
            WaitQueue?.SetData(dailyQuestUi, slotIndex, questId ?? "", queuedAt);
        }
        else
        {
            Type = SlotType.InProgress;
            InProgress?.Entity.SetActive(true);
            InProgress?.SetData(dailyQuestUi, slotIndex, questId, currentAccumulatedProgress, isClear);
        }
    }

    public void StopChildrenTasks()
    {
        InProgress?.StopAllTasks();
        Locked?.StopAllTasks();
        WaitQueue?.StopAllTasks();
    }
}
