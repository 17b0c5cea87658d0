namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The basic attack's fire bullet: with an explosion area its contacts raise the fire-bullet blast.</summary>
public sealed class C_Battle_BulletFireBullet : BattleStraightShot
{
    public override BulletId Type => BulletId.Fire;
}
