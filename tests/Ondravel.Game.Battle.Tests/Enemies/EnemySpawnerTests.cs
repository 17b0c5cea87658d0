/*
 * Tests where, when and how many enemies are created, and the bookkeeping around them: the live
 * list, the counters per kind, the nearest-enemy queries and the object pool. Bag decides which
 * kinds a spawn can draw. Some tests call the spawner directly, others start its tasks by name and
 * either look at once or let the headless loop run. An enemy passes from the pool into
 * activeEnemyObjects and, when removed, back to the pool, and several tests follow that round
 * trip.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class EnemySpawnerTests : EnemyTest
{
    /// <summary>
    /// Fills both the base list and the applied one, as two separate lists, so a change to one does
    /// not reach the other. Without arguments the bag is empty.
    /// </summary>
    private void Bag(params int[] kinds)
    {
        Manager.List_UnitEnemyDistribution = new List<int>(kinds);
        Manager.List_ApplyUnitEnemyDistribution = new List<int>(kinds);
    }

    [Fact]
    public void AFullFieldOrAnEmptyBagSpawnsNothingAndKeepsTheCountdown()
    {
        OpenStage();
        Manager.EnemyMaxUnitCount = 2;
        Manager.EnemyCreateDelay = 5f;
        Bag();
        // A negative countdown means a spawn is due. It must stay so after a refused spawn, so
        // that the next try comes without a new wait.
        Manager.nextEnemyCreate = -1f;
        Manager.Create_UnitEnemy();
        Assert.Empty(Manager.activeEnemyObjects);
        Assert.Equal(-1f, Manager.nextEnemyCreate);

        Bag(11);
        Place(11);
        Place(11);
        Manager.Create_UnitEnemy();
        Assert.Equal(2, Manager.activeEnemyObjects.Count);
        Assert.Equal(-1f, Manager.nextEnemyCreate);

        // Frees one of the two places. The spawn now succeeds, and only then is the countdown set
        // to the create delay of 5.
        Manager.activeEnemyObjects[0].GetComponent<C_Battle_EnemyUnit>()!.Unit_Destroy_Simple();
        Manager.Create_UnitEnemy();
        Assert.Equal(2, Manager.activeEnemyObjects.Count);
        Assert.Equal(5f, Manager.nextEnemyCreate);
    }

    [Fact]
    public void EnemiesComeFromTheEdgesAroundTheCharacter()
    {
        OpenStage();
        Bag(11);
        Manager.EnemyMaxUnitCount = 1000;
        Vector3 ally = Manager.Transform_UnitAlly!.LocalPosition;
        int topOrBottom = 0;
        for (int i = 0; i < 400; i++)
        {
            Manager.Create_UnitEnemy();
            Vector3 p = Manager.activeEnemyObjects[^1].Transform.LocalPosition;
            float dx = MathF.Abs(p.X - ally.X), dy = MathF.Abs(p.Y - ally.Y);
            // Enemies appear 5 units to the side or 7.65 above or below, scaled by 0.98 to 1.03: a
            // side spawn has dx between 4.9 and 5.15. The 1e-4 absorbs float error.
            bool side = dx >= 5f * 0.98f - 1e-4f && dx <= 5f * 1.03f + 1e-4f && dy <= 7.65f + 1e-4f;
            bool edge = dy >= 7.65f * 0.98f - 1e-4f && dy <= 7.65f * 1.03f + 1e-4f && dx <= 5f + 1e-4f;
            Assert.True(side || edge, "an enemy was placed off the edges at " + p);
            // Near a corner both conditions can hold; such a spawn counts as a side one.
            if (edge && !side)
                topOrBottom++;
        }
        // Places spread evenly along the edges would give about 400 × 5 / 12.65 = 158 at top and
        // bottom. The range is wide because the draws are random.
        Assert.InRange(topOrBottom, 110, 200);
    }

    [Fact]
    public void NothingSpawnsWhileTheGameIsPaused()
    {
        OpenStage();
        Bag(11);
        Manager.StartTask("Create_UnitEnemy_Task");
        Manager.nextEnemyCreate = 0.5f;
        // With the time scale at 0 the loop still steps for three seconds, but the countdown stays
        // at 0.5. Afterwards 0.6 s bring one enemy.
        Time.TimeScale = 0f;
        Host.RunSeconds(3);
        Assert.Empty(Manager.activeEnemyObjects);
        Assert.Equal(0.5f, Manager.nextEnemyCreate);
        Time.TimeScale = 1f;
        Host.RunSeconds(0.6);
        Assert.Single(Manager.activeEnemyObjects);
    }

    [Fact]
    public void AVoidPassCanBringTheVoidsToOneAboveTheirCap()
    {
        OpenStage();
        Manager.UnitEnemyWeightIncrement[20] = 5;
        Manager.UnitEnemy20MaxNum = 2;
        // Starting the task runs its first pass at once, with no frame in between. The pass still
        // creates a void when the count equals the cap, so a cap of 2 ends at 3.
        Manager.StartTask("Create_UnitEnemyVoid");
        Assert.Equal(3, Live(20));
        Assert.Equal(3, AllUnits().OfType<EnemyUnitVoid>().Count(v => v.Entity.ActiveSelf));
        // Voids are not live enemies: abilities never aim at them.
        Assert.Empty(Manager.activeEnemyObjects);
    }

    [Fact]
    public void AVoidZonePassWithNoZonesOnlyWaits()
    {
        OpenStage();
        C_Battle_Manager.VoidZoneNumMax = 0;
        C_Battle_Manager.VoidZoneDelayBonus_Min = 1f;
        C_Battle_Manager.VoidZoneDelayBonus_Max = 2f;
        for (int i = 0; i < 10; i++)
        {
            // The wait is random, so ten passes are sampled. Each is stopped before the next
            // start, which then begins with a new pass.
            Manager.StartTask("Create_UnitEnemyVoidZone");
            Assert.InRange(Manager.EnemyVoidZoneCreateDelay, 7f, 13f);
            Manager.StopTask("Create_UnitEnemyVoidZone");
        }
        Assert.Equal(0, Live(24));
    }

    [Fact]
    public void TheNearestOfEquallyNearEnemiesIsTheOnePlacedFirst()
    {
        OpenStage();
        // On an empty field the queries answer with distance -1, a null entity and an empty list;
        // callers have to test for these before using the result.
        Assert.Equal(-1f, Manager.GetNearestEnemyDistance(Vector3.Zero));
        Manager.GetNearestEnemyAndDistance(Vector3.Zero, out float none, out Entity? nobody);
        Assert.True(none == -1f && nobody is null, "an empty field gave a nearest enemy");
        Assert.Empty(Manager.GetEnemiesWithDistanceOrder(Vector3.Zero));

        // The far enemy is placed first, so the expected order cannot come from the order of
        // placing alone. The other three are all 3 units away and keep theirs.
        C_Battle_EnemyUnit far = Place(11, 9f, 0f);
        C_Battle_EnemyUnit first = Place(11, 0f, 3f);
        C_Battle_EnemyUnit second = Place(11, 3f, 0f);
        C_Battle_EnemyUnit third = Place(11, -3f, 0f);
        Manager.GetNearestEnemyAndDistance(Vector3.Zero, out float distance, out Entity? nearest);
        Assert.Same(first.Entity, nearest);
        Assert.Equal(3f, distance, 4);
        Assert.Equal([first.Entity, second.Entity, third.Entity, far.Entity], Manager.GetEnemiesWithDistanceOrder(Vector3.Zero));
    }

    [Fact]
    public void TheFiftiethKillSendsItsFunnelStepButTwoKillsPastItDoNot()
    {
        OpenStage();
        var analytics = new Ondravel.Game.Testing.Fixtures.RecordingAnalytics();
        Tarnwick.Analytics.TWAnalytics.Service = analytics;
        Z_Database.Game_DeathMonsterNum = 49;
        // 49 + 2 = 51 jumps over 50 and sends nothing; the step is sent when the total lands on 50
        // exactly, as 49 + 1 does below.
        Manager.AddGame_DeathMonsterNum(11, 2);
        Assert.DoesNotContain("f_tutorial_kill_50", analytics.Names);
        Z_Database.Game_DeathMonsterNum = 49;
        Manager.AddGame_DeathMonsterNum(12, 1);
        Assert.Equal(["f_tutorial_kill_50"], analytics.Names);
        // Kills are also counted per kind: the single kill of kind 12 does not show here.
        Assert.Equal(2, Z_Database.Game_UnitEnemyKillCount[11]);
    }

    [Fact]
    public void RemovingEveryEnemyCountsEachOnceAndLeavesTheDying()
    {
        OpenStage();
        Place(11);
        Place(11);
        Place(12);
        C_Battle_EnemyUnit dying = Place(13);
        // Starts a death that takes time: the enemy leaves the live list at once but stays in the
        // count of its kind until it is back in the pool.
        dying.Unit_Destroy();
        Manager.DestroyAllEnemy();
        Assert.Empty(Manager.activeEnemyObjects);
        Assert.Equal(0, Live(11));
        Assert.Equal(0, Live(12));
        Assert.Equal(1, Live(13));
        // Enemies removed this way are not credited as kills.
        Assert.Equal(0, Z_Database.Game_DeathMonsterNum);
        Host.RunSeconds(1);
        Assert.Equal(0, Live(13));
    }

    [Fact]
    public void ThePoolHandsOutTheLastEnemyReturnedFirst()
    {
        OpenStage();
        C_EnemyObjectPool pool = C_EnemyObjectPool.Instance!;
        Entity a = Place(11).Entity, b = Place(11).Entity;
        Manager.DestroyAllEnemy();
        // The enemies go back in the order a, b, and the pool is a stack, so b comes out first.
        // The third request finds neither of them there and gets another object.
        Assert.Same(b, pool.GetEntityFromPool(11));
        Assert.Same(a, pool.GetEntityFromPool(11));
        Assert.NotSame(a, pool.GetEntityFromPool(11));
        // Taking from the pool counts as a spawn: two placed and three taken make 5.
        Assert.Equal(3, Z_Database.Game_UnitEnemyTotalSpawnedCount[11] - 2);
    }

    [Fact]
    public void KilledEnemiesComingBackToThePoolGrowNothing()
    {
        OpenStage();
        C_EnemyObjectPool pool = C_EnemyObjectPool.Instance!;
        var enemies = new List<Entity>();
        // All 40 are taken out before measuring, so the measured part holds nothing but the
        // returns, with the kind's stack filling up to its highest level.
        for (int i = 0; i < 40; i++)
            enemies.Add(pool.GetEntityFromPool(11)!);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Entity enemy in enemies)
            pool.ReturnObjectToPool(enemy);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, "40 enemies returning to the pool for the first time allocated " + allocated + " bytes (the kind's stack grew mid-fight)");
    }

    [Fact]
    public void ASecondPoolInTheSceneRemovesItself()
    {
        OpenStage();
        C_EnemyObjectPool first = C_EnemyObjectPool.Instance!;
        var other = new Entity("Second pool");
        // The component checks for an existing instance as it is added; the first pool stays the
        // one in use.
        C_EnemyObjectPool second = other.AddComponent<C_EnemyObjectPool>();
        Assert.Same(first, C_EnemyObjectPool.Instance);
        Assert.True(second.IsDestroyed, "a second enemy pool stayed in the scene");
    }

    [Fact]
    public void EachCreditedKillOfAKillStageRewritesTheGoalText()
    {
        OpenStage("102");
        string before = Manager.Text_Score!.Text;
        Manager.AddGame_DeathMonsterNum(11, 1);
        string one = Manager.Text_Score.Text;
        Manager.AddGame_DeathMonsterNum(11, 1);
        Assert.NotEqual(before, one);
        Assert.NotEqual(one, Manager.Text_Score.Text);
        // The text counts down: 398 are left after two kills, out of 400.
        Assert.Contains("398", Manager.Text_Score.Text, StringComparison.Ordinal);
    }
}
