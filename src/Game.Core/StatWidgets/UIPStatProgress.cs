using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.StatWidgets;

/// <summary>
/// One stat of an ability, artifact or character on the lobby's information popups: its icon, two bars (the share
/// of the item's grades carrying this stat up to the current grade, and up to the next) and its text with the next
/// grade's increase. The bars grow from zero when the row shows another stat and move on from where they stand when
/// the same stat is refreshed.
/// </summary>
public sealed class UIPStatProgress : Component
{
    public const float BarSeconds = 0.3f;

    public Image? StatImage;
    public Slider? StatProgress;
    public Slider? StatProgressNext;
    public Label? SmallNextStatText;

    private string _lastRewardParam1 = "";
    private double _lastRewardParam2;

    public void Refresh(AbilityGeneral ability, int grade, int maxGrade, Reward? currentStat, Reward? nextStat)
    {
        string key = KeyOf(currentStat, nextStat);
        AbilityManager tables = AbilityManager.Instance;
        int rows = tables.GetAbilityEffectMaxGrade(ability.AbilityId, key);
        Refresh(currentStat, nextStat,
            GetShare(tables.GetAbilityEffectGradeProgress(ability.AbilityId, grade, key), rows),
            GetShare(tables.GetAbilityEffectGradeProgress(ability.AbilityId, grade + 1, key), rows));
    }

    public void Refresh(ArtifactGeneral artifact, int grade, int maxGrade, Reward? currentStat, Reward? nextStat)
    {
        string key = KeyOf(currentStat, nextStat);
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int rows = tables.GetAbilityEffectMaxGrade(artifact.ArtifactId, key);
        Refresh(currentStat, nextStat,
            GetShare(tables.GetAbilityEffectGradeProgress(artifact.ArtifactId, grade, key), rows),
            GetShare(tables.GetAbilityEffectGradeProgress(artifact.ArtifactId, grade + 1, key), rows));
    }

    /// <summary>The same over the artifact's effects for its owner.</summary>
    public void RefreshOwn(ArtifactGeneral artifact, int grade, int maxGrade, Reward? currentStat, Reward? nextStat)
    {
        string key = KeyOf(currentStat, nextStat);
        ArtifactDataManager tables = ArtifactDataManager.Instance;
        int rows = tables.GetAbilityOwnEffectMaxGrade(artifact.ArtifactId, key);
        Refresh(currentStat, nextStat,
            GetShare(tables.GetAbilityOwnEffectGradeProgress(artifact.ArtifactId, grade, key), rows),
            GetShare(tables.GetAbilityOwnEffectGradeProgress(artifact.ArtifactId, grade + 1, key), rows));
    }

    /// <summary>A character's level rows count only when they teach the same ability, for a taught ability.</summary>
    public void Refresh(CharacterGeneral character, int grade, int maxGrade, Reward? currentStat, Reward? nextStat)
    {
        Reward stat = StatOf(currentStat, nextStat);
        string key = stat.RewardParameter1;
        double value = stat.RewardParameter2;
        CharacterDataManager tables = CharacterDataManager.Instance;
        int rows = tables.GetBenefitMaxGrade(character.CharacterId, key, value);
        Refresh(currentStat, nextStat,
            GetShare(tables.GetBenefitGradeProgress(character.CharacterId, grade, key, value), rows),
            GetShare(tables.GetBenefitGradeProgress(character.CharacterId, grade + 1, key, value), rows));
    }

    /// <summary>
    /// The share of <paramref name="rows"/> that <paramref name="count"/> makes; 0 when there are no rows (a stat no
    /// grade carries, or a table without grades), never NaN.
    /// </summary>
    public static float GetShare(int count, int rows) => rows > 0 ? (float)count / rows : 0f;

