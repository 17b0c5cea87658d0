using System.Collections;
using System.Globalization;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;

namespace Ondravel.Game.Core.Managers.Unlocks;

/// <summary>
/// Which content is unlocked: the "ContentsUnlock_ContentsUnlock" table by key and by unlock id, and the keys
/// the server has unlocked for the signed-in account (its unlock ids at login, reward keys later). It flags new
/// content per account, announces unlocks, names unlocked content for the reward and lock displays, and gives
/// the ad-free state and the play-bonus multipliers. A key without a row is never locked.
/// </summary>
public sealed class ContentUnlockManager : SingletonComponent<ContentUnlockManager>
{
    public const string TableName = "ContentsUnlock_ContentsUnlock";
    public const string keyNewContentPrefix = "NewContent.";

    private readonly Dictionary<string, ContentsUnlock> _unlockTable = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ContentsUnlock> _unlockTableById = new();
    private readonly List<string> _unlockedKeys = new();
    private readonly HashSet<string> _unlockedSet = new(StringComparer.Ordinal);
    private readonly List<string> _notiPendingContents = new();

    /// <summary>Raised once for every key that a reward newly unlocks.</summary>
    public event Action<string>? OnUnlock;

    public bool IsLocked(string key) => _unlockTable.ContainsKey(key) && !_unlockedSet.Contains(key);

    /// <summary>Whether the character's key is locked.</summary>
    public bool IsCharacter(string magicClassId) => IsLocked(ContentUnlocks.AsKeyCharacter(magicClassId));

    public bool IsMasteryLocked(string masteryId) => IsLocked(ContentUnlocks.AsKeyMastery(masteryId));

    public bool IsWorldLocked(string worldId) => IsLocked(ContentUnlocks.AsKeyWorld(worldId));

    public bool IsAbilityInGameLocked(string abilityId) => IsLocked(ContentUnlocks.AsKeyAbilityInGame(abilityId));

    public bool IsAbilityLocked(string abilityId) => IsLocked(ContentUnlocks.AsKeyAbility(abilityId));

    public bool IsAbilityUpgradeLocked(string abilityId) => IsLocked(ContentUnlocks.AsKeyAbilityUpgrade(abilityId));

    public bool IsMagicSpecializationLocked(int specializationId) => IsLocked(ContentUnlocks.AsKeyMagicSpecialization(specializationId));

    public bool IsArtifactLocked(int artifactId) => IsLocked(ContentUnlocks.AsKeyArtifact(artifactId));

    public bool IsTestLocked() => IsLocked(ContentUnlocks.TestId);

    public ContentsUnlock? GetRow(string unlockKey) => _unlockTable.GetValueOrDefault(unlockKey);

    /// <summary>The row's condition text key, untranslated; the empty text without a row.</summary>
    public string GetUnlockText(string key) => GetRow(key)?.ConditionDesc ?? "";

    public string GetUnlockTextMastery(string masteryId) => GetUnlockText(ContentUnlocks.AsKeyMastery(masteryId));

    public string GetUnlockTextAbility(string abilityId) => GetUnlockText(ContentUnlocks.AsKeyAbility(abilityId));

    public string GetUnlockTextAbilityInGame(string abilityId) => GetUnlockText(ContentUnlocks.AsKeyAbilityInGame(abilityId));

    public string GetUnlockTextAbilityUpgrade(string abilityId) => GetUnlockText(ContentUnlocks.AsKeyAbilityUpgrade(abilityId));

    public string GetUnlockTextCharacter(string magicClassId) => GetUnlockText(ContentUnlocks.AsKeyCharacter(magicClassId));

    public string GetUnlockTextWorld(string worldId) => GetUnlockText(ContentUnlocks.AsKeyWorld(worldId));

    public string GetUnlockTextForTest() => GetUnlockText(ContentUnlocks.TestId);

    /// <summary>The translated name of what the key unlocks, for the reward and lock displays.</summary>
    public string GetUnlockedContentName(string unlockKey)
    {
        ContentsUnlock? row = GetRow(unlockKey);
        if (row is null)
            return NotFound(unlockKey);
        switch (row.Type)
        {
            case ContentsUnlock.Types.ContentType.MagicSpecialization:
                MagicSpecializationGeneral? specialization = FindSpecialization(row);
                return specialization is null
                    ? NotFound(unlockKey)
                    : TextTranslation.TryTranslation("${unlock.specialization.prefix}", TextTranslation.TryTranslation(specialization.AbilityName));
            case ContentsUnlock.Types.ContentType.World:
                WorldData? world = FindWorld(row);
                return world is null
                    ? NotFound(unlockKey)
                    : TextTranslation.TryTranslation("${unlock.world.prefix}", TextTranslation.TryTranslation(world.Name));
            case ContentsUnlock.Types.ContentType.DailyQuestSlot:
                return TextTranslation.TryTranslation("${unlock.questslot.prefix}", row.ContentParam);
            case ContentsUnlock.Types.ContentType.ArtifactSlot:
                return TextTranslation.TryTranslation("${unlock.artifactslot.prefix}", row.ContentParam);
            case ContentsUnlock.Types.ContentType.PlaybonusExp:
                return TextTranslation.TryTranslation("${unlock.playbonus.exp.prefix}", row.ContentParam);
            case ContentsUnlock.Types.ContentType.PlaybonusCoin:
                return TextTranslation.TryTranslation("${unlock.playbonus.coin.prefix}", row.ContentParam);
            case ContentsUnlock.Types.ContentType.Earncurrencygem:
                return TextTranslation.TryTranslation("${unlock.daily.gem.prefix}", AmountOf(row.ContentParam));
            case ContentsUnlock.Types.ContentType.Earncurrencycoin:
                return TextTranslation.TryTranslation("${unlock.daily.coin.prefix}", AmountOf(row.ContentParam));
            case ContentsUnlock.Types.ContentType.Adremove:
                return TextTranslation.TryTranslation("${unlock.adremove.prefix}");
            default:
                return Unhandled(unlockKey);
        }
    }

