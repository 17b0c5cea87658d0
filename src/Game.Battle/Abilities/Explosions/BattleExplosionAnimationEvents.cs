using Ondravel.Engine;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// Beside the animator of a blast's picture: hands the animation's impact event on to the blast, whose object the
/// picture is a part of.
/// </summary>
public sealed class BattleExplosionAnimationEvents : Component
{
    public BattleExplosionBase? Explosion { get; set; }

    /// <summary>The impact frame of the blizzard's and the shooting star's animation.</summary>
    public void StartExplosion()
    {
        switch (Explosion)
        {
            case BattleExplosionBlizzard blizzard:
                blizzard.StartExplosion();
                break;
            case BattleExplosionShootingStar star:
                star.StartExplosion();
                break;
        }
    }
}
