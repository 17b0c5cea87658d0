using System.Collections;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The vision torrent, the spirits' first evolution: a larger, longer-lived spirit shot.</summary>
public sealed class C_Battle_BulletVisionTorrent : C_Battle_BulletSpirit
{
    public C_Battle_BulletVisionTorrent() => BulletDuration = 2f;

    public override BulletId Type => BulletId.VisionTorrent;

    protected override float ScaleFactor => 1.35f;

    /// <summary>The flight (the spirit shot's).</summary>
    public IEnumerator Bullet_Moving() => SpiritBullet_Moving();

    protected override void ScaleTravelFx()
    {
    }
}
