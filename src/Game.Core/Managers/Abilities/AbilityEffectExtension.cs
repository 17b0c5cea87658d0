using System.Globalization;
using System.Text;
using GameData;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Managers.Abilities;

/// <summary>
/// Turns effect lists into the lines the lobby and the run show: plain values, a value with its coming change,
/// and a value split into base and bonus. Every key met must have an effect description (the content checks
/// see to it for the shipped tables); one without fails the whole text, so no half-written line is shown.
/// </summary>
public static class AbilityEffectExtension
{
    /// <summary>The marker effect of the in-run level at which the player picks a magic specialisation.</summary>
    public const string specialization_select_effect_id = "MagicSpecializationSelect";

    /// <summary>The effect whose amount is the id of an in-run ability that is learnt, shown by the ability's name.</summary>
    public const string AbilityLearnEffectId = "AllyAbilityLearn";

    // Durations the tables keep in hundredths of a second (the run's stats divide them by 100): their lines read seconds.
    private static readonly HashSet<string> s_hundredthsOfSecond = new(StringComparer.Ordinal)
    {
        "AllyUnitVar_GhostTimeNum",
        "AllyUnitVar_ShieldDTimeNum",
    };

    /// <summary>
    /// The amount as a player reads it in the effect's line: durations kept in hundredths of a second become
    /// seconds (300 reads "3 s"); every other effect reads as the table holds it.
    /// </summary>
    public static double ShownAmount(string key, double amount) => s_hundredthsOfSecond.Contains(key) ? amount / 100d : amount;

    /// <summary>False exactly for "AllyAbilityLearn": merges that ask keep every learnt ability as an entry of its own.</summary>
    public static bool IsAccumulableAbility(string key) => !string.Equals(key, AbilityLearnEffectId, StringComparison.Ordinal);

    /// <summary>One line per effect, joined by <paramref name="separator"/>; the specialisation marker may be left out.</summary>
    public static string GetEffectValueDescription(IEnumerable<Reward> data, string separator, bool skipMagicSpecialization)
    {
        var text = new StringBuilder();
        foreach (Reward effect in data)
        {
            if (skipMagicSpecialization && effect.RewardParameter1 == specialization_select_effect_id)
                continue;
            if (text.Length > 0)
                text.Append(separator);
            string description = Description(effect.RewardParameter1);
            text.Append(IsLearn(effect)
                ? TextTranslation.TryTranslation(description, LearntAbilityName(effect.RewardParameter2))
                : TextTranslation.TryTranslation(description, ShownAmount(effect.RewardParameter1, effect.RewardParameter2)));
        }
        return text.ToString();
    }

    /// <summary>
    /// Per effect key, the value in <paramref name="data"/> followed by the value in <paramref name="other"/> as a
    /// signed change: "Attack +10%(+5%)". A key only <paramref name="other"/> has shows 0 with its change.
    /// </summary>
    public static string GetAppendedEffectValueDescription(IEnumerable<Reward>? data, IEnumerable<Reward>? other, string separator)
    {
        var text = new StringBuilder();
        foreach (string key in CollectKeys(data, other))
        {
            if (text.Length > 0)
                text.Append(separator);
            string description = Description(key);
            Reward? current = FirstWith(data, key);
            Reward? change = FirstWith(other, key);
            if (key == AbilityLearnEffectId)
            {
                text.Append(TextTranslation.TryTranslation(description, LearntAbilityName((change ?? current)!.RewardParameter2)));
                continue;
            }
            if (change is null)
            {
                text.Append(TextTranslation.TryTranslation(description, ShownAmount(key, current!.RewardParameter2)));
                continue;
            }
            string line = TextTranslation.TryTranslation(description, ShownAmount(key, current?.RewardParameter2 ?? 0d));
            text.Append(line);
            text.Append(TextTranslation.TryTranslation(line.Contains('%') ? "({gt:0:0:+}{0}%)" : "({gt:0:0:+}{0})", ShownAmount(key, change.RewardParameter2)));
        }
        return text.ToString();
    }

