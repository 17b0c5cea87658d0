using Google.Protobuf;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Managers.Abilities;

/// <summary>
/// Every table that describes abilities: the lobby's permanent abilities (grades, benefits, upgrade prices),
/// effect descriptions, the wizard's base stats, in-run abilities with their levels and icon colours, magic
/// specialisations, obelisks, field pickups and in-run artifact-box odds. Made and loaded on first use; only a
/// complete load is kept, so a load that failed is tried again at the next use. Lookups by id use maps; the
/// per-grade and per-level tables are searched in file order, and merged results are always new lists.
/// </summary>
public sealed class AbilityManager
{
    static AbilityManager() => EngineState.Resetting += Reset;

    /// <summary>Opaque #836A40, for an ability or obelisk without a usable colour.</summary>
    public static readonly Color DefaultIconColor = Color.FromBytes(131, 106, 64);

    private static AbilityManager? s_instance;

    private readonly Dictionary<int, AbilityGeneral> _abilities;
    private readonly List<AbilityGeneral> _abilityOrder;
    private readonly List<AbilityBenefitsPerGrade> _abilityBenefits;
    private readonly List<AbilityUpgradeInfo> _abilityUpgradeInfo;
    private readonly Dictionary<string, AbilityEffectDescription> _abilityEffectDescriptions;
    private readonly Dictionary<int, AbilityInGameGeneral> _abilityIngame;
    private readonly List<AbilityInGameGeneral> _abilityIngameOrder;
    private readonly List<AbilityInGameBenefitsPerLevel> _abilityIngameBenefits;
    private readonly Dictionary<int, AbilityUniqueIconColor> _abilityUniqueIconColor;
    private readonly Dictionary<int, MagicSpecializationGeneral> _specializationInfo;
    private readonly List<MagicSpecializationGeneral> _specializationOrder;
    private readonly List<MagicSpecializationBenefitsPerLevel> _specializationBenefits;
    private readonly Dictionary<int, ObeliskInGameGeneral> _obeliskIngame;
    private readonly List<ObeliskInGameGeneral> _obeliskOrder;
    private readonly List<ObeliskInGameBenefitsPerLevel> _obeliskIngameBenefits;
    private readonly Dictionary<int, ObeliskIconColor> _obeliskIconColor;
    private readonly Dictionary<int, ItemInGame> _itemIngame;
    private readonly List<ItemInGame> _itemOrder;
    private readonly List<ArtifactBoxProbabilityDistribution> _artifactBoxProbabilityDistributions;

    private AbilityManager()
    {
        BaseStat = Loader.GetBaseStat();
        _abilityOrder = Loader.GetData<AbilityGeneral>("AbilityUpgrade_AbilityGeneral");
        _abilities = ByKey(_abilityOrder, static r => r.AbilityId, "AbilityUpgrade_AbilityGeneral");
        _abilityBenefits = Loader.GetData<AbilityBenefitsPerGrade>("AbilityUpgrade_AbilityBenefitsPerGrade");
        _abilityUpgradeInfo = Loader.GetData<AbilityUpgradeInfo>("AbilityUpgrade_AbilityUpgradeInfo");
        _abilityEffectDescriptions = ByKey(Loader.GetData<AbilityEffectDescription>("AbilityEffect_AbilityEffectDescription"),
            static r => r.EffectId, "AbilityEffect_AbilityEffectDescription");
        _abilityIngameOrder = Loader.GetData<AbilityInGameGeneral>("AbilityInGame_AbilityInGameGeneral");
        _abilityIngame = ByKey(_abilityIngameOrder, static r => r.AbilityId, "AbilityInGame_AbilityInGameGeneral");
        _abilityIngameBenefits = Loader.GetData<AbilityInGameBenefitsPerLevel>("AbilityInGame_AbilityInGameBenefitsPerLevel");
        _abilityUniqueIconColor = ByKey(Loader.GetData<AbilityUniqueIconColor>("AbilityInGame_AbilityUniqueIconColor"),
            static r => r.AbilityId, "AbilityInGame_AbilityUniqueIconColor");
        _specializationOrder = Loader.GetData<MagicSpecializationGeneral>("MagicSpecialization_MagicSpecializationGeneral");
        _specializationInfo = ByKey(_specializationOrder, static r => r.AbilityId, "MagicSpecialization_MagicSpecializationGeneral");
        _specializationBenefits = Loader.GetData<MagicSpecializationBenefitsPerLevel>("MagicSpecialization_MagicSpecializationBenefitsPerLevel");
        _obeliskOrder = Loader.GetData<ObeliskInGameGeneral>("ObeliskInGame_ObeliskInGameGeneral");
        _obeliskIngame = ByKey(_obeliskOrder, static r => r.AbilityId, "ObeliskInGame_ObeliskInGameGeneral");
        _obeliskIngameBenefits = Loader.GetData<ObeliskInGameBenefitsPerLevel>("ObeliskInGame_ObeliskInGameBenefitsPerLevel");
        _obeliskIconColor = ByKey(Loader.GetData<ObeliskIconColor>("ObeliskInGame_ObeliskIconColor"),
            static r => r.AbilityId, "ObeliskInGame_ObeliskIconColor");
        _itemOrder = Loader.GetData<ItemInGame>("ItemInGame_ItemInGame");
        _itemIngame = ByKey(_itemOrder, static r => r.Id, "ItemInGame_ItemInGame");
        _artifactBoxProbabilityDistributions = Loader.GetData<ArtifactBoxProbabilityDistribution>("ItemInGame_ArtifactBoxProbabilityDistribution");
    }

