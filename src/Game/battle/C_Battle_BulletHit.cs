using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// A pooled hit spark: plays the ten frames of its hit id, then shows the empty picture, goes back to the run's
/// free list of sparks and deactivates itself.
/// </summary>
public sealed class C_Battle_BulletHit : Component
{
    public const float FrameSeconds = 0.03f;

    private static readonly WaitForSeconds s_frameWait = new(FrameSeconds);

    public SpriteRenderer? SpriteRenderer_BulletHit { get; set; }

    /// <summary>The hit id of the spark playing now, 0 when idle.</summary>
    public int HitId { get; private set; }

    public bool IsCritical { get; private set; }

    public void BulletHitStart(BattleProjectileBase.BulletId bulletHitID, bool isCritical) => BulletHitStart((int)bulletHitID, isCritical);

    public void BulletHitStart(int PApply_BulletHitID, bool PIsCritical)
    {
        HitId = PApply_BulletHitID;
        IsCritical = PIsCritical;
        StartTask(Play());
    }

    private IEnumerator Play()
    {
        Sprite?[][] frames = Z_Database.BulletHitFrames;
        bool known = HitId > 0 && HitId <= Z_Database.HitSparkKinds;
        for (int frame = 0; frame < frames.Length; frame++)
        {
            if (SpriteRenderer_BulletHit is not null)
                SpriteRenderer_BulletHit.Sprite = known ? frames[frame][HitId] : null;
            yield return s_frameWait;
        }
        Finish();
    }

    private void Finish()
    {
        if (SpriteRenderer_BulletHit is not null)
            SpriteRenderer_BulletHit.Sprite = Z_Database.Sprite_Trans;
        HitId = 0;
        C_Battle_Manager.List_BulletHit_Empty.Add(this);
        Entity.SetActive(false);
    }
}
