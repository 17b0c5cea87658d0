/*
 * Plays stage 101 on a real run and follows the character through walking, being hit and falling.
 * StartStage101 opens the battle and waits out the fade-in; the tests then steer through a manual
 * input source or place a TestEnemy on the character, and step the host. HP and the living flag
 * are static on C_Battle_AllyUnit, and the play time that decides on a revival is static in
 * Z_Database, so they are read and written there instead of on the unit.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Ally;

public sealed class CharacterFlowTests : BattleRunTest
{
    /// <summary>
    /// Holds the axes a test sets until it sets others, like a key kept down.
    /// </summary>
    private readonly ManualInputSource _keys = new();

    /// <summary>
    /// Replaces the input source before a test opens the battle, so the run is steered by these
    /// keys from its first frame.
    /// </summary>
    public CharacterFlowTests() => Input.Source = _keys;

    /// <summary>
    /// Checks the start task first, so that a failed start shows its own error instead of a timeout
    /// in the wait for the fade-in.
    /// </summary>
    private (C_Battle_Manager Manager, C_Battle_AllyUnit Unit) StartStage101()
    {
        C_Battle_Manager manager = OpenBattle("101");
        Assert.True(manager.IsStarted, "the start task did not finish: " + manager.StartError);
        RunUntil(() => manager.StartStopGame, 180, "the first fade-in never ended");
        C_Battle_AllyUnit unit = manager.AllyUnit!;
        Assert.True(C_Battle_AllyUnit.Unit_IsLive, "the character is not alive after the start");
        return (manager, unit);
    }

    [Fact]
    public void HoldingTheRightArrowWalksRightAtTheMoveSpeedThenStands()
    {
        (_, C_Battle_AllyUnit unit) = StartStage101();
        float speed = unit.applyStat.MoveSpeed;
        Assert.True(speed > 0f, "the character has no move speed");
        Assert.Equal(speed, V_JoyStickController.UnitAlly_MoveSpeed);
        Vector3 start = unit.Transform.Position;

        _keys.Axes = new Vector2(1f, 0f);
        Host.RunSeconds(2);
        // Taken while the arrow is still held, so that the distance covers exactly the two seconds
        // of walking and nothing of the stop.
        Vector3 moved = unit.Transform.Position - start;
        Assert.True(unit.GetAnimatorDir() == 6, "walking right does not show direction 6 but " + unit.GetAnimatorDir());
        // The sign of the animator's X scale gives the facing: positive is right. It must survive
        // the stop as well.
        Assert.True(unit.GetAnimatorScale().X > 0f, "walking right faces left");

        _keys.Axes = Vector2.Zero;
        Host.RunSeconds(0.1);
        Assert.InRange(moved.X, speed * 2f * 0.99f, speed * 2f * 1.01f);
        Assert.True(MathF.Abs(moved.Y) < 1e-4f, "walking right drifted up or down");
        Assert.True(unit.GetAnimatorDir() == 5, "releasing the arrow does not show standing (5) but " + unit.GetAnimatorDir());
        Assert.True(unit.GetAnimatorScale().X > 0f, "stopping after walking right faces left");
    }

    [Fact]
    public void AnEnemyPressingOnTheCharacterHitsOncePerWindowAndTheFallBeforeTheTermEndsTheRun()
    {
        (C_Battle_Manager manager, C_Battle_AllyUnit unit) = StartStage101();
        float hpMax = unit.HpMax;
        // Each hit is worth 150 HP, the number the expected count of hits is worked out from.
        TestEnemy enemy = TestEnemy.Place(unit, 150f);
        var hpDrops = new List<float>();
        float last = C_Battle_AllyUnit.Unit_Hp;
        for (int i = 0; i < 600 && C_Battle_AllyUnit.Unit_IsLive; i++)
        {
            Host.Step();
            // Only a fall in HP since the last step counts as a hit; attacks swallowed by the
            // invincibility leave no entry.
            if (C_Battle_AllyUnit.Unit_Hp < last)
                hpDrops.Add(Time.SinceLevelLoad);
            last = C_Battle_AllyUnit.Unit_Hp;
        }
        Assert.False(C_Battle_AllyUnit.Unit_IsLive, "the character never fell under a pressing enemy");
        Assert.True(enemy.Attacks > hpDrops.Count, "the enemy did not attack on every step of contact");
        // Rounded up because the last hit may overshoot: 1000 HP, for example, would take 7 hits
        // of 150.
        Assert.Equal((int)MathF.Ceiling(hpMax / 150f), hpDrops.Count);
        for (int i = 1; i < hpDrops.Count; i++)
            Assert.True(hpDrops[i] - hpDrops[i - 1] >= unit.invincibleTimeHit - 0.001f, "two hits landed within one invincibility window");
        // Guards the setup: a fall at or after the term could bring up the revival page, and the
        // checks below on the results would no longer fit.
        Assert.True(Z_Database.Game_DeathTime < unit.reviveTerm, "the fixture played past the revival term");
        Assert.Equal(0f, Time.TimeScale);

        RunUntil(() => manager.ResultsOpened > 0, 240, "the results never opened after a fall before the revival term");
        Assert.False(unit.Obj_FieldRevival!.ActiveSelf, "a revival was offered before the term had passed");
        Assert.Equal(1, manager.ResultsOpened);
        Assert.Equal(C_Battle_Manager.RunningTimeScale, Time.TimeScale);
    }

    [Fact]
    public void AFallAfterTheTermOffersTheRevivalWithTheGameFrozen()
    {
        (C_Battle_Manager manager, C_Battle_AllyUnit unit) = StartStage101();
        // Moves the play time past the term by hand, so the test need not play that long.
        Z_Database.Game_DeathTime = unit.reviveTerm + 5f;
        TestEnemy.Place(unit, 100000f);
        RunUntil(() => !C_Battle_AllyUnit.Unit_IsLive, 60, "the character never fell");
        // The fall freezes game time, so the page has to open on host frames that pass with a time
        // scale of 0.
        Host.RunSeconds(1);
        Assert.True(unit.Obj_FieldRevival!.ActiveSelf, "no revival page after a fall past the revival term");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, manager.ResultsOpened);
        Assert.False(string.IsNullOrEmpty(unit.Text_RevivalDialog!.Text), "the revival page shows no dialogue");
    }
}
