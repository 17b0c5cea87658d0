using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.RunState;

/// <summary>
/// The shared state of a run and of the boot: the run variables every effect is added to (the other part of this
/// class), the enemy variables, the run's counters, pools and gains, the mirrors of the run save, the scene and page
/// tags, and the pictures loaded once per process. Everything but the camera and the progress callback is static:
/// there is one run at a time. <see cref="ResetInformation"/> sets a run back; an engine reset puts every static
/// back to its process-start value.
/// </summary>
public sealed partial class Z_Database : SingletonComponent<Z_Database>
{
    public const string keySavedGameFlag = "savedgame.flag";

    /// <summary>Enemy ids of the four per-id enemy maps: 11 to 24.</summary>
    public const int FirstEnemyId = 11;
    public const int LastEnemyId = 24;

    public const int HitSparkKinds = 50;
    public const int PortraitCount = 485;
    private const int MaxLandTypes = 99;
    private const int MaxLandPieces = 99;

    private static readonly FieldInfo[] s_floatFields = typeof(Z_Database)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(static f => f.FieldType == typeof(float))
        .ToArray();

    /// <summary>The fields effects may name: the run and enemy variables and the three start-pick floats.</summary>
    private static readonly Dictionary<string, FieldInfo> s_effectFields = s_floatFields
        .Where(static f => f.Name.StartsWith("AllyUnitVar_", StringComparison.Ordinal)
                           || f.Name.StartsWith("EnemyUnitVar_", StringComparison.Ordinal)
                           || f.Name is nameof(AllyUnitGlobal_StartAbilityNum) or nameof(ApplyStartAbilityNum) or nameof(ApplyStartArtifactLevel))
        .ToDictionary(static f => f.Name, StringComparer.Ordinal);

    static Z_Database()
    {
        ResetProcessState();
        EngineState.Resetting += ResetProcessState;
    }

    /// <summary>The main camera's entity, taken when the component starts up.</summary>
    public Entity? Obj_MainCamera;

    /// <summary>The progress callback of <see cref="Initialize"/>, given values from 0 to 1.</summary>
    public Action<float>? UpdateProgressBar;

    // ---- run counters and flags ----
    public static float Game_DeathTime;
    public static int Game_DeathMonsterNum;
    public static Dictionary<int, int> Game_UnitEnemyKillCount = new();
    public static Dictionary<int, int> Game_UnitEnemyCount = new();
    public static Dictionary<int, int> Game_UnitEnemyTotalSpawnedCount = new();
    public static Dictionary<int, int> Game_UnitEnemyDestroyCount = new();
    public static int Game_BattleLevel;
    public static int Game_RevivalCount;
    public static int Game_Unit_IsArise;
    public static int Game_BattleClassID;
    public static bool Game_IsLoadAutoSave;
    public static bool Game_IsStart;
    public static int Game_ItemCellPoint, Game_ItemGemPoint, Game_ItemExpPotion;
    public static int Game_Point;
    public static Dictionary<string, int> AreaBestScoreNum = new(StringComparer.Ordinal);
    public static int Luna_RageCount;

    // ---- pools and choice bookkeeping ----
    public static List<int> List_AllyAbilityPossible = new();
    public static List<int> List_AllyAbilityCorePossible = new();
    public static List<int> List_EnemyAbilityPossible = new();
    public static List<int> List_EnemyAbilityLearn = new();
    public static List<int> List_AllyAbilityRuneID = new();
    public static List<int> List_AllyAbilityRunePossible = new();

    /// <summary>The ally records of the run: one text-to-value map per ally slot.</summary>
    public static List<Dictionary<string, int>> Dictionary_BattleUnitAlly = new();
    public static List<int> List_ArtifactGrade_C = new(), List_ArtifactGrade_B = new(), List_ArtifactGrade_A = new(), List_ArtifactGrade_S = new();
    public static int[] ArtifactEquipIds = new int[6];
    public static int AbilityRerollCount, AbilityRerollCountByAd, ArtifactRerollCount, ArtifactRerollCountByAd;

