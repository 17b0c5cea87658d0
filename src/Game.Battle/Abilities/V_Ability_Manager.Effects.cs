using System.Reflection;
using GameData;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.Managers.Mastery;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The re-application of effects: after every choice the character's run variables are set back and every source
/// of the run and of the account is applied again in a fixed order, so nothing accumulates across choices. An
/// effect names its run variable letter for letter; the name table is made once by the run state.
/// </summary>
public sealed partial class V_Ability_Manager
{
    private const string RunVariablePrefix = "AllyUnitVar_";

    /// <summary>The repay share of a skipped choice with no effect, in percent.</summary>
    public const float DefaultManaRepayNum = 25f;

    private static readonly FieldInfo[] s_runVariables = Z_Database.FloatFields
        .Where(static f => f.Name.StartsWith(RunVariablePrefix, StringComparison.Ordinal))
        .ToArray();

    /// <summary>Every character run variable back to 0, except the repay share of a skip, which is 25.</summary>
    public static void ResetAbilityValues()
    {
        foreach (FieldInfo field in s_runVariables)
            field.SetValue(null, 0f);
        Z_Database.AllyUnitVar_ManaRepayNum = DefaultManaRepayNum;
    }

    /// <summary>Adds the effect's amount, in single precision, to the run variable it names; a name that matches none is skipped.</summary>
    public static void ApplyAbilityEffectWithoutId(Reward effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        FieldInfo? field = Z_Database.FindEffectField(effect.RewardParameter1);
        if (field is null)
            return;
        field.SetValue(null, (float)field.GetValue(null)! + (float)effect.RewardParameter2);
    }

    /// <summary>Adds every effect of the list in order.</summary>
    public static void ApplyAbilityEffectWithoutId(IEnumerable<Reward> abilityEffects)
    {
        ArgumentNullException.ThrowIfNull(abilityEffects);
        foreach (Reward effect in abilityEffects)
            ApplyAbilityEffectWithoutId(effect);
    }

    /// <summary>Marks the id as an obtained rune when it is a rune of the run, then adds the effects.</summary>
    public static void ApplyAbilityEffect(int abilityId, List<Reward> abilityEffects)
    {
        MarkRune(abilityId);
        ApplyAbilityEffectWithoutId(abilityEffects);
    }

    /// <summary>
    /// When the id is a rune candidate of the run, every candidate entry of it becomes 0 and the id counts as an
    /// obtained rune (the obtained list keeps each id once, in order of first gain).
    /// </summary>
    public static void MarkRune(int abilityId)
    {
        List<int> runes = Z_Database.List_AllyAbilityRunePossible;
        if (!runes.Contains(abilityId))
            return;
        for (int i = 0; i < runes.Count; i++)
        {
            if (runes[i] != abilityId)
                continue;
            Z_Database.List_AllyAbilityRuneID.Add(abilityId);
            runes[i] = 0;
        }
        List<int> distinct = Z_Database.List_AllyAbilityRuneID.Distinct().ToList();
        Z_Database.List_AllyAbilityRuneID.Clear();
        Z_Database.List_AllyAbilityRuneID.AddRange(distinct);
    }

    /// <summary>
    /// The whole re-application: the reset, then learned abilities, obelisks, equipped artifacts, masteries, owned
    /// characters, owned artifacts, and last <paramref name="characterEffects"/> (the played character's own).
    /// </summary>
    public void ApplyEveryEffect(List<Reward> characterEffects)
    {
        ArgumentNullException.ThrowIfNull(characterEffects);
        ResetAbilityValues();
        var abilities = new List<int>();
        var obelisks = new List<int>();
        AbilityManager tables = AbilityManager.Instance;
        foreach (int id in List_AllyAbilityLearn)
            (tables.GetObelisk(id) is null ? abilities : obelisks).Add(id);
        ApplyAbilities(abilities);
        ApplyObelisks(obelisks);
        ApplyArtifacts();
        ApplyMasteries();
        ApplyCharacterPossesedEffects();
        ApplyArtifactPossesedEffects();
        ApplyAbilityEffectWithoutId(characterEffects);
    }

    /// <summary>The played character's own effects at its level; empty without an account or without the character.</summary>
    private static List<Reward> CharacterEffects() =>
        AccountManager.CurrentUser is null
            ? new List<Reward>()
            : CharacterDataManager.Instance.GetCharacterAbilitiesFromUserData(Z_Database.Game_BattleClassID);

    /// <summary>Each learned ability once, at the level its copies make, merged with the account's upgrades.</summary>
    public static void ApplyAbilities(List<int> abilities)
    {
        ArgumentNullException.ThrowIfNull(abilities);
        foreach ((int id, int level) in GroupByFirstOccurrence(abilities))
            ApplyAbilityEffect(id, ApplyOutGameEffects(GetAccumulatedAbilityEffects(id, level), id));
    }

    /// <summary>Each learned obelisk once: its benefits (or a specialisation's) up to its level, plus the account's upgrades of the id, unmerged.</summary>
    public static void ApplyObelisks(List<int> obelisks)
    {
        ArgumentNullException.ThrowIfNull(obelisks);
        AbilityManager tables = AbilityManager.Instance;
        foreach ((int id, int level) in GroupByFirstOccurrence(obelisks))
        {
            List<Reward> benefits = tables.GetObeliskBenefits(id, level);
            if (benefits.Count == 0 && tables.GetSpecializationInfo(id) is not null)
                benefits = tables.GetAccumulatedSpecializationIngame(id, level);
            if (AccountManager.CurrentUser is { } account)
                benefits.AddRange(account.GetAbilityBenefit(id));
            ApplyAbilityEffect(id, benefits);
        }
    }

