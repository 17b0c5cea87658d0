using System.Collections;
using Ondravel.Engine;

/// <summary>
/// Base of the ability components under the character. After every stat rebuild the character hands each of them
/// the run controller and itself; the ability then starts or stops its attack routine by its switch in the
/// character's applied stats. The concrete abilities say which switch and which routine.
/// </summary>
public abstract class AllyAbilityBase : Component
{
    private bool initialised;
    private TaskHandle? attack;

    public C_Battle_Manager? BattleManager { get; private set; }

    public C_Battle_AllyUnit? AllyUnit { get; private set; }

    /// <summary>The attack routine is running.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Stores both, runs the one-time set-up on the first call, then starts or stops the attack by its switch.</summary>
    public void UpdateAbilitiy(C_Battle_Manager manager, C_Battle_AllyUnit unit)
    {
        BattleManager = manager;
        AllyUnit = unit;
        if (!initialised)
        {
            initialised = true;
            OnInitialise();
        }
        bool on = IsSwitchedOn(unit.applyStat);
        if (on && !IsActive)
        {
            IsActive = true;
            attack = StartTask(Attack());
        }
        else if (!on && IsActive)
        {
            StopAttack();
        }
    }

    /// <summary>Marks the ability inactive, stops its attack routine and lets it switch its own objects off.</summary>
    public void StopAttack()
    {
        IsActive = false;
        StopTask(attack);
        attack = null;
        OnStopAttack();
    }

    /// <summary>Whether the applied stats switch this ability on.</summary>
    protected abstract bool IsSwitchedOn(in AllyUnitStat stat);

    /// <summary>The attack routine, run while the ability is switched on.</summary>
    protected abstract IEnumerator Attack();

    protected virtual void OnInitialise()
    {
    }

    protected virtual void OnStopAttack()
    {
    }
}