    /// <summary>The manager, made and loaded on first use; a failed load throws and is tried again next time.</summary>
    public static AbilityManager Instance => s_instance ??= new AbilityManager();

    /// <summary>The wizard's base stats, copied by the character when a run starts.</summary>
    public UnitStatAlly BaseStat { get; }

    // ---- Merging (the one rule every bonus list is summed with) ----

    /// <summary>
    /// Adds one effect to a merged list: its amount goes to the first entry with the same key (exact text; the
    /// entry keeps its own type), or a copy of it is appended. Source records are never changed.
    /// </summary>
    public static void AccumulateReward(List<Reward> result, Reward reward)
    {
        for (int i = 0; i < result.Count; i++)
        {
            if (string.Equals(result[i].RewardParameter1, reward.RewardParameter1, StringComparison.Ordinal))
            {
                result[i].RewardParameter2 += reward.RewardParameter2;
                return;
            }
        }
        result.Add(reward.Clone());
    }

    /// <summary>Merges every effect into <paramref name="result"/> (a new list when none is given) and returns it.</summary>
    public static List<Reward> AccumulateAbilityEffects(IEnumerable<Reward> rewards, List<Reward>? result = null)
    {
        result ??= new List<Reward>();
        foreach (Reward reward in rewards)
            AccumulateReward(result, reward);
        return result;
    }

    // ---- Permanent (lobby) abilities ----

    public AbilityGeneral? GetAbility(int byId) => _abilities.GetValueOrDefault(byId);

    /// <summary>The permanent abilities of one type, in table order.</summary>
    public List<AbilityGeneral> GetAbilities(AbilityType.Enumeration byType)
    {
        var list = new List<AbilityGeneral>();
        foreach (AbilityGeneral ability in _abilityOrder)
        {
            if (ability.AbilityType == byType)
                list.Add(ability);
        }
        return list;
    }

    /// <summary>The highest grade in the ability's grade table; 0 without grade rows.</summary>
    public int GetAbilityMaxLevel(int abilityId)
    {
        int max = 0;
        foreach (AbilityBenefitsPerGrade row in _abilityBenefits)
        {
            if (row.AbilityId == abilityId && row.AbilityGrade > max)
                max = row.AbilityGrade;
        }
        return max;
    }

    public AbilityBenefitsPerGrade? GetBenefit(int id, int grade)
    {
        foreach (AbilityBenefitsPerGrade row in _abilityBenefits)
        {
            if (row.AbilityId == id && row.AbilityGrade == grade)
                return row;
        }
        return null;
    }

    /// <summary>What exactly that grade adds, filtered and merged.</summary>
    public List<Reward> GetBenefitAsReward(int id, int grade, ICollection<RewardType.Enumeration>? typeBlacklist = null,
        ICollection<string>? idBlacklist = null)
    {
        var result = new List<Reward>();
        AbilityBenefitsPerGrade? row = GetBenefit(id, grade);
        if (row is not null)
            AccumulateFiltered(row.AbilityBenefitsPerGrade_, typeBlacklist, idBlacklist, result);
        return result;
    }

    /// <summary>The whole effect of the ability at that grade: every grade row up to it, filtered and merged.</summary>
    public List<Reward> GetAccumulatedBenefit(int id, int grade, ICollection<RewardType.Enumeration>? typeBlacklist = null,
        ICollection<string>? idBlacklist = null)
    {
        var result = new List<Reward>();
        foreach (AbilityBenefitsPerGrade row in _abilityBenefits)
        {
            if (row.AbilityId == id && row.AbilityGrade <= grade)
                AccumulateFiltered(row.AbilityBenefitsPerGrade_, typeBlacklist, idBlacklist, result);
        }
        return result;
    }

    /// <summary>How many grade rows of the ability carry the effect key.</summary>
    public int GetAbilityEffectMaxGrade(int abilityId, string effectKey) => CountGradesWith(abilityId, int.MaxValue, effectKey);

    /// <summary>How many grade rows up to <paramref name="level"/> carry the effect key.</summary>
    public int GetAbilityEffectGradeProgress(int abilityId, int level, string effectKey) => CountGradesWith(abilityId, level, effectKey);

