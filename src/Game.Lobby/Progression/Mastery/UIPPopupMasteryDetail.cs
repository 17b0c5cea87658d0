/*
 * Shows one mastery cell's state and passes the upgrade button's press back to that cell.
 * UIPPageMastery calls Refresh before it activates the popup. Refresh remembers the cell, looks up
 * the effects of its level and of the level after it, and writes whichever widgets are alive.
 * OnClickUpgrade works on the remembered cell and does nothing until one has been set. The level
 * and the points left are not stored here; each refresh reads them again from the cell and from
 * PageMastery.
 */
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.GameSprites;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;

namespace Ondravel.Game.Lobby.Progression.Mastery;

/// <summary>
/// One mastery node in detail: its effects so far and the next level's, its progress, and a button that does the
/// same as tapping the node.
/// </summary>
public sealed class UIPPopupMasteryDetail : Component
{
    public Image? Thumbnail;
    public Label? EffectDesc;
    public Label? Title;
    public Label? BenefitTitle;
    public Label? Level;
    public Image? StatImage;
    public Slider? StatProgress;
    public Slider? StatProgressNext;
    public Label? SmallNextStatText;
    public Button? UpgradeButton;
    public Label? UpgradePriceText;
    public Label? UpgradeText;
    public string UpgradeTranslationKey = "${mastery.upgrade}";
    public UIPPageMastery? PageMastery;

    private UIMasteryCell? _selected;

    public UIMasteryCell? Selected => _selected;

    public void Refresh(UIMasteryCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _selected = cell;
        MasteryManager tables = MasteryManager.Instance;
        MasteryGeneral? row = tables.GetMastery(cell.Id);
        int level = cell.Level, max = cell.MaxLevel;
        if (Level.IsAlive())
            Level.Text = MasteryTexts.Level(level, max);
        if (EffectDesc.IsAlive())
            EffectDesc.Text = MasteryTexts.Effects(cell.Id, level, max);
        if (Thumbnail.IsAlive())
            Thumbnail.Sprite = GameSprite.Load(row?.MasteryResourcePath);
        if (Title.IsAlive())
            Title.Text = TextTranslation.TryTranslation(row?.MasteryName ?? "");
        if (BenefitTitle.IsAlive())
            BenefitTitle.Text = MasteryTexts.BenefitTitle(level, max);

        List<Reward> accumulated = tables.GetAccumulatedEffectIngame(cell.Id, level);
        List<Reward> next = tables.GetEffectIngame(cell.Id, level + 1);
        // The next level's first effect chooses the icon; the accumulated effects stand in when
        // the next level has none. With both lists empty there is no icon.
        Reward? shown = next.Count > 0 ? next[0] : accumulated.Count > 0 ? accumulated[0] : null;
        // Both bars use the same scale: at level 3 of 5 this one is 0.6 and the next one 0.8. A
        // max of 0 gives 0 instead of a division by zero.
        if (StatProgress.IsAlive())
            StatProgress.Value = max > 0 ? (float)level / max : 0f;
        if (shown is not null)
        {
            if (StatProgressNext.IsAlive())
                StatProgressNext.Value = max > 0 ? (float)(level + 1) / max : 0f;
            if (StatImage.IsAlive())
                StatImage.Sprite = GameSprite.Load(AbilityManager.Instance.GetEffectDescription(shown.RewardParameter1).EffectIconPath);
        }
        if (StatImage.IsAlive())
            StatImage.Enabled = shown is not null;
        // At the top level the value written above passes 1 (level 5 of 5 gives 6 / 5 = 1.2), so
        // the bar is hidden there.
        if (StatProgressNext.IsAlive())
            StatProgressNext.Entity.SetActive(level != max && shown is not null && shown.RewardType == RewardType.Enumeration.Abilityeffect);
        if (SmallNextStatText.IsAlive())
            SmallNextStatText.Text = AbilityEffectExtension.GetAppendedEffectValueDescription(accumulated, next, "\n");

        bool below = level < max;
        int cost = 0;
        // At the top level the && skips the lookup, so cost keeps its 0 and priced is false, which
        // also disables the button below.
        bool priced = below && tables.TryGetRequiredPoints(cell.Tier, max, level + 1, out cost);
        if (UpgradePriceText.IsAlive())
            UpgradePriceText.Text = below ? cost.ToString(CultureInfo.InvariantCulture) : "";
        if (UpgradeText.IsAlive())
            UpgradeText.Text = TextTranslation.TryTranslation(below ? UpgradeTranslationKey : "${maxgrade}");
        if (UpgradeButton.IsAlive())
            UpgradeButton.Interactable = !cell.IsLocked && priced && PageMastery.IsAlive() && PageMastery.AvailablePoint >= cost;
    }

    public void OnClickUpgrade()
    {
        if (_selected is null)
            return;
        // The click comes first because Refresh reads the cell's level and the page's remaining
        // points, both of which a successful upgrade changes.
        _selected.OnClickMastery();
        Refresh(_selected);
    }
}
