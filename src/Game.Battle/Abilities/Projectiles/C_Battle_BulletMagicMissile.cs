namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The bomb ability's magic missile: with an explosion area its contacts raise the missile blast.</summary>
public sealed class C_Battle_BulletMagicMissile : BattleStraightShot
{
    public override BulletId Type => BulletId.MagicMissile;
}
