using Ondravel.Engine;
using Ondravel.Engine.Physics;

/// <summary>
/// The shield around the character. While it is up, enemy hits on the character are ignored and touching enemies
/// attack the shield instead; each such hit uses up one of the shared charges, and the last one takes the shield
/// down. The shield ability raises it and sets its charges.
/// </summary>
public sealed class C_Battle_AllyUnit_Shield : Component, ITriggerListener
{
    /// <summary>A shield is up; shared by its charges.</summary>
    public static bool IsShieldActive;

    /// <summary>Charges left.</summary>
    public static int ShieldNum;

    static C_Battle_AllyUnit_Shield() => EngineState.Resetting += static () =>
    {
        IsShieldActive = false;
        ShieldNum = 0;
    };

    /// <summary>The character the shield belongs to; set by its template.</summary>
    public C_Battle_AllyUnit? AllyUnit { get; set; }

    /// <summary>Hits the shield absorbed in this run (its hit effect and look come with the shield ability).</summary>
    public int HitsAbsorbed { get; private set; }

    /// <summary>One enemy hit absorbed: the character may turn invincible for a moment, and one charge is used up.</summary>
    public void Shield_Damage()
    {
        if (AllyUnit is { } unit && unit.applyStat.ShieldDTime > 0f)
            unit.Unit_ShieldDivine();
        HitsAbsorbed++;
        ShieldNum = Math.Max(ShieldNum - 1, 0);
        if (ShieldNum == 0)
        {
            IsShieldActive = false;
            C_Battle_AllyUnit.ApplyShieldHpRegenPlus = 0f;
        }
    }

    public void OnTriggerStay(ColliderBase other)
    {
        if (!IsShieldActive || C_Battle_AllyUnit.IsDivine || other.Entity.Tag != C_Battle_AllyUnit.EnemyTag)
            return;
        other.Entity.GetComponent<IBattleEnemyTouch>()?.Unit_AttackShield();
    }
}
