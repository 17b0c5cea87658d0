/*
 * Checks the rules AllyAbilityBase keeps for switching an ability on and off and running its
 * attack routine. CountingAbility overrides the base's hooks with counters and ties itself to the
 * Bomb_P stat. Ability opens a battle and attaches it to the ally unit; Switch writes the stat and
 * asks the ability to look at it again. The tests then compare the counters with IsActive and
 * HasAttackTask.
 */
using System.Collections;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;

namespace Ondravel.Game.Battle.Tests.Abilities;

public sealed class AbilityContractTests : AbilityLoopTest
{
    /// <summary>An ability switched by the bomb switch, counting what the base asks of it.</summary>
    private sealed class CountingAbility : AllyAbilityBase
    {
        /// <summary>
        /// Routines rises inside the iterator body, so it counts routines that really began to run,
        /// while Started and Stopped count the base's hook calls.
        /// </summary>
        public int Initialized, Started, Stopped, Routines;

        /// <summary>Steps of the routine now running; a new routine starts again from 0.</summary>
        public int Steps;

        /// <summary>
        /// Reaches StartAttack directly, without going through the switch.
        /// </summary>
        public void Restart() => StartAttack();

        protected override IEnumerator Attack()
        {
            Routines++;
            Steps = 0;
            // Never ends by itself, so the routine only stops when the base stops it.
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        protected override void CheckAbility() => CheckSwitch(AllyUnit!.applyStat.Bomb_P);

        protected override void Initialize() => Initialized++;

        protected override void OnStartAttack() => Started++;

        protected override void OnStopAttack() => Stopped++;
    }

    /// <summary>
    /// The run has to start first, because Manager is not set before that. Enabled is set before
    /// the first switch, so the base sees it from the start.
    /// </summary>
    private CountingAbility Ability(bool enabled = true)
    {
        StartRun();
        CountingAbility ability = Manager.Obj_UnitAlly!.AddComponent<CountingAbility>();
        ability.Enabled = enabled;
        return ability;
    }

    private void Switch(CountingAbility ability, float value)
    {
        C_Battle_AllyUnit unit = Manager.AllyUnit!;
        unit.applyStat.Bomb_P = value;
        ability.UpdateAbilitiy(Manager, unit);
    }

    [Fact]
    public void OnlyExactlyOneAndZeroSwitch()
    {
        CountingAbility ability = Ability();
        Switch(ability, 0.5f);
        Assert.False(ability.IsActive, "a switch of 0.5 started the ability");
        Switch(ability, 1f);
        Assert.True(ability.IsActive && ability.HasAttackTask, "a switch of 1 did not start the ability");
        // While the ability is on, 0.5 does not stop it and a second 1 does not restart it, which
        // is why Routines stays at 1.
        Switch(ability, 0.5f);
        Switch(ability, 1f);
        Assert.Equal(1, ability.Routines);
        Switch(ability, 0f);
        Assert.False(ability.IsActive || ability.HasAttackTask, "a switch of 0 left the ability running");
        Assert.Equal(1, ability.Stopped);
    }

    [Fact]
    public void StartAttackRestartsTheRoutineFromTheBeginning()
    {
        CountingAbility ability = Ability();
        Switch(ability, 1f);
        Time.TimeScale = 1f;
        Host.Step();
        Host.Step();
        Assert.True(ability.Steps >= 2, "the attack routine does not run");
        ability.Restart();
        Host.Step();
        Assert.Equal(2, ability.Routines);
        Assert.Equal(2, ability.Started);
        // Steps is shared by both routines. The new one resets it and counts 1 at its start and 2
        // after the frame; an old routine still alive would push it to 3.
        Assert.True(ability.Steps <= 2, "the old routine kept running after the restart");
    }

    [Fact]
    public void InitializeRunsOnceEvenWhenSwitchedOffBetween()
    {
        CountingAbility ability = Ability();
        Switch(ability, 1f);
        Switch(ability, 0f);
        Switch(ability, 1f);
        Assert.Equal(1, ability.Initialized);
        Assert.Equal(2, ability.Routines);
    }

    [Fact]
    public void StopAttackOnAnAbilityThatNeverRan()
    {
        CountingAbility ability = Ability();
        ability.StopAttack();
        // The stop hook runs even with nothing to stop.
        Assert.Equal(1, ability.Stopped);
        Assert.False(ability.HasAttackTask);
        Assert.Equal(0, ability.Routines);
    }

    [Fact]
    public void DisabledComponentCountsAsOnButRunsNothing()
    {
        CountingAbility ability = Ability(enabled: false);
        Switch(ability, 1f);
        Assert.True(ability.IsActive, "a disabled ability did not count as switched on");
        Assert.False(ability.HasAttackTask, "a disabled ability runs its attack");
        Assert.Equal(0, ability.Started);
        ability.Enabled = true;
        // The ability already counts as on, so another 1 is no change and starts nothing, although
        // the component is now enabled.
        Switch(ability, 1f);
        Assert.False(ability.HasAttackTask, "a later rebuild with the switch still on started the ability");
    }
}
