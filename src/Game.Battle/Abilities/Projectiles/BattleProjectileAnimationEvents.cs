using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>
/// Beside the animator of a flame's or bolt's picture: hands the animation's events on to the projectile whose object
/// the picture is a part of.
/// </summary>
public sealed class BattleProjectileAnimationEvents : Component
{
    public BattleProjectileBase? Projectile { get; set; }

    /// <summary>A flame slows and nearly stops growing.</summary>
    public void Slow() => (Projectile as C_Battle_BulletIncinerate)?.Slow();

    /// <summary>A flame has burnt out, or an electric bolt's closing animation is over.</summary>
    public void AnimEnd()
    {
        switch (Projectile)
        {
            case C_Battle_BulletIncinerate flame:
                flame.AnimEnd();
                break;
            case C_Battle_BulletElectric bolt:
                bolt.AnimEnd();
                break;
        }
    }

    /// <summary>The EMP's closing animation is over.</summary>
    public void OnRemoveEventFromAnim() => Projectile?.OnRemoveEventFromAnim();
}
