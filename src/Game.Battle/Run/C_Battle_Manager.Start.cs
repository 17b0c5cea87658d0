using System.Collections;
using System.Globalization;
using System.Numerics;
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Run;

/// <summary>The run's set-up, from the battle scene's start to the first frame of play.</summary>
public sealed partial class C_Battle_Manager
{
    public const float StartManaCost = 2200f;
    public const float StartManaObtainLimitRatio = 0.0085f;

    // ---- process-wide (static) run values ----
    public static float UnitEnemy16RatioMin, UnitEnemy16RatioMax;
    public static float Time_EnemyManaObtainRatio;
    public static float Kill_RewardPoint, Kill_RewardPointInc;
    public static int VoidZoneNumMax;
    public static float VoidZoneDelayBonus_Min, VoidZoneDelayBonus_Max, VoidZoneTimeBonus;
    public static int ObeliskStayNum;

    /// <summary>The battle is running; the play clock and every battle part test it.</summary>
    public static bool Battle_IsPlay;

    /// <summary>The closing of the run (cut-scene and results page) has begun.</summary>
    public static bool Battle_IsEndFade;

    public static List<int> List_AbilityFunction_ApplyID = new(), List_AbilityFunction_RemoveID = new(), List_AbilityFunction_MasterID = new();

    /// <summary>Numbers of the live player units (entity name − 1000).</summary>
    public static List<int> List_BattleUnitAlly = new();

    /// <summary>Width of one land tile of the endless field.</summary>
    public static float LandBorder;

    /// <summary>Battle one-shots sounding now; the sound service keeps the count and its limited one-shots change it.</summary>
    public static int SoundEffectLimitNum
    {
        get => V_SoundManager.SoundEffectLimitNum;
        set => V_SoundManager.SoundEffectLimitNum = value;
    }

