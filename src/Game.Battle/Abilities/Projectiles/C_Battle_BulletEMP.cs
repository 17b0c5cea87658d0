namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The EMP, the electric bolt's evolution: the same bolt of another kind and look, removed by its closing animation's <see cref="BattleProjectileBase.OnRemoveEventFromAnim"/>.</summary>
public sealed class C_Battle_BulletEMP : C_Battle_BulletElectric
{
    public override BulletId Type => BulletId.EMP;
}
