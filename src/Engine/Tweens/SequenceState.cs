using System.Runtime.InteropServices;

namespace Ondravel.Engine.Tweens;

/// <summary>
/// One pooled sequence: tweens, pauses and callbacks played one after another. The sequence owns the tweens
/// appended to it: it drives their clocks (in its own time, scaled or not) and returns them to the pool with itself.
/// </summary>
internal sealed class SequenceState : TweenCore
{
    private readonly List<Item> _items = new();
    private float _length;
    private int _next;

    internal SequenceState(TweenRunner runner)
        : base(runner)
    {
    }

    /// <summary>Total length of what was appended, pauses included.</summary>
    internal float Length => _length;

    internal void AppendTween(TweenState tween)
    {
        tween.Parent = this;
        float span = tween.Delay + tween.Duration;
        _items.Add(new Item(_length, tween, null));
        _length += span;
    }

    internal void AppendInterval(float seconds) => _length += seconds;

    internal void AppendCallback(Action callback) => _items.Add(new Item(_length, null, callback));

    protected override void OnBegin()
    {
        Duration = _length;
        _next = 0;
    }

    protected override void OnApply(float local) => Run(local, toEnd: false);

    protected override void OnApplyEnd() => Run(_length, toEnd: true);

    protected override void OnClear()
    {
        foreach (Item item in _items)
        {
            if (item.Tween is { } tween)
                Runner.ReleaseChild(tween);
        }
        _items.Clear();
        _length = 0f;
        _next = 0;
    }

    private void Run(float local, bool toEnd)
    {
        // Callbacks cannot append (a started sequence refuses), so the items stay where they are while this runs.
        Span<Item> items = CollectionsMarshal.AsSpan(_items);
        for (int i = _next; i < items.Length; i++)
        {
            if (Status != TweenStatus.Active)
                return;
            Item item = items[i];
            if (!toEnd && local < item.Start)
                return;
            if (item.Tween is not { } tween)
            {
                _next = i + 1;
                item.Callback!();
                continue;
            }
            // A child completed or killed by hand is simply passed over.
            if (tween.Status == TweenStatus.Active)
            {
                if (toEnd)
                    tween.Complete();
                else
                    tween.AdvanceTo(local - item.Start);
            }
            if (tween.Status == TweenStatus.Active)
                return;
            _next = i + 1;
        }
    }

    private readonly struct Item
    {
        public readonly float Start;
        public readonly TweenState? Tween;
        public readonly Action? Callback;

        public Item(float start, TweenState? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }
    }
}
