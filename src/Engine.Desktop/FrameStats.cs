namespace Ondravel.Engine.Desktop;

/// <summary>What a run of the desktop host measured: frames drawn and the time they took (after the first few, see <see cref="DesktopHost.WarmUpFrames"/>).</summary>
public readonly record struct FrameStats(int Frames, double Seconds, double WorkSeconds)
{
    /// <summary>Average time from one frame to the next, waiting for the frame limit included.</summary>
    public double AverageFrameMilliseconds => Frames > 0 ? Seconds * 1000.0 / Frames : 0.0;

    /// <summary>Average time a frame spent stepping the game and drawing, without the wait for the frame limit.</summary>
    public double AverageWorkMilliseconds => Frames > 0 ? WorkSeconds * 1000.0 / Frames : 0.0;

    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0.0;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Frames} frames, {AverageFrameMilliseconds:0.00} ms a frame ({FramesPerSecond:0.0} fps), {AverageWorkMilliseconds:0.00} ms of work a frame");
}
