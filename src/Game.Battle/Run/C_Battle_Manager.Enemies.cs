using System.Collections;
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Logging;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;
using Tarnwick.Analytics;

namespace Ondravel.Game.Battle.Run;

/// <summary>
/// The enemies of the run: the three spawners (ordinary enemies, voids, void zones), placing an enemy from the
/// pool, the live list and the per-kind counters, kill credit, the removal of every enemy at the end of the run,
/// the distance queries the attacks aim with, and the enemy stat getters the enemy's formulas read.
/// </summary>
public sealed partial class C_Battle_Manager
{
    /// <summary>Half the width and half the height of the ring the ordinary enemies come from, around the character.</summary>
    public const float SpawnHalfWidth = 5f, SpawnHalfHeight = 7.65f;

    /// <summary>The names the three spawners run under as tasks (the armageddon holds them back by these).</summary>
    public const string EnemySpawnerTask = nameof(Create_UnitEnemy_Task);
    public const string Create_UnitEnemyVoid_Task = nameof(Create_UnitEnemyVoid);
    public const string Create_UnitEnemyVoidZone_Task = nameof(Create_UnitEnemyVoidZone);

    /// <summary>The live ordinary enemies in the order they were placed; voids and void zones are never in it.</summary>
    public List<Entity> activeEnemyObjects = new(256);

    /// <summary>Countdown to the next ordinary spawn attempt.</summary>
    public float nextEnemyCreate;

    public float EnemyVoidZoneCreateDelay;

    /// <summary>The object under which every enemy is placed.</summary>
    public Entity? Obj_FieldEnemyUnit { get; set; }

    private readonly WaitForSeconds _waitVoidPass = new(8f);
    private readonly WaitForSeconds _waitVoidZone = new(1f);

    // Room the physics and the task scheduler get ahead for each enemy of the field's cap, with a margin for the
    // character, shots, blasts and zones: a crowd pressed tight onto the character reaches three and a half
    // candidate contacts an enemy at its peak.
    private const int ContactsPerEnemy = 5;
    private const int OtherColliders = 1024;
    private const int TasksAhead = 256;
    private const int LargestReservedCrowd = 10_000;

    /// <summary>
    /// Sizes the engine at the battle's start for a field of <paramref name="enemies"/>: the physics' contact
    /// memory and the task states. A crowd tightening to its peak, the hits and the deaths then reuse them rather
    /// than growing the engine in the middle of the fight.
    /// </summary>
    public static void ReserveForCrowd(int enemies)
    {
        int crowd = Math.Clamp(enemies, 0, LargestReservedCrowd);
        PhysicsWorld.ReserveContacts(crowd + OtherColliders, ContactsPerEnemy * crowd);
        TaskCapacity.Reserve(TasksAhead + crowd / 4);
    }

    // ---- the ordinary spawner ----