    /// <summary>Counts a granted ability reroll: a video or ad-free one toward the stage's limit, a paid one toward the coin price.</summary>
    public static void CountAbilityReroll(bool byAd)
    {
        if (byAd)
            AbilityRerollCountByAd++;
        else
            AbilityRerollCount++;
    }

    /// <summary>Counts a granted artifact reroll, as <see cref="CountAbilityReroll"/> does for abilities.</summary>
    public static void CountArtifactReroll(bool byAd)
    {
        if (byAd)
            ArtifactRerollCountByAd++;
        else
            ArtifactRerollCount++;
    }
    public static float AllyUnitGlobal_StartAbilityNum;
    public static float ApplyStartAbilityNum;
    public static float ApplyStartArtifactLevel;
    public static bool IsAbilityLevelUp;
    public static bool IsAbilityRune;
    public static int AbilityActiveNum;

    /// <summary>Cards of a normal offer before effects; 3 at the run reset.</summary>
    public static int ApplyAbilityNum = 3;
    public static List<int> List_AbilityClassObtain = new();
    public static List<int> List_Book_Artifact = new();

    // ---- gains of the run ----
    public static Dictionary<int, int> ItemGainAll = new();
    public static List<int> Analytics_ItemGainAll = new();
    public static List<int> Analytics_ArtifactGain = new();
    public static List<int> Analytics_ObeliskGain = new();

    // ---- run-save mirrors (their layout belongs to the run save) ----
    public static int[] Array_Int_AutoSaveGame = new int[300];
    public static double[] Array_Float_AutoSaveGame = new double[300];
    public static string GameAreaID_AutoSave = "";
    public static List<int> List_AllyAbilityLearn_AutoSave = new();
    public static List<int> List_AbilityFunction_ApplyID_AutoSave = new();
    public static List<int> List_AbilityFunction_MasterID_AutoSave = new();
    public static List<int> List_AllyAbilityPossible_AutoSave = new();
    public static List<int> List_AllyAbilityCorePossible_AutoSave = new();
    public static List<int> List_ApplyEnemyAbilityPossible_AutoSave = new();
    public static List<int> List_Analytics_ItemGainAll_AutoSave = new();
    public static List<int> List_Analytics_ArtifactGain_AutoSave = new();
    public static List<int> List_KillCount_AutoSave = new();

    /// <summary>The run's obelisk gains; absent from older saves, which read as none.</summary>
    public static List<int> List_Analytics_ObeliskGain_AutoSave = new();

    // ---- scene and page tags ----
    public static string Scene_Present = "", Scene_PresentAdd = "", Scene_Past = "", Scene_PastAdd = "";

    // ---- pictures loaded once per process ----
    public static Sprite? Sprite_Trans;
    public static Sprite?[] SpriteList_BulletHit01 = null!, SpriteList_BulletHit02 = null!, SpriteList_BulletHit03 = null!,
        SpriteList_BulletHit04 = null!, SpriteList_BulletHit05 = null!, SpriteList_BulletHit06 = null!,
        SpriteList_BulletHit07 = null!, SpriteList_BulletHit08 = null!, SpriteList_BulletHit09 = null!, SpriteList_BulletHit10 = null!;
    public static Sprite?[] SpriteList_BulletSmoke01 = null!, SpriteList_BulletSmoke02 = null!, SpriteList_BulletSmoke03 = null!,
        SpriteList_BulletSmoke04 = null!;
    public static Sprite?[] SpriteList_Explosion01 = null!, SpriteList_Explosion02 = null!, SpriteList_Explosion03 = null!,
        SpriteList_Explosion04 = null!, SpriteList_Explosion05 = null!, SpriteList_Explosion06 = null!,
        SpriteList_Explosion07 = null!, SpriteList_Explosion08 = null!, SpriteList_Explosion09 = null!, SpriteList_Explosion10 = null!;
    public static Sprite?[] SpriteList_AbilityPortrait = null!;
    public static List<List<Sprite>> SpriteList_LandDeco = new();

