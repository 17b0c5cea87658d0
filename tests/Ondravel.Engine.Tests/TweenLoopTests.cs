/*
 * Plays tweens of the shared runner through the host's frame loop, without calling Update by hand.
 * Time scale 0 must hold the value where it is, and a reset must drop a tween that is still
 * running.
 */
using Ondravel.Engine.Tweens;

using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TweenLoopTests : EngineTest
{
    [Fact]
    public void SharedTweensPlayInTheFrameLoopAndStopAtAReset()
    {
        float value = 0;
        TweenRunner.Shared.To(v => value = v, 0f, 1f, 0.5f).SetEase(Ease.Linear);
        Host.RunSeconds(0.25);
        Assert.InRange(value, 0.4f, 0.6f);

        Time.TimeScale = 0;
        Host.RunSeconds(1);
        Assert.InRange(value, 0.4f, 0.6f);

        Time.TimeScale = 1;
        Host.RunSeconds(0.5);
        Assert.Equal(1f, value);

        TweenRunner.Shared.To(v => value = v, 1f, 2f, 1f);
        EngineState.Reset();
        Assert.Equal(0, TweenRunner.Shared.ActiveCount);
    }
}
