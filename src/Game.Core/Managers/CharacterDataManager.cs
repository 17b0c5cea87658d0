using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The character tables: definitions, the level ladder all characters share, the effects each level adds and
/// the collection sets with their tiers; combined with the characters the logged-in account owns. Made by
/// <see cref="Instance"/> on first use; the instance is kept only after a complete load.
/// </summary>
public sealed class CharacterDataManager
{
    static CharacterDataManager() => EngineState.Resetting += Reset;

    public const string keySelectedClassId = "kSelectedClassId";

    private static CharacterDataManager? s_instance;

    private readonly List<CharacterBenefitsPerLevel> _benefitsPerLevel;
    private readonly OrderedDictionary<int, CharacterGeneral> _characterGeneralData = new();
    private readonly OrderedDictionary<int, CharacterUpgradeInfo> _upgradeInfo = new();
    private readonly List<CharacterPossesedEffect> _possesedEffects;
    private readonly OrderedDictionary<(int ParentKey, int CharacterLevel), Effects> _possesedBenefits = new();

    /// <summary>The character chosen for the next run.</summary>
    public int SelectedMagicClassId;

    private CharacterDataManager()
    {
        _benefitsPerLevel = Loader.GetData<CharacterBenefitsPerLevel>("Character_CharacterBenefitsPerLevel");
        foreach (CharacterGeneral row in Loader.GetData<CharacterGeneral>("Character_CharacterGeneral"))
            _characterGeneralData[row.CharacterId] = row;
        foreach (CharacterUpgradeInfo row in Loader.GetData<CharacterUpgradeInfo>("Character_CharacterUpgradeInfo"))
            _upgradeInfo[row.CharacterLevel] = row;
        _possesedEffects = Loader.GetData<CharacterPossesedEffect>("CharacterPossessedEffect_CharacterPossessedEffect");
        foreach (Effects row in Loader.GetData<Effects>("CharacterPossessedEffect_CharacterEffects"))
            _possesedBenefits[(row.ParentKey, row.CharacterLevel)] = row;
    }

    /// <summary>The single manager; the first use loads the tables, and a load that fails throws to the caller.</summary>
    public static CharacterDataManager Instance => s_instance ??= new CharacterDataManager();

    /// <summary>Forgets the loaded tables, so the next use loads them again.</summary>
    internal static void Reset() => s_instance = null;

    /// <summary>The logged-in account's record of the character; null when it lacks it or nobody is logged in.</summary>
    public CharacterData? Get(int characterId) => AccountManager.CurrentUser?.GetCharacterData(characterId);

    /// <summary>The logged-in account's character records, as a new list (empty when nobody is logged in).</summary>
    public List<CharacterData> Get() => AccountManager.CurrentUser?.GetCharacterData() ?? new List<CharacterData>();

    /// <summary>Stores a character record the server returned in place of the account's record of that id.</summary>
    public void SetFromResponse(CharacterData data) => AccountManager.CurrentUser?.SetCharacterData(data);

    /// <summary>Adds experience to the account's record of the character, locally; nothing for a character not owned.</summary>
    public void AcquireExp(int characterId, int exp)
    {
        if (Get(characterId) is { } record)
            record.Exp += exp;
    }

    /// <summary>The ids of every defined character the account does not own, in table order.</summary>
    public List<int> GetAcquirableCharacterIds()
    {
        var owned = new HashSet<int>();
        foreach (CharacterData character in Get())
            owned.Add(character.Id);
        var ids = new List<int>();
        foreach (int id in _characterGeneralData.Keys)
        {
            if (!owned.Contains(id))
                ids.Add(id);
        }
        return ids;
    }

    /// <summary>The character's own effects at the level the account holds it; empty when it is not owned.</summary>
    public List<Reward> GetCharacterAbilitiesFromUserData(int characterId) =>
        Get(characterId) is { } record
            ? GetAccumulatedCharacterAbilities(characterId, record.Level, null, null)
            : new List<Reward>();

    /// <summary>The character the account last chose for play; 0 when it never chose.</summary>
    public int GetLastSelectedClassId() => UserPrefs.GetInt(keySelectedClassId);

    public void SetLastSelectedClassId(int id) => UserPrefs.SetInt(keySelectedClassId, id);

    public CharacterGeneral? GetInfo(int id) => _characterGeneralData.GetValueOrDefault(id);

    public List<CharacterGeneral> GetInfo() => new(_characterGeneralData.Values);

    /// <summary>False below level 0; otherwise whether the ladder has no row for the next level.</summary>
    public bool IsMaxLevel(int level) => level >= 0 && !_upgradeInfo.ContainsKey(level + 1);