    // ---- older profile values (the older local profile and the older screens read them) ----
    public static bool Game_IsSound, Game_IsSaveData, Game_IsAutoSave, Game_IsIntro;
    public static float Game_SoundVolume;
    public static int Game_JoyStickSize, Game_JoyStickFix, Game_JoyStickLocation;
    public static int Game_ADStack, Game_PlayScoreBest, Game_ResearchPoint, Game_ResearchLevel;
    public static int Game_SciencePoint, Game_SciencePointCost, Game_JournalLevel, Game_ApplyExperimentID;
    public static bool IAP_DestroyAD, IAP_PointBonus;
    public static bool IAP_PointA;
    public static int[] Array_RestoreValue = new int[10];
    public static int[] Array_AbilityClassPractice = new int[60];
    public static int[] Array_Research_Level = new int[50];
    public static bool[] Array_ExperimentON = new bool[50];
    public static int[] Array_JournalProgress = new int[80];

    /// <summary>Whether this account has a saved run waiting (the per-account preference "savedgame.flag").</summary>
    public static bool HasSavedGame => UserPrefs.HasKey(keySavedGameFlag);

    /// <summary>The hit-spark frames, frame 1 to 10; entry n of each is hit id n.</summary>
    public static Sprite?[][] BulletHitFrames { get; private set; } = [];

    /// <summary>The smoke-puff frames, frame 1 to 4; entry n of each is puff id n.</summary>
    public static Sprite?[][] BulletSmokeFrames { get; private set; } = [];

    /// <summary>The enemy-blast frames, frame 1 to 10; entry n of each is blast id n.</summary>
    public static Sprite?[][] ExplosionFrames { get; private set; } = [];

    /// <summary>The float field an effect record names, or null when it names none that effects may feed.</summary>
    public static FieldInfo? FindEffectField(string name) => s_effectFields.GetValueOrDefault(name);

    /// <summary>Every static float field of the run state.</summary>
    public static IReadOnlyList<FieldInfo> FloatFields => s_floatFields;

    // ---- boot ----

    /// <summary>
    /// The once-per-process initialisation, one step per frame: loads the pictures, resets the run state and
    /// reports 0.2, 0.4, 0.9 and 1.0. A second call returns a task that ends at once without calling back.
    /// </summary>
    public IEnumerator Initialize(Action<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return InitializeSteps(progress);
    }

    private IEnumerator InitializeSteps(Action<float> progress)
    {
        if (Game_IsStart)
            yield break;
        Game_IsStart = true;
        UpdateProgressBar = progress;
        Screen.KeepAwake = true;
        TaskHandle fade = StartTask(nameof(Fade_IN));
        while (fade.IsRunning)
            yield return null;
    }

    private IEnumerator Fade_IN()
    {
        TaskHandle start = StartTask(nameof(Start_DataBase));
        while (start.IsRunning)
            yield return null;
    }

    private IEnumerator Start_DataBase()
    {
        Game_IsSound = true;
        Game_SoundVolume = 0.1f;
        Game_JoyStickSize = 3;
        Game_JoyStickFix = 0;
        Game_JoyStickLocation = 2;
        LoadEffectFrames();
        UpdateProgressBar?.Invoke(0.2f);
        yield return null;

        LoadLandDeco();
        for (int n = 1; n <= PortraitCount; n++)
            SpriteList_AbilityPortrait[n] = LoadSprite(BattleArt.PortraitPrefix + Decimal(n) + BattleArt.PortraitSuffix);
        UpdateProgressBar?.Invoke(0.4f);
        yield return null;

        Sprite_Trans = LoadSprite(BattleArt.SpriteTrans);
        ResetInformation();
        UpdateProgressBar?.Invoke(0.9f);
        yield return null;

        Log.Info("Start_DataBase Complete");
        UpdateProgressBar?.Invoke(1f);
        yield return null;
    }