    /// <summary>
    /// The text of a stat: its description with the value of <paramref name="before"/>, followed by the increase
    /// <paramref name="other"/> brings, in brackets, signed, with a percent sign when the description has one; an
    /// unlock always increases by 1. A taught ability shows the ability's name instead of a number.
    /// </summary>
    public static string GetAppendedEffectValueDescription(Reward? before, Reward? other)
    {
        Reward stat = StatOf(before, other);
        AbilityManager tables = AbilityManager.Instance;
        string description = tables.GetEffectDescription(stat.RewardParameter1).EffectDescription;
        if (stat.RewardParameter1 == AbilityEffectExtension.AbilityLearnEffectId)
        {
            int abilityId = (int)(other ?? before)!.RewardParameter2;
            AbilityInGameGeneral? taught = tables.GetAbilityIngame(abilityId);
            string name = taught is null ? abilityId.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : TextTranslation.TryTranslation(taught.AbilityName);
            return TextTranslation.TryTranslation(description, name);
        }
        string key = stat.RewardParameter1;
        if (other is null)
            return TextTranslation.TryTranslation(description, AbilityEffectExtension.ShownAmount(key, before!.RewardParameter2));
        double baseValue = AbilityEffectExtension.ShownAmount(key, before?.RewardParameter2 ?? 0d);
        double increase = stat.RewardType == RewardType.Enumeration.Unlock ? 1d : AbilityEffectExtension.ShownAmount(key, other.RewardParameter2);
        string line = TextTranslation.TryTranslation(description, baseValue);
        return line + TextTranslation.TryTranslation(line.Contains('%') ? "({gt:0:0:+}{0}%)" : "({gt:0:0:+}{0})", increase);
    }

    protected override void OnDisable()
    {
        _lastRewardParam1 = "";
        _lastRewardParam2 = 0d;
    }

    private void Refresh(Reward? currentStat, Reward? nextStat, float progress, float progressNext)
    {
        Reward stat = StatOf(currentStat, nextStat);
        if (nextStat is null)
            progressNext = progress;
        AbilityEffectDescription description = AbilityManager.Instance.GetEffectDescription(stat.RewardParameter1);

        StopBar(StatProgress);
        StopBar(StatProgressNext);
        string key = stat.RewardParameter1;
        if (key != _lastRewardParam1
            || (key == AbilityEffectExtension.AbilityLearnEffectId && stat.RewardParameter2 != _lastRewardParam2))
        {
            StatProgress?.SetValueWithoutNotify(0f);
            StatProgressNext?.SetValueWithoutNotify(0f);
            _lastRewardParam1 = key;
            _lastRewardParam2 = stat.RewardParameter2;
        }

        if (StatImage.IsAlive())
        {
            StatImage.Sprite = GameSprite.Load(description.EffectIconPath);
            StatImage.Enabled = true;
        }
        if (stat.RewardType is RewardType.Enumeration.Unlock or RewardType.Enumeration.Abilityeffect)
        {
            AnimateBar(StatProgress, progress);
            AnimateBar(StatProgressNext, progressNext);
        }
        if (StatProgress.IsAlive())
            StatProgress.Entity.SetActive(stat.RewardType == RewardType.Enumeration.Abilityeffect);
        if (SmallNextStatText.IsAlive())
            SmallNextStatText.Text = GetAppendedEffectValueDescription(currentStat, nextStat);
    }

    private static Reward StatOf(Reward? currentStat, Reward? nextStat) =>
        currentStat ?? nextStat ?? throw new ArgumentException("A stat row needs a current or a next stat.");

    private static string KeyOf(Reward? currentStat, Reward? nextStat) => StatOf(currentStat, nextStat).RewardParameter1;

    private static void StopBar(Slider? bar)
    {
        if (bar.IsAlive())
            TweenRunner.Shared.KillTarget(bar);
    }

    private static void AnimateBar(Slider? bar, float value)
    {
        if (bar.IsAlive())
            bar.TweenValue(value, BarSeconds).SetEase(Ease.OutQuart);
    }
}