    /// <summary>The benefits of every artifact in the run's slots, slot by slot; empty slots are skipped.</summary>
    public static void ApplyArtifacts()
    {
        foreach (int id in Z_Database.ArtifactEquipIds)
        {
            if (id > 0)
                ApplyAbilityEffect(id, ArtifactController.Instance.GetUserArtifactBenefits(id));
        }
    }

    /// <summary>Every mastery of the account at its level; nothing without an account.</summary>
    public static void ApplyMasteries()
    {
        if (AccountManager.CurrentUser is not { } account)
            return;
        foreach (MasteryData mastery in account.GetMasteryList())
            ApplyAbilityEffect(mastery.Id, MasteryManager.Instance.GetAccumulatedEffectIngame(mastery.Id, mastery.Level));
    }

    /// <summary>The collection effects of the account's characters; nothing without an account.</summary>
    public static void ApplyCharacterPossesedEffects()
    {
        if (AccountManager.CurrentUser is not { } account)
            return;
        ApplyAbilityEffectWithoutId(CharacterDataManager.Instance.GetCharacterPossesedBenefits(account.GetCharacterData()));
    }

    /// <summary>The collection effects of the account's artifacts; nothing without an account.</summary>
    public static void ApplyArtifactPossesedEffects()
    {
        if (AccountManager.CurrentUser is null)
            return;
        ApplyAbilityEffectWithoutId(ArtifactController.Instance.GetPossesedArtifactBenefits());
    }

    /// <summary>An ability's in-run effects up to a level; a specialisation option, which has no in-run rows, gives its specialisation effects.</summary>
    public static List<Reward> GetAccumulatedAbilityEffects(int abilityId, int level)
    {
        AbilityManager tables = AbilityManager.Instance;
        List<Reward> effects = tables.GetAccumulatedAbilityEffectIngame(abilityId, level);
        if (effects.Count > 0 || tables.GetSpecializationInfo(abilityId) is null)
            return effects;
        return tables.GetAccumulatedSpecializationIngame(abilityId, level);
    }

    /// <summary>The in-run effects up to a level merged with the account's permanent upgrades.</summary>
    public static List<Reward> GetAbilityEffects(int abilityId, int level) =>
        ApplyOutGameEffects(GetAccumulatedAbilityEffects(abilityId, level), abilityId);

    /// <summary>The account's permanent upgrades of the ability; empty without an account.</summary>
    public static List<Reward> GetOutgameEffects(int abilityId) =>
        AccountManager.CurrentUser?.GetAbilityBenefit(abilityId) ?? new List<Reward>();

    /// <summary>
    /// Merges the permanent upgrades into in-run effects. A Skill's upgrades are percentages that scale its
    /// in-run effects of the same key (upgrades on other keys are dropped) and the list is changed in place;
    /// anything else gets the upgrades appended and a new list summed per key.
    /// </summary>
    public static List<Reward> ApplyOutGameEffects(List<Reward> effects, int abilityId)
    {
        ArgumentNullException.ThrowIfNull(effects);
        List<Reward> upgrades = GetOutgameEffects(abilityId);
        AbilityInGameGeneral? ability = AbilityManager.Instance.GetAbilityIngame(abilityId);
        if (ability is null || ability.AbilityType != AbilityType.Enumeration.Skill)
        {
            var all = new List<Reward>(effects.Count + upgrades.Count);
            all.AddRange(effects);
            all.AddRange(upgrades);
            return AbilityManager.AccumulateAbilityEffects(all);
        }
        foreach (Reward effect in effects)
        {
            double percent = 0;
            foreach (Reward upgrade in upgrades)
            {
                if (string.Equals(upgrade.RewardParameter1, effect.RewardParameter1, StringComparison.Ordinal))
                    percent += upgrade.RewardParameter2;
            }
            effect.RewardParameter2 = (percent + 100.0) * 0.01 * effect.RewardParameter2;
        }
        return effects;
    }

    /// <summary>
    /// What one level of an ability adds, for its card: the level's own effects (or a specialisation's), with the
    /// permanent upgrades on the first level of a Magic and on every level of a Skill.
    /// </summary>
    public static List<Reward> GetAbilityEffectsPerLevel(int abilityId, int level)
    {
        AbilityManager tables = AbilityManager.Instance;
        var effects = new List<Reward>();
        if (tables.GetAbilityEffectIngame(abilityId, level) is { } row)
        {
            foreach (Reward effect in row.AbilityBenefitsPerLevel)
                effects.Add(effect.Clone());
        }
        if (effects.Count == 0 && tables.GetSpecializationInfo(abilityId) is not null)
            effects = tables.GetSpecializationIngame(abilityId, level);
        AbilityInGameGeneral? ability = tables.GetAbilityIngame(abilityId);
        if (ability is null || level == 1 || ability.AbilityType == AbilityType.Enumeration.Skill)
            return ApplyOutGameEffects(effects, abilityId);
        return effects;
    }

    // Ids with the number of their copies, in order of first occurrence.
    private static List<(int Id, int Level)> GroupByFirstOccurrence(List<int> ids)
    {
        var grouped = new List<(int Id, int Level)>();
        foreach (int id in ids)
        {
            int at = grouped.FindIndex(g => g.Id == id);
            if (at < 0)
                grouped.Add((id, 1));
            else
                grouped[at] = (id, grouped[at].Level + 1);
        }
        return grouped;
    }
}
