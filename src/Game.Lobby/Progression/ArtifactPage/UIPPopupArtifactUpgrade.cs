using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

/// <summary>
/// An artifact in detail: its cell, name and description, its equipped benefits grade by grade, the equip or
/// remove button and the upgrade button with its cost. The buttons hand the shown artifact back to the page.
/// </summary>
public sealed class UIPPopupArtifactUpgrade : Component
{
    public UIPPageArtifact? PageArtifact;
    public Label? ArtifactName;
    public UIPSlotArtifactEquipment? Slot;
    public Label? Description;
    public Label? NextStatTitle;
    public Label? NextStatBenefit;
    public UIPListAbilityInfo? ListStatProgress;
    public Button? StatSelectorPrev;
    public Button? StatSelectorNext;
    public Button? UpgradeButton;
    public Button? EquipButton;
    public Label? UpgradeButtonText;
    public Label? EquipButtonText;
    public Entity? ImageCoin;
    public string UpgradeButtonTranslationKey = "${artifact.equipment.upgrade}";
    public UIPPopupArtifactOwnBenefit? PopupOwnBenefit;

    private UIArtifactContext? context;
    private ArtifactGeneral? artifact;
    private int adjustShownStatLevel;

    public UIArtifactContext? Context => context;

    public void Show(UIArtifactContext data)
    {
        ArgumentNullException.ThrowIfNull(data);
        context = data;
        adjustShownStatLevel = 0;
        Refresh();
        Entity.SetActive(true);
    }

    public void OnClickPrevStat()
    {
        adjustShownStatLevel--;
        RefreshGrade();
    }

    public void OnClickNextStat()
    {
        adjustShownStatLevel++;
        RefreshGrade();
    }

    public void OnClickEquip()
    {
        if (context is not null)
            PageArtifact?.OnClickEquip(context);
        Entity.SetActive(false);
    }

    public void OnClickUpgrade()
    {
        if (context is not null)
            PageArtifact?.OnClickUpgrade(context);
        Entity.SetActive(false);
    }

    public void OnClickShowOwnBenefit()
    {
        if (context is not null && PopupOwnBenefit.IsAlive())
            PopupOwnBenefit.Show(context);
    }

    private void Refresh()
    {
        if (context is null)
            return;
        artifact = ArtifactDataManager.Instance.GetArtifactGeneral(context.Id);
        if (ArtifactName.IsAlive())
            ArtifactName.Text = TextTranslation.TryTranslation(artifact?.ArtifactName ?? "");
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(artifact?.ArtifactDescription ?? "");
        Slot?.Set(context, -1);
        ArtifactController controller = ArtifactController.Instance;
        bool owned = controller.GetUserArtifact(context.Id) is not null;
        if (EquipButton.IsAlive())
            EquipButton.Interactable = owned && controller.HasSlot();
        if (EquipButtonText.IsAlive())
            EquipButtonText.Text = TextTranslation.TryTranslation(owned && controller.GetEquippedArtifacts().Contains(context.Id)
                ? "${artifact.equipment.remove}"
                : "${artifact.equipment.equip}");
        RefreshGrade();
    }

    private void RefreshGrade()
    {
        if (context is null)
            return;
        int shown = context.Grade + adjustShownStatLevel;
        int maxGrade = ArtifactGradeTexts.MaxGrade(artifact);
        bool current = adjustShownStatLevel == -1 && context.Grade > 0;
        if (NextStatTitle.IsAlive())
            NextStatTitle.Text = ArtifactGradeTexts.Title(current, shown, maxGrade);
        ArtifactUpgradeInfo? next = artifact is null ? null : ArtifactDataManager.Instance.GetArtifactUpgradeInfo((artifact.Rarity, context.Grade + 1));
        ImageCoin?.SetActive(next is not null);
        int coins = AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.Coin) ?? 0;
        if (UpgradeButton.IsAlive())
            UpgradeButton.Interactable = next is not null && context.Enabled && coins >= next.UpgradeCost && adjustShownStatLevel == 0 && context.Count >= next.ReqCount;
        if (UpgradeButtonText.IsAlive())
            UpgradeButtonText.Text = next is not null
                ? string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", TextTranslation.TryTranslation(UpgradeButtonTranslationKey), next.UpgradeCost)
                : TextTranslation.TryTranslation("${maxgrade}");
        if (NextStatBenefit.IsAlive())
            NextStatBenefit.Text = ArtifactGradeTexts.Benefits(ArtifactDataManager.Instance.GetBenefitAsReward(context.Id, shown + 1));
        if (ListStatProgress.IsAlive() && artifact is not null)
            ListStatProgress.Refresh(artifact, shown, maxGrade, true, current);
        if (StatSelectorPrev.IsAlive())
            StatSelectorPrev.Interactable = shown > 0;
        if (StatSelectorNext.IsAlive())
            StatSelectorNext.Interactable = shown < Math.Max(context.Grade, maxGrade);
    }
}
