/// <summary>Lit while any journal entry is still marked new.</summary>
public sealed class UIJournalNewAlarmTrigger : UINewAlarmTrigger
{
    private readonly Action onJournalCleared;
    private readonly Action<object?> onMessage;
    private Account? account;

    public UIJournalNewAlarmTrigger()
    {
        onJournalCleared = RefreshAlarms;
        onMessage = _ => RefreshAlarms();
    }

    public override bool HasAlarm()
    {
        JournalDataManager journal = JournalDataManager.Instance;
        foreach (int id in journal.JournalKeys)
        {
            if (journal.IsNewJournal(id))
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        account = AccountToWatch();
        if (account is not null)
            account.OnJournalCleared += onJournalCleared;
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearJournal, onMessage);
    }

    protected override void OnDestroy()
    {
        // The account the handler was added to, even if another login has replaced it since.
        if (account is not null)
            account.OnJournalCleared -= onJournalCleared;
        UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.NewContentClearJournal, onMessage);
    }
}
