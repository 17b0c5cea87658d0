namespace Ondravel.Game.Battle.Enemies;

/// <summary>What an enemy reads of the player's character (its applied stats) and how it hurts it.</summary>
public partial class C_Battle_EnemyUnit : IBattleEnemyTouch
{
    /// <summary>The character's factor on enemy HP; 1 without effects.</summary>
    protected static float AllyEnemyHpRatio => C_Battle_AllyUnit.ApplyEnemyHpRatio;

    /// <summary>The ghost ability's mana bonus of kills; 0 while it is not active.</summary>
    protected static float AllyGhostManaRatio => C_Battle_AllyUnit.SpecialValue_GhostManaRatio;

    private C_Battle_AllyUnit? Ally => battleManager?.AllyUnit;

    /// <summary>The character's chance of a death detonation, in percent.</summary>
    protected float AllyDetonateDeadRan => Ally?.applyStat.DetonateDeadRan ?? 0f;

    /// <summary>The character's drop chance of a credited kill, in percent.</summary>
    protected float AllyEnemyDeathItemRatio => Ally?.applyStat.EnemyDeathItemRatio ?? 0f;

    /// <summary>The armageddon's share of a kill's mana.</summary>
    protected float AllyArmageddonManaObtain => Ally?.applyStat.ArmageddonManaObtain ?? 0f;

    /// <summary>The enemy blows itself up on contact.</summary>
    public bool IsSelfExploding => ApplyStat.HasEffect(EffectSuicide);

    bool IBattleEnemyTouch.IsAttackON
    {
        get => IsAttackON;
        set => IsAttackON = value;
    }

    /// <summary>A hit on the character of this enemy's values (type 0 a touch); its own damage intake decides the rest.</summary>
    protected void HurtAlly(float attack, float attackVar, float criRan, float criMultiplier, float damageU, float damageD, int damageType) =>
        Ally?.Unit_Damage(attack, attackVar, criRan, criMultiplier, damageU, damageD, 0f, 0f, damageType);
}
