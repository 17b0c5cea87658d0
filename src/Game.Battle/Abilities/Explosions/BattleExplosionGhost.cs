namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>The ghost form's closing blast; it sounds as the orbital bomb does.</summary>
public sealed class BattleExplosionGhost : BattleStandardExplosion
{
    public override BulletId Type => BulletId.GHOSTEXPLOSION_EXPLOSION;

    public override float BaseScale => 1.9f;

    public override int SoundIndex => 41;
}
