using System.Collections;
using GameData;

/// <summary>
/// The enemy clock, the task "EnemyLevelUp": at the first pass the enemies' start abilities and the ordinary
/// spawner; then once per level interval one enemy level more, and with it a further enemy ability, more enemy
/// HP, a shorter spawn delay, more mana per kill, new kinds in the spawn bag, the void spawners at their levels,
/// a fresh copy of the bag and a run save every second tick. Stats are worked out when an enemy is placed, so a
/// tick reaches only the enemies placed after it.
/// </summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>The enemy ability every tick applies once the pool of enemy abilities is used up.</summary>
    public const int ExhaustedEnemyAbilityId = 222;

    /// <summary>Ordinary kinds the clock unlocks before the void, and after it.</summary>
    private static readonly int[] s_kindsBeforeVoid = [11, 12, 13, 14, 15, 16, 17, 18];
    private static readonly int[] s_kindsAfterVoid = [21, 22, 23];

    /// <summary>Ticks since the last run save; 0 after the first pass.</summary>
    public int EnemySaveCounter { get; private set; }

    private IEnumerator EnemyLevelUp()
    {
        if (!Z_Database.Game_IsLoadAutoSave)
        {
            // A pool without abilities has nothing to draw from: the start draws are skipped.
            if (List_ApplyEnemyAbilityPossible.Count > 0)
            {
                for (int i = 0; i < Z_Database.Game_BattleLevel; i++)
                    Z_Database.List_EnemyAbilityLearn.Add(List_ApplyEnemyAbilityPossible[Random.Range(0, List_ApplyEnemyAbilityPossible.Count)]);
            }
            ClearEnemyRunVariables();
            foreach (int id in Z_Database.List_EnemyAbilityLearn)
                ApplyEnemyAbility(id);
            EnemyLevelNum++;
        }
        else
        {
            if (EnemyVoidON == 1)
                StartTask(nameof(Create_UnitEnemyVoid));
            if (EnemyVoidZoneON == 1)
                StartTask(nameof(Create_UnitEnemyVoidZone));
            RushBonusesAndBagCopy(EnemyLevelNum);
        }
        StartTask(nameof(Create_UnitEnemy_Task));
        EnemySaveCounter = 0;

        while (true)
        {
            EnemyLevelTick(EnemyLevelNum);
            yield return WaitEnemyLevelUpInterval;
            EnemyLevelNum++;
        }
    }

    /// <summary>The 21 enemy variables a fresh run starts from 0; the size ratios are left as they are.</summary>
    private static void ClearEnemyRunVariables()
    {
        Z_Database.EnemyUnitVar_Attack = Z_Database.EnemyUnitVar_AttackRatioU = Z_Database.EnemyUnitVar_AttackRatioD = 0f;
        Z_Database.EnemyUnitVar_Accuracy = Z_Database.EnemyUnitVar_AccuracyRatioU = Z_Database.EnemyUnitVar_AccuracyRatioD = 0f;
        Z_Database.EnemyUnitVar_CriRan = Z_Database.EnemyUnitVar_CriMultiplier = 0f;
        Z_Database.EnemyUnitVar_DamageU = Z_Database.EnemyUnitVar_DamageD = 0f;
        Z_Database.EnemyUnitVar_ExplosionArea = Z_Database.EnemyUnitVar_ExplosionAreaRatioU = Z_Database.EnemyUnitVar_ExplosionAreaRatioD = 0f;
        Z_Database.EnemyUnitVar_HpMax = Z_Database.EnemyUnitVar_HpMaxRatioU = Z_Database.EnemyUnitVar_HpMaxRatioD = 0f;
        Z_Database.EnemyUnitVar_HitDamageU = Z_Database.EnemyUnitVar_HitDamageD = 0f;
        Z_Database.EnemyUnitVar_MoveSpeed = Z_Database.EnemyUnitVar_MoveSpeedRatioU = Z_Database.EnemyUnitVar_MoveSpeedRatioD = 0f;
    }

    /// <summary>The steps of one enemy level.</summary>
    public void EnemyLevelTick(int level)
    {
        int id;
        if (List_ApplyEnemyAbilityPossible.Count == 0)
        {
            id = ExhaustedEnemyAbilityId;
        }
        else
        {
            int index = Random.Range(0, List_ApplyEnemyAbilityPossible.Count);
            id = List_ApplyEnemyAbilityPossible[index];
            List_ApplyEnemyAbilityPossible.RemoveAt(index);
        }
        Z_Database.EnemyUnitVar_HpMaxRatioU += HpStep(level);
        ApplyEnemyAbility(id);

        EnemyCreateDelay = Math.Clamp(EnemyCreateDelay - EnemyCreateDelay_Dec, 0.02f, UnitStat.Max);
        EnemyCreateDelay_Dec = Math.Clamp(EnemyCreateDelay_Dec - EnemyCreateDelay_DecNum, 0.001f, UnitStat.Max);
        EnemyVoidCreateDelay = Math.Clamp(EnemyVoidCreateDelay + 0.025f, 0f, 4f);
        Time_EnemyManaObtainRatio = Math.Clamp(Time_EnemyManaObtainRatio + 4f, 0f, 400f);

        if (level is >= 10 and <= 100 && level % 10 == 0)
        {
            Z_Database.EnemyUnitVar_HpMaxRatioU += level / 10;
            Kill_RewardPointInc -= 0.0025f;
            Time_RewardPointInc -= level <= 60 ? 0.001f : 0.005f;
        }

        foreach (int kind in s_kindsBeforeVoid)
            AddSpawnWeight(kind, level);
        if (level >= UnitEnemy20LevelNum && EnemyVoidON == 0)
        {
            EnemyVoidON = 1;
            StartTask(nameof(Create_UnitEnemyVoid));
        }
        foreach (int kind in s_kindsAfterVoid)
            AddSpawnWeight(kind, level);
        if (level >= UnitEnemyVoidZoneLevel1Num && EnemyVoidZoneON == 0)
        {
            EnemyVoidZoneON = 1;
            StartTask(nameof(Create_UnitEnemyVoidZone));
        }
        if (level == UnitEnemyVoidZoneLevel2Num)
            StrengthenVoidZones(1, 0.32f, 0.62f, 2f);
        if (level == UnitEnemyVoidZoneLevel3Num)
            StrengthenVoidZones(2, 0.32f, 0.62f, 2f);
        if (level == UnitEnemyVoidZoneLevel4Num)
            StrengthenVoidZones(2, 0.32f, 0.62f, 2f);
        if (level == UnitEnemyVoidZoneLevel5Num)
            StrengthenVoidZones(3, 0.12f, 0.4f, 1.5f);

        RushBonusesAndBagCopy(level);

        if (Random.Range(1, 101) >= 11)
        {
            Fix_XSignRan = 50;
            Fix_YSignRan = 50;
            Fix_XRan = 40;
        }
        else
        {
            // One tick in ten tilts this level's spawns towards one side.
            Fix_XSignRan = Random.Range(10, 90);
            Fix_YSignRan = Random.Range(10, 90);
            Fix_XRan = Random.Range(15, 65);
        }

        if (EnemySaveCounter >= 1 && Battle_IsPlay)
        {
            EnemySaveCounter = 0;
            StartAutoSaveAsync();
        }
        else
        {
            EnemySaveCounter++;
        }
    }

    /// <summary>HP percent the enemies gain at this level: nothing early on, more and more later.</summary>
    public static int HpStep(int level) => level switch
    {
        < 24 => 0,
        < 36 => 1,
        < 60 => 2,
        < 90 => 4,
        < 120 => 7,
        < 150 => 10,
        < 180 => 14,
        _ => 20,
    };

    /// <summary>A kind whose level has come gains its increment while its weight is not above its cap (so it ends at the first multiple above).</summary>
    private void AddSpawnWeight(int kind, int level)
    {
        if (level < EnemyLevelField(kind))
            return;
        ref int weight = ref EnemyWeightField(kind);
        if (weight > EnemyMaxField(kind))
            return;
        int increment = UnitEnemyWeightIncrement.GetValueOrDefault(kind);
        for (int i = 0; i < increment; i++)
        {
            weight++;
            List_UnitEnemyDistribution.Add(kind);
        }
    }

    private static void StrengthenVoidZones(int count, float time, float delayMin, float delayMax)
    {
        VoidZoneNumMax += count;
        VoidZoneTimeBonus += time;
        VoidZoneDelayBonus_Min += delayMin;
        VoidZoneDelayBonus_Max += delayMax;
    }

    /// <summary>The rush bonuses of area "2", then a fresh copy of the spawn bag unless a rush holds its own list.</summary>
    private void RushBonusesAndBagCopy(int level)
    {
        if (GameAreaID == "2")
        {
            RushDelayBonus_Min = Math.Clamp(level * 0.5f, 0f, 25f);
            RushDelayBonus_Max = Math.Clamp(level * 0.5f, 0f, 40f);
            RushTimeBonus_Max = Math.Clamp(level * 0.1f, 0f, 5f);
        }
        if (!IsRushON)
            List_ApplyUnitEnemyDistribution = new List<int>(List_UnitEnemyDistribution);
    }

    /// <summary>The effects of an enemy ability at level 1, each added to the run variable it names.</summary>
    private static void ApplyEnemyAbility(int id)
    {
        foreach (AbilityInGameBenefitsPerLevel row in AbilityManager.Instance.GetAbilityIngameBenefits(id, 1))
        {
            foreach (Reward effect in row.AbilityBenefitsPerLevel)
                V_Ability_Manager.ApplyAbilityEffectWithoutId(effect);
        }
    }

    private ref int EnemyWeightField(int id)
    {
        switch (id)
        {
            case 11: return ref UnitEnemy11Num;
            case 12: return ref UnitEnemy12Num;
            case 13: return ref UnitEnemy13Num;
            case 14: return ref UnitEnemy14Num;
            case 15: return ref UnitEnemy15Num;
            case 16: return ref UnitEnemy16Num;
            case 17: return ref UnitEnemy17Num;
            case 18: return ref UnitEnemy18Num;
            case 21: return ref UnitEnemy21Num;
            case 22: return ref UnitEnemy22Num;
            case 23: return ref UnitEnemy23Num;
            default: throw new ArgumentOutOfRangeException(nameof(id), id, "no enemy kind with this id");
        }
    }
}
