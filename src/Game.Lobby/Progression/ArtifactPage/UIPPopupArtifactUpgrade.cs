/*
 * Shows one artifact from the context given to Show and passes equip and upgrade requests to the
 * page, which does the work. Refresh fills what depends on the artifact alone and then calls
 * RefreshGrade, which the arrow handlers call by themselves to redraw what depends on the grade
 * being viewed. Both work from the stored context, so a changed artifact needs a new Show.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.ArtifactWidgets;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;

namespace Ondravel.Game.Lobby.Progression.ArtifactPage;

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

    private UIArtifactContext? _context;
    private ArtifactGeneral? _artifact;
    private int _adjustShownStatLevel;

    public UIArtifactContext? Context => _context;

    public void Show(UIArtifactContext data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _context = data;
        // Offset 0 opens on the next grade's benefits, since RefreshGrade looks up grade shown +
        // 1; it is also the only offset at which the upgrade button can be enabled.
        _adjustShownStatLevel = 0;
        Refresh();
        Entity.SetActive(true);
    }

    public void OnClickPrevStat()
    {
        _adjustShownStatLevel--;
        RefreshGrade();
    }

    public void OnClickNextStat()
    {
        _adjustShownStatLevel++;
        RefreshGrade();
    }

    /// <summary>
    /// Closes the popup whatever the page does with the request: the page may equip, remove, or
    /// enter equip mode and wait for a tap on one of its equip cells.
    /// </summary>
    public void OnClickEquip()
    {
        if (_context is not null)
            PageArtifact?.OnClickEquip(_context);
        Entity.SetActive(false);
    }

    /// <summary>
    /// The page starts the upgrade task, not this popup, which is deactivated right after.
    /// </summary>
    public void OnClickUpgrade()
    {
        if (_context is not null)
            PageArtifact?.OnClickUpgrade(_context);
        Entity.SetActive(false);
    }

    public void OnClickShowOwnBenefit()
    {
        if (_context is not null && PopupOwnBenefit.IsAlive())
            PopupOwnBenefit.Show(_context);
    }

    private void Refresh()
    {
        if (_context is null)
            return;
        _artifact = ArtifactDataManager.Instance.GetArtifactGeneral(_context.Id);
        if (ArtifactName.IsAlive())
            ArtifactName.Text = TextTranslation.TryTranslation(_artifact?.ArtifactName ?? "");
        if (Description.IsAlive())
            Description.Text = TextTranslation.TryTranslation(_artifact?.ArtifactDescription ?? "");
        Slot?.Set(_context, -1);
        ArtifactController controller = ArtifactController.Instance;
        bool owned = controller.GetUserArtifact(_context.Id) is not null;
        // Owning the artifact is not enough: without any equip slot the button stays disabled,
        // though its text is still set.
        if (EquipButton.IsAlive())
            EquipButton.Interactable = owned && controller.HasSlot();
        if (EquipButtonText.IsAlive())
            EquipButtonText.Text = TextTranslation.TryTranslation(owned && controller.GetEquippedArtifacts().Contains(_context.Id)
                ? "${artifact.equipment.remove}"
                : "${artifact.equipment.equip}");
        RefreshGrade();
    }

    private void RefreshGrade()
    {
        if (_context is null)
            return;
        // At grade 3 and offset 0, shown is 3 and the benefits are for grade 4. One step back
        // gives shown 2 and grade 3, which counts as the current grade; at shown 0, the benefits
        // of grade 1, Prev is disabled.
        int shown = _context.Grade + _adjustShownStatLevel;
        int maxGrade = ArtifactGradeTexts.MaxGrade(_artifact);
        bool current = _adjustShownStatLevel == -1 && _context.Grade > 0;
        if (NextStatTitle.IsAlive())
            NextStatTitle.Text = ArtifactGradeTexts.Title(current, shown, maxGrade);
        // Upgrade rows are keyed by rarity and the grade to be reached. The key uses the
        // artifact's real grade, not the viewed one, so the price stays the same while the player
        // steps through grades.
        ArtifactUpgradeInfo? next = _artifact is null ? null : ArtifactDataManager.Instance.GetArtifactUpgradeInfo((_artifact.Rarity, _context.Grade + 1));
        // An artifact the account does not hold is at grade 0, below the upgrade rows (they start at grade 2): it
        // has no upgrade and no price, and it is not at its highest grade either. Its button says it is not found.
        bool held = ArtifactController.Instance.GetUserArtifact(_context.Id) is not null;
        ImageCoin?.SetActive(held && next is not null);
        int coins = AccountManager.CurrentUser?.GetCurrency(Wallet.Types.CurrencyType.Coin) ?? 0;
        // Coins and shards may equal the requirement exactly. With no current user, coins count as
        // 0, so an upgrade with a positive cost stays disabled.
        if (UpgradeButton.IsAlive())
            UpgradeButton.Interactable = held && next is not null && _context.Enabled && coins >= next.UpgradeCost && _adjustShownStatLevel == 0 && _context.Count >= next.ReqCount;
        if (UpgradeButtonText.IsAlive())
        {
            UpgradeButtonText.Text = !held ? TextTranslation.TryTranslation("${artifact.state.notowned}")
                : next is not null ? string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", TextTranslation.TryTranslation(UpgradeButtonTranslationKey), next.UpgradeCost)
                : TextTranslation.TryTranslation("${maxgrade}");
        }
        if (NextStatBenefit.IsAlive())
            NextStatBenefit.Text = ArtifactGradeTexts.Benefits(ArtifactDataManager.Instance.GetBenefitAsReward(_context.Id, shown + 1));
        if (ListStatProgress.IsAlive() && _artifact is not null)
            ListStatProgress.Refresh(_artifact, shown, maxGrade, true, current);
        if (StatSelectorPrev.IsAlive())
            StatSelectorPrev.Interactable = shown > 0;
        // Taking the larger of the two values keeps the artifact's own grade within reach even
        // when it lies above maxGrade.
        if (StatSelectorNext.IsAlive())
            StatSelectorNext.Interactable = shown < Math.Max(_context.Grade, maxGrade);
    }
}