    protected override void OnAwake()
    {
        SceneManager.KeepAcrossLoads(Entity);
        Obj_MainCamera = Camera.Main?.Entity;
    }

    private static void LoadEffectFrames()
    {
        Sprite?[][] hits = BulletHitFrames;
        for (int frame = 0; frame < hits.Length; frame++)
        {
            string suffix = "Hit_" + (frame + 1).ToString("D2", CultureInfo.InvariantCulture);
            for (int n = 1; n <= HitSparkKinds; n++)
                hits[frame][n] = LoadSprite(BattleArt.BulletHitPrefix + Decimal(n) + suffix);
        }
        Sprite?[][] smokes = BulletSmokeFrames;
        for (int frame = 0; frame < smokes.Length; frame++)
        {
            string suffix = "_" + (frame + 1).ToString("D2", CultureInfo.InvariantCulture);
            for (int n = 1; n <= HitSparkKinds; n++)
                smokes[frame][n] = LoadSprite(BattleArt.BulletSmokePrefix + Decimal(n) + suffix);
        }
        Sprite?[][] explosions = ExplosionFrames;
        for (int frame = 0; frame < explosions.Length; frame++)
        {
            string suffix = "_" + (frame + 1).ToString("D2", CultureInfo.InvariantCulture);
            for (int n = 1; n <= HitSparkKinds; n++)
                explosions[frame][n] = LoadSprite(BattleArt.ExplosionPrefix + Decimal(n) + suffix);
        }
    }

    /// <summary>The land pieces of every land type, each type up to its first gap; a type without any piece ends the fill.</summary>
    private static void LoadLandDeco()
    {
        SpriteList_LandDeco.Clear();
        for (int type = 1; type <= MaxLandTypes; type++)
        {
            var pieces = new List<Sprite>();
            for (int piece = 1; piece <= MaxLandPieces; piece++)
            {
                Sprite? sprite = LoadSprite(string.Format(CultureInfo.InvariantCulture, BattleArt.LandDecoFormat, type, piece));
                if (sprite is null)
                    break;
                pieces.Add(sprite);
            }
            if (pieces.Count == 0)
                break;
            SpriteList_LandDeco.Add(pieces);
        }
    }

    /// <summary>The picture at the resource path, or null when there is none (its cache entry stays empty).</summary>
    private static Sprite? LoadSprite(string path) => Ondravel.Engine.Resources.Assets.Load<Sprite>(path);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- run reset ----

    /// <summary>
    /// Raised by <see cref="ResetInformation"/>: the run's statics that the battle's own types keep (the first
    /// shield, the levelled armageddon, the pending specialisation choices) go back with the rest of the run state.
    /// </summary>
    public static event Action? InformationReset;