    /// <summary>The price of reaching a grade; it depends on the ability's type, not on the ability.</summary>
    public AbilityUpgradeInfo? GetUpgradeInfo(int abilityId, int grade)
    {
        AbilityGeneral? ability = GetAbility(abilityId);
        if (ability is null)
            return null;
        foreach (AbilityUpgradeInfo row in _abilityUpgradeInfo)
        {
            if (row.AbilityType == ability.AbilityType && row.AbilityGrade == grade)
                return row;
        }
        return null;
    }

    /// <summary>The text and icon of an effect key; fails for a key without a row (the content checks keep the shipped tables complete).</summary>
    public AbilityEffectDescription GetEffectDescription(string id) =>
        _abilityEffectDescriptions.TryGetValue(id, out AbilityEffectDescription? description)
            ? description
            : throw new KeyNotFoundException(id + " not found");

    // ---- In-run abilities ----

    public List<AbilityInGameGeneral> GetIngameAbilities(AbilityType.Enumeration byType)
    {
        var list = new List<AbilityInGameGeneral>();
        foreach (AbilityInGameGeneral ability in _abilityIngameOrder)
        {
            if (ability.AbilityType == byType)
                list.Add(ability);
        }
        return list;
    }

    public AbilityInGameGeneral? GetAbilityIngame(int id) => _abilityIngame.GetValueOrDefault(id);

    public AbilityInGameBenefitsPerLevel? GetAbilityEffectIngame(int id, int level)
    {
        foreach (AbilityInGameBenefitsPerLevel row in _abilityIngameBenefits)
        {
            if (row.AbilityId == id && row.AbilityLevel == level)
                return row;
        }
        return null;
    }

    /// <summary>The level rows of the ability up to <paramref name="level"/>, in table order, read as the caller walks them.</summary>
    public IEnumerable<AbilityInGameBenefitsPerLevel> GetAbilityIngameBenefits(int id, int level)
    {
        foreach (AbilityInGameBenefitsPerLevel row in _abilityIngameBenefits)
        {
            if (row.AbilityId == id && row.AbilityLevel <= level)
                yield return row;
        }
    }

    /// <summary>The whole effect of an in-run ability at that level.</summary>
    public List<Reward> GetAccumulatedAbilityEffectIngame(int id, int level) =>
        MergeLevels(_abilityIngameBenefits, id, level, exact: false);

    /// <summary>What that one level adds (every row of that level, should the table repeat it).</summary>
    public List<Reward> GetAccumulatedAbilityEffectIngamePerLevel(int id, int level) =>
        MergeLevels(_abilityIngameBenefits, id, level, exact: true);

    /// <summary>The ability's colour text ("#RGB[A]", "#RRGGBB[AA]" or a rich-text colour name), or the default.</summary>
    public Color GetAbilityUniqueIconColor(int id) =>
        _abilityUniqueIconColor.TryGetValue(id, out AbilityUniqueIconColor? row) && Color.TryParseHtml(row.IconColor, out Color color)
            ? color
            : DefaultIconColor;

    // ---- Specialisations ----

    public List<MagicSpecializationGeneral> GetSpecializationInfos() => new(_specializationOrder);

    public MagicSpecializationGeneral? GetSpecializationInfo(int abilityId) => _specializationInfo.GetValueOrDefault(abilityId);

    /// <summary>The specialisations of a magic, in table order; with <paramref name="onlyUnlocked"/> only the available ones.</summary>
    public List<MagicSpecializationGeneral> GetSpecializationInfo(int parentAbilityId, bool onlyUnlocked)
    {
        var list = new List<MagicSpecializationGeneral>();
        foreach (MagicSpecializationGeneral specialization in _specializationOrder)
        {
            if (specialization.AbilityParentId == parentAbilityId && (!onlyUnlocked || IsAvailable(specialization)))
                list.Add(specialization);
        }
        return list;
    }

    public bool IsSpecializationOf(int parentAbilityId, int abilityId, bool onlyUnlocked) =>
        GetSpecializationInfo(abilityId) is { } specialization
        && specialization.AbilityParentId == parentAbilityId
        && (!onlyUnlocked || IsAvailable(specialization));

    public List<Reward> GetAccumulatedSpecializationIngame(int id, int level) =>
        MergeLevels(_specializationBenefits, id, level, exact: false);

    public List<Reward> GetSpecializationIngame(int id, int level) =>
        MergeLevels(_specializationBenefits, id, level, exact: true);

    // ---- Obelisks ----

    public ObeliskInGameGeneral? GetObelisk(int id) => _obeliskIngame.GetValueOrDefault(id);

    public List<ObeliskInGameGeneral> GetObelisks() => new(_obeliskOrder);

