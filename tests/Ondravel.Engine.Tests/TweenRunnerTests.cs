/*
 * Tests the tween runner without a frame loop: each test calls Update with a scaled and an
 * unscaled frame time, in that order, and reads the values that the tweens wrote into fake
 * targets. Linear easing is set where a value half way is checked, so that it follows from the
 * elapsed share of the duration. Further tests cover handles that outlive their tween, the growth
 * of the capacity and allocation; the inherited Warnings and Errors show what the runner logged.
 */
using System.Numerics;
using Ondravel.Engine.Tweens;

namespace Ondravel.Engine.Tests;

[Collection(EngineStateCollection.Name)]
public sealed class TweenRunnerTests : EngineStateTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so no tween carries over
    /// from one test to another.
    /// </summary>
    private readonly TweenRunner _runner = new();

    /// <summary>
    /// Thirty frames of 1/60 s are 0.5 s of unscaled time, more than the 0.3 s of the popup, which
    /// must complete just once. The bar received only zeros and is still at its start, so the next
    /// 0.15 s brings it to exactly half.
    /// </summary>
    [Fact]
    public void ScaledTweensHaltAtTimeScaleZeroWhileUnscaledOnesPlayOn()
    {
        var bar = new FakeSlider();
        var popup = new FakeSlider();
        int barDone = 0, popupDone = 0;
        _runner.To(bar.SetValue, 0f, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(() => barDone++);
        _runner.To(popup.SetValue, 0f, 1f, 0.3f).SetEase(Ease.Linear).SetUnscaled().OnComplete(() => popupDone++);

        // The level-up page is open: time scale 0, the frames still pass in real time.
        for (int i = 0; i < 30; i++)
            _runner.Update(0f, Frame);

        Assert.Equal(0f, bar.Value);
        Assert.Equal(0, barDone);
        Assert.Equal(1f, popup.Value);
        Assert.Equal(1, popupDone);

        _runner.Update(0.15f, 0.15f);
        Assert.Equal(0.5f, bar.Value, 4);
    }

    public enum Ending
    {
        Kill,
        KillCompleting,
        Complete,
    }

    // how the tween is ended half way, value it leaves, completions called
    public static TheoryData<Ending, float, int> Endings => new()
    {
        { Ending.Kill, 0.5f, 0 },
        { Ending.KillCompleting, 1f, 1 },
        { Ending.Complete, 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EndingATweenHalfWay(Ending ending, float expectedValue, int expectedCompletions)
    {
        var slider = new FakeSlider();
        int completions = 0;
        Tween tween = _runner.To(slider.SetValue, 0f, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _runner.Update(0.5f, 0.5f);

        switch (ending)
        {
            case Ending.Kill: tween.Kill(); break;
            case Ending.KillCompleting: tween.Kill(complete: true); break;
            default: tween.Complete(); break;
        }
        // A second ending on a tween that is already over has to do nothing: the killed one stays
        // at 0.5 without a completion, and the completed ones keep their count of 1. The 60 frames
        // after it would carry a tween that is secretly still alive to its end.
        tween.Complete();
        for (int i = 0; i < 60; i++)
            _runner.Update(Frame, Frame);

        Assert.Equal(expectedValue, slider.Value, 5);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive, "an ended tween still reports itself active");
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void AnOldHandleCannotTouchTheTweenThatReusesItsObject()
    {
        // Room for one tween forces the second to reuse the object of the first, which ended in
        // the update between them. The empty Warnings at the end confirm that the runner did not
        // grow instead.
        var runner = new TweenRunner(tweenCapacity: 1, sequenceCapacity: 0);
        var first = new FakeSlider();
        var second = new FakeSlider();
        Tween old = runner.To(first.SetValue, 0f, 1f, 0.1f);
        runner.Update(1f, 1f);
        Tween current = runner.To(second.SetValue, 0f, 1f, 1f).SetEase(Ease.Linear);

        old.Kill();
        old.Complete();
        // Setters on the dead handle must be ignored as well, or the live tween would receive the
        // wrong target and a callback that throws.
        old.SetTarget(first).OnComplete(() => throw new InvalidOperationException("old callback ran"));
        runner.Update(0.25f, 0.25f);

        Assert.True(current.IsActive, "killing a dead handle killed the tween that reuses its object");
        Assert.Equal(0.25f, second.Value, 4);
        Assert.NotEqual(old, current);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void KillingByTargetOrIdEndsOnlyThoseTweens()
    {
        var stat = new FakeSlider();
        var next = new FakeSlider();
        var group = new FakeGroup();
        _runner.To(stat.SetValue, 0f, 1f, 1f).SetTarget(stat);
        _runner.To(stat.SetValue, 0f, 1f, 1f).SetTarget(stat);
        Tween other = _runner.To(next.SetValue, 0f, 1f, 1f).SetTarget(next);
        Tween fade = _runner.Fade(group, 0f, 1f).SetId("Play_ItemCellObtain");

        // The numbers returned are the tweens ended: both on stat, the one fade with the id, and
        // the one on next. Only the last call completes its tween, so next jumps to 1, while stat
        // and the group keep the values they had.
        Assert.Equal(2, _runner.KillTarget(stat));
        Assert.Equal(1, _runner.KillId("Play_ItemCellObtain"));
        Assert.Equal(1, _runner.KillTarget(next, complete: true));

        Assert.False(fade.IsActive);
        Assert.Equal(1f, next.Value);
        Assert.False(other.IsActive);
        _runner.Update(1f, 1f);
        Assert.Equal(0f, stat.Value);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// The alpha changes from 1 to 0.5 during the delay. The two updates of 0.25 s use the delay
    /// up, and 0.4 s of the 0.8 s fade is half, which gives 0.25 from the new alpha; a start value
    /// taken when the tween was made would give 0.5.
    /// </summary>
    [Fact]
    public void ADelayedFadeStartsFromTheAlphaAtTheEndOfItsDelay()
    {
        var group = new FakeGroup { Alpha = 1f };
        Tween fade = _runner.Fade(group, 0f, 0.8f).SetDelay(0.5f).SetEase(Ease.Linear);

        _runner.Update(0.25f, 0.25f);
        Assert.False(fade.IsPlaying, "the fade plays during its delay");
        group.Alpha = 0.5f;
        _runner.Update(0.25f, 0.25f);
        _runner.Update(0.4f, 0.4f);

        Assert.Equal(0.25f, group.Alpha, 4);
        _runner.Update(1f, 1f);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Half of the way from 120 to 410 is 120 + 145 = 265. The second update runs past the end, to
    /// 1.1 s, and must land on 410. The list has just two entries, so the setter runs once per
    /// update and not when the tween is made.
    /// </summary>
    [Fact]
    public void AnIntegerTweenRoundsOnTheWayAndLandsExactly()
    {
        var seen = new List<int>();
        _runner.To(v => seen.Add(v), 120, 410, 1f).SetEase(Ease.Linear);

        _runner.Update(0.5f, 0.5f);
        _runner.Update(0.6f, 0.6f);

        Assert.Equal(new[] { 265, 410 }, seen);
    }

    /// <summary>
    /// The tween covers only X, from 0.2 to 0.6, so half the time gives 0.4. The Y of 0.7 has to
    /// survive although both share one vector.
    /// </summary>
    [Fact]
    public void AHorizontalScrollLeavesTheVerticalPosition()
    {
        var carousel = new FakeScroll { NormalizedPosition = new Vector2(0.2f, 0.7f) };
        _runner.ScrollHorizontal(carousel, 0.6f, 0.1f).SetEase(Ease.Linear);

        _runner.Update(0.05f, 0.05f);
        Assert.Equal(0.4f, carousel.NormalizedPosition.X, 4);
        _runner.Update(0.05f, 0.05f);

        Assert.Equal(new Vector2(0.6f, 0.7f), carousel.NormalizedPosition);
    }

    [Fact]
    public void APathIsWalkedAtEvenSpeedAndEndsOnItsLastPoint()
    {
        // A short first leg and a long second one: counted by segments, the coin would crawl, then race six
        // times faster; walked by distance it keeps its pace within what ten points per segment can measure.
        var coin = new FakeMover { Position = Vector3.Zero };
        var end = new Vector3(40f, 0f, 0f);
        _runner.MovePath(coin, [new Vector3(4f, 4f, 0f), end], 1f).SetEase(Ease.Linear);

        float slowest = float.MaxValue, fastest = 0f;
        Vector3 previous = coin.Position;
        // Stops one frame short of the full second, so that the arrival is not measured as a step.
        // The large update after the loop then checks that overshooting the duration still lands
        // exactly on the last point.
        for (int i = 0; i < 59; i++)
        {
            _runner.Update(Frame, Frame);
            float step = Vector3.Distance(previous, coin.Position);
            slowest = Math.Min(slowest, step);
            fastest = Math.Max(fastest, step);
            previous = coin.Position;
        }
        _runner.Update(1f, 1f);

        Assert.True(fastest < slowest * 1.5f, "the speed along the path varies from " + slowest + " to " + fastest + " a frame");
        Assert.Equal(end, coin.Position);
    }

    /// <summary>
    /// The straight legs add up to about 14.1 units, so a frame moves the coin roughly a quarter of
    /// a unit. On a path that truly passes through the control point, some frame lies within about
    /// half of that, and the limit of 0.2 leaves a little room for it.
    /// </summary>
    [Fact]
    public void APathBendsThroughItsControlPoint()
    {
        var coin = new FakeMover { Position = Vector3.Zero };
        var control = new Vector3(5f, 5f, 0f);
        _runner.MovePath(coin, [control, new Vector3(10f, 0f, 0f)], 1f).SetEase(Ease.Linear);

        float closest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            _runner.Update(Frame, Frame);
            closest = Math.Min(closest, Vector3.Distance(coin.Position, control));
        }
        _runner.Update(1f, 1f);

        Assert.True(closest < 0.2f, "the path misses its control point by " + closest);
        Assert.Equal(new Vector3(10f, 0f, 0f), coin.Position);
    }

    /// <summary>
    /// The setter throws in the first update. Only one error after two updates shows that it was
    /// not called again, and the healthy tween gets its full 0.5 + 0.25 although it comes after the
    /// broken one.
    /// </summary>
    [Fact]
    public void ASetterThatThrowsIsLoggedAndOnlyItsTweenStops()
    {
        var healthy = new FakeSlider();
        Tween broken = _runner.To(_ => throw new InvalidOperationException("slider destroyed"), 0f, 1f, 1f);
        _runner.To(healthy.SetValue, 0f, 1f, 1f).SetEase(Ease.Linear);

        _runner.Update(0.5f, 0.5f);
        _runner.Update(0.25f, 0.25f);

        Assert.False(broken.IsActive, "a tween whose setter throws keeps running");
        Assert.Single(Errors, e => e.Contains("slider destroyed", StringComparison.Ordinal));
        Assert.Equal(0.75f, healthy.Value, 4);
    }

    /// <summary>
    /// The new tween is made while the runner is in the middle of an update. The value is still 1
    /// after that update, so the new tween did not move with it; the next 0.1 s is half of its 0.2
    /// s and brings it to 0.5.
    /// </summary>
    [Fact]
    public void ATweenStartedFromACompletionPlaysFromTheNextFrame()
    {
        var slider = new FakeSlider();
        Tween restarted = default;
        _runner.To(slider.SetValue, 0f, 1f, 0.1f).OnComplete(() =>
            restarted = _runner.To(slider.SetValue, 1f, 0f, 0.2f).SetEase(Ease.Linear));

        _runner.Update(0.1f, 0.1f);
        Assert.Equal(1f, slider.Value);
        Assert.True(restarted.IsActive);
        _runner.Update(0.1f, 0.1f);

        Assert.Equal(0.5f, slider.Value, 4);
    }

    /// <summary>
    /// A negative time would play the tween backwards, and a NaN added to the elapsed time would
    /// leave it NaN for good. The tween has to keep the 0.5 it reached before.
    /// </summary>
    [Fact]
    public void NegativeOrInvalidFrameTimesDoNotMoveTweens()
    {
        var slider = new FakeSlider();
        _runner.To(slider.SetValue, 0f, 1f, 1f).SetEase(Ease.Linear);
        _runner.Update(0.5f, 0.5f);

        _runner.Update(-0.4f, -0.4f);
        _runner.Update(float.NaN, float.NaN);
        _runner.Update(float.NegativeInfinity, float.PositiveInfinity);

        Assert.Equal(0.5f, slider.Value, 4);
    }

    /// <summary>
    /// The third tween exceeds a capacity of 2 and raises it to 4, the second sequence exceeds 1
    /// and raises it to 2: one warning for each kind. The four tweens at the end fit the raised
    /// capacity only because the first three have finished and their objects are free again.
    /// </summary>
    [Fact]
    public void MoreTweensThanTheCapacityStillPlayAndRaiseItOnceWithAWarning()
    {
        var runner = new TweenRunner(tweenCapacity: 2, sequenceCapacity: 1);
        var sliders = new[] { new FakeSlider(), new FakeSlider(), new FakeSlider() };
        foreach (FakeSlider slider in sliders)
            runner.To(slider.SetValue, 0f, 1f, 0.5f);
        runner.Sequence();
        runner.Sequence();

        Assert.Equal(2, Warnings.Count);
        Assert.Equal(4, runner.TweenCapacity);
        Assert.Equal(2, runner.SequenceCapacity);
        runner.Update(1f, 1f);
        foreach (FakeSlider slider in sliders)
            Assert.Equal(1f, slider.Value);

        // Within the raised capacity, ended tweens are reused without a word.
        for (int i = 0; i < 4; i++)
            runner.To(sliders[0].SetValue, 0f, 1f, 0.5f);
        Assert.Equal(2, Warnings.Count);
    }

    /// <summary>
    /// Starting from zero and filling both limits to the last place must not warn, since the room
    /// was asked for ahead. ActiveCount covers both kinds: 200 tweens and 125 sequences make 325.
    /// </summary>
    [Fact]
    public void TheCapacitySettingMakesTheTweensAhead()
    {
        var runner = new TweenRunner(tweenCapacity: 0, sequenceCapacity: 0);
        runner.SetCapacity(200, 125);
        var slider = new FakeSlider();
        for (int i = 0; i < 200; i++)
            runner.To(slider.SetValue, 0f, 1f, 1f);
        for (int i = 0; i < 125; i++)
            runner.Sequence();

        Assert.Empty(Warnings);
        Assert.Equal(325, runner.ActiveCount);
    }

    [Fact]
    public void PlayingAndRestartingWarmTweensAllocatesNothing()
    {
        var runner = new TweenRunner(tweenCapacity: 1200, sequenceCapacity: 20);
        var sliders = new FakeSlider[1000];
        var groups = new FakeGroup[1000];
        for (int i = 0; i < sliders.Length; i++)
        {
            sliders[i] = new FakeSlider();
            groups[i] = new FakeGroup();
        }
        var handles = new Tween[1000];
        for (int i = 0; i < handles.Length; i++)
        {
            // Even places hold slider tweens with a target, odd ones unscaled fades. The duration
            // of a million seconds keeps them all from ending while the frames are measured.
            handles[i] = i % 2 == 0
                ? runner.To(sliders[i].SetValue, 0f, 1f, 1e6f).SetEase(Ease.OutQuart).SetTarget(sliders[i])
                : runner.Fade(groups[i], 0f, 1e6f).SetUnscaled();
        }
        // Warm the restart path too: kill ten and make ten a frame, as a snapping scroll view does.
        for (int frame = 0; frame < 10; frame++)
        {
            Restart(runner, handles, sliders, frame);
            runner.Update(Frame, Frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            Restart(runner, handles, sliders, frame);
            runner.Update(Frame, Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, "120 frames of 1,000 warm tweens allocated " + allocated + " bytes");
    }

    /// <summary>
    /// Kills ten slider tweens and starts each again from its present value. The index is even by
    /// construction, which skips the fades: frame 0 takes 0 to 18, frame 1 takes 20 to 38, and
    /// frame 50 wraps round to 0. The new tween needs its SetTarget, or the next KillTarget would
    /// not find it and tweens would pile up past the capacity.
    /// </summary>
    private static void Restart(TweenRunner runner, Tween[] handles, FakeSlider[] sliders, int frame)
    {
        for (int k = 0; k < 10; k++)
        {
            int i = (frame * 20 + k * 2) % handles.Length;
            runner.KillTarget(sliders[i]);
            handles[i] = runner.To(sliders[i].SetValue, sliders[i].Value, 1f, 1e6f).SetTarget(sliders[i]);
        }
    }
}