    /// <summary>Sets the run state back for a new run. The run and enemy variables are the ability manager's and the enemy clock's to reset.</summary>
    public static void ResetInformation()
    {
        Game_DeathMonsterNum = 0;
        ResetEnemyMap(Game_UnitEnemyKillCount);
        ResetEnemyMap(Game_UnitEnemyCount);
        ResetEnemyMap(Game_UnitEnemyTotalSpawnedCount);
        ResetEnemyMap(Game_UnitEnemyDestroyCount);

        Game_ApplyExperimentID = 1;
        ItemGainAll.Clear();
        Analytics_ItemGainAll.Clear();
        Analytics_ArtifactGain.Clear();
        Analytics_ObeliskGain.Clear();

        AllyUnitGlobal_StartAbilityNum = 0f;
        ApplyStartAbilityNum = 0f;
        AbilityRerollCount = 0;
        AbilityRerollCountByAd = 0;
        ArtifactRerollCount = 0;
        ArtifactRerollCountByAd = 0;
        Luna_RageCount = 1;
        Game_RevivalCount = 0;
        Game_Unit_IsArise = 0;

        InformationReset?.Invoke();

        Array_ExperimentON[1] = true;
        Game_BattleLevel = 0;
        Game_SciencePointCost = 200;
        Game_JournalLevel = 0;

        IsAbilityRune = false;
        IsAbilityLevelUp = false;
        List_AbilityClassObtain = new List<int> { 91 };

        List_AllyAbilityPossible.Clear();
        List_AllyAbilityCorePossible.Clear();
        List_AllyAbilityRuneID.Clear();
        List_AllyAbilityRunePossible.Clear();
        Dictionary_BattleUnitAlly.Clear();
        List_EnemyAbilityLearn.Clear();
        List_EnemyAbilityPossible.Clear();

        Array.Clear(ArtifactEquipIds);
        int slot = 0;
        foreach (int id in ArtifactController.Instance.GetEquippedArtifacts())
        {
            if (slot >= ArtifactEquipIds.Length)
                break;
            ArtifactEquipIds[slot++] = id;
        }

        AbilityActiveNum = 0;
        ApplyAbilityNum = 3;

        AbilityManager abilities = AbilityManager.Instance;
        AddToCardPool(abilities.GetIngameAbilities(AbilityType.Enumeration.Magic));
        AddToCardPool(abilities.GetIngameAbilities(AbilityType.Enumeration.Skill));
        ContentUnlockManager unlocks = ContentUnlockManager.Instance;
        foreach (AbilityInGameGeneral unique in abilities.GetIngameAbilities(AbilityType.Enumeration.Unique))
        {
            if (!unlocks.IsAbilityLocked(unique.AbilityId.ToString(CultureInfo.InvariantCulture)))
                List_AllyAbilityCorePossible.Add(unique.AbilityId);
        }
        foreach (AbilityInGameGeneral enemy in abilities.GetIngameAbilities(AbilityType.Enumeration.Enemyenhancement))
            List_EnemyAbilityPossible.Add(enemy.AbilityId);

        List_ArtifactGrade_C.Clear();
        List_ArtifactGrade_B.Clear();
        List_ArtifactGrade_A.Clear();
        List_ArtifactGrade_S.Clear();
        foreach (ArtifactGeneral artifact in ArtifactDataManager.Instance.GetArtifacts())
        {
            List<int>? pool = artifact.Rarity switch
            {
                1 => List_ArtifactGrade_C,
                2 => List_ArtifactGrade_B,
                3 => List_ArtifactGrade_A,
                4 => List_ArtifactGrade_S,
                _ => null,
            };
            pool?.Add(artifact.ArtifactId);
        }
    }

    private static void ResetEnemyMap(Dictionary<int, int> map)
    {
        map.Clear();
        for (int id = FirstEnemyId; id <= LastEnemyId; id++)
            map[id] = 0;
    }

    private static void AddToCardPool(List<AbilityInGameGeneral> abilities)
    {
        foreach (AbilityInGameGeneral ability in abilities)
        {
            for (int i = 0; i < ability.AbilityMaxLevel; i++)
                List_AllyAbilityPossible.Add(ability.AbilityId);
        }
    }

    // ---- scenes ----

    /// <summary>Records the previous tags, stores the new pair and loads the scene in place of the current one.</summary>
    public static void Scene_Moving(string sceneName, string pageTag)
    {
        Scene_Record(sceneName, pageTag);
        SceneManager.Load(sceneName);
    }

    /// <summary>Records the previous tags and stores the new pair, for a page that loads the scene its own way.</summary>
    public static void Scene_Record(string sceneName, string pageTag)
    {
        Scene_Past = Scene_Present;
        Scene_PastAdd = Scene_PresentAdd;
        Scene_Present = sceneName;
        Scene_PresentAdd = pageTag;
    }

    public static void StartMainMenu() => Scene_Moving("NewUI", "");

    // ---- saved run ----

    public static void SetSavedGame() => UserPrefs.SetInt(keySavedGameFlag, 1);

    public static void ClearSavedGame()
    {
        Log.Warning("Clear saved game!");
        UserPrefs.DeleteKey(keySavedGameFlag);
    }

    // ---- gains and kill counts ----