    /// <summary>The translated description of what the key unlocks (specialisations and worlds only).</summary>
    public string GetUnlockedContentDesc(string unlockKey)
    {
        ContentsUnlock? row = GetRow(unlockKey);
        if (row is null)
            return NotFound(unlockKey);
        switch (row.Type)
        {
            case ContentsUnlock.Types.ContentType.MagicSpecialization:
                MagicSpecializationGeneral? specialization = FindSpecialization(row);
                return specialization is null ? NotFound(unlockKey) : TextTranslation.TryTranslation(specialization.AbilityDescription);
            case ContentsUnlock.Types.ContentType.World:
                WorldData? world = FindWorld(row);
                return world is null ? NotFound(unlockKey) : TextTranslation.TryTranslation(world.Description);
            default:
                return Unhandled(unlockKey);
        }
    }

    /// <summary>The translated unlock condition, with its translated arguments.</summary>
    public string GetUnlockConditionDesc(string unlockKey)
    {
        ContentsUnlock? row = GetRow(unlockKey);
        if (row is null)
            return NotFound(unlockKey);
        if (string.IsNullOrEmpty(row.ConditionDesc))
            return TextTranslation.TryTranslation("${unlock.condition.unknown}");
        // The second argument counts only together with the first.
        if (string.IsNullOrEmpty(row.ConditionDescParam1))
            return TextTranslation.TryTranslation(row.ConditionDesc);
        string first = TextTranslation.TryTranslation(row.ConditionDescParam1);
        if (string.IsNullOrEmpty(row.ConditionDescParam2))
            return TextTranslation.TryTranslation(row.ConditionDesc, first);
        return TextTranslation.TryTranslation(row.ConditionDesc, first, TextTranslation.TryTranslation(row.ConditionDescParam2));
    }

    /// <summary>Flags the key's content as new for this account; specialisations are announced by the reward display instead.</summary>
    public void SetNewContent(string unlockId)
    {
        ContentsUnlock? row = GetRow(unlockId);
        if (row is null || row.Type != ContentsUnlock.Types.ContentType.MagicSpecialization)
            UserPrefs.SetInt(keyNewContentPrefix + unlockId, 1);
    }

    public bool IsNewCharacter(string magicClassId) => IsNew(ContentUnlocks.AsKeyCharacter(magicClassId));

    public bool IsNewWorld(string worldId) => IsNew(ContentUnlocks.AsKeyWorld(worldId));

    public bool IsNewMagicSpecialization(int specializationId) => IsNew(ContentUnlocks.AsKeyMagicSpecialization(specializationId));

    public bool IsNewDailyQuestSlot(int slotIndex) => IsNew(ContentUnlocks.AsKeyDailyQuestSlot(slotIndex));

    public void ClearNewCharacter(string magicClassId) => ClearNew(ContentUnlocks.AsKeyCharacter(magicClassId));

    public void ClearNewWorld(string worldId) => ClearNew(ContentUnlocks.AsKeyWorld(worldId));

    public void ClearNewMagicSpecialization(int specializationId) => ClearNew(ContentUnlocks.AsKeyMagicSpecialization(specializationId));

    public void ClearNewDailyQuestSlot(int slotIndex) => ClearNew(ContentUnlocks.AsKeyDailyQuestSlot(slotIndex));

    /// <summary>Unlocks the rows the server names by number (the login's unlock ids): no flag, no event.</summary>
    public void UpdateUnlocks(IEnumerable<int>? unlockIds)
    {
        if (unlockIds is null)
            return;
        foreach (int id in unlockIds)
        {
            if (_unlockTableById.TryGetValue(id, out ContentsUnlock? row))
                Unlock(row.Key);
        }
    }

    /// <summary>
    /// Unlocks keys granted by rewards. Each key not yet unlocked is remembered for the lobby notice, flagged
    /// new and announced, in list order; a key repeated in the list counts once.
    /// </summary>
    public void UpdateUnlocks(IEnumerable<string>? unlockKeys)
    {
        if (unlockKeys is null)
            return;
        foreach (string key in unlockKeys)
        {
            if (key is null || _unlockedSet.Contains(key))
                continue;
            Unlock(key);
            _notiPendingContents.Add(key);
            SetNewContent(key);
            OnUnlock?.Invoke(key);
        }
    }

