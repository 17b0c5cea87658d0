using Ondravel.Engine.Rendering;

namespace Ondravel.Engine.Animation;

/// <summary>
/// A sprite-frame animation: its frames shown at <see cref="FramesPerSecond"/>, once or looping, with events.
/// Its length is the frame count over the frame rate, divided by <see cref="Speed"/>.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> _events = new();

    internal AnimatorState(string name, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop)
    {
        Name = name;
        Frames = frames;
        FramesPerSecond = framesPerSecond > 0f && float.IsFinite(framesPerSecond) ? framesPerSecond : 12f;
        Loop = loop;
    }

    public string Name { get; }

    public IReadOnlyList<Sprite> Frames { get; }

    public float FramesPerSecond { get; }

    public bool Loop { get; }

    /// <summary>How fast this state plays against the animator's own speed (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Seconds for one pass at speed 1 (a state without frames lasts one frame).</summary>
    public float Length => Math.Max(1, Frames.Count) / FramesPerSecond;

    /// <summary>Adds an event at a normalized time (clamped to 0..1).</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, string? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), functionName, argument);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].NormalizedTime > e.NormalizedTime)
            at--;
        _events.Insert(at, e);
        return this;
    }

    public override string ToString() => Name;
}
