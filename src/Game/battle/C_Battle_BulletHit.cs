using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// A pooled hit spark: plays the ten frames of its hit id, then shows the empty picture, goes back to the run's
/// free list of sparks and deactivates itself. Its frames are counted in its update, so a hit allocates nothing.
/// </summary>
public sealed class C_Battle_BulletHit : Component
{
    public const float FrameSeconds = 0.03f;

    private float elapsed;
    private int frame = -1;

    public SpriteRenderer? SpriteRenderer_BulletHit { get; set; }

    /// <summary>The hit id of the spark playing now, 0 when idle.</summary>
    public int HitId { get; private set; }

    public bool IsCritical { get; private set; }

    public void BulletHitStart(BattleProjectileBase.BulletId bulletHitID, bool isCritical) => BulletHitStart((int)bulletHitID, isCritical);

    public void BulletHitStart(int PApply_BulletHitID, bool PIsCritical)
    {
        HitId = PApply_BulletHitID;
        IsCritical = PIsCritical;
        elapsed = 0f;
        frame = -1;
        ShowFrame(0);
    }

    protected override void Update()
    {
        if (frame < 0)
            return;
        elapsed += Time.DeltaTime;
        int next = (int)(elapsed / FrameSeconds);
        if (next >= Z_Database.BulletHitFrames.Length)
        {
            Finish();
            return;
        }
        if (next != frame)
            ShowFrame(next);
    }

    private void ShowFrame(int index)
    {
        frame = index;
        if (SpriteRenderer_BulletHit is null)
            return;
        bool known = HitId > 0 && HitId <= Z_Database.HitSparkKinds;
        SpriteRenderer_BulletHit.Sprite = known ? Z_Database.BulletHitFrames[index][HitId] : null;
    }

    private void Finish()
    {
        frame = -1;
        if (SpriteRenderer_BulletHit is not null)
            SpriteRenderer_BulletHit.Sprite = Z_Database.Sprite_Trans;
        HitId = 0;
        C_Battle_Manager.List_BulletHit_Empty.Add(this);
        Entity.SetActive(false);
    }
}
