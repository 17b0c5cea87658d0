using GameData;

/// <summary>Lit while one of its ability pages has an ability the wallet can upgrade now; follows the wallet.</summary>
public sealed class UIAbilityUpgradeAlarmTrigger : UINewAlarmTrigger
{
    private readonly Action<Wallet> onWalletChanged;
    private Account? account;

    public UIAbilityUpgradeAlarmTrigger() => onWalletChanged = _ => RefreshAlarms();

    /// <summary>The ability pages asked, in order, stopping at the first that can upgrade; set in the scene.</summary>
    public List<UIPPageAbility> Pages { get; } = new();

    public override bool HasAlarm()
    {
        foreach (UIPPageAbility page in Pages)
        {
            if (page.HasUpgradableAbility())
                return true;
        }
        return false;
    }

    protected override void Awake()
    {
        account = AccountToWatch();
        if (account is not null)
            account.OnWalletChanged += onWalletChanged;
    }

    protected override void OnDestroy()
    {
        if (account is not null)
            account.OnWalletChanged -= onWalletChanged;
    }
}