    // ---- per-run values ----
    public string GameAreaID = "";
    public int AllyUnitGlobal_Level;
    public float AllyUnitGlobal_ManaCost;
    public float AllyUnitGlobal_ManaStock;
    public float AllyUnitGlobal_ManaObtainLimitRatio;
    public float AllyUnitGlobal_ManaObtainLimit;
    public int BounsPointRate;
    public float ItemCreateDelay, ArtifactCreateDelay;
    public float EnemyCreateDelay, EnemyCreateDelay_Dec, EnemyCreateDelay_DecNum;
    public float EnemyVoidCreateDelay;
    public int EnemyMaxUnitCount;
    public int EnemyLevelUpInterval;
    public WaitForSeconds WaitEnemyLevelUpInterval = new(0f);
    public float UnitEnemyMaxNumBonus;
    public float RushDelayBonus_Min, RushDelayBonus_Max, RushTimeBonus_Max;
    public bool IsRushON;
    public Dictionary<int, int> UnitEnemyWeightIncrement = new();
    // The spawn-bag weight, cap and unlock level of every kind of the kind table (and the void spawner's cap and
    // level), by the kind's id less EnemyTemplates.FirstKindId; the named members below read and write the same.
    private readonly int[] _enemyWeights = new int[EnemyTemplates.KindSlots];
    private readonly int[] _enemyMaxes = new int[EnemyTemplates.KindSlots];
    private readonly int[] _enemyLevels = new int[EnemyTemplates.KindSlots];
    public int UnitEnemy11Num { get => EnemyWeightField(11); set => EnemyWeightField(11) = value; }
    public int UnitEnemy12Num { get => EnemyWeightField(12); set => EnemyWeightField(12) = value; }
    public int UnitEnemy13Num { get => EnemyWeightField(13); set => EnemyWeightField(13) = value; }
    public int UnitEnemy14Num { get => EnemyWeightField(14); set => EnemyWeightField(14) = value; }
    public int UnitEnemy15Num { get => EnemyWeightField(15); set => EnemyWeightField(15) = value; }
    public int UnitEnemy16Num { get => EnemyWeightField(16); set => EnemyWeightField(16) = value; }
    public int UnitEnemy17Num { get => EnemyWeightField(17); set => EnemyWeightField(17) = value; }
    public int UnitEnemy18Num { get => EnemyWeightField(18); set => EnemyWeightField(18) = value; }
    public int UnitEnemy21Num { get => EnemyWeightField(21); set => EnemyWeightField(21) = value; }
    public int UnitEnemy22Num { get => EnemyWeightField(22); set => EnemyWeightField(22) = value; }
    public int UnitEnemy23Num { get => EnemyWeightField(23); set => EnemyWeightField(23) = value; }
    public int UnitEnemy11MaxNum { get => EnemyMaxField(11); set => EnemyMaxField(11) = value; }
    public int UnitEnemy12MaxNum { get => EnemyMaxField(12); set => EnemyMaxField(12) = value; }
    public int UnitEnemy13MaxNum { get => EnemyMaxField(13); set => EnemyMaxField(13) = value; }
    public int UnitEnemy14MaxNum { get => EnemyMaxField(14); set => EnemyMaxField(14) = value; }
    public int UnitEnemy15MaxNum { get => EnemyMaxField(15); set => EnemyMaxField(15) = value; }
    public int UnitEnemy16MaxNum { get => EnemyMaxField(16); set => EnemyMaxField(16) = value; }
    public int UnitEnemy17MaxNum { get => EnemyMaxField(17); set => EnemyMaxField(17) = value; }
    public int UnitEnemy18MaxNum { get => EnemyMaxField(18); set => EnemyMaxField(18) = value; }
    public int UnitEnemy20MaxNum { get => EnemyMaxField(20); set => EnemyMaxField(20) = value; }
    public int UnitEnemy21MaxNum { get => EnemyMaxField(21); set => EnemyMaxField(21) = value; }
    public int UnitEnemy22MaxNum { get => EnemyMaxField(22); set => EnemyMaxField(22) = value; }
    public int UnitEnemy23MaxNum { get => EnemyMaxField(23); set => EnemyMaxField(23) = value; }
    public int UnitEnemy11LevelNum { get => EnemyLevelField(11); set => EnemyLevelField(11) = value; }
    public int UnitEnemy12LevelNum { get => EnemyLevelField(12); set => EnemyLevelField(12) = value; }
    public int UnitEnemy13LevelNum { get => EnemyLevelField(13); set => EnemyLevelField(13) = value; }
    public int UnitEnemy14LevelNum { get => EnemyLevelField(14); set => EnemyLevelField(14) = value; }
    public int UnitEnemy15LevelNum { get => EnemyLevelField(15); set => EnemyLevelField(15) = value; }
    public int UnitEnemy16LevelNum { get => EnemyLevelField(16); set => EnemyLevelField(16) = value; }
    public int UnitEnemy17LevelNum { get => EnemyLevelField(17); set => EnemyLevelField(17) = value; }
    public int UnitEnemy18LevelNum { get => EnemyLevelField(18); set => EnemyLevelField(18) = value; }
    public int UnitEnemy20LevelNum { get => EnemyLevelField(20); set => EnemyLevelField(20) = value; }
    public int UnitEnemy21LevelNum { get => EnemyLevelField(21); set => EnemyLevelField(21) = value; }
    public int UnitEnemy22LevelNum { get => EnemyLevelField(22); set => EnemyLevelField(22) = value; }
    public int UnitEnemy23LevelNum { get => EnemyLevelField(23); set => EnemyLevelField(23) = value; }
    public int UnitEnemyVoidZoneLevel1Num, UnitEnemyVoidZoneLevel2Num, UnitEnemyVoidZoneLevel3Num, UnitEnemyVoidZoneLevel4Num,
        UnitEnemyVoidZoneLevel5Num;
    public int EnemyVoidON, EnemyVoidZoneON;
    public int EnemyLevelNum = -1;
    public int LandType;
    public int WeatherNum;
    public int Fix_XSignRan = 50, Fix_YSignRan = 50, Fix_XRan = 40;
    public List<int> List_UnitEnemyDistribution = new();
    public List<int> List_ApplyUnitEnemyDistribution = new();
    public List<int> List_ApplyEnemyAbilityPossible = new();
    public float Time_RewardPoint, Time_RewardPointInc;
    public bool StartStopGame, IsStopGame;

