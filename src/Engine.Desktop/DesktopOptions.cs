namespace Ondravel.Engine.Desktop;

/// <summary>Command-line options of the desktop host.</summary>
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

    /// <summary>Reads "--frames N", "--screenshot FILE", "--fps N" and "--scene NAME"; unknown options are returned for the caller.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new DesktopOptions();
        rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            bool hasValue = i + 1 < args.Count;
            switch (arg)
            {
                case "--frames" when hasValue:
                    if (!int.TryParse(args[++i], System.Globalization.NumberStyles.Integer,
                            System.Globalization.CultureInfo.InvariantCulture, out int frames) || frames < 0)
                        throw new ArgumentException($"--frames needs a whole number of frames, not \"{args[i]}\"");
                    options.Frames = frames;
                    break;
                case "--fps" when hasValue:
                    if (!int.TryParse(args[++i], System.Globalization.NumberStyles.Integer,
                            System.Globalization.CultureInfo.InvariantCulture, out int fps) || fps < 0)
                        throw new ArgumentException($"--fps needs a whole number of frames per second (0: no limit), not \"{args[i]}\"");
                    options.FrameRate = fps;
                    break;
                case "--screenshot" when hasValue:
                    options.ScreenshotPath = args[++i];
                    break;
                case "--scene" when hasValue:
                    options.Scene = args[++i];
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        return options;
    }
}
