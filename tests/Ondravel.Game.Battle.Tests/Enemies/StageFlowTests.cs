using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class StageFlowTests : EnemyTest
{
    [Fact]
    public void StageOneHundredOneBringsEnemiesFromTheEdgesAndGivingUpReturnsThemAll()
    {
        OpenStage("101");
        Manager.IsInvincible = true;
        // No pickups: the mana orbs that would come the standing character's way bring a level-up page, which
        // stops the run's clock, and its cards would shoot.
        Manager.ItemCreateDelay = 1000f;
        // Nothing dies while the character only stands, so every new enemy is appended to the live list.
        // Each enemy with where the character stood when it appeared: the crowd pushes the character about.
        var spawnedAt = new List<(Vector3 Enemy, Vector3 Ally)>();
        for (int frame = 0; frame < 160 * 60; frame++)
        {
            Host.Step();
            Vector3 standing = Manager.Transform_UnitAlly!.LocalPosition;
            for (int i = spawnedAt.Count; i < Manager.activeEnemyObjects.Count; i++)
                spawnedAt.Add((Manager.activeEnemyObjects[i].Transform.LocalPosition, standing));
        }

        Assert.Equal(9, Manager.EnemyLevelNum);
        Assert.True(Manager.activeEnemyObjects.Count > 20, "only " + Manager.activeEnemyObjects.Count + " enemies were on the field after 160 s");
        Assert.All(spawnedAt, p => Assert.True(
            MathF.Abs(p.Enemy.X - p.Ally.X) >= 4.89f || MathF.Abs(p.Enemy.Y - p.Ally.Y) >= 7.49f,
            "an enemy appeared inside the field of view at " + p.Enemy + " with the character at " + p.Ally));
        foreach (int kind in new[] { 11, 12, 13, 14, 15, 16, 17, 18, 21, 22, 23 })
        {
            int live = Manager.activeEnemyObjects.Count(e => e.GetComponent<C_Battle_EnemyUnit>()!.UnitID == kind);
            int dying = AllUnits().Count(u => u.UnitID == kind && u.IsDying);
            Assert.True(Live(kind) == live + dying, "kind " + kind + " counts " + Live(kind) + " live but " + (live + dying) + " are on the field");
        }

        Manager.Button_StopGamePlay();
        Manager.StopGiveUp();
        RunUntil(() => Manager.ResultsOpened > 0, 240, "the results page never opened after giving up");
        Assert.Empty(Manager.activeEnemyObjects);
        foreach (int kind in new[] { 11, 12, 13 })
            Assert.True(Live(kind) == 0, "kind " + kind + " still counts " + Live(kind) + " live after giving up");
        Assert.DoesNotContain(AllUnits(), u => u.Entity.ActiveInHierarchy && u.Unit_IsLive && u.UnitID is not (20 or 24));
    }
}
