/*
 * Tests how enemies walk on the headless loop: speed, direction, mirroring, the contact box and
 * the straight run of the rush kind. The tests open the stage, wait where needed until the
 * character is on the field, place an enemy relative to it and compare positions after some
 * frames. StillWobble removes the random sideways movement, without which exact positions could
 * not be checked.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.Game.Battle.Tests.Enemies;

public sealed class EnemyMoverTests : EnemyTest
{
    private C_Battle_EnemyUnit StillWobble(int kind, float x, float y)
    {
        C_Battle_EnemyUnit unit = Place(kind, x, y);
        unit.MoveRan_Min = unit.MoveRan_Max = 0f;
        return unit;
    }

    [Fact]
    public void AnEnemyOfSpeedThreeWalksStraightAtAboutOneAndAThirdUnitsASecond()
    {
        OpenStage();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        Vector3 ally = Manager.Transform_UnitAlly!.LocalPosition;
        C_Battle_EnemyUnit unit = StillWobble(11, ally.X + 6f, ally.Y);
        // 0.0995 units per step and 0.075125 s between steps make 0.0995 / 0.075125 ≈ 1.3245 units
        // a second. The 2 percent of slack allows for a step falling just inside or outside the
        // second.
        unit.ApplyStat.MoveSpeed = 0.0995f;
        unit.ApplyStat.MoveDelay = 0.075125f;
        Vector3 start = unit.Transform.LocalPosition;
        Host.RunSeconds(1);
        Vector3 end = unit.Transform.LocalPosition;
        Assert.InRange(start.X - end.X, 1.3245f * 0.98f, 1.3245f * 1.02f);
        Assert.True(MathF.Abs(end.Y - start.Y) < 1e-3f, "an enemy without wobble strayed from the straight line");
        Assert.True(unit.Motion_Unit!.FlipX, "an enemy walking left is not mirrored");
    }

    [Fact]
    public void AnEnemyOnTheCharacterStandsStillUnmirrored()
    {
        OpenStage();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        // The enemy stands right on the character, so the collider is switched off to keep contact
        // out of the test.
        Manager.AllyUnit!.SwitchOffCollider();
        Vector3 ally = Manager.Transform_UnitAlly!.LocalPosition;
        C_Battle_EnemyUnit unit = StillWobble(11, ally.X, ally.Y);
        Host.RunFrames(5);
        Assert.Equal(ally.X, unit.Transform.LocalPosition.X, 4);
        Assert.False(unit.Motion_Unit!.FlipX, "an enemy that never moved is mirrored");
    }

    [Fact]
    public void TurningLeftMovesTheContactBoxToTheOtherSideOnce()
    {
        OpenStage();
        RunUntil(() => Manager.Obj_UnitAlly!.ActiveInHierarchy, 10, "the character never came onto the field");
        Vector3 ally = Manager.Transform_UnitAlly!.LocalPosition;
        C_Battle_EnemyUnit unit = StillWobble(11, ally.X - 4f, ally.Y);
        unit.BoxCollider_ObjUnit!.Offset = new Vector2(0.1f, 0f);
        Host.RunFrames(3);
        Assert.Equal(0.1f, unit.BoxCollider_ObjUnit.Offset.X);
        // Moved across the character, the enemy has to turn left, which negates the offset.
        unit.Transform.LocalPosition = new Vector3(ally.X + 4f, ally.Y, 0f);
        Host.RunFrames(3);
        Assert.Equal(-0.1f, unit.BoxCollider_ObjUnit.Offset.X);
        // More frames in the same direction: negating on each step instead of on each turn would
        // bring the offset back to 0.1.
        Host.RunFrames(3);
        Assert.Equal(-0.1f, unit.BoxCollider_ObjUnit.Offset.X);
    }

    [Fact]
    public void ARushEnemyRunsStraightForSixMovingStepsEvenAcrossAFreeze()
    {
        OpenStage();
        C_Battle_EnemyUnit unit = Place(15, 4f, 4f);
        C_Battle_Enemy_MoveRush rush = unit.GetComponent<C_Battle_Enemy_MoveRush>()!;
        Assert.Equal(C_Battle_Enemy_MoveRush.Mode.Normal, rush.mode);
        int steps = 0;
        // Stops halfway through the run, at three of six steps; the limit of 20 keeps a stuck
        // counter from hanging the test.
        while (rush.currentRushCount < 3 && steps++ < 20)
            Host.Step();
        int before = rush.currentRushCount;
        unit.Status_Freeze(0.5f);
        // 0.4 s is still within the freeze of 0.5 s, so neither the count nor the mode may have
        // moved.
        Host.RunSeconds(0.4);
        Assert.Equal(before, rush.currentRushCount);
        Assert.Equal(C_Battle_Enemy_MoveRush.Mode.Normal, rush.mode);
        RunUntil(() => rush.mode == C_Battle_Enemy_MoveRush.Mode.Rush, 30, "the rush enemy never switched to the chase");
        Assert.Equal(0, rush.currentRushCount);

        // A reused rush enemy chases at once.
        unit.Unit_Destroy_Simple();
        // The pool hands back the same object, and its mode outlives the return: no second
        // straight run.
        C_Battle_EnemyUnit again = Place(15, 4f, 4f);
        Assert.Same(unit, again);
        Assert.Equal(C_Battle_Enemy_MoveRush.Mode.Rush, again.GetComponent<C_Battle_Enemy_MoveRush>()!.mode);
    }
}
