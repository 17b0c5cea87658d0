using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Lobby.Progression;

/// <summary>
/// The frame of a lobby upgrade page: the selected item's picture, title and progress, the next level's benefit,
/// the level steppers and the upgrade button, over a list of <see cref="UIUpgradableItem"/> cells. The page that
/// derives from it decides what selecting, stepping and buying do.
/// </summary>
public abstract class UIUpgradePanel : Component
{
    public Image? Thumbnail;
    public Label? SelectedItemTitle;
    public Label? SelectedItemProgressText;
    public Slider? SelectedItemProgress;
    public Image? SelectedItemProgressFill;
    public Label? NextStatTitle;
    public Image? StatImage;
    public Label? NextStatBenefit;
    public Image? SmallNextStatImage;
    public Label? SmallNextStatText;
    public Entity? SmallStatRoot;
    public Slider? StatProgress;
    public Slider? StatProgressNext;
    public Label? DescriptionInsteadOfStatProgress;
    public Button? UpgradeButton;
    public Label? UpgradeButtonPriceText;
    public Label? UpgradeButtonText;
    public Button? StatSelectorPrev;
    public Button? StatSelectorNext;
    public RectTransform? ItemsRoot;
    public Entity? DimBenefitDesc;
    public Entity? DimSmallStat;

    public Color DescriptionInsteadOfStatProgressOriginalColor;
    public Color NextStatBenefitOriginalColor;
    public Color DimTextColor = new(0.8f, 0.8f, 0.8f, 1f);

    /// <summary>Keeps the texts' own colours, so undimming restores them.</summary>
    protected override void Awake()
    {
        if (DescriptionInsteadOfStatProgress.IsAlive())
            DescriptionInsteadOfStatProgressOriginalColor = DescriptionInsteadOfStatProgress.Color;
        if (NextStatBenefit.IsAlive())
            NextStatBenefitOriginalColor = NextStatBenefit.Color;
    }

    public virtual void RefreshSelected(Entity? item)
    {
    }

    public virtual void OnSelectItem(Entity? item)
    {
    }

    public virtual void OnClickPrevStat()
    {
    }

    public virtual void OnClickNextStat()
    {
    }

    public abstract void OnClickBuy();

    public void TogglePanel(bool active) => Entity.SetActive(active);

    /// <summary>Greys the benefit texts out (or back) and shows the dimming covers; offered to scene bindings.</summary>
    public void DimStatDescriptions(bool value)
    {
        if (DimBenefitDesc.IsAlive())
            DimBenefitDesc.SetActive(value);
        if (DimSmallStat.IsAlive())
            DimSmallStat.SetActive(value);
        if (DescriptionInsteadOfStatProgress.IsAlive())
            DescriptionInsteadOfStatProgress.Color = value ? DimTextColor : DescriptionInsteadOfStatProgressOriginalColor;
        if (NextStatBenefit.IsAlive())
            NextStatBenefit.Color = value ? DimTextColor : NextStatBenefitOriginalColor;
    }
}
