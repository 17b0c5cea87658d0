using System.Globalization;
using GameData;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The worlds, their stages and each stage's battle balance, with the enemy mix of every stage built from the
/// spawn table when the tables load. Made by <see cref="Instance"/> on first use; the instance is kept only after
/// a complete load, so a failed load is tried again at the next use. Stage and world ids are decimal texts and
/// are ordered as texts (the content tool keeps the ids of one list at one length, so that order is numeric).
/// </summary>
public sealed class StageManager
{
    static StageManager() => EngineState.Resetting += Reset;

    public const string prefsKeyLastPlayedStage = "stage.lastplayed.id";

    private const string WorldTable = "StageBalanceData_WorldData";
    private const string StageTable = "StageBalanceData_StageData";
    private const string BalanceTable = "StageBalanceData_StageBalanceData";
    private const string SpawnTable = "StageBalanceData_SpawnData";
    private const string NoStageMessage = "there is no stage with given id: ";
    private const string NoWorldMessage = "there is no world with given id: ";

    private static StageManager? s_instance;

    private readonly OrderedDictionary<string, WorldData> _worlds = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, StageData> _stages = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, StageBalanceData> _stageBalances = new(StringComparer.Ordinal);

    /// <summary>The stage the story page chose for the next run; null until it chooses one.</summary>
    public string? SelectedGameAreaID;

    private StageManager()
    {
        List<WorldData> worldRows = Loader.GetData<WorldData>(WorldTable);
        List<StageData> stageRows = Loader.GetData<StageData>(StageTable);
        List<StageBalanceData> balanceRows = Loader.GetData<StageBalanceData>(BalanceTable);
        List<SpawnData> spawnRows = Loader.GetData<SpawnData>(SpawnTable);

        foreach (WorldData world in worldRows)
            AddUnique(_worlds, world.Id, world, WorldTable);
        foreach (StageData stage in stageRows)
            AddUnique(_stages, stage.Id, stage, StageTable);
        foreach (StageBalanceData balance in balanceRows)
            AddUnique(_stageBalances, balance.ParentKey, balance, BalanceTable);
        foreach (SpawnData spawn in spawnRows)
        {
            if (_stageBalances.TryGetValue(spawn.ParentKey, out StageBalanceData? balance))
                AddEnemies(balance, spawn);
        }
    }

    /// <summary>The single manager; the first use loads the tables, and a load that fails throws to the caller.</summary>
    public static StageManager Instance => s_instance ??= new StageManager();

    /// <summary>Every stage, in table order.</summary>
    public IEnumerable<StageData> IEnumerableStageData => _stages.Values;

    /// <summary>Forgets the loaded tables, so the next use loads them again.</summary>
    internal static void Reset() => s_instance = null;

    public StageData? GetStageById(string id)
    {
        if (_stages.TryGetValue(id, out StageData? stage))
            return stage;
        Log.Info(NoStageMessage + id);
        return null;
    }

    public WorldData? GetWorldById(string id)
    {
        if (_worlds.TryGetValue(id, out WorldData? world))
            return world;
        Log.Info(NoWorldMessage + id);
        return null;
    }

    public StageBalanceData? GetStageBalanceData(string id)
    {
        if (_stageBalances.TryGetValue(id, out StageBalanceData? balance))
            return balance;
        Log.Info(NoStageMessage + id);
        return null;
    }

    /// <summary>The world's stages in table order; null when no world has the id.</summary>
    public List<StageData>? GetStagesByWorldId(string id)
    {
        if (!_worlds.ContainsKey(id))
        {
            Log.Info(NoStageMessage + id);
            return null;
        }
        var result = new List<StageData>();
        foreach (StageData stage in _stages.Values)
        {
            if (stage.WorldId == id)
                result.Add(stage);
        }
        return result;
    }

    public List<WorldData> GetWorlds() => new(_worlds.Values);

    public List<string> GetWorldIds() => new(_worlds.Keys);

    public int GetWorldCount() => _worlds.Count;

    /// <summary>The world at <paramref name="index"/> in display order (ids as texts); null outside the range.</summary>
    public WorldData? GetWorldByIndex(int index)
    {
        if (index < 0 || index >= _worlds.Count)
            return null;
        return WorldsInDisplayOrder()[index];
    }

