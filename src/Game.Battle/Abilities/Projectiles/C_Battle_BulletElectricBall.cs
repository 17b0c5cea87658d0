namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The electric ball, the energy orb's second evolution: a little larger.</summary>
public sealed class C_Battle_BulletElectricBall : BattleEnergyOrb
{
    public override BulletId Type => BulletId.ElectricBall;

    protected override float ScaleFactor => 0.64f;
}