    /// <summary>The highest level of the ladder; 0 when the ladder is empty.</summary>
    public int GetMaxLevel()
    {
        int max = 0;
        bool any = false;
        foreach (int level in _upgradeInfo.Keys)
        {
            if (!any || level > max)
                max = level;
            any = true;
        }
        return max;
    }

    public CharacterUpgradeInfo? GetLevelInfo(int level) => _upgradeInfo.GetValueOrDefault(level);

    /// <summary>The ladder's row for the level; one ladder serves every character.</summary>
    public CharacterUpgradeInfo? GetUpgradeInfo(int charId, int level) => GetLevelInfo(level);

    /// <summary>The total experience at which the level is reached; 0 for a level the ladder lacks.</summary>
    public int GetMaxExpOnCurrentLevel(int level) => _upgradeInfo.TryGetValue(level, out CharacterUpgradeInfo? row) ? row.RequiredExp : 0;

    /// <summary>
    /// The fill of the experience bar, 0 to 1. A level the ladder lacks gives 0; the last level (and a level that
    /// spans no experience) gives a full bar, since nothing is left to earn.
    /// </summary>
    public float GetCurrentExpRatio(int currentLevel, int currentExp)
    {
        if (!_upgradeInfo.TryGetValue(currentLevel, out CharacterUpgradeInfo? current))
            return 0f;
        if (!_upgradeInfo.TryGetValue(currentLevel + 1, out CharacterUpgradeInfo? next))
            return 1f;
        int span = next.RequiredExp - current.RequiredExp;
        if (span <= 0)
            return 1f;
        return Math.Clamp((float)(currentExp - current.RequiredExp) / span, 0f, 1f);
    }

    /// <summary>
    /// The experience gained within the level and the experience the level spans, for a bar that divides one by
    /// the other: the span is at least 1, and at the last level both are the last step's span (a full bar).
    /// </summary>
    public (int Exp, int MaxExp) GetLevelExpProgress(int level, int totalExp)
    {
        int reached = GetMaxExpOnCurrentLevel(level);
        if (IsMaxLevel(level) && _upgradeInfo.ContainsKey(level))
        {
            int lastStep = Math.Max(1, reached - GetMaxExpOnCurrentLevel(level - 1));
            return (lastStep, lastStep);
        }
        int span = Math.Max(1, GetMaxExpOnCurrentLevel(level + 1) - reached);
        return (Math.Clamp(totalExp - reached, 0, span), span);
    }

    /// <summary>The effects that reaching exactly <paramref name="level"/> adds, merged by key (learnt abilities kept apart).</summary>
    public List<Reward> GetCharacterAbilityOnExactLevel(int charId, int level,
        IReadOnlyCollection<RewardType.Enumeration>? typeBlacklist, IReadOnlyCollection<string>? idBlacklist) =>
        CollectAbilities(charId, level, exact: true, typeBlacklist, idBlacklist);

    /// <summary>The effects of every level up to <paramref name="level"/>, merged by key (learnt abilities kept apart).</summary>
    public List<Reward> GetAccumulatedCharacterAbilities(int id, int level,
        IReadOnlyCollection<RewardType.Enumeration>? typeBlacklist, IReadOnlyCollection<string>? idBlacklist) =>
        CollectAbilities(id, level, exact: false, typeBlacklist, idBlacklist);

    /// <summary>
    /// One effect per key over every level up to <paramref name="level"/>, in the order keys first appear; only
    /// the first learnt ability is listed. The character pages build their effect rows from it.
    /// </summary>
    public List<Reward> GetAccumulatedCharacterBenefits(int id, int level)
    {
        var result = new List<Reward>();
        foreach (CharacterBenefitsPerLevel row in _benefitsPerLevel)
        {
            if (row.CharacterId != id || row.CharacterLevel > level)
                continue;
            foreach (Reward effect in row.CharacterBenefitsPerLevel_)
            {
                Reward? held = FindByKey(result, effect.RewardParameter1);
                if (held is null)
                    result.Add(effect.Clone());
                else if (AbilityEffectExtension.IsAccumulableAbility(effect.RewardParameter1))
                    held.RewardParameter2 += effect.RewardParameter2;
            }
        }
        return result;
    }

    /// <summary>
    /// How many of the character's level rows carry the effect; for a learnt ability only the rows that learn
    /// exactly that ability.
    /// </summary>
    public int GetBenefitMaxGrade(int charId, string effectKey, double value) => CountRows(charId, int.MaxValue, effectKey, value);

