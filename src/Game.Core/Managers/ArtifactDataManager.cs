using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The artifact tables: definitions, the effects of each grade when equipped and when merely owned, the upgrade
/// steps per rarity, the value of surplus copies and the artifact boxes. Holds no player data. Loaded once when
/// the single instance starts up; it survives scene loads.
/// </summary>
public sealed class ArtifactDataManager : SingletonComponent<ArtifactDataManager>
{
    private readonly OrderedDictionary<int, ArtifactGeneral> _artifactGeneral = new();
    private readonly OrderedDictionary<(int Id, int Grade), ArtifactBenefitsPerGrade> _artifactBenefitsPerGrade = new();
    private readonly OrderedDictionary<(int Rarity, int Grade), ArtifactUpgradeInfo> _artifactUpgradeInfo = new();
    private readonly OrderedDictionary<int, ArtifactValuePerRarity> _artifactValuePerRarity = new();
    private readonly OrderedDictionary<string, ArtifactBoxInfo> _artifactBoxInfo = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<(int Id, int Grade), ArtifactOwnBenefitsPerGrade> _ownBenefitsPerGrade = new();

    /// <summary>Reads every table again; nothing calls it during play, so patched tables wait for a restart.</summary>
    public void Initialize() => LoadTable();

    public void LoadTable()
    {
        _artifactGeneral.Clear();
        _artifactBenefitsPerGrade.Clear();
        _artifactUpgradeInfo.Clear();
        _artifactValuePerRarity.Clear();
        _artifactBoxInfo.Clear();
        _ownBenefitsPerGrade.Clear();

        foreach (ArtifactGeneral row in Loader.GetData<ArtifactGeneral>("Artifact_ArtifactGeneral"))
            _artifactGeneral[row.ArtifactId] = row;
        foreach (ArtifactBenefitsPerGrade row in Loader.GetData<ArtifactBenefitsPerGrade>("Artifact_ArtifactBenefitsPerGrade"))
            _artifactBenefitsPerGrade[(row.ArtifactId, row.ArtifactGrade)] = row;
        foreach (ArtifactUpgradeInfo row in Loader.GetData<ArtifactUpgradeInfo>("Artifact_ArtifactUpgradeInfo"))
            _artifactUpgradeInfo[(row.ArtifactRarity, row.ArtifactGrade)] = row;
        foreach (ArtifactValuePerRarity row in Loader.GetData<ArtifactValuePerRarity>("Artifact_ArtifactValuePerRarity"))
            _artifactValuePerRarity[row.ArtifactRarity] = row;
        foreach (ArtifactBoxInfo row in Loader.GetData<ArtifactBoxInfo>("ArtifactBox_ArtifactBoxInfo"))
            _artifactBoxInfo[row.ArtifactBoxId] = row;
        foreach (ArtifactOwnBenefitsPerGrade row in Loader.GetData<ArtifactOwnBenefitsPerGrade>("Artifact_ArtifactOwnBenefitsPerGrade"))
            _ownBenefitsPerGrade[(row.ArtifactId, row.ArtifactGrade)] = row;
    }

    public ArtifactGeneral? GetArtifactGeneral(int id) => _artifactGeneral.GetValueOrDefault(id);

    public ArtifactBoxInfo? GetArtifactBoxInfo(string boxId) => _artifactBoxInfo.GetValueOrDefault(boxId);

    /// <summary>The step that raises an artifact of the rarity to the grade; the lobby asks for (rarity, grade + 1).</summary>
    public ArtifactUpgradeInfo? GetArtifactUpgradeInfo((int rarity, int grade) key) => _artifactUpgradeInfo.GetValueOrDefault(key);

    public ArtifactValuePerRarity? GetArtifactValuePerRarity(int rarity) => _artifactValuePerRarity.GetValueOrDefault(rarity);

    public ArtifactBenefitsPerGrade? GetArtifactBenefitsPerGrade((int id, int grade) key) => _artifactBenefitsPerGrade.GetValueOrDefault(key);

    public ArtifactBenefitsPerGrade? GetBenefit(int id, int grade) => _artifactBenefitsPerGrade.GetValueOrDefault((id, grade));

    public ArtifactOwnBenefitsPerGrade? GetOwnBenefit(int id, int grade) => _ownBenefitsPerGrade.GetValueOrDefault((id, grade));

    public List<ArtifactGeneral> GetArtifacts() => new(_artifactGeneral.Values);

    /// <summary>The possession rows of the artifact up to the grade, in table order.</summary>
    public List<ArtifactOwnBenefitsPerGrade> GetOwnBenefits(int id, int grade)
    {
        var rows = new List<ArtifactOwnBenefitsPerGrade>();
        foreach (KeyValuePair<(int Id, int Grade), ArtifactOwnBenefitsPerGrade> row in _ownBenefitsPerGrade)
        {
            if (row.Key.Id == id && row.Key.Grade <= grade)
                rows.Add(row.Value);
        }
        return rows;
    }

