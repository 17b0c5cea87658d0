using GameData;

/// <summary>Lit while one of its ability pages has a magic specialisation that is unlocked and still new.</summary>
public sealed class UIAbilityNewAlarmTrigger : UINewAlarmTrigger
{
    private readonly Action<string> onUnlock;
    private readonly Action<object?> onMessage;

    public UIAbilityNewAlarmTrigger()
    {
        onUnlock = OnUnlock;
        onMessage = _ => RefreshAlarms();
    }

    /// <summary>The ability pages asked, in order; set in the scene.</summary>
    public List<UIPPageAbility> Pages { get; } = new();

    public override bool HasAlarm()
    {
        foreach (UIPPageAbility page in Pages)
        {
            if (page.HasNewAbility())
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        ContentUnlockManager.Instance.OnUnlock += onUnlock;
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearAbility, onMessage);
    }

    protected override void OnDestroy()
    {
        if (ContentUnlockManager.PickInstance is { } unlocks)
            unlocks.OnUnlock -= onUnlock;
        UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.NewContentClearAbility, onMessage);
    }

    private void OnUnlock(string key)
    {
        if (ContentUnlockManager.Instance.GetRow(key) is { Type: ContentsUnlock.Types.ContentType.MagicSpecialization })
            RefreshAlarms();
    }
}
