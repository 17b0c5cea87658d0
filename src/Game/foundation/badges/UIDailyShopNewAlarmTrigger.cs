/// <summary>Lit while the daily shop's new mark is set for the account.</summary>
public sealed class UIDailyShopNewAlarmTrigger : UINewAlarmTrigger
{
    private readonly Action<object?> onMessage;

    public UIDailyShopNewAlarmTrigger() => onMessage = _ => RefreshAlarms();

    public override bool HasAlarm() => AccountManager.CurrentUser?.IsDailyProductNew() ?? false;

    protected override void Awake() => UIMessageManager.Instance.AddListener(UIMessageKey.DailyShopUpdated, onMessage);

    protected override void OnDestroy() => UIMessageManager.PickInstance?.RemoveListener(UIMessageKey.DailyShopUpdated, onMessage);
}