    /// <summary>Every equipped effect of the artifact at every grade, one after another, unmerged.</summary>
    public List<Reward> GetArtifactBenefits(int id)
    {
        var rewards = new List<Reward>();
        foreach (KeyValuePair<(int Id, int Grade), ArtifactBenefitsPerGrade> row in _artifactBenefitsPerGrade)
        {
            if (row.Key.Id == id)
                rewards.AddRange(row.Value.Benefits);
        }
        return rewards;
    }

    /// <summary>The equipped effects of the artifact at the grade: its rows up to the grade, merged by key.</summary>
    public List<Reward> GetArtifactBenefits(int id, int grade)
    {
        var result = new List<Reward>();
        foreach (KeyValuePair<(int Id, int Grade), ArtifactBenefitsPerGrade> row in _artifactBenefitsPerGrade)
        {
            if (row.Key.Id == id && row.Key.Grade <= grade)
                Merge(result, row.Value.Benefits);
        }
        return result;
    }

    public List<Reward> GetAccumulatedBenefit(int id, int grade) => GetArtifactBenefits(id, grade);

    /// <summary>The possession effects of the artifact at the grade: its rows up to the grade, merged by key.</summary>
    public List<Reward> GetAccumulatedOwnBenefit(int id, int grade)
    {
        var result = new List<Reward>();
        foreach (ArtifactOwnBenefitsPerGrade row in GetOwnBenefits(id, grade))
            Merge(result, row.Benefits);
        return result;
    }

    /// <summary>What the grade itself adds when equipped: the one row of that grade, merged by key.</summary>
    public List<Reward> GetBenefitAsReward(int id, int grade)
    {
        var result = new List<Reward>();
        if (GetBenefit(id, grade) is { } row)
            Merge(result, row.Benefits);
        return result;
    }

    /// <summary>What the grade itself adds by ownership: the one row of that grade, merged by key.</summary>
    public List<Reward> GetOwnBenefitAsReward(int id, int grade)
    {
        var result = new List<Reward>();
        if (GetOwnBenefit(id, grade) is { } row)
            Merge(result, row.Benefits);
        return result;
    }

    /// <summary>The highest grade an artifact of the rarity can reach; a rarity without upgrade rows has none and throws.</summary>
    public int GetArtifactMaxGrade(int rarity)
    {
        int max = 0;
        bool any = false;
        foreach ((int Rarity, int Grade) key in _artifactUpgradeInfo.Keys)
        {
            if (key.Rarity != rarity)
                continue;
            max = any ? Math.Max(max, key.Grade) : key.Grade;
            any = true;
        }
        return any ? max : throw new InvalidOperationException("Artifact_ArtifactUpgradeInfo has no row for rarity " + rarity);
    }

    public int GetAbilityEffectGradeProgress(int id, int grade, string effectKey) => CountEquipped(id, grade, effectKey);

    public int GetAbilityOwnEffectGradeProgress(int id, int grade, string effectKey) => CountOwned(id, grade, effectKey);

    public int GetAbilityEffectMaxGrade(int id, string effectKey) => CountEquipped(id, int.MaxValue, effectKey);

    public int GetAbilityOwnEffectMaxGrade(int id, string effectKey) => CountOwned(id, int.MaxValue, effectKey);

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private int CountEquipped(int id, int grade, string effectKey)
    {
        int count = 0;
        foreach (KeyValuePair<(int Id, int Grade), ArtifactBenefitsPerGrade> row in _artifactBenefitsPerGrade)
        {
            if (row.Key.Id == id && row.Key.Grade <= grade && HoldsKey(row.Value.Benefits, effectKey))
                count++;
        }
        return count;
    }

    private int CountOwned(int id, int grade, string effectKey)
    {
        int count = 0;
        foreach (KeyValuePair<(int Id, int Grade), ArtifactOwnBenefitsPerGrade> row in _ownBenefitsPerGrade)
        {
            if (row.Key.Id == id && row.Key.Grade <= grade && HoldsKey(row.Value.Benefits, effectKey))
                count++;
        }
        return count;
    }

    private static bool HoldsKey(IEnumerable<Reward> rewards, string effectKey)
    {
        foreach (Reward reward in rewards)
        {
            if (string.Equals(reward.RewardParameter1, effectKey, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static void Merge(List<Reward> result, IEnumerable<Reward> rewards)
    {
        foreach (Reward reward in rewards)
            AbilityManager.AccumulateReward(result, reward);
    }
}
