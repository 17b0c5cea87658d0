using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The plain energy orb: its travel effect takes the orb's size and fades out over the orb's life.</summary>
public sealed class C_Battle_BulletEnergy : BattleEnergyOrb
{
    /// <summary>The reference scale of the travel effect (set on the template).</summary>
    public Transform? FxTravelTrs { get; set; }

    public override BulletId Type => BulletId.Energy;

    protected override float ScaleFactor => 0.58f;

    protected override void OnScaled()
    {
        if (FxOnTravel is { } fx && FxTravelTrs is not null)
            fx.Transform.LocalScale = FxTravelTrs.LocalScale * (BulletSize * 0.58f);
    }

    protected override void OnStepsDrawn()
    {
        if (FxOnTravel is { } fx)
            fx.StopDelay = applyEnergyBulletTime * StepSeconds;
    }
}
