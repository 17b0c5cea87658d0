using System.Numerics;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Tweens;

/// <summary>
/// Makes and plays tweens and sequences. The frame loop calls <see cref="Update"/> once a frame with the frame's
/// scaled and unscaled time; each tween takes one of the two (scaled unless set otherwise), so scaled tweens halt
/// while the time scale is 0. Tween objects come from pools sized by <see cref="SetCapacity"/>; once warm, making,
/// playing and ending tweens allocates nothing (the caller's setters and callbacks aside). Main thread only.
/// </summary>
/// <remarks>
/// A tween reads the target's current value (fade, move, scroll) when its delay is over, not when it is made.
/// Tweens made during an update (from a callback) start playing at the next update. A setter or callback that
/// throws is logged and its tween killed; the other tweens play on.
/// </remarks>
public sealed class TweenRunner
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    /// <summary>Points of resolution per path segment unless given.</summary>
    public const int DefaultPathResolution = 10;

    private static TweenRunner? s_shared;

    private readonly List<TweenCore> _active;
    private readonly TweenPool<TweenState> _tweens;
    private readonly TweenPool<SequenceState> _sequences;
    private bool _updating;

    public TweenRunner(int tweenCapacity = DefaultTweenCapacity, int sequenceCapacity = DefaultSequenceCapacity)
    {
        _tweens = new TweenPool<TweenState>(tweenCapacity, () => new TweenState(this), "tweens");
        _sequences = new TweenPool<SequenceState>(sequenceCapacity, () => new SequenceState(this), "sequences");
        _active = new List<TweenCore>(Math.Max(16, tweenCapacity + sequenceCapacity));
    }

    /// <summary>The runner the game and the widgets use, updated by the frame loop; made on first use.</summary>
    public static TweenRunner Shared
    {
        get => s_shared ??= new TweenRunner();
        set => s_shared = value;
    }

    /// <summary>Forgets the shared runner and its tweens (tests).</summary>
    public static void ResetShared() => s_shared = null;

    /// <summary>The easing of new tweens unless set otherwise.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int TweenCapacity => _tweens.Capacity;

    public int SequenceCapacity => _sequences.Capacity;

    /// <summary>Tweens and sequences that are waiting or playing, not counting those inside sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (TweenCore core in _active)
            {
                if (core.Status == TweenStatus.Active && core.Parent is null)
                    count++;
            }
            return count;
        }
    }

    /// <summary>
    /// Makes the pools hold this many tweens and sequences (sequence items count as tweens). Going past them
    /// still works: the capacity is raised with a warning.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        _tweens.Reserve(tweens);
        _sequences.Reserve(sequences);
        if (_active.Capacity < tweens + sequences)
            _active.Capacity = tweens + sequences;
    }

    /// <summary>Plays every tween one frame on; negative or invalid times count as 0.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating)
        {
            Log.Error("Tweens: Update was called from inside a tween callback; ignored");
            return;
        }
        float scaled = Seconds(scaledDelta);
        float unscaled = Seconds(unscaledDelta);
        _updating = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                TweenCore core = _active[i];
                if (core.Status != TweenStatus.Active || core.Parent is not null)
                    continue;
                try
                {
                    core.AdvanceTo(core.Time + (core.Unscaled ? unscaled : scaled));
                }
                catch (Exception e)
                {
                    Log.Error("Tweens: a tween failed and was killed: " + e);
                    core.Status = TweenStatus.Done;
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>A tween of a float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/>.</summary>
    public Tween To(Action<float> setter, float from, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenState s = Make(TweenKind.Float, duration);
        s.FloatSetter = setter;
        s.From = new Vector3(from, 0f, 0f);
        s.To = new Vector3(to, 0f, 0f);
        return new Tween(s);
    }

    /// <summary>A tween of an integer (counters), rounded to the nearest whole number on the way.</summary>
    public Tween To(Action<int> setter, int from, int to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenState s = Make(TweenKind.Int, duration);
        s.IntSetter = setter;
        s.IntFrom = from;
        s.IntTo = to;
        return new Tween(s);
    }

    public Tween To(Action<Vector2> setter, Vector2 from, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenState s = Make(TweenKind.Vector2, duration);
        s.Vector2Setter = setter;
        s.From = new Vector3(from, 0f);
        s.To = new Vector3(to, 0f);
        return new Tween(s);
    }

    public Tween To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        TweenState s = Make(TweenKind.Vector3, duration);
        s.Vector3Setter = setter;
        s.From = from;
        s.To = to;
        return new Tween(s);
    }

    /// <summary>Fades <paramref name="target"/> from its alpha at the start to <paramref name="to"/>; its target is <paramref name="target"/>.</summary>
    public Tween Fade(IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenState s = Make(TweenKind.Alpha, duration);
        s.AlphaTarget = target;
        s.FromCurrent = true;
        s.To = new Vector3(to, 0f, 0f);
        s.Target = target;
        return new Tween(s);
    }

    /// <summary>Fades through an alpha setter; give it a target with <see cref="Tween.SetTarget"/> to kill it by target.</summary>
    public Tween Fade(Action<float> setAlpha, float from, float to, float duration) => To(setAlpha, from, to, duration);

    /// <summary>Moves <paramref name="target"/> in a straight line from where it is at the start to <paramref name="to"/>.</summary>
    public Tween Move(IPositionTarget target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenState s = Make(TweenKind.Position, duration);
        s.PositionTarget = target;
        s.FromCurrent = true;
        s.To = to;
        s.Target = target;
        return new Tween(s);
    }

    /// <summary>Moves through a position setter from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Move(Action<Vector3> setPosition, Vector3 from, Vector3 to, float duration) =>
        To(setPosition, from, to, duration);

    /// <summary>
    /// Moves <paramref name="target"/> from where it is at the start along a Catmull-Rom curve through
    /// <paramref name="waypoints"/> (the last is the end), at even speed along the curve; each segment is measured
    /// with <paramref name="resolution"/> points.
    /// </summary>
    public Tween MovePath(IPositionTarget target, ReadOnlySpan<Vector3> waypoints, float duration,
        int resolution = DefaultPathResolution)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (waypoints.IsEmpty)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        TweenState s = Make(TweenKind.Path, duration);
        s.PositionTarget = target;
        s.Path.SetWaypoints(waypoints, resolution);
        s.Target = target;
        return new Tween(s);
    }

    /// <summary>Scrolls <paramref name="target"/> from its position at the start to <paramref name="to"/>.</summary>
    public Tween Scroll(IScrollTarget target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenState s = Make(TweenKind.Scroll, duration);
        s.ScrollTarget = target;
        s.FromCurrent = true;
        s.To = new Vector3(to, 0f);
        s.Target = target;
        return new Tween(s);
    }

    /// <summary>Scrolls only the horizontal position of <paramref name="target"/> to <paramref name="to"/>.</summary>
    public Tween ScrollHorizontal(IScrollTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenState s = Make(TweenKind.ScrollHorizontal, duration);
        s.ScrollTarget = target;
        s.FromCurrent = true;
        s.To = new Vector3(to, 0f, 0f);
        s.Target = target;
        return new Tween(s);
    }

    /// <summary>A new, empty sequence; append to it in this frame.</summary>
    public Sequence Sequence()
    {
        SequenceState s = _sequences.Rent();
        s.Activate();
        AddActive(s);
        return new Sequence(s);
    }

    /// <summary>Kills every tween and sequence (with <paramref name="complete"/>, completes them first); returns how many.</summary>
    public int KillAll(bool complete = false) => Kill(KillBy.All, null, complete);

    /// <summary>Kills the tweens and sequences whose target is <paramref name="target"/> (the same object); returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Kill(KillBy.Target, target, complete);
    }

    /// <summary>Kills the tweens and sequences whose id equals <paramref name="id"/>; returns how many.</summary>
    public int KillId(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Kill(KillBy.Id, id, complete);
    }

    /// <summary>A time in seconds made safe: negative, NaN and infinite values count as 0.</summary>
    internal static float Seconds(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>A child of a sequence that is being recycled.</summary>
    internal void ReleaseChild(TweenState child)
    {
        if (child.InActiveList)
        {
            // Still listed (appended this frame): the next compaction returns it as an ended tween of its own.
            child.Parent = null;
            child.Status = TweenStatus.Done;
            return;
        }
        child.Clear();
        _tweens.Return(child);
    }

    private TweenState Make(TweenKind kind, float duration)
    {
        TweenState s = _tweens.Rent();
        s.Activate();
        s.Kind = kind;
        s.Ease = DefaultEase;
        s.Duration = Seconds(duration);
        AddActive(s);
        return s;
    }

    private void AddActive(TweenCore core)
    {
        core.InActiveList = true;
        _active.Add(core);
    }

    // Drops ended tweens and sequence children from the list, keeping the others in their order (a later tween
    // on the same target keeps winning), and returns the ended ones to their pools.
    private void Compact()
    {
        int kept = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _active[i];
            if (core.Parent is not null)
            {
                core.InActiveList = false;
                continue;
            }
            if (core.Status != TweenStatus.Active)
            {
                core.InActiveList = false;
                Recycle(core);
                continue;
            }
            _active[kept++] = core;
        }
        if (kept < count)
            _active.RemoveRange(kept, count - kept);
    }

    private void Recycle(TweenCore core)
    {
        core.Clear();
        if (core is SequenceState sequence)
            _sequences.Return(sequence);
        else
            _tweens.Return((TweenState)core);
    }

    private enum KillBy
    {
        All,
        Target,
        Id,
    }

    /// <summary>
    /// Kills the active top-level tweens and sequences that match; children go with their sequence. Only the entries
    /// present when it starts are looked at, so what a completion callback starts lives on.
    /// </summary>
    private int Kill(KillBy by, object? key, bool complete)
    {
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _active[i];
            if (core.Status != TweenStatus.Active || core.Parent is not null)
                continue;
            bool match = by switch
            {
                KillBy.Target => ReferenceEquals(core.Target, key),
                KillBy.Id => key!.Equals(core.Id),
                _ => true,
            };
            if (!match)
                continue;
            core.Kill(complete);
            killed++;
        }
        return killed;
    }
}
