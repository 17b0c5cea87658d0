/*
 * Checks tweens on interface widgets by running the headless host for set times and reading the
 * widget's property afterwards. Each test builds its own canvas, starts a tween and samples it on
 * the way, at the end, or both. Between them they cover unscaled time during a pause, killing a
 * tween, a sequence mixing delay, callback and movement, and scrolling.
 */
using System.Numerics;
using Ondravel.Engine.Tweens;
using Ondravel.Engine.UI;

namespace Ondravel.Engine.Tests.UI;

public sealed class WidgetTweenTests : UITest
{
    [Fact]
    public void CanvasGroupFadeReachesItsEndAndCompletesOnUnscaledTimeWhilePaused()
    {
        Canvas canvas = MakeCanvas();
        var group = canvas.Entity.AddComponent<CanvasGroup>();
        bool done = false;
        Time.TimeScale = 0f;
        group.Fade(0f, 0.5f).SetUnscaled().OnComplete(() => done = true);
        Host.RunSeconds(0.25);
        // Halfway through the 0.5 seconds. The wide range only asks that the fade is under way,
        // whatever its easing.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Host.RunSeconds(0.3);
        Assert.True(done, "the fade did not complete on real time while the game was paused");
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ScaledSliderTweenHaltsAtTimeScaleZeroAndCanBeKilledWithoutCompleting()
    {
        Canvas canvas = MakeCanvas();
        var slider = Box(canvas.RectTransform, "Bar", 0, 0, 100, 10).Entity.AddComponent<Slider>();
        Tween tween = slider.TweenValue(1f, 0.3f).SetEase(Ease.OutQuart);
        Host.RunFrames(3);
        float moving = slider.Value;
        Assert.InRange(moving, 0.01f, 0.99f);
        Time.TimeScale = 0f;
        Host.RunFrames(30);
        // Exact equality is intended: at time scale 0 the tween must not move the value at all.
        Assert.Equal(moving, slider.Value);
        tween.Kill();
        // Time runs again after the kill, so the value now stays put because the tween is gone and
        // not because of the pause.
        Time.TimeScale = 1f;
        Host.RunFrames(30);
        Assert.Equal(moving, slider.Value);
    }

    [Fact]
    public void SequenceWaitsShowsMovesAlongACurveAndCompletes()
    {
        Canvas canvas = MakeCanvas();
        RectTransform coin = Box(canvas.RectTransform, "Coin", 100, 100, 20, 20);
        var image = coin.Entity.AddComponent<Image>();
        image.Enabled = false;
        var target = new Vector3(600, 1200, 0);
        var log = new List<string>();
        Vector3[] path = [new Vector3(400, 300, 0), target];
        // The steps run one after another for 0.1 + 0.15 + 0.6 = 0.85 seconds. The checks below
        // fall at about 0.05 (still waiting), 0.35 (on the path) and 0.95 (finished).
        TweenRunner.Shared.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                image.Enabled = true;
                log.Add("shown");
            })
            .Append(coin.Move(new Vector3(150, 160, 0), 0.15f))
            .Append(coin.MovePath(path, 0.6f).SetEase(Ease.InQuad))
            .OnComplete(() => log.Add("done"));

        Host.RunSeconds(0.05);
        Assert.False(image.Enabled, "the picture showed before the sequence's delay was over");
        Host.RunSeconds(0.3);
        Assert.Equal(["shown"], log);
        Host.RunSeconds(0.6);
        Assert.Equal(["shown", "done"], log);
        Assert.True(Vector3.Distance(target, coin.Position) < 0.01f, "the coin did not end on its target: " + coin.Position);
        // Box pins the coin's lower-left corner to the canvas's, so the anchored position should
        // come to the same numbers as the target.
        Assert.True(Vector2.Distance(new Vector2(600, 1200), coin.AnchoredPosition) < 0.01f,
            "the rectangle's anchored position did not follow the tween: " + coin.AnchoredPosition);
    }

    [Fact]
    public void ScrollTweenMovesTheNormalizedPosition()
    {
        Canvas canvas = MakeCanvas();
        ScrollRect scroll = ScrollFixture.VerticalList(canvas.RectTransform, 20, 100f);
        Host.RunFrames(2);
        scroll.TweenVerticalNormalizedPosition(0f, 0.2f);
        Host.RunSeconds(0.3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
