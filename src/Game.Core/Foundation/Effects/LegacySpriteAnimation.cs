using Ondravel.Engine;
using Ondravel.Engine.Rendering;

/// <summary>
/// Plays a list of sprites once, at a fixed frame rate in game time, on the sprite renderer of its entity: the
/// animation of pooled effects that have no animator, whose end ends the effect. It never loops: after the last
/// sprite has had its time it stops playing and that sprite stays shown until <see cref="Restart"/>. At most one
/// frame change happens per step, so a long hitch does not skip frames; the time left over carries to the next
/// step. Every enable restarts it. Allocates nothing per frame.
/// </summary>
public sealed class LegacySpriteAnimation : Component
{
    private float frameRate;
    private float inverseFrameRate = float.PositiveInfinity;
    private SpriteRenderer? spriteRenderer;
    private int nextFrameIndex;
    private float frameTime;

    /// <summary>The frames in order; set on the template.</summary>
    public Sprite[] Spritesheet { get; set; } = [];

    /// <summary>Frames per second; 0 holds the first frame for ever.</summary>
    public float FrameRate
    {
        get => frameRate;
        set
        {
            frameRate = value;
            inverseFrameRate = 1f / value;
        }
    }

    /// <summary>False once the last frame has had its time (and after a restart without a renderer or frames).</summary>
    public bool IsPlaying { get; private set; }

    public void Restart()
    {
        nextFrameIndex = 0;
        frameTime = 0f;
        IsPlaying = spriteRenderer.IsAlive() && Spritesheet is { Length: > 0 };
        if (IsPlaying)
            spriteRenderer!.Sprite = Spritesheet[0];
    }

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => Restart();

    protected override void OnEndOfFrame()
    {
        if (!IsPlaying || !spriteRenderer.IsAlive())
            return;
        if (nextFrameIndex >= Spritesheet.Length)
        {
            // The frames were replaced by a shorter list while playing.
            IsPlaying = false;
            return;
        }
        spriteRenderer.Sprite = Spritesheet[nextFrameIndex];
        frameTime += Time.DeltaTime;
        if (frameTime >= inverseFrameRate)
        {
            frameTime -= inverseFrameRate;
            nextFrameIndex++;
            IsPlaying = nextFrameIndex < Spritesheet.Length;
        }
    }
}