    /// <summary>The vertical squash that stands for the pooled effects' tilt of −30 degrees about the x axis.</summary>
    public Vector3 EffectTilt { get; private set; } = Vector3.One;

    /// <summary>The stage record of the run, read by the start task; null before it.</summary>
    public StageData? Stage { get; private set; }

    /// <summary>The start task has set the run up and play has begun.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Why the run could not start (a stage id without its records), or null.</summary>
    public string? StartError { get; private set; }

    private string _weatherName = "";
    private bool _introFinished;
    private readonly WaitForSeconds _waitFadeStep = new(0.02f);

    // The first fade-in runs in the run's own time: a frozen run holds it (and with it the pause, which only its
    // end allows). The choices of the start, a specialisation of a start ability among them, open at its end.
    private readonly WaitForSeconds _waitFirstFadeStep = new(0.02f);

    /// <summary>The start of the run, in one frame or spread over the frames of the intro cut-scene.</summary>
    private IEnumerator Start_Battle()
    {
        _ = Z_Database.Instance;
        // A flag without a save read into the mirror (its marker slot) has nothing to resume: the run starts afresh.
        Z_Database.Game_IsLoadAutoSave = Z_Database.HasSavedGame && Z_Database.Array_Int_AutoSaveGame[0] == 1;
        Z_Database.ClearSavedGame();
        Z_Database.ResetInformation();
        _runSave.ListenForSceneChanges();

        List_BattleUnitAlly.Clear();
        Z_Database.Scene_Present = "Battle";
        IsRushON = false;
        ObeliskStayNum = 0;
        C_Battle_AllyUnit.IsDivine = false;
        C_Battle_AllyUnit.ApplyShieldHpRegenPlus = 0f;
        C_Battle_AllyUnit_Shield.IsShieldActive = false;
        StartStopGame = false;
        IsStopGame = false;

        List_AbilityFunction_ApplyID.Clear();
        List_AbilityFunction_RemoveID.Clear();
        List_AbilityFunction_MasterID.Clear();
        List_UnitEnemyDistribution = new List<int>();

        if (EnemyPool is not null)
        {
            EnemyPool.OnDestroyEnemy -= OnDestroyEnemy;
            EnemyPool.OnDestroyEnemy += OnDestroyEnemy;
            EnemyPool.OnCreateEnemy -= OnCreateEnemy;
            EnemyPool.OnCreateEnemy += OnCreateEnemy;
        }

        UpdateJoysticPosition();
        SetGameAreaID();

        StageManager stages = StageManager.Instance;
        StageData? stage = stages.GetStageById(GameAreaID);
        StageBalanceData? balance = stages.GetStageBalanceData(GameAreaID);
        if (stage is null || balance is null)
        {
            // Without both records nothing of the run can be set up; the player sees why instead of a silent field.
            StartError = "Stage " + GameAreaID + " has no " + (stage is null ? "stage record" : "balance record") + "; the run cannot start.";
            Log.Error(StartError);
            yield break;
        }
        Stage = stage;

        AllyUnitGlobal_ManaObtainLimitRatio = StartManaObtainLimitRatio;
        UnitEnemyMaxNumBonus = balance.DecreaseEnemyMaxCountRatio;
        EnemyMaxUnitCount = balance.MaxEnemyUnit;
        ReserveForCrowd(EnemyMaxUnitCount);
        EnemyLevelUpInterval = balance.EnemyLevelUpInterval;
        WaitEnemyLevelUpInterval = new WaitForSeconds(EnemyLevelUpInterval);
        RushDelayBonus_Max = balance.RushDelayBonusMax;
        RushDelayBonus_Min = balance.RushDelayBonusMin;
        RushTimeBonus_Max = balance.RushTimeBonusMax;
        Z_Database.Game_BattleLevel = balance.EnemyInitLevel;
        UnitEnemy16RatioMin = balance.UnitEnemy16RatioMin;
        UnitEnemy16RatioMax = balance.UnitEnemy16RatioMax;
        EnemyVoidCreateDelay = balance.EnemyVoidCreateDelay;
        _weatherName = balance.WeatherName;

        if (Z_Database.Game_IsLoadAutoSave)
            LoadAutoSave();
        else
            FirstStartManager(stage, balance);

        AllyUnit?.SetClassID(Z_Database.Game_BattleClassID);
        VAbilityManager?.Start_Ability();

        ReadEnemyTable(balance);

        Fix_XSignRan = 50;
        Fix_YSignRan = 50;
        Fix_XRan = 40;
        List_ApplyUnitEnemyDistribution = new List<int>(List_UnitEnemyDistribution);

        EffectTilt = new Vector3(1f, MathF.Cos(30f * MathF.PI / 180f), 1f);
        SetLandDeco();
        V_SoundManager.Instance.ApplyCurrentSetting();
        V_SoundManager.Instance.PlaySound("BGM", LandType + 1);
        Obj_FieldBattle?.SetActive(true);
        if (!string.IsNullOrEmpty(_weatherName))
            StartTask(_weatherName);

        if (!Z_Database.Game_IsLoadAutoSave && stage.CutSceneIntroId >= 0)
        {
            _introFinished = false;
            UIDialogManager.Instance.StartDialog(stage.CutSceneIntroId, true, () => _introFinished = true);
            while (!_introFinished)
                yield return null;
        }

        Battle_IsPlay = true;
        Battle_IsEndFade = false;
        UpdateStageGoalProgress();
        StartTask(nameof(First_Fade_IN));

        List_Item_Apply.Clear();
        List_ItemArtifact_Apply.Clear();
        _pools.MakeEffectPools();

        AllyUnit?.Init();
        IngameHUDTop?.UpdateProgressBackground();
        IsStarted = true;
    }

