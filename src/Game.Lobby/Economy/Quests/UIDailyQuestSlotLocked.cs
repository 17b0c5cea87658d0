/*
 * Shows the condition that unlocks a slot, looked up again each time UIDailyQuestSlot fills the
 * row as locked.
 */
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Managers.Unlocks;

namespace Ondravel.Game.Lobby.Economy.Quests;

/// <summary>The locked view of a daily-quest row: what unlocks the slot.</summary>
public sealed class UIDailyQuestSlotLocked : Component
{
    public Label? UnlockCondition { get; set; }

    public UIDailyQuest? dailyQuestUi { get; private set; }

    public void SetData(UIDailyQuest dailyQuestUi, int slotIndex)
    {
        this.dailyQuestUi = dailyQuestUi;
        // Unlock keys are asked for counting from 1, so slot index 0 looks up slot 1.
        if (UnlockCondition is not null)
            UnlockCondition.Text = ContentUnlockManager.Instance.GetUnlockConditionDesc(ContentUnlocks.AsKeyDailyQuestSlot(slotIndex + 1));
    }
}
