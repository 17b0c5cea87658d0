using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.RunSave;

/// <summary>
/// The run save's two copies: <see cref="SetAutoSaveData"/> fills the save mirror of <see cref="Z_Database"/> from
/// the run, slot by slot, and <see cref="LoadAutoSave"/> puts a resumed run back from it; and the triggers of the
/// writes: every second enemy-clock tick, the run's pause page, the application's pause and quit, and a move to the
/// title. The scene's <see cref="InGameSaveManager"/> does the writing.
/// </summary>
public sealed class BattleRunSave
{
    // The per-kind int blocks: bag weights from slot 21, caps from 61, unlock levels from 101, each kind of the kind
    // table at its id less EnemyTemplates.FirstKindId (kinds 11-18 at 21-28, 21-23 at 31-33; the void's level at 110).
    private const int WeightSlots = 21, MaxSlots = 61, LevelSlots = 101;

    private readonly C_Battle_Manager _manager;

    public BattleRunSave(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>Times a periodic write of the run save was started by this controller.</summary>
    public int AutoSavesStarted { get; private set; }

    /// <summary>The run has been saved periodically at least once.</summary>
    public bool GameSaved { get; set; }

    /// <summary>The scene's save writer; set by the battle scene.</summary>
    public InGameSaveManager? SaveManager { get; set; }

    // ---- the mirror ----

    /// <summary>Copies what a resume needs into the save mirror: the stage id, both slot arrays and fresh copies of the lists.</summary>
    public void SetAutoSaveData()
    {
        C_Battle_Manager m = _manager;
        int[] i = Z_Database.Array_Int_AutoSaveGame;
        double[] d = Z_Database.Array_Float_AutoSaveGame;
        Z_Database.GameAreaID_AutoSave = m.GameAreaID;

        i[0] = 1;
        i[1] = Z_Database.Game_DeathMonsterNum;
        i[2] = m.WeatherNum;
        i[3] = m.BounsPointRate;
        i[4] = m.EnemyVoidON;
        i[5] = m.LandType;
        i[6] = m.EnemyLevelNum;
        IReadOnlyList<int> kinds = EnemyTemplates.Ids;
        for (int k = 0; k < kinds.Count; k++)
        {
            int id = kinds[k];
            int offset = id - EnemyTemplates.FirstKindId;
            i[WeightSlots + offset] = m.EnemyWeightField(id);
            i[MaxSlots + offset] = m.EnemyMaxField(id);
            i[LevelSlots + offset] = m.EnemyLevelField(id);
        }
        i[LevelSlots + HazardTemplates.VoidKind - EnemyTemplates.FirstKindId] = m.UnitEnemy20LevelNum;
        i[151] = m.EnemyVoidZoneON;
        i[152] = C_Battle_Manager.VoidZoneNumMax;
        i[153] = m.UnitEnemyVoidZoneLevel1Num;
        i[154] = m.UnitEnemyVoidZoneLevel2Num;
        i[155] = m.UnitEnemyVoidZoneLevel3Num;
        i[156] = m.UnitEnemyVoidZoneLevel4Num;
        i[157] = m.UnitEnemyVoidZoneLevel5Num;
        i[201] = Z_Database.Game_BattleClassID;
        i[202] = m.AllyUnitGlobal_Level;
        i[203] = m.Reward_ItemCellPoint;
        i[212] = m.Reward_ItemGemPoint;
        i[213] = m.Reward_ItemExpPotionPoint;
        i[214] = Z_Database.AbilityRerollCount;
        i[215] = Z_Database.Luna_RageCount;
        i[216] = Z_Database.ArtifactRerollCount;
        i[217] = Z_Database.Game_RevivalCount;
        i[218] = Z_Database.AbilityRerollCountByAd;
        i[219] = Z_Database.ArtifactRerollCountByAd;
        i[221] = C_Battle_AllyUnit.ShieldFirstON;
        i[222] = V_Ability_Manager.Armageddon_LevelON;
        i[223] = Z_Database.Game_Unit_IsArise;
        for (int slot = 0; slot < 6; slot++)
            i[251 + slot] = slot < Z_Database.ArtifactEquipIds.Length ? Z_Database.ArtifactEquipIds[slot] : 0;

        d[1] = m.ItemCreateDelay;
        d[2] = m.ArtifactCreateDelay;
        d[3] = m.EnemyCreateDelay;
        d[4] = m.EnemyCreateDelay_Dec;
        d[5] = m.EnemyCreateDelay_DecNum;
        d[6] = C_Battle_Manager.Time_EnemyManaObtainRatio;
        d[7] = C_Battle_AllyUnit.LastRevived;
        float[] enemy = EnemyVariables();
        for (int k = 0; k < enemy.Length; k++)
            d[21 + k] = enemy[k];
        d[151] = C_Battle_Manager.VoidZoneDelayBonus_Min;
        d[152] = C_Battle_Manager.VoidZoneDelayBonus_Max;
        d[153] = C_Battle_Manager.VoidZoneTimeBonus;
        d[201] = Z_Database.Game_DeathTime;
        d[202] = m.Time_RewardPoint;
        d[203] = m.Time_RewardPointInc;
        d[204] = C_Battle_Manager.Kill_RewardPoint;
        d[205] = C_Battle_Manager.Kill_RewardPointInc;
        d[206] = C_Battle_AllyUnit.Unit_Hp;
        d[207] = m.AllyUnitGlobal_ManaStock;
        d[208] = m.AllyUnitGlobal_ManaCost;
        d[209] = m.AllyUnitGlobal_ManaObtainLimit;
        d[210] = Z_Database.ApplyStartAbilityNum;
        d[211] = Z_Database.ApplyStartArtifactLevel;

        Z_Database.List_AllyAbilityLearn_AutoSave = new List<int>(V_Ability_Manager.List_AllyAbilityLearn);
        Z_Database.List_AbilityFunction_ApplyID_AutoSave = new List<int>(C_Battle_Manager.List_AbilityFunction_ApplyID);
        Z_Database.List_AbilityFunction_MasterID_AutoSave = new List<int>(C_Battle_Manager.List_AbilityFunction_MasterID);
        Z_Database.List_AllyAbilityPossible_AutoSave = new List<int>(Z_Database.List_AllyAbilityPossible);
        Z_Database.List_AllyAbilityCorePossible_AutoSave = new List<int>(Z_Database.List_AllyAbilityCorePossible);
        Z_Database.List_ApplyEnemyAbilityPossible_AutoSave = new List<int>(m.List_ApplyEnemyAbilityPossible);
        Z_Database.List_Analytics_ItemGainAll_AutoSave = new List<int>(Z_Database.Analytics_ItemGainAll);
        Z_Database.List_KillCount_AutoSave = new List<int>();
        Z_Database.ConvertDictKillCountToListKillCount();
        Z_Database.List_Analytics_ArtifactGain_AutoSave = new List<int>(Z_Database.Analytics_ArtifactGain);
        Z_Database.List_Analytics_ObeliskGain_AutoSave = new List<int>(Z_Database.Analytics_ObeliskGain);
    }

    /// <summary>Puts a resumed run back from the save mirror; a fresh run is left alone.</summary>
    public void LoadAutoSave()
    {
        if (!Z_Database.Game_IsLoadAutoSave)
            return;
        C_Battle_Manager m = _manager;
        int[] i = Z_Database.Array_Int_AutoSaveGame;
        double[] d = Z_Database.Array_Float_AutoSaveGame;

        Z_Database.Game_DeathMonsterNum = i[1];
        m.WeatherNum = i[2];
        m.BounsPointRate = i[3];
        m.ItemCreateDelay = (float)d[1];
        m.ArtifactCreateDelay = (float)d[2];
        m.EnemyCreateDelay = (float)d[3];
        m.EnemyCreateDelay_Dec = (float)d[4];
        m.EnemyCreateDelay_DecNum = (float)d[5];
        C_Battle_Manager.Time_EnemyManaObtainRatio = (float)d[6];
        C_Battle_AllyUnit.LastRevived = (float)d[7];
        m.EnemyVoidON = i[4];

        m.List_UnitEnemyDistribution = new List<int>();
        IReadOnlyList<int> kinds = EnemyTemplates.Ids;
        for (int k = 0; k < kinds.Count; k++)
        {
            int offset = kinds[k] - EnemyTemplates.FirstKindId;
            m.EnemyWeightField(kinds[k]) = i[WeightSlots + offset];
            m.EnemyMaxField(kinds[k]) = i[MaxSlots + offset];
        }
        for (int k = 0; k < kinds.Count; k++)
        {
            for (int n = 0; n < m.EnemyWeightField(kinds[k]); n++)
                m.List_UnitEnemyDistribution.Add(kinds[k]);
        }

        for (int k = 0; k < kinds.Count; k++)
            m.EnemyLevelField(kinds[k]) = i[LevelSlots + kinds[k] - EnemyTemplates.FirstKindId];
        m.UnitEnemy20LevelNum = i[LevelSlots + HazardTemplates.VoidKind - EnemyTemplates.FirstKindId];
        m.EnemyVoidZoneON = i[151];
        C_Battle_Manager.VoidZoneNumMax = i[152];
        C_Battle_Manager.VoidZoneDelayBonus_Min = (float)d[151];
        C_Battle_Manager.VoidZoneDelayBonus_Max = (float)d[152];
        C_Battle_Manager.VoidZoneTimeBonus = (float)d[153];
        m.UnitEnemyVoidZoneLevel1Num = i[153];
        m.UnitEnemyVoidZoneLevel2Num = i[154];
        m.UnitEnemyVoidZoneLevel3Num = i[155];
        m.UnitEnemyVoidZoneLevel4Num = i[156];
        m.UnitEnemyVoidZoneLevel5Num = i[157];
        m.LandType = i[5];
        m.EnemyLevelNum = i[6];

        SetEnemyVariables(d);

        Z_Database.Game_DeathTime = (float)d[201];
        m.Time_RewardPoint = (float)d[202];
        m.Time_RewardPointInc = (float)d[203];
        C_Battle_Manager.Kill_RewardPoint = (float)d[204];
        C_Battle_Manager.Kill_RewardPointInc = (float)d[205];
        Z_Database.Game_BattleClassID = i[201];
        m.AllyUnitGlobal_Level = i[202];
        C_Battle_AllyUnit.Unit_Hp = (float)d[206];
        m.AllyUnitGlobal_ManaStock = (float)d[207];
        m.AllyUnitGlobal_ManaCost = (float)d[208];
        m.AllyUnitGlobal_ManaObtainLimit = (float)d[209];
        // A resumed run makes no start-of-run picks, whatever was due when it was saved.
        Z_Database.ApplyStartAbilityNum = 0f;
        Z_Database.ApplyStartArtifactLevel = 0f;

        m.Reward_ItemCellPoint = i[203];
        m.Reward_ItemGemPoint = i[212];
        m.Reward_ItemExpPotionPoint = i[213];
        Z_Database.AbilityRerollCount = i[214];
        Z_Database.Luna_RageCount = i[215];
        Z_Database.ArtifactRerollCount = i[216];
        Z_Database.Game_RevivalCount = i[217];
        Z_Database.AbilityRerollCountByAd = i[218];
        Z_Database.ArtifactRerollCountByAd = i[219];
        C_Battle_AllyUnit.ShieldFirstON = i[221];
        V_Ability_Manager.Armageddon_LevelON = i[222];
        Z_Database.Game_Unit_IsArise = i[223];
        for (int slot = 0; slot < Z_Database.ArtifactEquipIds.Length && slot < 6; slot++)
            Z_Database.ArtifactEquipIds[slot] = i[251 + slot];

        V_Ability_Manager.List_AllyAbilityLearn.Clear();
        V_Ability_Manager.List_AllyAbilityLearn.AddRange(Z_Database.List_AllyAbilityLearn_AutoSave);
        C_Battle_Manager.List_AbilityFunction_ApplyID = new List<int>(Z_Database.List_AbilityFunction_ApplyID_AutoSave);
        C_Battle_Manager.List_AbilityFunction_MasterID = new List<int>(Z_Database.List_AbilityFunction_MasterID_AutoSave);
        Z_Database.List_AllyAbilityPossible = new List<int>(Z_Database.List_AllyAbilityPossible_AutoSave);
        Z_Database.List_AllyAbilityCorePossible = new List<int>(Z_Database.List_AllyAbilityCorePossible_AutoSave);
        m.List_ApplyEnemyAbilityPossible = new List<int>(Z_Database.List_ApplyEnemyAbilityPossible_AutoSave);
        Z_Database.Analytics_ItemGainAll = new List<int>(Z_Database.List_Analytics_ItemGainAll_AutoSave);
        Z_Database.ConvertListKillCountToDictKillCount();
        Z_Database.ConvertAnalyticsItemGainAllToItemGainAll();
        Z_Database.Analytics_ArtifactGain = new List<int>(Z_Database.List_Analytics_ArtifactGain_AutoSave);
        Z_Database.Analytics_ObeliskGain = new List<int>(Z_Database.List_Analytics_ObeliskGain_AutoSave);
    }

    // Double slots 21-39, in this order.
    private static float[] EnemyVariables() =>
    [
        Z_Database.EnemyUnitVar_Attack, Z_Database.EnemyUnitVar_AttackRatioU, Z_Database.EnemyUnitVar_AttackRatioD,
        Z_Database.EnemyUnitVar_Accuracy, Z_Database.EnemyUnitVar_AccuracyRatioU, Z_Database.EnemyUnitVar_AccuracyRatioD,
        Z_Database.EnemyUnitVar_CriRan, Z_Database.EnemyUnitVar_CriMultiplier, Z_Database.EnemyUnitVar_DamageU,
        Z_Database.EnemyUnitVar_DamageD, Z_Database.EnemyUnitVar_ExplosionArea, Z_Database.EnemyUnitVar_HpMax,
        Z_Database.EnemyUnitVar_HpMaxRatioU, Z_Database.EnemyUnitVar_HpMaxRatioD, Z_Database.EnemyUnitVar_HitDamageU,
        Z_Database.EnemyUnitVar_HitDamageD, Z_Database.EnemyUnitVar_MoveSpeed, Z_Database.EnemyUnitVar_MoveSpeedRatioU,
        Z_Database.EnemyUnitVar_MoveSpeedRatioD,
    ];

    private static void SetEnemyVariables(double[] d)
    {
        Z_Database.EnemyUnitVar_Attack = (float)d[21];
        Z_Database.EnemyUnitVar_AttackRatioU = (float)d[22];
        Z_Database.EnemyUnitVar_AttackRatioD = (float)d[23];
        Z_Database.EnemyUnitVar_Accuracy = (float)d[24];
        Z_Database.EnemyUnitVar_AccuracyRatioU = (float)d[25];
        Z_Database.EnemyUnitVar_AccuracyRatioD = (float)d[26];
        Z_Database.EnemyUnitVar_CriRan = (float)d[27];
        Z_Database.EnemyUnitVar_CriMultiplier = (float)d[28];
        Z_Database.EnemyUnitVar_DamageU = (float)d[29];
        Z_Database.EnemyUnitVar_DamageD = (float)d[30];
        Z_Database.EnemyUnitVar_ExplosionArea = (float)d[31];
        Z_Database.EnemyUnitVar_HpMax = (float)d[32];
        Z_Database.EnemyUnitVar_HpMaxRatioU = (float)d[33];
        Z_Database.EnemyUnitVar_HpMaxRatioD = (float)d[34];
        Z_Database.EnemyUnitVar_HitDamageU = (float)d[35];
        Z_Database.EnemyUnitVar_HitDamageD = (float)d[36];
        Z_Database.EnemyUnitVar_MoveSpeed = (float)d[37];
        Z_Database.EnemyUnitVar_MoveSpeedRatioU = (float)d[38];
        Z_Database.EnemyUnitVar_MoveSpeedRatioD = (float)d[39];
    }

    // ---- the triggers ----

    /// <summary>The immediate save of a pause, a quit or a move to the title: only while the run plays and the character lives, once it has been saved periodically or was itself resumed.</summary>
    public void StartAutoSave()
    {
        if (!C_Battle_Manager.Battle_IsPlay || !C_Battle_AllyUnit.Unit_IsLive || !(GameSaved || Z_Database.Game_IsLoadAutoSave))
            return;
        SaveManager?.StartSave();
    }

    /// <summary>The periodic save of the enemy clock.</summary>
    public void StartAutoSaveAsync()
    {
        GameSaved = true;
        AutoSavesStarted++;
        SaveManager?.StartSaveAsync();
    }

    /// <summary>The application is sent to the background (or back): going away saves at once.</summary>
    public void ApplicationPaused(bool paused)
    {
        if (paused)
            StartAutoSave();
    }

    /// <summary>Hears the changes of the active scene from now on, once however often the battle starts.</summary>
    public void ListenForSceneChanges()
    {
        SceneManager.ActiveSceneChanged -= ChangedActiveScene;
        SceneManager.ActiveSceneChanged += ChangedActiveScene;
    }

    /// <summary>
    /// A change of the active scene clears the pooled effects; leaving for the title mid-run saves at once. The
    /// change is told after the battle scene was taken down, so this hears it once more after the controller's end
    /// (its run values are still readable) and then lets go.
    /// </summary>
    private void ChangedActiveScene(Scene previous, Scene next)
    {
        ArgumentNullException.ThrowIfNull(next);
        GlobalFxFactory.PickInstance?.Clear();
        if (next.Name == "A_Loading" && C_Battle_Manager.Battle_IsPlay)
        {
            Log.Warning("The battle is left for the title while it plays; the run is saved now.");
            StartAutoSave();
        }
        if (_manager.IsDestroyed)
            SceneManager.ActiveSceneChanged -= ChangedActiveScene;
    }
}
