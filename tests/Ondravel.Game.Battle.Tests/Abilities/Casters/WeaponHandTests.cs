/*
 * Tests the weapon hand's controller on small hand-built animators: the run flag set from the
 * direction, the choice of a swing trigger, and the mirroring with the body sprite. Hand builds an
 * entity with the hand's animator and a child with the weapon's animator, then wires both into the
 * controller. The direction and swing tests call the controller directly and read the animator
 * parameters, while the mirroring test needs the host to step.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class WeaponHandTests : GameTest
{
    private static AnimatorController HandMachine()
    {
        var controller = new AnimatorController("Hand");
        controller.AddState("Idle", [], 4f);
        controller.AddParameter(BattleAllyUnitWeaponController.keyHandIsRun, AnimatorParameterType.Bool);
        return controller;
    }

    /// <summary>
    /// Numbers the swing triggers from 1, as the controller's trigger names do. The Speed float is
    /// there as a parameter that is not a trigger and must stay out of the controller's list of
    /// swings.
    /// </summary>
    private static AnimatorController WeaponMachine(int swings)
    {
        var controller = new AnimatorController("Weapon");
        controller.AddState("Idle", [], 4f);
        for (int i = 1; i <= swings; i++)
            controller.AddParameter("Attack" + i, AnimatorParameterType.Trigger);
        controller.AddParameter("Speed", AnimatorParameterType.Float);
        return controller;
    }

    /// <summary>
    /// The references are assigned before any host step, so the controller's first update already
    /// finds them. The fixed seed makes the random swings repeat from run to run, and a null body
    /// stands for a hand with no sprite to follow.
    /// </summary>
    private static BattleAllyUnitWeaponController Hand(SpriteRenderer? body, int swings = 3, int seed = 7)
    {
        var entity = new Entity("Obj_Weapon");
        Animator hand = entity.AddComponent<Animator>();
        hand.Controller = HandMachine();
        var swing = new Entity("Obj_WeaponTransform", entity.Transform);
        Animator weapon = swing.AddComponent<Animator>();
        weapon.Controller = WeaponMachine(swings);
        BattleAllyUnitWeaponController controller = entity.AddComponent<BattleAllyUnitWeaponController>();
        controller.HandAnimator = hand;
        controller.WeaponTransformAnimator = weapon;
        controller.UnitSpriteRenderer = body;
        controller.Random = new GameRandom(seed);
        return controller;
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(6, true)]
    [InlineData(5, false)]
    public void HandRunsExactlyWhileTheBodyMoves(int dir, bool running)
    {
        BattleAllyUnitWeaponController controller = Hand(null);
        controller.OnSetDir(dir);
        // The same direction is sent twice so that a repeat, as on successive frames, is shown to
        // leave the flag as it was.
        controller.OnSetDir(dir);
        Assert.True(controller.HandAnimator!.GetBool("IsRun") == running,
            "direction " + dir + " left the hand's IsRun at " + !running);
    }

    [Fact]
    public void OneSwingTypeAlwaysFiresAttack1AndClearsTheLastSwing()
    {
        BattleAllyUnitWeaponController controller = Hand(null, swings: 2);
        controller.MaxAttackType = 1;
        // With one swing type the controller would not pick Attack2 itself, so the test raises it
        // by hand as the leftover of an earlier swing.
        controller.WeaponTransformAnimator!.SetTrigger("Attack2");
        for (int i = 0; i < 10; i++)
        {
            // No host step runs between the call and the checks, so the animator has no update in
            // which to consume the trigger and it can still be read.
            controller.PlayRandomWeaponAttack();
            Assert.True(controller.WeaponTransformAnimator.GetTrigger("Attack1"), "a swing with one swing type did not fire Attack1");
            Assert.False(controller.WeaponTransformAnimator.GetTrigger("Attack2"), "an earlier swing trigger was not cleared before the new one");
        }
        // The list of triggers comes from the animator's parameters and is not cut down to
        // MaxAttackType: both are listed although one is used. This is what allows Attack2 to be
        // cleared.
        Assert.Equal(["Attack1", "Attack2"], controller.weaponTransformAnimatorTriggers);
    }

    [Fact]
    public void ThreeSwingTypesFireEachOfThem()
    {
        BattleAllyUnitWeaponController controller = Hand(null);
        var seen = new HashSet<string>();
        // Sixty draws from a fixed seed give all three types ample chance to appear. A choice that
        // left out the first or last type would leave a name missing from the set.
        for (int i = 0; i < 60; i++)
        {
            controller.PlayRandomWeaponAttack();
            foreach (string name in controller.weaponTransformAnimatorTriggers)
            {
                if (controller.WeaponTransformAnimator!.GetTrigger(name))
                    seen.Add(name);
            }
        }
        Assert.Equal(["Attack1", "Attack2", "Attack3"], seen.Order());
    }

    [Fact]
    public void HandMirrorsWithTheBodySpriteAndKeepsItsScaleWithoutOne()
    {
        var body = new Entity("Motion_Unit").AddComponent<SpriteRenderer>();
        BattleAllyUnitWeaponController mirrored = Hand(body);
        BattleAllyUnitWeaponController alone = Hand(null);
        // A scale other than one is used, because a controller that reset the scale to one would
        // go unnoticed on a default entity.
        alone.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        body.FlipX = true;
        // The mirroring is applied while the host steps, not when FlipX is set, so a step has to
        // come before each check. Only the sign of x changes.
        Host.Step();
        Assert.True(mirrored.Transform.LocalScale == new Vector3(-1f, 1f, 1f), "the hand did not mirror with the body sprite: " + mirrored.Transform.LocalScale);
        body.FlipX = false;
        Host.Step();
        Assert.True(mirrored.Transform.LocalScale == Vector3.One, "the hand stayed mirrored after the body turned back: " + mirrored.Transform.LocalScale);
        Assert.True(alone.Transform.LocalScale == new Vector3(2f, 2f, 1f), "a hand without a body sprite changed its scale");
    }
}
