using System.Numerics;

namespace Ondravel.Game.Battle.Abilities.Projectiles;

/// <summary>The basic attack's plain bullet: it waits one step before its first move and shows a hit spark at each strike.</summary>
public sealed class C_Battle_BulletNormal : BattleStraightShot
{
    public override BulletId Type => BulletId.Normal;

    protected override bool MovesAtOnce => false;

    /// <summary>The spark of the bullet's own kind, at the bullet's own position (not the contact point).</summary>
    public override void StartBulletHit()
    {
        base.StartBulletHit();
        Vector3 at = Transform.Position;
        BattleManager?.StartBulletHit(Apply_BulletHitID, BulletStat.IsCritical, new Vector2(at.X, at.Y));
    }
}
