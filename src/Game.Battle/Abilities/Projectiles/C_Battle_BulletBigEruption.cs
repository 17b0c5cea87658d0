namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The big eruption, the tsunami's evolution: the same wave of another kind and look.</summary>
public sealed class C_Battle_BulletBigEruption : C_Battle_BulletTsunami
{
    public override BulletId Type => BulletId.BigEruption;
}