    /// <summary>The stage of the run: the saved one on a resumed run, else the selected one, else the scene's own.</summary>
    public void SetGameAreaID()
    {
        if (Z_Database.Game_IsLoadAutoSave)
        {
            GameAreaID = Z_Database.GameAreaID_AutoSave;
            return;
        }
        string? selected = StageManager.Instance.SelectedGameAreaID;
        if (!string.IsNullOrEmpty(selected))
            GameAreaID = selected;
    }

    /// <summary>The run values of a fresh run, from the stage record and its balance record.</summary>
    public void FirstStartManager(StageData stageData, StageBalanceData stageBalanceData)
    {
        ArgumentNullException.ThrowIfNull(stageData);
        ArgumentNullException.ThrowIfNull(stageBalanceData);
        Z_Database.Game_DeathTime = 0f;
        Time_RewardPoint = 0f;
        Time_RewardPointInc = 0.03f;
        Kill_RewardPoint = 0f;
        Kill_RewardPointInc = 0.03f;

        AllyUnitGlobal_Level = 1;
        AllyUnitGlobal_ManaCost = StartManaCost;
        AllyUnitGlobal_ManaStock = 0f;
        WeatherNum = 0;
        AllyUnitGlobal_ManaObtainLimit = AllyUnitGlobal_ManaObtainLimitRatio * StartManaCost;

        BounsPointRate = stageData.BonusPointPercentage;
        ItemCreateDelay = stageBalanceData.ItemCreateDelay;
        ArtifactCreateDelay = stageBalanceData.ArtifactCreateDelay;
        EnemyCreateDelay = stageBalanceData.EnemyCreateDelay;
        EnemyCreateDelay_Dec = stageBalanceData.EnemyCreateDelayDec;
        EnemyCreateDelay_DecNum = stageBalanceData.EnemyCreateDelayDecNum;
        Time_EnemyManaObtainRatio = stageBalanceData.EnemyManaObtainRatio;

        foreach (int id in EnemyTemplates.Ids)
            EnemyWeightField(id) = 0;
        EnemyVoidON = 0;

        float b = UnitEnemyMaxNumBonus;
        foreach (int id in EnemyTemplates.ScaledIds)
        {
            float f = Random.Range(0.6f - b, 1.2f - b);
            ref int level = ref EnemyLevelField(id);
            level = RoundHalfEven(Math.Clamp(f * level, 0f, 9999999f));
            if (id != HazardTemplates.VoidKind)
            {
                ref int max = ref EnemyMaxField(id);
                max = RoundHalfEven(f * max);
            }
        }

        EnemyVoidZoneON = 0;
        EnemyLevelNum = -1;
        VoidZoneNumMax = stageBalanceData.VoidZoneNumMax;
        VoidZoneDelayBonus_Min = stageBalanceData.VoidZoneDelayBonusMin;
        VoidZoneDelayBonus_Max = stageBalanceData.VoidZoneDelayBonusMax;
        VoidZoneTimeBonus = stageBalanceData.VoidZoneTimeBonus;
        UnitEnemyVoidZoneLevel1Num = stageBalanceData.VoidZoneLevel1Num;
        UnitEnemyVoidZoneLevel2Num = stageBalanceData.VoidZoneLevel2Num;
        UnitEnemyVoidZoneLevel3Num = stageBalanceData.VoidZoneLevel3Num;
        UnitEnemyVoidZoneLevel4Num = stageBalanceData.VoidZoneLevel4Num;
        UnitEnemyVoidZoneLevel5Num = stageBalanceData.VoidZoneLevel5Num;

        int landType = stageBalanceData.LandType;
        // A negative land type asks for a random land of the first |landType| − 1 kinds.
        if (landType < 0)
            landType = Random.Range(1, -landType);
        LandType = landType - 1;

        UnitEnemyVoidZoneLevel1Num = ScaleVoidZone(UnitEnemyVoidZoneLevel1Num, 0.6f, 1.2f, b);
        UnitEnemyVoidZoneLevel2Num = ScaleVoidZone(UnitEnemyVoidZoneLevel2Num, 0.75f, 1.25f, b);
        UnitEnemyVoidZoneLevel3Num = ScaleVoidZone(UnitEnemyVoidZoneLevel3Num, 0.8f, 1.3f, b);
        UnitEnemyVoidZoneLevel4Num = ScaleVoidZone(UnitEnemyVoidZoneLevel4Num, 0.85f, 1.35f, b);
        UnitEnemyVoidZoneLevel5Num = ScaleVoidZone(UnitEnemyVoidZoneLevel5Num, 0.9f, 1.4f, b);

        List_ApplyEnemyAbilityPossible = new List<int>(Z_Database.List_EnemyAbilityPossible);
    }