    public void HandleUnlocks(IEnumerable<string>? unlockKeys)
    {
        if (unlockKeys is not null)
            UpdateUnlocks(unlockKeys);
    }

    /// <summary>Locks everything again.</summary>
    public void DeleteAll()
    {
        _unlockedKeys.Clear();
        _unlockedSet.Clear();
    }

    /// <summary>
    /// Rebuilds the unlocked keys from the signed-in account: what another account unlocked earlier in this
    /// process (its ad-free state, its worlds) does not carry over, nor do its pending notices.
    /// </summary>
    public void ReloadAccountUnlocks()
    {
        DeleteAll();
        _notiPendingContents.Clear();
        UpdateUnlocks(AccountManager.CurrentUser?.GetUnlocks());
    }

    public IReadOnlyList<string> GetUnlocksWhereHasNoti() => _notiPendingContents.AsReadOnly();

    /// <summary>The unlocked keys in the order they were unlocked.</summary>
    public IReadOnlyList<string> GetUnlockedKeys() => _unlockedKeys.AsReadOnly();

    public void ShowLobbyNotificationAuto() => StartTask(ShowNotification());

    /// <summary>1 plus one hundredth of the percents of the unlocked coin play bonuses.</summary>
    public float GetPlayBonusCoinScale() => PlayBonusScale(ContentsUnlock.Types.ContentType.PlaybonusCoin);

    /// <summary>1 plus one hundredth of the percents of the unlocked experience play bonuses.</summary>
    public float GetPlayBonusExpScale() => PlayBonusScale(ContentsUnlock.Types.ContentType.PlaybonusExp);

    /// <summary>Whether an ad-removal row is unlocked: rewarded videos then grant without playing.</summary>
    public bool HasAdFree()
    {
        foreach (ContentsUnlock row in _unlockTable.Values)
        {
            if (row.Type == ContentsUnlock.Types.ContentType.Adremove && _unlockedSet.Contains(row.Key))
                return true;
        }
        return false;
    }

    public void Initialize()
    {
        LoadTable();
        UpdateUnlocks(AccountManager.CurrentUser?.GetUnlocks());
    }

    /// <summary>Reads the table again; a later row with the same key, or the same unlock id, replaces the earlier one.</summary>
    public void LoadTable()
    {
        _unlockTable.Clear();
        foreach (ContentsUnlock row in Loader.GetData<ContentsUnlock>(TableName))
            _unlockTable[row.Key] = row;
        _unlockTableById.Clear();
        foreach (ContentsUnlock row in _unlockTable.Values)
            _unlockTableById[row.UnlockId] = row;
    }

    protected override void OnAwake()
    {
        Initialize();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private IEnumerator ShowNotification()
    {
        _notiPendingContents.RemoveAll(key => _unlockTable.ContainsKey(key));
        yield break;
    }

    private void Unlock(string key)
    {
        if (_unlockedSet.Add(key))
            _unlockedKeys.Add(key);
    }

    private float PlayBonusScale(ContentsUnlock.Types.ContentType type)
    {
        double percent = 0;
        foreach (ContentsUnlock row in _unlockTable.Values)
        {
            if (row.Type != type || !_unlockedSet.Contains(row.Key))
                continue;
            if (double.TryParse(row.ContentParam, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                percent += value;
            else
                Log.Warning("Play bonus " + row.Key + " has no percent in its content parameter \"" + row.ContentParam + "\"; it adds nothing");
        }
        return (float)(1 + 0.01 * percent);
    }

    private bool IsNew(string key) => UserPrefs.HasKey(keyNewContentPrefix + key);

    private void ClearNew(string key) => UserPrefs.DeleteKey(keyNewContentPrefix + key);

    // A daily amount as a number, so the text can choose its plural by it; a parameter that is none stays as written.
    private static object AmountOf(string contentParam) =>
        int.TryParse(contentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount) ? amount : contentParam;

    private static MagicSpecializationGeneral? FindSpecialization(ContentsUnlock row)
    {
        if (int.TryParse(row.ContentParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
            && AbilityManager.Instance.GetSpecializationInfo(id) is { } specialization)
            return specialization;
        Log.Warning("Unlock " + row.Key + " names no specialisation: \"" + row.ContentParam + "\"");
        return null;
    }

    private static WorldData? FindWorld(ContentsUnlock row)
    {
        WorldData? world = AccountTableLinks.GetWorldById(row.ContentParam);
        if (world is null)
            Log.Warning("Unlock " + row.Key + " names no world: \"" + row.ContentParam + "\"");
        return world;
    }

    private static string NotFound(string key) => TextTranslation.TryTranslation("${error.notfound.key}", key);

    private static string Unhandled(string key) => TextTranslation.TryTranslation("${error.unhandled.key}", key);
}
