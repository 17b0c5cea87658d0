namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The basic attack's transcendence bolt: with an explosion area its contacts raise the transcendence blast.</summary>
public sealed class C_Battle_BulletTranscendence : BattleStraightShot
{
    public override BulletId Type => BulletId.Transcendence;
}
