using Ondravel.Engine;
using Ondravel.Engine.Physics;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The shield around the character. While it stands, every enemy that touches it while the character is not
/// invincible uses up one of the shared charges instead of reaching the character (an ordinary enemy dies in doing
/// so), and the last charge takes the shield down. The shield ability raises it and brings used charges back; a used
/// charge can make the character briefly invincible. One visual per charge count shows how many are left.
/// </summary>
public sealed class C_Battle_AllyUnit_Shield : Component, ITriggerListener
{
    /// <summary>The shield stands and takes hits; shared by its charges.</summary>
    public static bool IsShieldActive;

    /// <summary>Charges left.</summary>
    public static int ShieldNum;

    /// <summary>Most charges, from the stat of the same name.</summary>
    public static int ShieldNumMax;

    static C_Battle_AllyUnit_Shield() => EngineState.Resetting += static () =>
    {
        IsShieldActive = false;
        ShieldNum = 0;
        ShieldNumMax = 0;
    };

    /// <summary>The character the shield belongs to; set by its template.</summary>
    public C_Battle_AllyUnit? Obj_Unit;

    /// <summary>The template's shield object; the rules do not use it.</summary>
    public Entity? Obj_Shield;

    /// <summary>One visual per charge count: element i shows while exactly i + 1 charges are left.</summary>
    public Entity[] FxShields = [];

    /// <summary>Played once where the shield stands when a charge is used; may be empty.</summary>
    public Template? FxShieldOff;

    /// <summary>Hits the shield absorbed in this run.</summary>
    public int HitsAbsorbed { get; private set; }

    /// <summary>
    /// Raises the shield: full charges the first time in a run (<paramref name="P_ShieldFirstON"/> 0), otherwise a
    /// recharge of floor(<c>AllyUnitVar_ShieldproductNum</c> + 1) charges, never above the maximum.
    /// </summary>
    public void Start_Shield(int P_ShieldFirstON)
    {
        ShieldNumMax = StatMaximum();
        if (P_ShieldFirstON != 0)
            ShieldNum = Math.Clamp(ShieldNum + (int)MathF.Floor(Z_Database.AllyUnitVar_ShieldproductNum + 1f), 0, ShieldNumMax);
        else
            ShieldNum = ShieldNumMax;
        IsShieldActive = true;
        C_Battle_AllyUnit.ApplyShieldHpRegenPlus = C_Battle_AllyUnit.ApplyShieldHpRegenNum;
        SetFxShield();
    }

    /// <summary>Re-reads the maximum after a stat change and clamps the charges to it.</summary>
    public void Change_ShieldMax()
    {
        ShieldNumMax = StatMaximum();
        ShieldNum = Math.Clamp(ShieldNum, 0, ShieldNumMax);
        SetFxShield();
    }

    /// <summary>One enemy hit absorbed: the character may turn invincible for a moment, and one charge is used up.</summary>
    public void Shield_Damage()
    {
        if (Obj_Unit is { } unit && unit.applyStat.ShieldDTime > 0f)
            unit.Unit_ShieldDivine();
        HitsAbsorbed++;
        ShieldNum -= 1;
        if (ShieldNum <= 0)
        {
            IsShieldActive = false;
            C_Battle_AllyUnit.ApplyShieldHpRegenPlus = 0f;
        }
        PlayFxOnHit();
        SetFxShield();
    }

    /// <summary>Shows the visual of the current charge count only.</summary>
    public void SetFxShield()
    {
        for (int i = 0; i < FxShields.Length; i++)
        {
            Entity? visual = FxShields[i];
            bool shown = IsShieldActive && ShieldNum == i + 1;
            if (visual is not null && visual.ActiveSelf != shown)
                visual.SetActive(shown);
        }
    }

    /// <summary>The used-charge effect, once where the shield stands.</summary>
    public void PlayFxOnHit()
    {
        if (FxShieldOff is not null)
            GlobalFxFactory.Instance.Get(FxShieldOff, null, Transform.Position)?.ForceStopEffect(0f);
    }

    public void OnTriggerStay(ColliderBase other)
    {
        // During the ghost form the shield is out of play and touches nothing.
        if (!IsShieldActive || C_Battle_AllyUnit.IsDivine || Obj_Unit is { IsGhostShifted: true }
            || other.Entity.Tag != C_Battle_AllyUnit.EnemyTag)
            return;
        other.Entity.GetComponent<IBattleEnemyTouch>()?.Unit_AttackShield();
    }

    private int StatMaximum()
    {
        float stat = Obj_Unit?.applyStat.ShieldNum ?? 0f;
        return (int)Math.Clamp(MathF.Round(stat, MidpointRounding.ToEven), 0f, int.MaxValue);
    }
}
