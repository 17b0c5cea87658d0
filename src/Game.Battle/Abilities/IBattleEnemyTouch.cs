namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// What the character's body and its shield ask of an enemy that touches them: whether it explodes on contact,
/// whether that explosion is still armed, and its two attacks. The enemy unit answers for itself.
/// </summary>
public interface IBattleEnemyTouch
{
    /// <summary>The enemy blows itself up on contact (its special-effect list holds 1).</summary>
    bool IsSelfExploding { get; }

    /// <summary>A self-exploding enemy can still explode; it clears this when it does.</summary>
    bool IsAttackON { get; set; }

    /// <summary>The enemy's attack on the character.</summary>
    void Unit_Attack();

    /// <summary>The enemy's attack on the raised shield.</summary>
    void Unit_AttackShield();
}
