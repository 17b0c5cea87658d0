using GameData;

/// <summary>
/// Lit while a finished daily quest waits for its reward, new quests arrived since the board was last seen, or an
/// open slot has waited long enough for its next quest.
/// </summary>
public sealed class UIDailyQuestNewAlarmTrigger : UINewAlarmTrigger
{
    private readonly Action onDailyQuestChanged;
    private readonly Action<object?> onMessage;
    private Account? account;

    public UIDailyQuestNewAlarmTrigger()
    {
        onDailyQuestChanged = RefreshAlarms;
        onMessage = _ => RefreshAlarms();
    }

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

    protected override void Awake()
    {
        account = AccountToWatch();
        if (account is not null)
            account.OnDailyQuestChanged += onDailyQuestChanged;
        UIMessageManager.Instance.AddListener(UIMessageKey.DailyQuestOpened, onMessage);
    }

    protected override void OnDestroy()
    {
        if (account is not null)
            account.OnDailyQuestChanged -= onDailyQuestChanged;
        UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.DailyQuestOpened, onMessage);
    }
}