    /// <summary>The world's position in display order; -1 for null or a world the table lacks.</summary>
    public int GetIndexOfWorld(WorldData? world)
    {
        if (world is null)
            return -1;
        List<WorldData> ordered = WorldsInDisplayOrder();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].Equals(world))
                return i;
        }
        return -1;
    }

    /// <summary>How many worlds the account has unlocked (a world without an unlock row is open).</summary>
    public int GetUnlockedWorldCount()
    {
        int count = 0;
        foreach (string id in _worlds.Keys)
        {
            if (!ContentUnlockManager.Instance.IsLocked(ContentUnlocks.AsKeyWorld(id)))
                count++;
        }
        return count;
    }

    /// <summary>
    /// The world the player stands in: the first world (table order) marked new for the account; else the world
    /// of the stage played last; else, once anything is cleared, the first world of the table; else the world of
    /// lowest order. Null only when the table has no world (or the last played stage's world is gone).
    /// </summary>
    public WorldData? GetCurrentWorldForUser(User user)
    {
        if (_worlds.Count == 0)
            return null;
        WorldData first = _worlds.GetAt(0).Value;
        string lastPlayedId = GetLastPlayedStage();
        string? lastClearedId = LastClearedId(user);
        StageData? lastPlayed = lastPlayedId.Length > 0 ? GetStageById(lastPlayedId) : null;

        foreach (WorldData world in _worlds.Values)
        {
            if (ContentUnlockManager.Instance.IsNewWorld(world.Id))
                return world;
        }
        if (lastPlayed is not null)
            return GetWorldById(lastPlayed.WorldId);
        if (lastClearedId is not null)
            return first;
        WorldData lowest = first;
        foreach (WorldData world in _worlds.Values)
        {
            if (world.Order < lowest.Order)
                lowest = world;
        }
        return lowest;
    }

    /// <summary>
    /// The player's current stage in the world: the first stage (ids as texts) that starts a chain, replaced by
    /// every later stage that follows a stage the account cleared in this world; null when no stage qualifies.
    /// </summary>
    public StageData? GetCurrentStageForUser(User user, WorldData world)
    {
        var worldStages = new List<StageData>();
        foreach (StageData stage in _stages.Values)
        {
            if (stage.WorldId == world.Id)
                worldStages.Add(stage);
        }
        worldStages.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));

        var clearedHere = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<int, UserStageData> entry in user.Stages)
        {
            if (!entry.Value.Cleared)
                continue;
            string key = StageKeyText(entry.Key);
            if (_stages.TryGetValue(key, out StageData? stage) && stage.WorldId == world.Id)
                clearedHere.Add(key);
        }

        StageData? candidate = null;
        foreach (StageData stage in worldStages)
        {
            if (stage.PrevStageId.Length == 0)
            {
                candidate = stage;
                break;
            }
        }
        foreach (StageData stage in worldStages)
        {
            if (clearedHere.Contains(stage.PrevStageId))
                candidate = stage;
        }
        return candidate;
    }

    /// <summary>The stage of the account's last cleared entry (map order); null when none is cleared or known.</summary>
    public StageData? GetLastClearedStage(User user)
    {
        string? last = LastClearedId(user);
        return last is null ? null : GetStageById(last);
    }

    /// <summary>Whether the logged-in account has cleared the stage.</summary>
    public bool IsStageCleared(string stageId) => FindEntry(stageId, static e => e.Cleared) is not null;

    /// <summary>Whether the logged-in account has played time on the stage.</summary>
    public bool IsStagePlayed(string stageId) => FindEntry(stageId, static e => e.PlayTime > 0) is not null;

    /// <summary>
    /// The best result of a cleared stage: the kill count on a kill stage, else the play time ("00:05:30", with
    /// whole days in front from a day on); empty without a logged-in account or a cleared entry.
    /// </summary>
    public string GetHighScore(string stageId)
    {
        UserStageData? entry = FindEntry(stageId, static e => e.Cleared);
        if (entry is null)
            return "";
        // A stage the table no longer has is shown by its time.
        bool kills = _stages.TryGetValue(stageId, out StageData? stage) && stage.GoalType == StageData.Types.GoalType.Kill;
        return kills
            ? entry.KillCount.ToString(CultureInfo.InvariantCulture)
            : TimeSpan.FromSeconds(entry.PlayTime).ToString("c", CultureInfo.InvariantCulture);
    }

    /// <summary>The stage the account last started (or was shown as a new world's stage); empty when never set.</summary>
    public string GetLastPlayedStage() => UserPrefs.GetString(prefsKeyLastPlayedStage);

    public void SetLastPlayedStage(string stageId) => UserPrefs.SetString(prefsKeyLastPlayedStage, stageId);

    /// <summary>How many times this device started the stage.</summary>
    public int GetTriedCount(string stageId) => Preferences.GetInt(TriedCountKey(stageId));

    public void AddTriedCount(string stageId) => Preferences.SetInt(TriedCountKey(stageId), GetTriedCount(stageId) + 1);

    /// <summary>
    /// The numbering of the first stage, in table order, one of whose clear rewards grants the character (its
    /// amount cut toward zero); empty when none does.
    /// </summary>
    public string GetStageNumberWithCharacterReward(int characterId)
    {
        foreach (StageData stage in _stages.Values)
        {
            foreach (Reward reward in stage.StageClearRewards)
            {
                if (reward.RewardType == RewardType.Enumeration.Character && IsWholePart(reward.RewardParameter2, characterId))
                    return stage.Numbering;
            }
        }
        return "";
    }

    /// <summary>The decimal text of an account's stage key, the form a stage id must have to match it.</summary>
    internal static string StageKeyText(int key) => key.ToString(CultureInfo.InvariantCulture);

    // The first entry of the logged-in account whose key text is the stage id and that passes the test.
    private static UserStageData? FindEntry(string stageId, Func<UserStageData, bool> test)
    {
        User? user = AccountManager.CurrentUser?.Data;
        if (user is null)
            return null;
        foreach (KeyValuePair<int, UserStageData> entry in user.Stages)
        {
            if (StageKeyText(entry.Key) == stageId && test(entry.Value))
                return entry.Value;
        }
        return null;
    }

    private static string? LastClearedId(User user)
    {
        string? last = null;
        foreach (KeyValuePair<int, UserStageData> entry in user.Stages)
        {
            if (entry.Value.Cleared)
                last = StageKeyText(entry.Key);
        }
        return last;
    }

    private List<WorldData> WorldsInDisplayOrder()
    {
        var ordered = new List<WorldData>(_worlds.Values);
        ordered.Sort(static (a, b) => string.CompareOrdinal(a.Id, b.Id));
        return ordered;
    }

    private static string TriedCountKey(string stageId) => "analytics.stage." + stageId + ".played_count";

    private static bool IsWholePart(double amount, int id) => Math.Truncate(amount) == id;

    private static void AddUnique<T>(OrderedDictionary<string, T> map, string key, T value, string table)
    {
        if (!map.TryAdd(key, value))
            throw new ArgumentException(table + ": the id \"" + key + "\" is used by more than one row");
    }

    private static void AddEnemies(StageBalanceData balance, SpawnData spawn)
    {
        AddSlot(balance, "Unit11", spawn.Unit11);
        AddSlot(balance, "Unit12", spawn.Unit12);
        AddSlot(balance, "Unit13", spawn.Unit13);
        AddSlot(balance, "Unit14", spawn.Unit14);
        AddSlot(balance, "Unit15", spawn.Unit15);
        AddSlot(balance, "Unit16", spawn.Unit16);
        AddSlot(balance, "Unit17", spawn.Unit17);
        AddSlot(balance, "Unit18", spawn.Unit18);
        AddSlot(balance, "Unit20", spawn.Unit20);
        AddSlot(balance, "Unit21", spawn.Unit21);
        AddSlot(balance, "Unit22", spawn.Unit22);
        AddSlot(balance, "Unit23", spawn.Unit23);
    }

    private static void AddSlot(StageBalanceData balance, string slot, string text)
    {
        if (balance.Enemies.ContainsKey(slot))
            throw new ArgumentException(SpawnTable + ": stage \"" + balance.ParentKey + "\" already has an enemy entry " + slot
                + " (a second spawn row for the stage, or a balance row that carries one)");
        var numbers = new StageBalanceData.Types.List_Int32();
        numbers.Data.Add(ParseSpawnSlot(text, balance.ParentKey, slot));
        balance.Enemies.Add(slot, numbers);
    }

    /// <summary>
    /// "{increment, cap, level}": braces and blanks around the text and blanks inside it are dropped, then the
    /// first three comma-separated pieces are read as whole numbers; pieces after the third are ignored.
    /// </summary>
    internal static int[] ParseSpawnSlot(string text, string stageId, string slot)
    {
        string[] pieces = text.Trim('{', '}', ' ').Replace(" ", "", StringComparison.Ordinal).Split(',');
        if (pieces.Length < 3)
            throw new FormatException(SpawnFault(text, stageId, slot, "holds fewer than three numbers"));
        var numbers = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException(SpawnFault(text, stageId, slot, "has \"" + pieces[i] + "\" where a 32-bit whole number belongs"));
        }
        return numbers;
    }

    private static string SpawnFault(string text, string stageId, string slot, string fault) =>
        SpawnTable + ": stage \"" + stageId + "\", " + slot + " \"" + text + "\" " + fault
        + "; every slot must read \"{increment, cap, level}\"";
}