    /// <summary>The ordinary spawner: one attempt whenever the countdown is below 0 while the run plays.</summary>
    private IEnumerator Create_UnitEnemy_Task()
    {
        while (true)
        {
            if (Battle_IsPlay && nextEnemyCreate < 0f)
                Create_UnitEnemy();
            nextEnemyCreate -= Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>One spawn attempt: a kind from the bag, at a random point of the ring's edges around the character.</summary>
    public void Create_UnitEnemy()
    {
        if (activeEnemyObjects.Count >= EnemyMaxUnitCount)
            return;
        List<int> bag = List_ApplyUnitEnemyDistribution;
        if (bag.Count == 0)
            return;
        int kind = bag[Random.Range(0, bag.Count)];
        Vector3 ally = Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
        float x = ally.X, y = ally.Y;
        int c = Random.Range(1, 101);
        int d = Random.Range(1, 101);
        int e = Random.Range(1, 101);
        if (e < Fix_XRan)
        {
            // Top or bottom edge.
            x = Random.Range(x - SpawnHalfWidth, x + SpawnHalfWidth);
            float f = Random.Range(0.98f, 1.03f);
            y = d < Fix_YSignRan ? y + SpawnHalfHeight * f : y - SpawnHalfHeight * f;
        }
        else
        {
            // Left or right edge.
            float f = Random.Range(0.98f, 1.03f);
            x = c < Fix_XSignRan ? x + SpawnHalfWidth * f : x - SpawnHalfWidth * f;
            y = Random.Range(y - SpawnHalfHeight, y + SpawnHalfHeight);
        }
        Create_UnitEnemy_Internal(kind, new Vector2(x, y));
        nextEnemyCreate = EnemyCreateDelay;
    }

    /// <summary>Places an ordinary enemy and adds it to the live list.</summary>
    public void Create_UnitEnemy_Internal(int id, Vector2 position)
    {
        if (Create_UnitEnemyEntity(id, new Vector3(position.X, position.Y, 0f)) is { } enemy)
            activeEnemyObjects.Add(enemy);
    }

    /// <summary>Takes an enemy of the kind from the pool and places and starts it at the position; none when the pool yields none.</summary>
    public Entity? Create_UnitEnemyEntity(int UnitEnemyID, Vector3 position)
    {
        Entity? enemy = C_EnemyObjectPool.Instance?.GetEntityFromPool(UnitEnemyID);
        if (enemy is null)
            return null;
        if (Obj_FieldEnemyUnit is not null && !ReferenceEquals(enemy.Transform.Parent, Obj_FieldEnemyUnit.Transform))
            enemy.Transform.SetParent(Obj_FieldEnemyUnit.Transform, keepWorldPosition: false);
        enemy.Transform.LocalPosition = position;
        enemy.SetActive(true);
        if (enemy.GetComponent<C_Battle_EnemyUnit>() is { } unit)
        {
            unit.battleManager = this;
            unit.Obj_PlayUnit = Obj_UnitAlly;
            unit.Obj_MainCamera = Entity;
            unit.Transform_ObjEGUnit = Obj_UnitAlly?.Transform;
            unit.SetActiveShadow(true);
            unit.Start_Unit(UnitEnemyID);
        }
        return enemy;
    }

    // ---- voids and void zones ----

    /// <summary>The void spawner: each pass a few voids far to the side of and above or below the character.</summary>
    private IEnumerator Create_UnitEnemyVoid()
    {
        while (true)
        {
            if (Battle_IsPlay)
            {
                int attempts = UnitEnemyWeightIncrement.GetValueOrDefault(20);
                for (int i = 0; i < attempts; i++)
                {
                    // Strictly greater: a pass can bring the live voids to one above the cap.
                    if (Z_Database.Game_UnitEnemyCount.GetValueOrDefault(20) > UnitEnemy20MaxNum)
                        continue;
                    Vector3 ally = Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
                    int d = Random.Range(1, 101);
                    int e = Random.Range(1, 101);
                    float a = Random.Range(1f, 4f);
                    float b = Random.Range(1f, 4f);
                    Create_UnitEnemyVoid_Internal(new Vector2(ally.X + (d < 50 ? 7f * a : -7f * a), ally.Y + (e < 50 ? 12f * b : -12f * b)));
                }
            }
            _waitVoidPass.Seconds = 8f - EnemyVoidCreateDelay;
            yield return _waitVoidPass;
        }
    }

    public void Create_UnitEnemyVoid_Internal(Vector2 position) => Create_UnitEnemyEntity(20, new Vector3(position.X, position.Y, 0f));

    /// <summary>The void-zone spawner: bursts of up to <see cref="VoidZoneNumMax"/> zones close to the character, with pauses between.</summary>
    private IEnumerator Create_UnitEnemyVoidZone()
    {
        while (true)
        {
            if (Battle_IsPlay)
            {
                int n = Random.Range(0, VoidZoneNumMax + 1);
                for (int i = 0; i < n; i++)
                {
                    Vector3 ally = Transform_UnitAlly?.LocalPosition ?? Vector3.Zero;
                    int d = Random.Range(1, 101);
                    int e = Random.Range(1, 101);
                    float a = Random.Range(1f, 2.5f);
                    float b = Random.Range(1f, 2.5f);
                    Create_UnitEnemyVoidZone_Internal(new Vector2(ally.X + (d < 50 ? a : -a), ally.Y + (e < 50 ? 2f * b : -2f * b)));
                    _waitVoidZone.Seconds = Random.Range(0.5f, 1.5f);
                    yield return _waitVoidZone;
                }
                EnemyVoidZoneCreateDelay = Random.Range(8f - VoidZoneDelayBonus_Min, 15f - VoidZoneDelayBonus_Max);
            }
            _waitVoidZone.Seconds = EnemyVoidZoneCreateDelay;
            yield return _waitVoidZone;
        }
    }

    public void Create_UnitEnemyVoidZone_Internal(Vector2 position)
    {
        V_SoundManager.Instance.PlaySound("Etc", 14);
        Create_UnitEnemyEntity(24, new Vector3(position.X, position.Y, 0f));
    }

    // ---- counters and removal ----

    /// <summary>The pool handed out an enemy of the kind.</summary>
    public void OnCreateEnemy(int id)
    {
        Z_Database.Game_UnitEnemyCount[id] = Z_Database.Game_UnitEnemyCount.GetValueOrDefault(id) + 1;
        Z_Database.Game_UnitEnemyTotalSpawnedCount[id] = Z_Database.Game_UnitEnemyTotalSpawnedCount.GetValueOrDefault(id) + 1;
    }

    /// <summary>An enemy of the kind went back to the pool.</summary>
    public void OnDestroyEnemy(int id)
    {
        Z_Database.Game_UnitEnemyDestroyCount[id] = Z_Database.Game_UnitEnemyDestroyCount.GetValueOrDefault(id) + 1;
        if (Z_Database.Game_UnitEnemyCount.TryGetValue(id, out int live))
            Z_Database.Game_UnitEnemyCount[id] = live - 1;
        else
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UnitEnemy {0} <= 0", id));
    }

    public void RemoveActiveEntity(Entity obj) => activeEnemyObjects.Remove(obj);

    public void RemoveEnemyEntityToPool(Entity obj) => C_EnemyObjectPool.Instance?.ReturnObjectToPool(obj);

    /// <summary>Credits kills of the kind; the 50th, 100th and 150th kill of a run send their funnel step.</summary>
    public void AddGame_DeathMonsterNum(int id, int count)
    {
        Z_Database.Game_DeathMonsterNum += count;
        Z_Database.Game_UnitEnemyKillCount[id] = Z_Database.Game_UnitEnemyKillCount.GetValueOrDefault(id) + count;
        UpdateStageGoalProgress();
        switch (Z_Database.Game_DeathMonsterNum)
        {
            case 50:
                TWAnalytics.LogFunnelEvent(FunnelKill50, FunnelKill50Key);
                break;
            case 100:
                TWAnalytics.LogFunnelEvent(FunnelKill100, FunnelKill100Key);
                break;
            case 150:
                TWAnalytics.LogFunnelEvent(FunnelKill150, FunnelKill150Key);
                break;
        }
    }

    // The kill funnel's steps and their preference keys, constants so a kill in the middle of a fight builds no text.
    private const string FunnelKill50 = "f_tutorial_kill_50";
    private const string FunnelKill100 = "f_tutorial_kill_100";
    private const string FunnelKill150 = "f_tutorial_kill_150";
    private const string FunnelKill50Key = TWAnalytics.FunnelKeyPrefix + FunnelKill50 + TWAnalytics.FunnelKeySuffix;
    private const string FunnelKill100Key = TWAnalytics.FunnelKeyPrefix + FunnelKill100 + TWAnalytics.FunnelKeySuffix;
    private const string FunnelKill150Key = TWAnalytics.FunnelKeyPrefix + FunnelKill150 + TWAnalytics.FunnelKeySuffix;

    /// <summary>Every live ordinary enemy back to the pool, uncredited and without its death; voids, zones and the dying stay.</summary>
    public void DestroyAllEnemy()
    {
        for (int i = 0; i < activeEnemyObjects.Count; i++)
            RemoveEnemyEntityToPool(activeEnemyObjects[i]);
        activeEnemyObjects.Clear();
    }

    // ---- distance queries ----

    /// <summary>A new list of the live ordinary enemies, nearest first; enemies at equal distance keep the order they were placed in.</summary>
    public List<Entity> GetEnemiesWithDistanceOrder(Vector3 loc)
    {
        int count = activeEnemyObjects.Count;
        var keys = new (float Distance, int Order)[count];
        var ordered = new Entity[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 p = activeEnemyObjects[i].Transform.Position;
            keys[i] = (Square(p.X - loc.X, p.Y - loc.Y), i);
            ordered[i] = activeEnemyObjects[i];
        }
        Array.Sort(keys, ordered);
        return new List<Entity>(ordered);
    }

    /// <summary>The distance to the nearest live ordinary enemy, or −1 when there is none.</summary>
    public float GetNearestEnemyDistance(Vector3 loc)
    {
        GetNearestEnemyAndDistance(loc, out float distance, out _);
        return distance;
    }

    /// <summary>
    /// The nearest live ordinary enemy and its distance (−1 and none when there is none), found in one pass: the
    /// first placed of equally near enemies wins, as in the ordered list. Nearness is measured in world positions,
    /// the distance given within the enemy field.
    /// </summary>
    public void GetNearestEnemyAndDistance(Vector3 loc, out float distance, out Entity? obj)
    {
        obj = null;
        distance = -1f;
        float best = float.PositiveInfinity;
        List<Entity> live = activeEnemyObjects;
        for (int i = 0; i < live.Count; i++)
        {
            Vector3 p = live[i].Transform.Position;
            float d = Square(p.X - loc.X, p.Y - loc.Y);
            if (d < best)
            {
                best = d;
                obj = live[i];
            }
        }
        if (obj is null)
            return;
        Vector3 local = obj.Transform.LocalPosition;
        distance = MathF.Sqrt(Square(local.X - loc.X, local.Y - loc.Y));
    }

    private static float Square(float x, float y) => x * x + y * y;

    // ---- enemy stat getters ----

    public static float GetEnemyAttack() => Z_Database.EnemyUnitVar_Attack;
    public static float GetEnemyAttackRatioU() => Z_Database.EnemyUnitVar_AttackRatioU;
    public static float GetEnemyAttackRatioD() => Z_Database.EnemyUnitVar_AttackRatioD;
    public static float GetEnemyDamageU() => Z_Database.EnemyUnitVar_DamageU;
    public static float GetEnemyDamageD() => Z_Database.EnemyUnitVar_DamageD;
    public static float GetEnemyExplosionArea() => Z_Database.EnemyUnitVar_ExplosionArea;
    public static float GetEnemyExplosionAreaRatioU() => Z_Database.EnemyUnitVar_ExplosionAreaRatioU;
    public static float GetEnemyExplosionAreaRatioD() => Z_Database.EnemyUnitVar_ExplosionAreaRatioD;
    public static float GetEnemyHpMax() => Z_Database.EnemyUnitVar_HpMax;
    public static float GetEnemyHpMaxRatioU() => Z_Database.EnemyUnitVar_HpMaxRatioU;
    public static float GetEnemyHpMaxRatioD() => Z_Database.EnemyUnitVar_HpMaxRatioD;
    public static float GetEnemyMoveSpeed() => Z_Database.EnemyUnitVar_MoveSpeed;
    public static float GetEnemyMoveSpeedRatioU() => Z_Database.EnemyUnitVar_MoveSpeedRatioU;
    public static float GetEnemyMoveSpeedRatioD() => Z_Database.EnemyUnitVar_MoveSpeedRatioD;
    public static float GetEnemyUnitSizeRatioU() => Z_Database.EnemyUnitVar_UnitSizeRatioU;
    public static float GetEnemyUnitSizeRatioD() => Z_Database.EnemyUnitVar_UnitSizeRatioD;
    public static float GetAllyHitDamageU() => Z_Database.AllyUnitVar_HitDamageU;
    public static float GetAllyHitDamageD() => Z_Database.AllyUnitVar_HitDamageD;
    public static float GetAllyFreezeDamageRatio() => Z_Database.AllyUnitVar_FreezeDamageRatio;
    public static float GetAllyManaObtainRatioU() => Z_Database.AllyUnitVar_ManaObtainRatioU;
    public static float GetAllyManaObtainRatioD() => Z_Database.AllyUnitVar_ManaObtainRatioD;
    public static float GetAllyEnemyManaObtainRatio() => Z_Database.AllyUnitVar_EnemyManaObtainRatio;
    public static float GetAllyDeadlyBombON() => Z_Database.AllyUnitVar_DeadlyBombON;
    public static float GetAllyEnemyTouchDeathON() => Z_Database.AllyUnitVar_EnemyTouchDeathON;
}
