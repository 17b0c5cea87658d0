using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Tests.Enemies;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Field;

/// <summary>
/// The battle scene's destroy ring: an ordinary enemy that reaches it, far behind the character, fades out
/// uncredited and frees its place under the alive cap, so the spawner places a new one at its edges round the
/// character; an enemy inside it, a void and a void zone stay.
/// </summary>
public sealed class DestroyRingTests : EnemyTest
{
    private const float Ring = BattleFieldTemplates.DestroyAreaDistance;

    // Columns: what the case shows, kind, offset from the character, whether the enemy fades out.
    public static TheoryData<string, int, float, float, bool> Touches => new()
    {
        { "a chaser on the east side", 11, Ring + 0.2f, 0f, true },
        { "a swarmer on the south side", 14, 3f, -Ring - 0.2f, true },
        { "a brute at a corner", 18, -Ring, Ring, true },
        { "a chaser inside the ring, off screen", 11, Ring - 2f, Ring - 2f, false },
        { "a void on the ring", 20, Ring + 0.2f, 0f, false },
        { "a void zone on the ring", 24, 0f, Ring + 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void AnOrdinaryEnemyOnTheRingFadesOutUncreditedAndTheHazardsStay(string what, int kind, float dx, float dy, bool fades)
    {
        QuietField();
        Vector3 at = Manager.Transform_UnitAlly!.LocalPosition;
        var where = new Vector2(at.X + dx, at.Y + dy);
        Entity enemy;
        if (kind is C_DestroyArea.VoidKind or C_DestroyArea.VoidZoneKind)
            enemy = Manager.Create_UnitEnemyEntity(kind, new Vector3(where, 0f))!;
        else
            enemy = Place(kind, where.X, where.Y).Entity;
        int kills = Z_Database.Game_DeathMonsterNum, kindKills = Z_Database.Game_UnitEnemyKillCount[kind];
        int live = Live(kind);

        Host.RunSeconds(1.5);

        Assert.True(fades != enemy.ActiveSelf, what + ": the enemy " + (fades ? "is still on the field" : "was removed"));
        Assert.True(fades != Manager.activeEnemyObjects.Contains(enemy) || kind is C_DestroyArea.VoidKind or C_DestroyArea.VoidZoneKind,
            what + ": the live list still holds it");
        Assert.Equal(fades ? live - 1 : live, Live(kind));
        Assert.Equal(kills, Z_Database.Game_DeathMonsterNum);
        Assert.Equal(kindKills, Z_Database.Game_UnitEnemyKillCount[kind]);
    }

    // The run playing with its clock and spawner stopped once they started and the field emptied: the spawner is
    // then driven by hand, one attempt at a time.
    private void QuietField()
    {
        OpenStage();
        RunUntil(() => Manager.StartStopGame, 600, "the run never started playing");
        Host.RunSeconds(1.5);
        Manager.StopTask("EnemyLevelUp");
        Manager.StopTask(C_Battle_Manager.EnemySpawnerTask);
        Manager.DestroyAllEnemy();
        Host.Step();
        Assert.Empty(Manager.activeEnemyObjects);
    }

    [Fact]
    public void AnEnemyLeftBehindFreesItsPlaceAndTheNextComesAtTheEdgesRoundTheCharacter()
    {
        QuietField();
        Vector3 at = Manager.Transform_UnitAlly!.LocalPosition;
        Manager.EnemyMaxUnitCount = 2;
        Manager.List_ApplyUnitEnemyDistribution.Clear();
        Manager.List_ApplyUnitEnemyDistribution.Add(11);
        Place(11, at.X + 3f, at.Y);
        C_Battle_EnemyUnit behind = Place(11, at.X + 6f, at.Y);
        Manager.Create_UnitEnemy();
        Assert.Equal(2, Manager.activeEnemyObjects.Count);

        // The character walks west until the second enemy is left on the ring.
        Transform ally = Manager.Transform_UnitAlly;
        for (int i = 0; i < 240 && Manager.activeEnemyObjects.Contains(behind.Entity); i++)
        {
            ally.LocalPosition += new Vector3(-0.1f, 0f, 0f);
            Host.Step();
        }
        Assert.False(behind.Unit_IsLive, "the enemy left behind never faded out");
        Assert.Single(Manager.activeEnemyObjects);

        Manager.Create_UnitEnemy();
        Assert.Equal(2, Manager.activeEnemyObjects.Count);
        Vector3 now = ally.LocalPosition, placed = Manager.activeEnemyObjects[^1].Transform.LocalPosition;
        Assert.True(MathF.Abs(placed.X - now.X) <= 5f * 1.03f + 0.01f && MathF.Abs(placed.Y - now.Y) <= 7.65f * 1.03f + 0.01f,
            "the new enemy came at " + placed + ", not at the edges round the character at " + now);
        Assert.Equal(0, Z_Database.Game_DeathMonsterNum);
    }
}
