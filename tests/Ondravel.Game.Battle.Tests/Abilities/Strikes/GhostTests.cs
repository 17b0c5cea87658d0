/*
 * Drives the ghost ability through simulated play and checks what the wizard looks like to the
 * rest of the battle at chosen moments. LearnGhost starts the run, writes the run variables and
 * has the unit rebuild its stats, so every test begins with the same 2.33 s cooldown and 1 s form.
 * The tests then place their checks by elapsed time: a form begins at about 2.33 s and would end
 * at about 3.33 s. Speed bonus, mana bonus and shield state are static and are read straight from
 * their classes.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>The ghost form: its timeline, its closing blast, a rebuild during the form and a stop in the middle of one.</summary>
public sealed class GhostTests : StrikesTest
{
    private AllyAbilityGhost Ghost => Ability<AllyAbilityGhost>();

    /// <summary>The ghost learned through its run variables: its shortest cooldown (2.33 s), a 1 s form, half again the speed, 10 % more mana.</summary>
    private AllyAbilityGhost LearnGhost(float blastArea)
    {
        // The variables take effect only through StartInformation, which turns them into
        // applyStat, so they all have to be written before it.
        StartRun();
        Z_Database.AllyUnitVar_Ghost_P = 1f;
        Z_Database.AllyUnitVar_GhostPSpeedRatioU = 90f;
        Z_Database.AllyUnitVar_GhostTimeNum = -100f;
        Z_Database.AllyUnitVar_GhostSpeedNum = 20f;
        Z_Database.AllyUnitVar_GhostManaRatio = 10f;
        // The area is a percentage added to a base stat, so the base is subtracted to make the sum
        // come out exactly: 100 for a blastArea of 1, and 0, meaning no blast, for 0.
        Z_Database.AllyUnitVar_GhostExplosionAreaNum = blastArea * 100f - AbilityManager.Instance.BaseStat.GhostExplosionArea;
        Unit.StartInformation();
        Assert.True(Ghost.IsActive, "the ghost did not switch on");
        // Every Run length in these tests is counted from these two numbers, so a changed base
        // stat fails here with a clear message instead of as a puzzling timeline error.
        Assert.True(MathF.Abs(Unit.applyStat.GhostPSpeed - 2.33f) < 0.001f && MathF.Abs(Unit.applyStat.GhostTime - 1f) < 0.001f,
            $"the fixture's ghost has a cooldown of {Unit.applyStat.GhostPSpeed} s and a form of {Unit.applyStat.GhostTime} s");
        return Ghost;
    }

    private bool BodyIsTrigger => Unit.BoxCollider_ObjUnit!.IsTrigger;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheFormShiftsTheWizardOutOfPlayAndEndsInItsBlast(float blastArea)
    {
        AllyAbilityGhost ghost = LearnGhost(blastArea);
        Projectiles.RecordingEnemy enemy = PlaceEnemy(new Vector2(0.5f, 0f), radius: 0.5f);
        // Taken before the form starts, so the expected bonus comes from the plain stats.
        float speedBonus = Unit.applyStat.MoveSpeed * Unit.applyStat.GhostSpeed;
        Run(2.3);
        Assert.False(ghost.IsInForm || BodyIsTrigger, "the form began before its cooldown ran out");
        // Now 2.55 s in, about 0.22 s into the form and so past the 0.05 s after which the mana
        // bonus is due.
        Run(0.25);
        Assert.True(ghost.IsInForm && BodyIsTrigger && Unit.IsGhostShifted, "the form did not make the body a trigger out of the plane of play");
        Assert.True(MathF.Abs(V_JoyStickController.UnitAlly_MoveSpeedBonus - speedBonus) < 0.0001f, "the form gave no speed bonus of MoveSpeed x GhostSpeed");
        Assert.True(Unit.Obj_GhostEffectGround!.ActiveSelf, "the form showed no ground effect");
        Assert.True(C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 10f, "the form gave no mana bonus after its first 0.05 s");
        // Now 3.85 s in, half a second after the form's end and still well before another cooldown
        // could have run out, so one blast at most can have happened.
        Run(1.3);
        Assert.False(ghost.IsInForm || BodyIsTrigger || Unit.IsGhostShifted, "the form did not end after its time");
        Assert.True(V_JoyStickController.UnitAlly_MoveSpeedBonus == 0f && C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 0f, "the form's bonuses outlived it");
        Assert.False(Unit.Obj_GhostEffectGround.ActiveSelf, "the ground effect outlived the form");
        Run(0.3);
        float blast = 30f * Unit.applyStat.Attack;
        if (blastArea > 0f)
        {
            Assert.True(ghost.Blasts == 1, "the form ended without its blast");
            // The enemy may record other hits too, so the blast is picked out by its exact damage
            // of 30 times the attack.
            Assert.Contains(enemy.Hits, h => h.Damage == blast);
        }
        else
        {
            Assert.True(ghost.Blasts == 0, "a form without a blast area ended in a blast");
            Assert.DoesNotContain(enemy.Hits, h => h.Damage == blast);
        }
    }

    [Fact]
    public void ARebuildDuringTheFormClearsItsManaBonusForTheRestOfIt()
    {
        AllyAbilityGhost ghost = LearnGhost(1f);
        Run(2.6);
        Assert.True(ghost.IsInForm && C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 10f, "the form with its mana bonus did not begin");
        // The rebuild comes about 0.27 s into the form, after the mana bonus was given, so the
        // bonus has something to lose.
        Unit.StartInformation();
        Assert.True(ghost.IsInForm, "a rebuild ended the form");
        Assert.True(C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 0f, "the mana bonus survived a rebuild during the form");
        // At 2.9 s the same form still has about 0.4 s left, so a bonus seen here could not belong
        // to a new form.
        Run(0.3);
        Assert.True(ghost.IsInForm && C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 0f, "the mana bonus came back within the same form");
    }

    [Fact]
    public void AStopInTheMiddleOfAFormRestoresTheWizardAtOnceWithoutTheBlast()
    {
        AllyAbilityGhost ghost = LearnGhost(1f);
        Run(2.6);
        Assert.True(ghost.IsInForm, "the form did not begin");
        // The checks that follow run without a frame in between, so the stop itself has to undo
        // the shift, the bonuses and the effects.
        Unit.StopBulletAbilities();
        Assert.False(ghost.IsInForm || BodyIsTrigger || Unit.IsGhostShifted, "a stopped ghost left the wizard out of play");
        Assert.True(V_JoyStickController.UnitAlly_MoveSpeedBonus == 0f && C_Battle_AllyUnit.SpecialValue_GhostManaRatio == 0f, "a stopped ghost kept its bonuses");
        Assert.False(Unit.Obj_GhostEffectGround!.ActiveSelf || Unit.Obj_CooltimeBar_Ghost!.ActiveSelf, "a stopped ghost kept its ground effect or its bar");
        // Runs to 4.6 s, past the 3.33 s at which the form would have ended and set off its blast.
        Run(2);
        Assert.True(ghost.Blasts == 0, "a stopped form still ended in its blast");
    }

    [Fact]
    public void TheShieldTakesNoContactDuringTheForm()
    {
        AllyAbilityGhost ghost = LearnGhost(0f);
        // The shield is put up by hand with five charges, without its ability, so that a touch
        // would have something to strike.
        C_Battle_AllyUnit_Shield.IsShieldActive = true;
        C_Battle_AllyUnit_Shield.ShieldNum = 5;
        Unit.Obj_Shield!.SetActive(true);
        Run(2.6);
        Assert.True(ghost.IsInForm, "the form did not begin");
        // Placed only once the form has begun, because a probe sitting on the wizard earlier could
        // count touches from before the shift. The 0.3 s that follow stay inside the form.
        ShieldProbe probe = ShieldProbe.Place(Unit);
        Run(0.3);
        Assert.True(probe.ShieldAttacks == 0, "an enemy attacked the shield during the ghost form");
    }
}
