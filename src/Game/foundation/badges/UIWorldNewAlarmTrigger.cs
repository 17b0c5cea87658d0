/*
 * HasAlarm looks through the worlds for the first one marked new. Awake subscribes to unlocks and
 * to the NewContentClearWorld message, both of which lead to RefreshAlarms, and OnDestroy undoes
 * both subscriptions.
 */
using GameData;

/// <summary>Lit while any world is marked new; follows world unlocks and the world page clearing its marks.</summary>
public sealed class UIWorldNewAlarmTrigger : UINewAlarmTrigger
{
    /// <summary>
    /// Both delegates are kept so that removal passes the very instances that were added.
    /// </summary>
    private readonly Action<string> onUnlock;
    private readonly Action<object?> onMessage;

    public UIWorldNewAlarmTrigger()
    {
        onUnlock = OnUnlock;
        onMessage = _ => RefreshAlarms();
    }

    public override bool HasAlarm()
    {
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (WorldData world in StageManager.Instance.GetWorlds())
        {
            if (unlocks.IsNewWorld(world.Id))
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        ContentUnlockManager.Instance.OnUnlock += onUnlock;
        UIMessageManager.Instance.AddListener(UIMessageKey.NewContentClearWorld, onMessage);
    }

    protected override void OnDestroy()
    {
        // PickInstance can be null here, and then there is nothing to unsubscribe from.
        if (ContentUnlockManager.PickInstance is { } unlocks)
            unlocks.OnUnlock -= onUnlock;
        UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.NewContentClearWorld, onMessage);
    }

    private void OnUnlock(string key)
    {
        // Unlocks of other content types, or keys without a row, cause no refresh.
        if (ContentUnlockManager.Instance.GetRow(key) is { Type: ContentsUnlock.Types.ContentType.World })
            RefreshAlarms();
    }
}
