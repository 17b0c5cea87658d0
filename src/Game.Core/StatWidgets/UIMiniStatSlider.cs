/*
 * Fills one compact stat row: the public Set overloads drop their item and pass the remaining
 * arguments to the private Set, which updates bar, icon and text independently, skipping a widget
 * that is not alive.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.StatWidgets;

/// <summary>The compact stat row: the grade as a bar, the stat's icon, and the texts of every stat with its increase.</summary>
public sealed class UIMiniStatSlider : Component
{
    public Image? StatImage;
    public Label? StatDesc;
    public Slider? progress;

    public void Set(MasteryGeneral item, IEnumerable<Reward>? fromStat, IEnumerable<Reward>? appendStat, int grade, int maxGrade) =>
        Set(fromStat, appendStat, grade, maxGrade);

    public void Set(AbilityGeneral item, IEnumerable<Reward>? fromStat, IEnumerable<Reward>? appendStat, int grade, int maxGrade) =>
        Set(fromStat, appendStat, grade, maxGrade);

    public void Set(CharacterGeneral item, IEnumerable<Reward>? fromStat, IEnumerable<Reward>? appendStat, int grade, int maxGrade) =>
        Set(fromStat, appendStat, grade, maxGrade);

    private void Set(IEnumerable<Reward>? fromStat, IEnumerable<Reward>? appendStat, int grade, int maxGrade)
    {
        if (progress.IsAlive())
            progress.Value = UIPStatProgress.GetShare(grade, maxGrade);

        // The appended stats take precedence: with fromStat A, B and appendStat C the icon comes
        // from C; with appendStat null or empty it comes from A.
        Reward? stat = First(appendStat) ?? First(fromStat);
        if (StatImage.IsAlive())
        {
            bool hasIcon = stat is not null && stat.RewardType == RewardType.Enumeration.Abilityeffect;
            if (hasIcon)
                StatImage.Sprite = GameSprite.Load(AbilityManager.Instance.GetEffectDescription(stat!.RewardParameter1).EffectIconPath);
            // The sprite is not cleared without an icon, so disabling the image is what keeps one
            // from an earlier Set from showing.
            StatImage.Enabled = hasIcon;
        }
        if (StatDesc.IsAlive())
            StatDesc.Text = AbilityEffectExtension.GetAppendedEffectValueDescription(fromStat, appendStat, "\n");
    }

    private static Reward? First(IEnumerable<Reward>? stats)
    {
        if (stats is null)
            return null;
        // Returns on the first pass, so only an empty sequence reaches the null below.
        foreach (Reward stat in stats)
            return stat;
        return null;
    }
}
