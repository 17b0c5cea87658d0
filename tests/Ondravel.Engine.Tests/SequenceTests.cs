/*
 * Plays tween sequences on a TweenRunner that the tests advance by hand, so time passes only
 * through Update calls. Tweens are created on the same runner and then handed to a sequence with
 * Append, which plays them in turn with intervals and callbacks. Callbacks write their name and
 * the time on _clock into _events, which Names and AssertAt read back. Step moves _clock and the
 * runner together; a direct Update leaves _clock behind, so times can be checked only in tests
 * that use Step.
 */
using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests in it do not
/// change shared engine state under one another.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class SequenceTests : EngineStateTest
{
    private const float Frame = 1f / 60f;

    private readonly TweenRunner _runner = new();
    private readonly List<string> _events = new();
    private float _clock;

    /// <summary>
    /// The expected times are running sums: 0.1 for the wait, 0.1 + 0.15 = 0.25 after the scatter,
    /// and 0.25 + 0.6 = 0.85 after the flight. The 60 frames last one second, which leaves room for
    /// all of it.
    /// </summary>
    [Fact]
    public void ItemsPlayOneAfterAnotherThenTheSequenceCompletes()
    {
        // A coin of the reward party: wait, show, scatter, fly along a bend to the top bar, back to the pool.
        var coin = new FakeMover { Position = Vector3.Zero };
        var scatter = new Vector3(30f, -20f, 0f);
        var target = new Vector3(0f, 300f, 0f);
        _runner.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => Record("show"))
            .Append(_runner.Move(coin, scatter, 0.15f).OnComplete(() => Record("scattered")))
            .Append(_runner.MovePath(coin, [new Vector3(60f, 150f, 0f), target], 0.6f).SetEase(Ease.InQuad))
            .OnComplete(() => Record("returned"));

        Step(60);

        Assert.Equal(new[] { "show", "scattered", "returned" }, Names());
        AssertAt("show", 0.1f);
        AssertAt("scattered", 0.25f);
        AssertAt("returned", 0.85f);
        Assert.Equal(target, coin.Position);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void TheSecondMoveStartsFromWhereTheFirstEnded()
    {
        var coin = new FakeMover { Position = Vector3.Zero };
        _runner.Sequence()
            .Append(_runner.Move(coin, new Vector3(10f, 0f, 0f), 0.5f))
            .Append(_runner.Move(coin, new Vector3(10f, 10f, 0f), 0.5f).SetEase(Ease.Linear));

        // One update runs past the end of the first move at 0.5 and must give the remaining 0.25
        // to the second, half of its length. Had the second move taken its start when it was
        // created, x would be 5 and not 10.
        _runner.Update(0.75f, 0.75f);

        Assert.Equal(new Vector3(10f, 5f, 0f), coin.Position);
    }

    /// <summary>
    /// Killing leaves the coin where it was, at 5 after half of a linear move to 10, and runs
    /// neither the later callback nor OnComplete. The 120 frames afterwards would bring out
    /// anything still playing.
    /// </summary>
    [Fact]
    public void KillingASequenceStopsWhatIsLeftAndReleasesItsTweens()
    {
        var coin = new FakeMover();
        Tween move = _runner.Move(coin, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Sequence sequence = _runner.Sequence()
            .Append(move)
            .AppendCallback(() => Record("late"))
            .OnComplete(() => Record("done"));
        _runner.Update(0.5f, 0.5f);

        sequence.Kill();
        Step(120);

        Assert.Empty(_events);
        Assert.Equal(5f, coin.Position.X, 4);
        Assert.False(move.IsActive, "a tween of a killed sequence is still active");
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void CompletingASequenceRunsEveryRemainingItemInOrder()
    {
        var coin = new FakeMover();
        Sequence sequence = _runner.Sequence()
            .AppendCallback(() => Record("first"))
            .Append(_runner.Move(coin, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => Record("moved")))
            .AppendInterval(2f)
            .AppendCallback(() => Record("last"))
            .Append(_runner.Move(coin, new Vector3(0f, 7f, 0f), 1f))
            .OnComplete(() => Record("done"));
        // Runs the first callback and part of the move, so Complete must finish the rest without
        // repeating "first".
        _runner.Update(0.2f, 0.2f);

        sequence.Complete();
        // The second call must change nothing; otherwise "done" would be recorded twice.
        sequence.Complete();
        Step(10);

        Assert.Equal(new[] { "first", "moved", "last", "done" }, Names());
        Assert.Equal(new Vector3(0f, 7f, 0f), coin.Position);
    }

    [Theory]
    [InlineData(false, new[] { "first" })]
    [InlineData(true, new[] { "first", "moved", "last", "done" })]
    public void ACallbackThatEndsItsOwnSequence(bool complete, string[] expected)
    {
        var coin = new FakeMover();
        // Declared ahead of the chain because the callback captures the variable. It runs during
        // Step, by which time the finished sequence has been assigned.
        Sequence sequence = default;
        sequence = _runner.Sequence()
            .AppendCallback(() =>
            {
                Record("first");
                sequence.Kill(complete);
            })
            .Append(_runner.Move(coin, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => Record("moved")))
            .AppendCallback(() => Record("last"))
            .OnComplete(() => Record("done"));

        Step(120);

        Assert.Equal(expected, Names());
        Assert.Equal(complete ? 10f : 0f, coin.Position.X);
        Assert.Equal(0, _runner.ActiveCount);
    }

    /// <summary>
    /// The first argument of Update is scaled time and the second unscaled. With scaled time at 0,
    /// 60 frames move the unscaled sequence by a second and the other not at all.
    /// </summary>
    [Fact]
    public void AScaledSequenceHaltsAtTimeScaleZero()
    {
        _runner.Sequence().AppendInterval(0.5f).AppendCallback(() => Record("scaled"));
        _runner.Sequence().SetUnscaled().AppendInterval(0.5f).AppendCallback(() => Record("unscaled"));

        for (int i = 0; i < 60; i++)
            _runner.Update(0f, Frame);

        Assert.Equal(new[] { "unscaled" }, Names());
    }

    [Fact]
    public void ADelayedSequenceWaitsBeforeItsFirstItem()
    {
        _runner.Sequence().SetDelay(0.3f).AppendCallback(() => Record("go"));

        Step(60);

        AssertAt("go", 0.3f);
    }

    [Fact]
    public void OnlyNewTweensCanBeAppendedAndOnlyBeforeTheSequenceStarts()
    {
        var slider = new FakeSlider();
        Tween running = _runner.To(slider.SetValue, 0f, 1f, 1f);
        _runner.Update(0.1f, 0.1f);
        // The tween has already been updated, so Append refuses it with a warning and Duration
        // stays at the 1 second of the interval instead of growing to 2.
        Sequence sequence = _runner.Sequence().AppendInterval(1f).Append(running);
        Assert.Single(Warnings);
        Assert.Equal(1f, sequence.Duration);

        _runner.Update(0.1f, 0.1f);
        sequence.AppendCallback(() => Record("too late"));
        Step(10);

        Assert.Equal(2, Warnings.Count);
        Assert.Empty(_events);
        Assert.True(running.IsActive, "a refused append took the tween away from the runner");
    }

    /// <summary>
    /// Completing the child sets the slider to its end value at once, but the child's 10 seconds
    /// still count in the sequence. "done" therefore waits for the update that passes that time.
    /// </summary>
    [Fact]
    public void AChildCompletedByHandIsPassedOverAndTheSequenceKeepsItsTime()
    {
        var slider = new FakeSlider();
        Tween child = _runner.To(slider.SetValue, 0f, 1f, 10f);
        _runner.Sequence().Append(child).OnComplete(() => Record("done"));
        _runner.Update(Frame, Frame);

        child.Complete();
        _runner.Update(Frame, Frame);
        Assert.Equal(1f, slider.Value);
        Assert.Empty(_events);

        _runner.Update(10f, 10f);
        Assert.Equal(new[] { "done" }, Names());
    }

    private void Record(string name) => _events.Add(name + "@" + _clock.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));

    private string[] Names() => _events.Select(e => e[..e.IndexOf('@')]).ToArray();

    private void AssertAt(string name, float expected)
    {
        // Single also fails when the event is missing or was recorded twice.
        string entry = _events.Single(e => e.StartsWith(name + "@", StringComparison.Ordinal));
        float at = float.Parse(entry[(entry.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        // Items fire in the first frame at or past their time.
        Assert.True(at >= expected - 0.0005f && at < expected + Frame + 0.0005f, name + " ran at " + at + " s, expected at " + expected + " s");
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the update, so a callback records the time at the end of its
            // frame.
            _clock += Frame;
            _runner.Update(Frame, Frame);
        }
    }
}