    /// <summary>The same count over the rows up to <paramref name="level"/>: the steps of the effect reached.</summary>
    public int GetBenefitGradeProgress(int charId, int level, string effectKey, double value) => CountRows(charId, level, effectKey, value);

    /// <summary>The collection sets, the manager's own list (read it, do not change it).</summary>
    public List<CharacterPossesedEffect> GetCharacterPossesedEffects() => _possesedEffects;

    /// <summary>
    /// The collection effects the characters earn: for each set all of whose characters are among them, every tier
    /// whose character level the set's lowest-level character reaches. The table's own records, not merged.
    /// </summary>
    public List<Reward> GetCharacterPossesedBenefits(IEnumerable<CharacterData> characters)
    {
        // The first record of an id counts, as the account's own lookups do.
        var byId = new Dictionary<int, CharacterData>();
        foreach (CharacterData character in characters)
            byId.TryAdd(character.Id, character);

        var result = new List<Reward>();
        foreach (CharacterPossesedEffect set in _possesedEffects)
        {
            if (!TryLowestLevel(set, byId, out int tierLevel))
                continue;
            foreach (KeyValuePair<(int ParentKey, int CharacterLevel), Effects> tier in _possesedBenefits)
            {
                if (tier.Key.ParentKey == set.Id && tier.Key.CharacterLevel <= tierLevel)
                    result.AddRange(tier.Value.Effects_);
            }
        }
        return result;
    }

    /// <summary>Every tier of the set, ordered by tier number (equal numbers in table order).</summary>
    public List<Effects> GetCharacterPossesedBenefits(CharacterPossesedEffect effect)
    {
        var tiers = new List<Effects>();
        foreach (Effects tier in _possesedBenefits.Values)
        {
            if (tier.ParentKey == effect.Id)
                tiers.Add(tier);
        }
        return tiers.OrderBy(static t => t.Level).ToList();
    }

    // A set is earned when every character it names is owned; one that names nobody earns nothing.
    private static bool TryLowestLevel(CharacterPossesedEffect set, Dictionary<int, CharacterData> byId, out int lowest)
    {
        lowest = int.MaxValue;
        bool named = false;
        foreach (int id in (ReadOnlySpan<int>)[set.CharacterIdA, set.CharacterIdB, set.CharacterIdC, set.CharacterIdD])
        {
            if (id <= 0)
                continue;
            if (!byId.TryGetValue(id, out CharacterData? owned))
                return false;
            named = true;
            lowest = Math.Min(lowest, owned.Level);
        }
        return named;
    }

    private List<Reward> CollectAbilities(int charId, int level, bool exact,
        IReadOnlyCollection<RewardType.Enumeration>? typeBlacklist, IReadOnlyCollection<string>? idBlacklist)
    {
        var result = new List<Reward>();
        foreach (CharacterBenefitsPerLevel row in _benefitsPerLevel)
        {
            if (row.CharacterId != charId || (exact ? row.CharacterLevel != level : row.CharacterLevel > level))
                continue;
            foreach (Reward effect in row.CharacterBenefitsPerLevel_)
            {
                if (idBlacklist is not null && idBlacklist.Contains(effect.RewardParameter1))
                    continue;
                if (typeBlacklist is not null && typeBlacklist.Contains(effect.RewardType))
                    continue;
                // A learnt ability's amount is an ability id: two of them are two abilities, never a sum.
                if (!AbilityEffectExtension.IsAccumulableAbility(effect.RewardParameter1))
                    result.Add(effect.Clone());
                else
                    AbilityManager.AccumulateReward(result, effect);
            }
        }
        return result;
    }

    private int CountRows(int charId, int level, string effectKey, double value)
    {
        bool matchValue = !AbilityEffectExtension.IsAccumulableAbility(effectKey);
        int count = 0;
        foreach (CharacterBenefitsPerLevel row in _benefitsPerLevel)
        {
            if (row.CharacterId != charId || row.CharacterLevel > level)
                continue;
            foreach (Reward effect in row.CharacterBenefitsPerLevel_)
            {
                if (effect.RewardParameter1 == effectKey && (!matchValue || effect.RewardParameter2 == value))
                {
                    count++;
                    break;
                }
            }
        }
        return count;
    }

    private static Reward? FindByKey(List<Reward> rewards, string key)
    {
        foreach (Reward reward in rewards)
        {
            if (string.Equals(reward.RewardParameter1, key, StringComparison.Ordinal))
                return reward;
        }
        return null;
    }
}
