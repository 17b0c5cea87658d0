using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// A pooled short effect of one of the run's free lists (smokes, meteor landing marks, enemy blasts): its user
/// takes it from the list, places it and calls <see cref="Play"/>; after its frames it shows the empty picture,
/// goes back to its list and deactivates itself, so the list holds exactly the effects not playing.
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

    private static readonly WaitForSeconds s_frameWait = new(C_Battle_BulletHit.FrameSeconds);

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
        StartTask(PlayFrames());
    }

    private IEnumerator PlayFrames()
    {
        for (int frame = 0; frame < FrameCount; frame++)
            yield return s_frameWait;
        if (Renderer is not null && ListKind != Kind.MeteorLand)
            Renderer.Sprite = Z_Database.Sprite_Trans;
        IsPlaying = false;
        C_Battle_Manager.FreeList(ListKind).Add(Entity);
        Entity.SetActive(false);
    }
}