    public List<Reward> GetObeliskBenefits(int id, int level) => MergeLevels(_obeliskIngameBenefits, id, level, exact: false);

    /// <summary>Both colours of the obelisk; both are the default when either text is not a colour.</summary>
    public (Color First, Color Second) GetObeliskIconColor(int id)
    {
        if (_obeliskIconColor.TryGetValue(id, out ObeliskIconColor? row)
            && Color.TryParseHtml(row.IconColor1, out Color first)
            && Color.TryParseHtml(row.IconColor2, out Color second))
            return (first, second);
        return (DefaultIconColor, DefaultIconColor);
    }

    // ---- Pickups and boxes ----

    /// <summary>The pickups that have an icon, in table order.</summary>
    public List<ItemInGame> GetInGameItems() => ItemsWithIcon(null);

    /// <summary>The pickups of one type (exact text) that have an icon, in table order.</summary>
    public List<ItemInGame> GetInGameItems(string type) => ItemsWithIcon(type);

    /// <summary>A pickup by id, with or without an icon.</summary>
    public ItemInGame? GetInGameItem(int itemId) => _itemIngame.GetValueOrDefault(itemId);

    public ArtifactBoxProbabilityDistribution? GetArtifactBoxProbabilityDistribution(int boxId)
    {
        foreach (ArtifactBoxProbabilityDistribution row in _artifactBoxProbabilityDistributions)
        {
            if (row.BoxId == boxId)
                return row;
        }
        return null;
    }

    /// <summary>Forgets the manager, so the next use loads the tables again.</summary>
    internal static void Reset() => s_instance = null;

    // A specialisation is available when it is marked so, or when its own ability key is not locked.
    private static bool IsAvailable(MagicSpecializationGeneral specialization) =>
        specialization.IsUnlocked
        || !ContentUnlockManager.Instance.IsAbilityLocked(specialization.AbilityId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void AccumulateFiltered(IEnumerable<Reward> rewards, ICollection<RewardType.Enumeration>? typeBlacklist,
        ICollection<string>? idBlacklist, List<Reward> result)
    {
        foreach (Reward reward in rewards)
        {
            if (idBlacklist is not null && idBlacklist.Contains(reward.RewardParameter1))
                continue;
            if (typeBlacklist is not null && typeBlacklist.Contains(reward.RewardType))
                continue;
            AccumulateReward(result, reward);
        }
    }

    private int CountGradesWith(int abilityId, int maxGrade, string effectKey)
    {
        int count = 0;
        foreach (AbilityBenefitsPerGrade row in _abilityBenefits)
        {
            if (row.AbilityId != abilityId || row.AbilityGrade > maxGrade)
                continue;
            foreach (Reward reward in row.AbilityBenefitsPerGrade_)
            {
                if (string.Equals(reward.RewardParameter1, effectKey, StringComparison.Ordinal))
                {
                    count++;
                    break;
                }
            }
        }
        return count;
    }

    private List<ItemInGame> ItemsWithIcon(string? type)
    {
        var list = new List<ItemInGame>();
        foreach (ItemInGame item in _itemOrder)
        {
            if (!string.IsNullOrEmpty(item.IconPath) && (type is null || string.Equals(item.Type, type, StringComparison.Ordinal)))
                list.Add(item);
        }
        return list;
    }

    // The three per-level tables share one shape; each is read through its own accessors.
    private static List<Reward> MergeLevels<T>(List<T> rows, int id, int level, bool exact)
        where T : IMessage<T>
    {
        var result = new List<Reward>();
        foreach (T row in rows)
        {
            (int rowId, int rowLevel, IEnumerable<Reward> effects) = LevelRow(row);
            if (rowId == id && (exact ? rowLevel == level : rowLevel <= level))
                AccumulateAbilityEffects(effects, result);
        }
        return result;
    }

    private static (int Id, int Level, IEnumerable<Reward> Effects) LevelRow<T>(T row) => row switch
    {
        AbilityInGameBenefitsPerLevel r => (r.AbilityId, r.AbilityLevel, r.AbilityBenefitsPerLevel),
        MagicSpecializationBenefitsPerLevel r => (r.AbilityId, r.AbilityLevel, r.AbilityBenefitsPerLevel),
        ObeliskInGameBenefitsPerLevel r => (r.AbilityId, r.AbilityLevel, r.AbilityBenefitsPerLevel),
        _ => throw new ArgumentException("not a level table row: " + typeof(T).Name),
    };

    private static Dictionary<TKey, TRow> ByKey<TKey, TRow>(List<TRow> rows, Func<TRow, TKey> key, string table)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TRow>(rows.Count);
        foreach (TRow row in rows)
        {
            TKey id = key(row);
            if (!map.TryAdd(id, row))
                throw new ArgumentException(table + " repeats the key " + id + "; every key must be unique");
        }
        return map;
    }
}
