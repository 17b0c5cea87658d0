namespace Ondravel.Engine.Desktop;

/// <summary>What the desktop host is asked for: the window, the frame limits, a screenshot. The program fills it from its command line.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Ondravel";

    /// <summary>Close after this many frames (0: run until the window is closed). Used for runs under a virtual display.</summary>
    public int Frames { get; set; }

    /// <summary>Save the last frame drawn to this PNG file before closing.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames per second to hold to; 0 runs as fast as it can (to measure what a frame costs).</summary>
    public int FrameRate { get; set; } = Time.DefaultTargetFrameRate;

    /// <summary>Name of the scene to open first, when the program offers more than one.</summary>
    public string? Scene { get; set; }
}
