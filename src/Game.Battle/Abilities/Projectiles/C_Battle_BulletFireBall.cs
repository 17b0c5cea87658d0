namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The bomb ability's fireball: with an explosion area its contacts raise the fireball blast.</summary>
public sealed class C_Battle_BulletFireBall : BattleStraightShot
{
    public override BulletId Type => BulletId.Fireball;
}