    public static void AddItemGainAll(int itemId) => ItemGainAll[itemId] = ItemGainAll.GetValueOrDefault(itemId) + 1;

    public static void ConvertAnalyticsItemGainAllToItemGainAll()
    {
        ItemGainAll.Clear();
        foreach (int id in Analytics_ItemGainAll)
            AddItemGainAll(id);
    }

    public static void ConvertDictKillCountToListKillCount()
    {
        List_KillCount_AutoSave.Clear();
        foreach (KeyValuePair<int, int> entry in Game_UnitEnemyKillCount)
        {
            if (entry.Value <= 0)
                continue;
            List_KillCount_AutoSave.Add(entry.Key);
            List_KillCount_AutoSave.Add(entry.Value);
        }
    }

    public static void ConvertListKillCountToDictKillCount()
    {
        if (List_KillCount_AutoSave.Count % 2 != 0)
        {
            Log.Error("List kill count is invalid");
            return;
        }
        for (int i = 0; i < List_KillCount_AutoSave.Count; i += 2)
            Game_UnitEnemyKillCount[List_KillCount_AutoSave[i]] = List_KillCount_AutoSave[i + 1];
    }

    public static Dictionary<int, int> GetArtifactGainDictionary() => CountOccurrences(Analytics_ArtifactGain);

    public static Dictionary<int, int> GetItemGainDictionary() => CountOccurrences(Analytics_ItemGainAll);

    /// <summary>"{id:t,id:f}": each artifact gained once, in order of first gain, t when it was equipped.</summary>
    public static string GetArtifactAnalyticsString()
    {
        var text = new StringBuilder("{");
        var seen = new HashSet<int>();
        foreach (int id in Analytics_ArtifactGain)
        {
            if (!seen.Add(id))
                continue;
            if (text.Length > 1)
                text.Append(',');
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", id, Array.IndexOf(ArtifactEquipIds, id) >= 0 ? "t" : "f"));
        }
        return text.Append('}').ToString();
    }

    /// <summary>"{id:count,...}": each pickup once, in order of first pickup, with how often it was picked up.</summary>
    public static string GetItemsAnalyticsString()
    {
        Dictionary<int, int> counts = CountOccurrences(Analytics_ItemGainAll);
        var text = new StringBuilder("{");
        var seen = new HashSet<int>();
        foreach (int id in Analytics_ItemGainAll)
        {
            if (!seen.Add(id))
                continue;
            if (text.Length > 1)
                text.Append(',');
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", id, counts[id]));
        }
        return text.Append('}').ToString();
    }

    private static Dictionary<int, int> CountOccurrences(List<int> ids)
    {
        var counts = new Dictionary<int, int>();
        foreach (int id in ids)
            counts[id] = counts.GetValueOrDefault(id) + 1;
        return counts;
    }

    // ---- process start ----

