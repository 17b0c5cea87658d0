using System.Collections;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The shield ability: switches the character's shield on and off and runs its recharge clock. The first raise of
/// a run fills the shield; afterwards, every <c>ShieldPSpeed</c> seconds during which charges were missing bring a
/// recharge. A run resumed after the shield had been raised waits a full recharge time first.
/// </summary>
public sealed class AllyAbilityShield : AllyAbilityBase
{
    /// <summary>The clock's step; the countdown runs in these steps and only while charges are missing.</summary>
    public const float Step = 0.1f;

    private readonly Ondravel.Engine.WaitForSeconds _waitStep = new(Step);
    private readonly Ondravel.Engine.WaitForSeconds _waitRecharge = new(0f);

    /// <summary>Seconds left to the next recharge, as the routine counts them.</summary>
    public float Countdown { get; private set; }

    protected override void CheckAbility()
    {
        CheckSwitch(AllyUnit!.applyStat.Shield_P);
        ResetShield();
    }

    /// <summary>After a stat change: the new maximum, and the charges clamped to it.</summary>
    public void ResetShield()
    {
        if (!IsActive || AllyUnit?.Shield is not { } shield)
            return;
        shield.Change_ShieldMax();
        C_Battle_AllyUnit.ApplyShieldHpRegenPlus = C_Battle_AllyUnit_Shield.ShieldNum > 0 ? C_Battle_AllyUnit.ApplyShieldHpRegenNum : 0f;
    }

    protected override IEnumerator Attack()
    {
        C_Battle_AllyUnit unit = AllyUnit!;
        Countdown = 0f;
        if (C_Battle_AllyUnit.ShieldFirstON == 1)
        {
            _waitRecharge.Seconds = unit.applyStat.ShieldPSpeed;
            yield return _waitRecharge;
        }
        while (true)
        {
            if (Countdown <= 0f)
            {
                unit.Obj_Shield?.SetActive(true);
                unit.Shield?.Start_Shield(C_Battle_AllyUnit.ShieldFirstON);
                Countdown = unit.applyStat.ShieldPSpeed;
                C_Battle_AllyUnit.ShieldFirstON = 1;
            }
            yield return _waitStep;
            if (C_Battle_AllyUnit_Shield.ShieldNum < C_Battle_AllyUnit_Shield.ShieldNumMax)
                Countdown -= Step;
        }
    }

    protected override void OnStopAttack()
    {
        C_Battle_AllyUnit_Shield.ShieldNum = 0;
        C_Battle_AllyUnit_Shield.IsShieldActive = false;
        C_Battle_AllyUnit.ApplyShieldHpRegenPlus = 0f;
        if (AllyUnit?.Obj_Shield is { } shield)
        {
            AllyUnit.Shield?.SetFxShield();
            shield.SetActive(false);
        }
    }
}