    private int ScaleVoidZone(int value, float min, float max, float bonus)
    {
        float f = Random.Range(min - bonus, max - bonus);
        return RoundHalfEven(Math.Clamp(f * value, 0f, 9999999f));
    }

    /// <summary>
    /// The stage's enemy table, in its order: "Unit" + id to (weight increment, cap, unlock level). It replaces
    /// whatever the set-up or the save left in those fields. A key that is not "Unit" and a number, or a list of
    /// fewer than three values, is reported and skipped.
    /// </summary>
    private void ReadEnemyTable(StageBalanceData balance)
    {
        foreach (KeyValuePair<string, StageBalanceData.Types.List_Int32> entry in balance.Enemies)
        {
            string key = entry.Key;
            if (key.Length <= 4 || !int.TryParse(key.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Warning("Stage " + GameAreaID + ": enemy table key \"" + key + "\" names no enemy id; skipped.");
                continue;
            }
            Google.Protobuf.Collections.RepeatedField<int> values = entry.Value.Data;
            if (values.Count < 3)
            {
                Log.Warning("Stage " + GameAreaID + ": enemy table entry " + key + " holds fewer than three values; skipped.");
                continue;
            }
            UnitEnemyWeightIncrement[id] = values[0];
            if (!HasEnemyFields(id))
                continue;
            EnemyMaxField(id) = values[1];
            EnemyLevelField(id) = values[2];
        }
    }

    private static bool HasEnemyFields(int id) => EnemyTemplates.Find(id) is not null || id == HazardTemplates.VoidKind;

    /// <summary>The spawn-bag weight of a kind of the kind table, by its id.</summary>
    internal ref int EnemyWeightField(int id)
    {
        if (EnemyTemplates.Find(id) is null)
            throw new ArgumentOutOfRangeException(nameof(id), id, "no enemy kind with this id");
        return ref _enemyWeights[id - EnemyTemplates.FirstKindId];
    }

    /// <summary>The cap of a kind of the kind table or of the void spawner, by its id.</summary>
    internal ref int EnemyMaxField(int id)
    {
        if (!HasEnemyFields(id))
            throw new ArgumentOutOfRangeException(nameof(id), id, "no enemy cap for this id");
        return ref _enemyMaxes[id - EnemyTemplates.FirstKindId];
    }

    /// <summary>The unlock level of a kind of the kind table or of the void spawner, by its id.</summary>
    internal ref int EnemyLevelField(int id)
    {
        if (!HasEnemyFields(id))
            throw new ArgumentOutOfRangeException(nameof(id), id, "no enemy unlock level for this id");
        return ref _enemyLevels[id - EnemyTemplates.FirstKindId];
    }

    /// <summary>Nearest whole number, halves to the even neighbour, in 32-bit floats.</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The first fade-in and the start of the run's timed tasks.</summary>
    private IEnumerator First_Fade_IN()
    {
        if (!Z_Database.Game_IsLoadAutoSave)
        {
            List_BattleUnitAlly.Add(0);
            Obj_UnitAlly?.SetActive(true);
        }
        UpdateManaBar();

        for (int i = 0; i <= 20; i++)
        {
            SetAlpha(Img_Fade, 1f - i / 20f);
            yield return _waitFirstFadeStep;
        }
        Obj_Fade?.SetActive(false);
        StartStopGame = true;
        StartTask("Create_Item");
        StartTask("Create_ItemArtifact");
        StartTask(nameof(Play_Time));

        if (V_Ability_Manager.GetAbilityChId() != 0 && VAbilityManager is { } abilities)
        {
            // A start ability learned up to its specialisation level: its choice comes first.
            abilities.End_Ability();
        }
        else if (Z_Database.ApplyStartAbilityNum > 0f)
        {
            Z_Database.IsAbilityLevelUp = true;
            VAbilityManager?.Create_Ability(false, null);
        }
        else if (Z_Database.ApplyStartArtifactLevel != 0f)
        {
            VArtifactManager?.CreateAndSelectArtifact((int)Z_Database.ApplyStartArtifactLevel + 9);
            Z_Database.ApplyStartArtifactLevel = 0f;
        }

        yield return new WaitForSeconds(0.1f);
        Obj_StageNumber?.SetActive(true);
        if (Text_StageNumber is not null)
            Text_StageNumber.Text = TextTranslation.TryTranslation("${stages.numbering}", Stage?.Numbering);

        yield return new WaitForSeconds(1.25f);
        StartTask(nameof(EnemyLevelUp));
    }

    /// <summary>Shows the mana stock as a fraction of the level-up cost on the mana bar.</summary>
    public void UpdateManaBar()
    {
        if (ManaBar is not null && AllyUnitGlobal_ManaCost > 0f)
            ManaBar.SetValue(AllyUnitGlobal_ManaStock / AllyUnitGlobal_ManaCost);
    }

    public float GetAllyUnitGlobal_ManaObtainLimitRatio() => AllyUnitGlobal_ManaObtainLimitRatio;

    public float GetAllyUnitGlobal_ManaCostt() => AllyUnitGlobal_ManaCost;

    public float GetAllyUnitGlobal_anaStock() => AllyUnitGlobal_ManaStock;

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
            graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    private static void SetColor(Graphic? graphic, float r, float g, float b, float alpha)
    {
        if (graphic is not null)
            graphic.Color = new Color(r, g, b, alpha);
    }
}