    /// <summary>Every static back to its process-start value: numbers 0, flags false, lists and maps empty.</summary>
    private static void ResetProcessState()
    {
        foreach (FieldInfo field in s_floatFields)
            field.SetValue(null, 0f);
        Game_SoundVolume = 1f;
        Luna_RageCount = 1;

        Game_DeathMonsterNum = Game_BattleLevel = Game_RevivalCount = Game_Unit_IsArise = Game_BattleClassID = 0;
        Game_IsLoadAutoSave = Game_IsStart = false;
        Game_ItemCellPoint = Game_ItemGemPoint = Game_ItemExpPotion = Game_Point = 0;
        Game_UnitEnemyKillCount = new();
        Game_UnitEnemyCount = new();
        Game_UnitEnemyTotalSpawnedCount = new();
        Game_UnitEnemyDestroyCount = new();
        AreaBestScoreNum = new(StringComparer.Ordinal);

        List_AllyAbilityPossible = new();
        List_AllyAbilityCorePossible = new();
        List_EnemyAbilityPossible = new();
        List_EnemyAbilityLearn = new();
        List_AllyAbilityRuneID = new();
        List_AllyAbilityRunePossible = new();
        Dictionary_BattleUnitAlly = new();
        List_ArtifactGrade_C = new();
        List_ArtifactGrade_B = new();
        List_ArtifactGrade_A = new();
        List_ArtifactGrade_S = new();
        ArtifactEquipIds = new int[6];
        AbilityRerollCount = AbilityRerollCountByAd = ArtifactRerollCount = ArtifactRerollCountByAd = 0;
        IsAbilityLevelUp = IsAbilityRune = false;
        AbilityActiveNum = 0;
        ApplyAbilityNum = 3;
        List_AbilityClassObtain = new();
        List_Book_Artifact = new();

        ItemGainAll = new();
        Analytics_ItemGainAll = new();
        Analytics_ArtifactGain = new();
        Analytics_ObeliskGain = new();

        Array_Int_AutoSaveGame = new int[300];
        Array_Float_AutoSaveGame = new double[300];
        GameAreaID_AutoSave = "";
        List_AllyAbilityLearn_AutoSave = new();
        List_AbilityFunction_ApplyID_AutoSave = new();
        List_AbilityFunction_MasterID_AutoSave = new();
        List_AllyAbilityPossible_AutoSave = new();
        List_AllyAbilityCorePossible_AutoSave = new();
        List_ApplyEnemyAbilityPossible_AutoSave = new();
        List_Analytics_ItemGainAll_AutoSave = new();
        List_Analytics_ArtifactGain_AutoSave = new();
        List_KillCount_AutoSave = new();
        List_Analytics_ObeliskGain_AutoSave = new();

        Scene_Present = Scene_PresentAdd = Scene_Past = Scene_PastAdd = "";

        Sprite_Trans = null;
        SpriteList_BulletHit01 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit02 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit03 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit04 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit05 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit06 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit07 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit08 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit09 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletHit10 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletSmoke01 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletSmoke02 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletSmoke03 = new Sprite?[HitSparkKinds + 1];
        SpriteList_BulletSmoke04 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion01 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion02 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion03 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion04 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion05 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion06 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion07 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion08 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion09 = new Sprite?[HitSparkKinds + 1];
        SpriteList_Explosion10 = new Sprite?[HitSparkKinds + 1];
        BulletHitFrames = [SpriteList_BulletHit01, SpriteList_BulletHit02, SpriteList_BulletHit03, SpriteList_BulletHit04,
            SpriteList_BulletHit05, SpriteList_BulletHit06, SpriteList_BulletHit07, SpriteList_BulletHit08,
            SpriteList_BulletHit09, SpriteList_BulletHit10];
        BulletSmokeFrames = [SpriteList_BulletSmoke01, SpriteList_BulletSmoke02, SpriteList_BulletSmoke03, SpriteList_BulletSmoke04];
        ExplosionFrames = [SpriteList_Explosion01, SpriteList_Explosion02, SpriteList_Explosion03, SpriteList_Explosion04,
            SpriteList_Explosion05, SpriteList_Explosion06, SpriteList_Explosion07, SpriteList_Explosion08,
            SpriteList_Explosion09, SpriteList_Explosion10];
        SpriteList_AbilityPortrait = new Sprite?[PortraitCount + 1];
        SpriteList_LandDeco = new();

        Game_IsSound = Game_IsSaveData = Game_IsAutoSave = Game_IsIntro = false;
        Game_JoyStickSize = Game_JoyStickFix = Game_JoyStickLocation = 0;
        Game_ADStack = Game_PlayScoreBest = Game_ResearchPoint = Game_ResearchLevel = 0;
        Game_SciencePoint = Game_SciencePointCost = Game_JournalLevel = Game_ApplyExperimentID = 0;
        IAP_DestroyAD = IAP_PointBonus = false;
        IAP_PointA = false;
        Array_RestoreValue = new int[10];
        Array_AbilityClassPractice = new int[60];
        Array_Research_Level = new int[50];
        Array_ExperimentON = new bool[50];
        Array_JournalProgress = new int[80];
    }
}
