namespace Ondravel.Engine;

/// <summary>
/// Runs the frame loop without a window on a <see cref="ManualClock"/> that moves one fixed frame time per frame,
/// as fast as the caller asks: the host of tests and of the command-line tools.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(double frameSeconds = 1.0 / Time.DefaultTargetFrameRate)
    {
        if (!(frameSeconds > 0))
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must take some time.");
        FrameSeconds = frameSeconds;
        Clock = new ManualClock();
        Loop = new FrameLoop(Clock);
    }

    public double FrameSeconds { get; }

    public ManualClock Clock { get; }

    public FrameLoop Loop { get; }

    /// <summary>Advances the clock by one frame time and runs one frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameSeconds);
        Loop.Step();
    }

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game asked to quit.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Loop.QuitRequested; i++)
            Step();
    }

    /// <summary>Runs as many frames as cover <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));
}
