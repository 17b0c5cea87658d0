using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// A pooled short effect of one of the run's free lists (smokes, meteor landing marks, enemy blasts): its user
/// takes it from the list, places it and calls <see cref="Play"/>; after its frames it shows the empty picture
/// (landing marks keep theirs), goes back to its list and deactivates itself, so the list holds exactly the
/// effects not playing. Its frames are counted in its update, so playing one allocates nothing.
/// </summary>
public sealed class C_Battle_FreeListEffect : Component
{
    /// <summary>Which free list of the run controller it belongs to.</summary>
    public enum Kind
    {
        BulletSmoke,
        MeteorLand,
        ExplosionEnemy,
    }

    private float remaining;

    public Kind ListKind { get; set; }

    public SpriteRenderer? Renderer { get; set; }

    /// <summary>Number of frames it plays; ten for blasts, four for smokes.</summary>
    public int FrameCount { get; set; } = 4;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (!Entity.ActiveSelf)
            Entity.SetActive(true);
        IsPlaying = true;
        remaining = FrameCount * C_Battle_BulletHit.FrameSeconds;
    }

    protected override void Update()
    {
        if (!IsPlaying)
            return;
        remaining -= Time.DeltaTime;
        if (remaining > 0f)
            return;
        if (Renderer is not null && ListKind != Kind.MeteorLand)
            Renderer.Sprite = Z_Database.Sprite_Trans;
        IsPlaying = false;
        C_Battle_Manager.FreeList(ListKind).Add(Entity);
        Entity.SetActive(false);
    }
}
