/*
 * Times the abilities that fire on a cooldown by stepping the headless loop. Each test starts a
 * run, writes an ability's switch and speed into Unit.applyStat and calls Refresh so that the
 * ability takes them up. It then advances time with Run, Record or Host.Step and compares moments,
 * counters or stunned enemies. Switching off goes the same way, with the switch set to 0 and
 * another Refresh.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Battle.Abilities;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>Armageddon, the random caster and the clockwork, with their values set after the stat limits.</summary>
public sealed class CooldownTests : StrikesTest
{
    [Fact]
    public void ArmageddonCountsWholeSecondsThenWaitsThreeMore()
    {
        StartRun();
        // The strike heals and restarts the spawners; nothing may end the run meanwhile.
        Manager.IsInvincible = true;
        AllyAbilityArmageddon armageddon = Ability<AllyAbilityArmageddon>();
        (Unit.applyStat.Armageddon_P, Unit.applyStat.ArmageddonPSpeed) = (1f, 2.5f);
        Refresh(armageddon);
        Assert.True(Unit.Obj_CooltimeBar_Armageddon!.ActiveSelf, "armageddon showed no cooldown bar");
        // The 2.5 s are counted in whole seconds, so the first strike comes at 3 s. Three more
        // seconds of waiting make a cycle of 6 s, which gives 9 and 15.
        AssertMoments("armageddon at 2.5 s", [3f, 9f, 15f], Record(() => armageddon.Strikes, 15.5));
        Unit.applyStat.Armageddon_P = 0f;
        Refresh(armageddon);
        Assert.False(Unit.Obj_CooltimeBar_Armageddon.ActiveSelf, "the bar stayed up after armageddon switched off");
    }

    [Fact]
    public void TheRandomCasterCastsAfterItsCooldownAndAgainAfterACastWithoutTarget()
    {
        StartRun();
        AllyAbilityPandora caster = Ability<AllyAbilityPandora>();
        Assert.True(caster.AbilityTornado is not null && caster.AbilityMeteor is not null && caster.AbilityTsunami is not null,
            "the random caster does not borrow the character's tornado, meteor and tsunami");
        (Unit.applyStat.AbilityRandomA_P, Unit.applyStat.AbilityRandomAPSpeed) = (1f, -1f);
        Unit.applyStat.MeteorNum = 1f;
        Refresh(caster);
        // The stat is added to a base of 6 s: -1 gives 5 s here, and 4 gives the 10 s of the pause
        // test.
        Assert.True(Unit.CooltimeMaxPandora == 5f, $"a caster with -1 s added waits {Unit.CooltimeMaxPandora} s, not 5 s");
        // The sum covers casts of all kinds, because the draw decides which ability is cast. The
        // window closes long before a second cast is due.
        List<float> casts = Record(() => caster.Casts.Sum(), 5.2);
        AssertMoments("the first random cast", [5f], casts);

        // Without an enemy a tornado finds no target: nothing is cast and the next cooldown starts at once.
        for (int frame = 0; frame < 120 * 60 && caster.CastsWithoutTarget == 0; frame++)
            Host.Step();
        Assert.True(caster.CastsWithoutTarget > 0, "no tornado was drawn in two minutes of casts");
        // The loop above stops in the very frame in which the counter rises, before any time is
        // taken off, so the comparison can be exact.
        Assert.True(caster.currentCooltime == 5f, $"in the frame of a cast without target the cooldown left is {caster.currentCooltime} s, not a fresh 5 s");
    }

    [Fact]
    public void TheCasterCountsDownOnlyWhilePlayTimeRuns()
    {
        StartRun();
        AllyAbilityPandora caster = Ability<AllyAbilityPandora>();
        (Unit.applyStat.AbilityRandomA_P, Unit.applyStat.AbilityRandomAPSpeed) = (1f, 4f);
        Refresh(caster);
        Run(2);
        float left = caster.currentCooltime;
        // With the time scale at 0 the frames still run, but the cooldown must not lose anything,
        // so the two values are compared exactly.
        Time.TimeScale = 0f;
        Run(3);
        Assert.True(caster.currentCooltime == left, "the caster's cooldown ran on while the game was paused");
        Time.TimeScale = 1f;
        // Two seconds off 10 s leave 8 s, and the tolerance of 0.05 s allows for about three
        // frames.
        Assert.True(MathF.Abs(left - 8f) < 0.05f, $"after 2 s of a 10 s cooldown {left} s are left");
    }

    [Fact]
    public void TheClockworkStunsOnlyEnemiesCloseToTheWizardOnTheEnemiesLayer()
    {
        StartRun();
        Manager.IsInvincible = true;
        AllyAbilityClockwork clockwork = Ability<AllyAbilityClockwork>();
        // Any value above 0 switches it on.
        (Unit.applyStat.Clockwork_P, Unit.applyStat.ClockworkPSpeed) = (0.5f, 0f);
        Refresh(clockwork);
        Assert.True(clockwork.IsActive, "a clockwork switch of 0.5 did not switch it on");
        // Stops 0.2 s before the stun is due at 30 s, so the enemies can be checked both before
        // and after it.
        Run(29.8);
        Projectiles.RecordingEnemy near = PlaceEnemy(new Vector2(0.9f, 0f));
        Projectiles.RecordingEnemy far = PlaceEnemy(new Vector2(2.5f, 0f));
        // Stands as far from the wizard as the near enemy, so only its layer can be the reason
        // that it is spared.
        Projectiles.RecordingEnemy offLayer = PlaceEnemy(new Vector2(-0.9f, 0f));
        offLayer.Entity.Layer = Layers.Default;
        Assert.False(near.IsStun, "an enemy was stunned before 30 s");
        Run(0.3);
        Assert.True(near.IsStun, "the clockwork did not stun the enemy within 1.25 of the wizard after 30 s");
        Assert.False(far.IsStun, "the clockwork stunned an enemy 2.5 away");
        Assert.False(offLayer.IsStun, "the clockwork stunned a body that is not on the enemies' layer");
        // The ability's own count must agree: of the three bodies only the near enemy was stunned.
        Assert.Equal(1, clockwork.LastStunned);

        Unit.applyStat.Clockwork_P = 0f;
        Refresh(clockwork);
        Assert.False(clockwork.IsActive, "a clockwork switch of 0 left it on");
    }
}
