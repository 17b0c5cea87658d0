using System.Collections;
using GameData;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// The enemy clock, which runs as the controller's task "EnemyLevelUp": at the first pass the enemies' start
/// abilities and the ordinary spawner; then once per level interval one enemy level more, and with it a further
/// enemy ability, more enemy HP, a shorter spawn delay, more mana per kill, new kinds in the spawn bag, the void
/// spawners at their levels, a fresh copy of the bag and a run save every second tick. Stats are worked out when an
/// enemy is placed, so a tick reaches only the enemies placed after it.
/// </summary>
public sealed class EnemyClock
{
    /// <summary>The enemy ability every tick applies once the pool of enemy abilities is used up.</summary>
    public const int ExhaustedEnemyAbilityId = 222;

    private readonly C_Battle_Manager _manager;

    public EnemyClock(C_Battle_Manager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>Ticks since the last run save; 0 after the first pass.</summary>
    public int EnemySaveCounter { get; private set; }

    /// <summary>The clock's routine: the first pass, then a tick per level interval, for as long as the task runs.</summary>
    public IEnumerator Run()
    {
        C_Battle_Manager m = _manager;
        if (!Z_Database.Game_IsLoadAutoSave)
        {
            // A pool without abilities has nothing to draw from: the start draws are skipped.
            List<int> possible = m.List_ApplyEnemyAbilityPossible;
            if (possible.Count > 0)
            {
                for (int i = 0; i < Z_Database.Game_BattleLevel; i++)
                    Z_Database.List_EnemyAbilityLearn.Add(possible[m.Random.Range(0, possible.Count)]);
            }
            ClearEnemyRunVariables();
            foreach (int id in Z_Database.List_EnemyAbilityLearn)
                ApplyEnemyAbility(id);
            m.EnemyLevelNum++;
        }
        else
        {
            if (m.EnemyVoidON == 1)
                m.StartTask(C_Battle_Manager.Create_UnitEnemyVoid_Task);
            if (m.EnemyVoidZoneON == 1)
                m.StartTask(C_Battle_Manager.Create_UnitEnemyVoidZone_Task);
            RushBonusesAndBagCopy(m.EnemyLevelNum);
        }
        m.StartTask(C_Battle_Manager.EnemySpawnerTask);
        EnemySaveCounter = 0;

        while (true)
        {
            Tick(m.EnemyLevelNum);
            yield return m.WaitEnemyLevelUpInterval;
            m.EnemyLevelNum++;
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
    public void Tick(int level)
    {
        C_Battle_Manager m = _manager;
        List<int> possible = m.List_ApplyEnemyAbilityPossible;
        int id;
        if (possible.Count == 0)
        {
            id = ExhaustedEnemyAbilityId;
        }
        else
        {
            int index = m.Random.Range(0, possible.Count);
            id = possible[index];
            possible.RemoveAt(index);
        }
        Z_Database.EnemyUnitVar_HpMaxRatioU += HpStep(level);
        ApplyEnemyAbility(id);

        m.EnemyCreateDelay = Math.Clamp(m.EnemyCreateDelay - m.EnemyCreateDelay_Dec, 0.02f, UnitStat.Max);
        m.EnemyCreateDelay_Dec = Math.Clamp(m.EnemyCreateDelay_Dec - m.EnemyCreateDelay_DecNum, 0.001f, UnitStat.Max);
        m.EnemyVoidCreateDelay = Math.Clamp(m.EnemyVoidCreateDelay + 0.025f, 0f, 4f);
        C_Battle_Manager.Time_EnemyManaObtainRatio = Math.Clamp(C_Battle_Manager.Time_EnemyManaObtainRatio + 4f, 0f, 400f);

        if (level is >= 10 and <= 100 && level % 10 == 0)
        {
            Z_Database.EnemyUnitVar_HpMaxRatioU += level / 10;
            C_Battle_Manager.Kill_RewardPointInc -= 0.0025f;
            m.Time_RewardPointInc -= level <= 60 ? 0.001f : 0.005f;
        }

        IReadOnlyList<int> before = EnemyTemplates.UnlockedBeforeVoid;
        for (int k = 0; k < before.Count; k++)
            AddSpawnWeight(before[k], level);
        if (level >= m.UnitEnemy20LevelNum && m.EnemyVoidON == 0)
        {
            m.EnemyVoidON = 1;
            m.StartTask(C_Battle_Manager.Create_UnitEnemyVoid_Task);
        }
        IReadOnlyList<int> after = EnemyTemplates.UnlockedAfterVoid;
        for (int k = 0; k < after.Count; k++)
            AddSpawnWeight(after[k], level);
        if (level >= m.UnitEnemyVoidZoneLevel1Num && m.EnemyVoidZoneON == 0)
        {
            m.EnemyVoidZoneON = 1;
            m.StartTask(C_Battle_Manager.Create_UnitEnemyVoidZone_Task);
        }
        if (level == m.UnitEnemyVoidZoneLevel2Num)
            StrengthenVoidZones(1, 0.32f, 0.62f, 2f);
        if (level == m.UnitEnemyVoidZoneLevel3Num)
            StrengthenVoidZones(2, 0.32f, 0.62f, 2f);
        if (level == m.UnitEnemyVoidZoneLevel4Num)
            StrengthenVoidZones(2, 0.32f, 0.62f, 2f);
        if (level == m.UnitEnemyVoidZoneLevel5Num)
            StrengthenVoidZones(3, 0.12f, 0.4f, 1.5f);

        RushBonusesAndBagCopy(level);

        if (m.Random.Range(1, 101) >= 11)
        {
            m.Fix_XSignRan = 50;
            m.Fix_YSignRan = 50;
            m.Fix_XRan = 40;
        }
        else
        {
            // One tick in ten tilts this level's spawns towards one side.
            m.Fix_XSignRan = m.Random.Range(10, 90);
            m.Fix_YSignRan = m.Random.Range(10, 90);
            m.Fix_XRan = m.Random.Range(15, 65);
        }

        if (EnemySaveCounter >= 1 && C_Battle_Manager.Battle_IsPlay)
        {
            EnemySaveCounter = 0;
            m.StartAutoSaveAsync();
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
        C_Battle_Manager m = _manager;
        if (level < m.EnemyLevelField(kind))
            return;
        ref int weight = ref m.EnemyWeightField(kind);
        if (weight > m.EnemyMaxField(kind))
            return;
        int increment = m.UnitEnemyWeightIncrement.GetValueOrDefault(kind);
        for (int i = 0; i < increment; i++)
        {
            weight++;
            m.List_UnitEnemyDistribution.Add(kind);
        }
    }

    private static void StrengthenVoidZones(int count, float time, float delayMin, float delayMax)
    {
        C_Battle_Manager.VoidZoneNumMax += count;
        C_Battle_Manager.VoidZoneTimeBonus += time;
        C_Battle_Manager.VoidZoneDelayBonus_Min += delayMin;
        C_Battle_Manager.VoidZoneDelayBonus_Max += delayMax;
    }

    /// <summary>The rush bonuses of area "2", then a fresh copy of the spawn bag unless a rush holds its own list.</summary>
    private void RushBonusesAndBagCopy(int level)
    {
        C_Battle_Manager m = _manager;
        if (m.GameAreaID == "2")
        {
            m.RushDelayBonus_Min = Math.Clamp(level * 0.5f, 0f, 25f);
            m.RushDelayBonus_Max = Math.Clamp(level * 0.5f, 0f, 40f);
            m.RushTimeBonus_Max = Math.Clamp(level * 0.1f, 0f, 5f);
        }
        if (!m.IsRushON)
            m.List_ApplyUnitEnemyDistribution = new List<int>(m.List_UnitEnemyDistribution);
        m.ReserveCalmBag();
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
}
