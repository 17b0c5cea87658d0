using System.Diagnostics;
using Ondravel.Engine;

namespace Ondravel.Autoplay;

/// <summary>
/// Plays the game headless from its first scene to the lobby after one battle, as the program starts it: the title,
/// the lobby and the battle on the headless loop at 60 frames a second, the game server inside the process with its
/// store in the run's data folder, the wall clock moved by the frame time, every random sequence seeded. Only the bot's
/// input drives the game.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>The wall clock every run starts at, so the server's day and the attendance calendar are the same each time.</summary>
    public static readonly DateTime StartTime = new(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The device of every autoplay guest; the server finds the account again by it.</summary>
    public const string DeviceId = "autoplay-device";

    public static AutoplayResult Play(AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool temporary = options.DataFolder is null;
        string folder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "ondravel-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var result = new AutoplayResult { Character = options.Character ?? 0, Stage = options.Stage ?? "" };
        var log = new AutoplayLog(result);
        var wall = Stopwatch.StartNew();
        try
        {
            using var session = new AutoplaySession(options, folder, log, result);
            session.Run();
        }
        finally
        {
            wall.Stop();
            result.WallSeconds = wall.Elapsed.TotalSeconds;
            if (temporary)
                DeleteFolder(folder);
        }
        return result;
    }

    /// <summary>
    /// The bot as the input of a game already running (the program's window): it watches and plays each frame, from
    /// wherever the game is, until it is back in the lobby after a run.
    /// </summary>
    public static IInputSource WindowInput(AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var observer = new AutoplayObserver(new AutoplayResult());
        return new WatchingBot(observer, new AutoplayBot(options, observer));
    }

    private sealed class WatchingBot(AutoplayObserver observer, AutoplayBot bot) : IInputSource
    {
        public void Poll(InputFrame frame)
        {
            observer.Observe();
            bot.Poll(frame);
        }
    }

    internal static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held (the store's journal on some systems) only leaves a temporary folder behind.
        }
    }
}
