using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Core.Foundation.Effects;

/// <summary>
/// Plays a list of sprites once, at a fixed frame rate in game time, on the sprite renderer of its entity: the
/// animation of pooled effects that have no animator, whose end ends the effect. It never loops: after the last
/// sprite has had its time it stops playing and that sprite stays shown until <see cref="Restart"/>. At most one
/// frame change happens per step, so a long hitch does not skip frames; the time left over carries to the next
/// step. Every enable restarts it. Allocates nothing per frame.
/// </summary>
public sealed class LegacySpriteAnimation : Component
{
    private float _frameRate;
    private float _inverseFrameRate = float.PositiveInfinity;
    private SpriteRenderer? _spriteRenderer;
    private int _nextFrameIndex;
    private float _frameTime;

    /// <summary>The frames in order; set on the template.</summary>
    public Sprite[] Spritesheet { get; set; } = [];

    /// <summary>Frames per second; 0 holds the first frame for ever.</summary>
    public float FrameRate
    {
        get => _frameRate;
        set
        {
            _frameRate = value;
            _inverseFrameRate = 1f / value;
        }
    }

    /// <summary>False once the last frame has had its time (and after a restart without a renderer or frames).</summary>
    public bool IsPlaying { get; private set; }

    public void Restart()
    {
        _nextFrameIndex = 0;
        _frameTime = 0f;
        IsPlaying = _spriteRenderer.IsAlive() && Spritesheet is { Length: > 0 };
        if (IsPlaying)
            _spriteRenderer!.Sprite = Spritesheet[0];
    }

    protected override void Awake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => Restart();

    protected override void OnEndOfFrame()
    {
        if (!IsPlaying || !_spriteRenderer.IsAlive())
            return;
        if (_nextFrameIndex >= Spritesheet.Length)
        {
            // The frames were replaced by a shorter list while playing.
            IsPlaying = false;
            return;
        }
        _spriteRenderer.Sprite = Spritesheet[_nextFrameIndex];
        _frameTime += Time.DeltaTime;
        if (_frameTime >= _inverseFrameRate)
        {
            _frameTime -= _inverseFrameRate;
            _nextFrameIndex++;
            IsPlaying = _nextFrameIndex < Spritesheet.Length;
        }
    }
}
