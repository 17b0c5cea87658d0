namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The hell fire, the incinerate flame's evolution: the same flame of another kind and look.</summary>
public sealed class C_Battle_BulletHellFire : C_Battle_BulletIncinerate
{
    public override BulletId Type => BulletId.HellFire;
}