    /// <summary>The effect keys of <paramref name="data"/>, then those of <paramref name="other"/>, each once; an absent list counts as empty.</summary>
    public static IEnumerable<string> CollectKeys(IEnumerable<Reward>? data, IEnumerable<Reward>? other)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (IEnumerable<Reward>? list in new[] { data, other })
        {
            if (list is null)
                continue;
            foreach (Reward effect in list)
            {
                if (seen.Add(effect.RewardParameter1))
                    keys.Add(effect.RewardParameter1);
            }
        }
        return keys;
    }

    /// <summary>
    /// Per effect of <paramref name="data"/>, its value split into the base value (the same key in
    /// <paramref name="baseData"/>) and the bonus over it. Skipping leaves out unlock records and the
    /// specialisation marker.
    /// </summary>
    public static string GetDeconstructedEffectValueDescription(IEnumerable<Reward> data, IEnumerable<Reward>? baseData, string bonusPrefix,
        string separator, bool skipMagicSpecialization)
    {
        var text = new StringBuilder();
        foreach (Reward effect in data)
        {
            if (skipMagicSpecialization
                && (effect.RewardType == RewardType.Enumeration.Unlock || effect.RewardParameter1 == specialization_select_effect_id))
                continue;
            if (text.Length > 0)
                text.Append(separator);
            text.Append(GetDeconstructedEffectValueDescription(effect, FirstWith(baseData, effect.RewardParameter1), bonusPrefix));
        }
        return text.ToString();
    }

    /// <summary>
    /// One effect split into base and bonus: the full line, then " (base + bonus)" when the effect exceeds its
    /// base; without a base, the bonus prefix before the line when the amount is positive.
    /// </summary>
    public static string GetDeconstructedEffectValueDescription(Reward item, Reward? baseData, string? bonusPrefix)
    {
        string description = Description(item.RewardParameter1);
        if (IsLearn(item))
            return TextTranslation.TryTranslation(description, LearntAbilityName(item.RewardParameter2));

        string key = item.RewardParameter1;
        string full = TextTranslation.TryTranslation(description, ShownAmount(key, item.RewardParameter2));
        string unit = full.Contains('%') ? "%" : "";
        double baseAmount = baseData?.RewardParameter2 ?? 0d;
        double baseValue = ShownAmount(key, baseAmount);
        double bonus = ShownAmount(key, item.RewardParameter2 - baseAmount);
        if (baseData is null)
            return bonus > 0 ? (bonusPrefix ?? "") + full : full;
        if (!(bonus > 0))
            return full;
        string baseText = TextTranslation.TryTranslation("{0}", baseValue) + unit;
        string bonusText = " + " + (bonusPrefix ?? "") + bonus.ToString("0.##", CultureInfo.InvariantCulture) + unit;
        return full + " (" + baseText + bonusText + ")";
    }

    /// <summary>Whether that level of the in-run ability is the one at which a specialisation is chosen.</summary>
    public static bool IsSpecializationLevel(AbilityInGameGeneral? ability, int level)
    {
        if (ability is null)
            return false;
        AbilityInGameBenefitsPerLevel? row = AbilityManager.Instance.GetAbilityEffectIngame(ability.AbilityId, level);
        if (row is null)
            return false;
        foreach (Reward effect in row.AbilityBenefitsPerLevel)
        {
            if (effect.RewardParameter1 == specialization_select_effect_id)
                return true;
        }
        return false;
    }

    /// <summary>The specialisation markers among the effects, in order.</summary>
    public static IEnumerable<Reward> GetSpecializationSelects(IEnumerable<Reward> effects)
    {
        foreach (Reward effect in effects)
        {
            if (effect.RewardParameter1 == specialization_select_effect_id)
                yield return effect;
        }
    }

    /// <summary>
    /// "{id:count,...}" over the ids learnt in a run, in order of first appearance, counting only the ids that are
    /// permanent abilities of <paramref name="byType"/>: each count is that ability's level in the run.
    /// </summary>
    public static string GetAnalyticsString(IEnumerable<int> levels, AbilityType.Enumeration byType)
    {
        var known = new HashSet<int>();
        foreach (AbilityGeneral ability in AbilityManager.Instance.GetAbilities(byType))
            known.Add(ability.AbilityId);
        var order = new List<int>();
        var counts = new Dictionary<int, int>();
        foreach (int id in levels)
        {
            if (!known.Contains(id))
                continue;
            if (counts.TryGetValue(id, out int count))
            {
                counts[id] = count + 1;
                continue;
            }
            counts.Add(id, 1);
            order.Add(id);
        }
        var text = new StringBuilder("{");
        for (int i = 0; i < order.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(order[i].ToString(CultureInfo.InvariantCulture)).Append(':').Append(counts[order[i]].ToString(CultureInfo.InvariantCulture));
        }
        return text.Append('}').ToString();
    }

    private static string Description(string key) => AbilityManager.Instance.GetEffectDescription(key).EffectDescription;

    private static bool IsLearn(Reward effect) => effect.RewardParameter1 == AbilityLearnEffectId;

    private static Reward? FirstWith(IEnumerable<Reward>? list, string key)
    {
        if (list is null)
            return null;
        foreach (Reward effect in list)
        {
            if (effect.RewardParameter1 == key)
                return effect;
        }
        return null;
    }

    // The translated name of the in-run ability an "AllyAbilityLearn" amount names; its id when there is none.
    private static string LearntAbilityName(double amount)
    {
        int id = (int)amount;
        AbilityInGameGeneral? ability = AbilityManager.Instance.GetAbilityIngame(id);
        if (ability is not null)
            return TextTranslation.TryTranslation(ability.AbilityName);
        string shown = id.ToString(CultureInfo.InvariantCulture);
        Log.Warning("An effect teaches the in-run ability " + shown + ", which has no row");
        return shown;
    }
}
