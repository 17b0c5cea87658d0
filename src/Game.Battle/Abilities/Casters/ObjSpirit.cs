using Ondravel.Engine;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Abilities.Casters;

/// <summary>One spirit floating beside the wizard: it only shows the look of the spirit kind in use.</summary>
public sealed class ObjSpirit : Component
{
    public Entity? Spirit { get; set; }

    public Entity? VisionTorrent { get; set; }

    public Entity? HighSpirit { get; set; }

    /// <summary>Shows exactly the look of the kind (plain, vision torrent or high spirit).</summary>
    public void SetBullet(BulletId bulletId)
    {
        Spirit?.SetActive(bulletId == BulletId.Spirit);
        VisionTorrent?.SetActive(bulletId == BulletId.VisionTorrent);
        HighSpirit?.SetActive(bulletId == BulletId.HighSpirit);
    }

    public void SetActive(bool value) => Entity.SetActive(value);
}
