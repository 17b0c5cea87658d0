/*
 * Checks the play-time text in two ways: it must equal the text of TimeString for chosen times,
 * and producing it must allocate nothing during the first hour.
 */
using Ondravel.Engine;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.Foundation.Helpers;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Run;

/// <summary>The play-time text of the run's heads-up strip: the stopwatch's own text, and no garbage each second.</summary>
public sealed class PlayClockTextTests : GameTest
{
    /// <summary>
    /// The values sit around the changes of format: just below a minute, either side of an hour,
    /// two hours and 122 seconds, and a negative time.
    /// </summary>
    public static TheoryData<float> Times => new() { 0f, 0.99f, 59.9f, 61f, 3599.5f, 3600f, 7322f, -1.5f };

    [Theory]
    [MemberData(nameof(Times))]
    public void PlayTimeReadsAsTheStopwatchShowsIt(float seconds)
    {
        var hud = new Entity("HUD").AddComponent<UIPIngameHUDTop>();
        string expected = TimeString.FormatTimeStopWatch(seconds, TimeString.StopWatchType.AutoMinSec, false);
        Assert.Equal(expected, hud.FormatPlayTime(seconds));
    }

    [Fact]
    public void EverySecondOfTheFirstHourIsShownWithoutGarbage()
    {
        var hud = new Entity("HUD").AddComponent<UIPIngameHUDTop>();
        // One call before the measurement keeps one-time setup out of the count.
        hud.FormatPlayTime(0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int second = 0; second < 3600; second++)
            hud.FormatPlayTime(second + 0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, "the play clock allocated " + allocated + " bytes over the first hour's texts");
    }
}
