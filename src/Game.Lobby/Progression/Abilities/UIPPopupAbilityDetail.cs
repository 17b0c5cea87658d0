/*
 * Drives the ability popup from two values: the ability last given to Refresh and an offset that
 * says which grade is browsed relative to the owned one. Show resets the offset and fills the
 * popup; the arrows move the offset and redraw only the grade part through RefreshSelected.
 * OnClickBuy sends the upgrade to the server, and its response handler rebuilds the ability from
 * the tables and refreshes everything. While enabled, the popup also listens for unlocked
 * specialisations and opens their info popup, as a tap on a slot does.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Messages;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Upgradable;
using Ondravel.Services.Analytics;
using Tarnwick.Analytics;

namespace Ondravel.Game.Lobby.Progression.Abilities;

/// <summary>
/// One upgradable ability in detail: name, icon, description, the owned grade as stars, the effect of any grade
/// browsed with the arrows, the stat list of the browsed grade against the next, and a magic's specialisation
/// slots. Its one action buys the next grade for coins; it is offered only on the owned grade, below the
/// ability's highest grade, with a price row for the next grade and the coins for it.
/// </summary>
public sealed class UIPPopupAbilityDetail : Component
{
    /// <summary>The type name every upgrade reports as its coin use, whatever the ability's own type.</summary>
    public const string LocateCoinType = "Magic";

    public Label? AbilityName;
    public Entity?[] Grades = [];
    public Image? Thumbnail;
    public Label? Description;
    public Label? NextStatTitle;
    public Label? NextStatBenefit;
    public UIPListAbilityInfo? ListStatProgress;
    public Button? StatSelectorPrev;
    public Button? StatSelectorNext;
    public Button? UpgradeButton;
    public Label? UpgradeButtonPriceText;
    public Label? UpgradeButtonText;
    public string UpgradeButtonTranslationKey = "${artifact.equipment.upgrade}";
    public UISpecializationInfoCell?[] SpecializationSlots = [];
    public UISpecializationInfo? PopupSpecializationInfo;
    public UIPPageAbility? PageAbility;
    public Image? ColorTheme1;
    public Image? ColorTheme2;

    /// <summary>
    /// One delegate instance serves both AddListener and RemoveListener.
    /// </summary>
    private readonly Action<object?> _onUnlocked;
    private UpgradableAbility? _data;
    private AbilityGeneral? _ability;
    /// <summary>
    /// Browsed grade minus owned grade: 0 is the owned grade, -1 the one below. Nothing clamps it
    /// here; RefreshSelected keeps it in range by disabling the arrows at the ends.
    /// </summary>
    private int _adjustShownStatLevel;

    public UIPPopupAbilityDetail() => _onUnlocked = OnMagicSpecializationUnlocked;

    public UpgradableAbility? Data => _data;

    public int AdjustShownStatLevel => _adjustShownStatLevel;

    public void Show(UpgradableAbility shown)
    {
        // Reset before Refresh, which keeps the offset and would otherwise open the popup on the
        // grade browsed last time.
        _adjustShownStatLevel = 0;
        Refresh(shown);
        Entity.SetActive(true);
    }

    /// <summary>
    /// Keeps the browse offset. After a purchase made at offset 0 the popup therefore stays on the
    /// owned grade, which is then the new one.
    /// </summary>
    public void Refresh(UpgradableAbility shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        _data = shown;
        AbilityManager tables = AbilityManager.Instance;
        _ability = tables.GetAbility(shown.Id);
        if (AbilityName.IsAlive())
            AbilityName.Text = TextTranslation.TryTranslation(_ability?.AbilityName ?? "");
        for (int i = 0; i < Grades.Length; i++)
            Grades[i]?.SetActive(i < shown.Grade);
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(_ability?.AbilityResourcePath);
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(_ability?.AbilityDescription ?? "");
        // Obelisk abilities colour both theme images and Unique ones only the first; other types
        // leave the colours untouched.
        if (shown.Type == AbilityType.Enumeration.Obelisk)
        {
            (Color first, Color second) = tables.GetObeliskIconColor(shown.Id);
            if (ColorTheme1.IsAlive())
                ColorTheme1.Color = first;
            if (ColorTheme2.IsAlive())
                ColorTheme2.Color = second;
        }
        else if (shown.Type == AbilityType.Enumeration.Unique && ColorTheme1.IsAlive())
            ColorTheme1.Color = tables.GetAbilityUniqueIconColor(shown.Id);
        SetSpecializations();
        RefreshSelected();
    }

    public void OnClickPrevStat()
    {
        _adjustShownStatLevel--;
        RefreshSelected();
    }

    public void OnClickNextStat()
    {
        _adjustShownStatLevel++;
        RefreshSelected();
    }

    /// <summary>
    /// Checks only that there is an ability and a user. The limits on grade, price and coins are
    /// applied by RefreshSelected through the button's Interactable.
    /// </summary>
    public void OnClickBuy()
    {
        if (_data is null || AccountManager.CurrentUser?.Data is not { } user)
            return;
        var request = new UpgradeAbilityRequest { Uid = user.Uid, Uxt = user.Uxt, AbilityId = _data.Id };
        // Read before the call, because the handler's Refresh replaces _data before the price is
        // looked up. An upgrade from grade 2 reports the cost of the row for grade 3.
        int gradeBefore = _data.Grade;
        StartTask(global::Ondravel.Game.Core.Client.Server.Call<UpgradeAbilityResponse>(request, response =>
        {
            if (PageAbility.IsAlive())
                PageAbility.RefreshUI(false);
            // Rebuilt from the table row whether or not the server accepted, so the popup shows
            // the ability as the tables now hold it.
            if (AbilityManager.Instance.GetAbility(request.AbilityId) is { } row)
                Refresh(new UpgradableAbility(row));
            if (response.Success && AbilityManager.Instance.GetUpgradeInfo(request.AbilityId, gradeBefore + 1) is { } price)
            {
                TWAnalytics.LogEvent("e_use_resource_coin",
                    AnalyticsParameter.Text("LocateCoin", string.Format(CultureInfo.InvariantCulture, "Upgrade.{0}", LocateCoinType)),
                    AnalyticsParameter.Integer("ValueCoin", price.UpgradeCost));
            }
            if (!response.Success)
                LobbyCallFailure.Refused(response.Message);
        }, LobbyCallFailure.Failed, false));
    }

    public void OnClickSpecialization(MagicSpecializationGeneral specialization, Action? closeCallback)
    {
        if (!PopupSpecializationInfo.IsAlive())
            return;
        PopupSpecializationInfo.Set(specialization, closeCallback);
        PopupSpecializationInfo.Entity.SetActive(true);
    }

    /// <summary>
    /// Messages of another type, and keys without a specialisation, are ignored. The message's
    /// callback is handed on as the info popup's close callback, where a tap on a slot passes null.
    /// </summary>
    public void OnMagicSpecializationUnlocked(object? msg)
    {
        if (msg is UIMagicSpecializationUnlockMessage message
            && AbilityManager.Instance.GetSpecializationInfo(message.MagicSpecializationKey) is { } specialization)
            OnClickSpecialization(specialization, message.NotificationCallback);
    }

    protected override void OnEnable()
    {
        if (UIMessageManager.TryInstance)
            UIMessageManager.Instance.AddListener(UIMessageKey.MagicSpecializationUnlocked, _onUnlocked);
    }

    protected override void OnDisable()
    {
        if (UIMessageManager.TryInstance)
            UIMessageManager.Instance.RemoveListener(UIMessageKey.MagicSpecializationUnlocked, _onUnlocked);
    }

    private void SetSpecializations()
    {
        if (SpecializationSlots.Length == 0 || _data is null)
            return;
        List<MagicSpecializationGeneral> all = AbilityManager.Instance.GetSpecializationInfo(_data.Id, onlyUnlocked: false);
        // Locked specialisations are included, so their slots are filled too.
        if (all.Count == 0)
        {
            // An ability without specialisations turns on the locked mark of each slot and leaves
            // the slots' contents as they are.
            foreach (UISpecializationInfoCell? slot in SpecializationSlots)
                slot?.Locked?.SetActive(true);
            return;
        }
        for (int i = 0; i < SpecializationSlots.Length; i++)
        {
            UISpecializationInfoCell? slot = SpecializationSlots[i];
            if (slot is null)
                continue;
            // Slots beyond the number of specialisations are hidden: with four slots and three
            // entries, the last one goes.
            slot.Entity.SetActive(i < all.Count);
            if (i < all.Count)
            {
                // A local of the loop body, so each slot's callback captures its own
                // specialisation.
                MagicSpecializationGeneral specialization = all[i];
                slot.Set(specialization, () => OnClickSpecialization(specialization, null));
            }
        }
    }

    /// <summary>The browsed grade: its title, its effects, the stat list, the arrows and the upgrade button.</summary>
    private void RefreshSelected()
    {
        if (_data is null)
            return;
        // With an owned grade of 3 and an offset of -1, shown is 2. The title and the benefits
        // below describe grade shown + 1, the step reached from the browsed grade.
        int shown = _data.Grade + _adjustShownStatLevel;
        // True exactly one step below the owned grade, where shown + 1 is the owned grade itself;
        // hence the title for current benefits.
        bool nextOnly = _adjustShownStatLevel == -1 && shown >= 0;
        AbilityManager tables = AbilityManager.Instance;
        // Below the highest grade the title carries shown + 1 stars. With a highest grade of 5,
        // shown 4 gives five stars and shown 5 gives the top-grade text.
        if (NextStatTitle.IsAlive())
            NextStatTitle.Text = TextTranslation.TryTranslation(nextOnly ? "${benefitsperlevel.current}" : "${benefitsperlevel}")
                + (shown < _data.MaxGrade ? new string('\u2605', shown + 1) : TextTranslation.TryTranslation("${maxgrade}"));
        // The server refuses a grade past the highest, whatever the price rows of the type say: past it there is no price.
        AbilityUpgradeInfo? price = _data.Grade < _data.MaxGrade ? tables.GetUpgradeInfo(_data.Id, _data.Grade + 1) : null;
        // The 0 for a missing price never makes the upgrade look free: the button and both of its
        // texts test price itself.
        int cost = price?.UpgradeCost ?? 0;
        int coins = AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.Coin) ?? 0;
        if (UpgradeButton.IsAlive())
            UpgradeButton.Interactable = price is not null && _adjustShownStatLevel == 0 && coins >= cost;
        if (UpgradeButtonText.IsAlive())
            UpgradeButtonText.Text = TextTranslation.TryTranslation(price is not null ? UpgradeButtonTranslationKey : "${maxgrade}");
        if (UpgradeButtonPriceText.IsAlive())
            UpgradeButtonPriceText.Text = price is not null ? cost.ToString(CultureInfo.InvariantCulture) : "";
        if (NextStatBenefit.IsAlive())
        {
            // No rewards for the step after the browsed grade means there is nothing more to gain,
            // and the text says so.
            List<Reward> rewards = tables.GetBenefitAsReward(_data.Id, shown + 1);
            NextStatBenefit.Text = rewards.Count > 0
                ? AbilityEffectExtension.GetEffectValueDescription(rewards, "\n", false)
                : TextTranslation.TryTranslation("${Ability.MaxLevelDesc}");
        }
        if (ListStatProgress.IsAlive() && _ability is not null)
            ListStatProgress.Refresh(_ability, shown, _data.MaxGrade, showNextStat: true, nextOnly);
        if (StatSelectorPrev.IsAlive())
            StatSelectorPrev.Interactable = shown > 0;
        // The upper end is the larger of owned and highest grade, so an owned grade above the
        // highest can still be reached again after browsing down. Owned 6 with a highest of 5
        // keeps the arrow enabled at 5.
        if (StatSelectorNext.IsAlive())
            StatSelectorNext.Interactable = shown < Math.Max(_data.Grade, _data.MaxGrade);
    }
}
