/*
 * Takes the desktop program from its arguments to its exit code. Main parses the command line,
 * gives the scene, the autoplay and the text check a chance to refuse it, opens the server
 * connection, then builds the window host and its overlays. The scene opens inside the callback
 * given to host.Run, where the scenes and services are set up first and StartScene checks the game
 * tables if the scene needs them. Once Run returns, Main prints the statistics of a frame-limited
 * run and works out the exit code.
 */
using System.Globalization;
using GameData;
using Ondravel.App.CommandLine;
using Ondravel.Autoplay;
using Ondravel.Engine.Desktop;
using Ondravel.Engine.Desktop.UI;
using Ondravel.Game.Core.Client;

namespace Ondravel.App;

/// <summary>
/// The desktop program. Exit codes: 0 done, 1 the run failed (no window, a screenshot not written, a start that
/// stopped), 2 the command line was refused (the reason and the usage go to standard error).
/// </summary>
public static class Program
{
    public const int DemoOrbs = 2000;

    public static int Main(string[] args)
    {
        string? refused = AppCommandLine.Parse(args, out AppOptions options);
        if (refused is not null)
        {
            Console.Error.WriteLine(refused);
            Console.Error.WriteLine();
            Console.Error.Write(AppCommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Write(AppCommandLine.Usage);
            return 0;
        }
        // The first refusal wins: a later check is reached only when the earlier ones gave null,
        // and a scene without a Refuse delegate counts as not refusing. This comes before the
        // server connection, so a refused command line never opens one.
        string? sceneRefused = options.Scene.Refuse?.Invoke(options) ?? AutoplayInWindow.Refuse(options) ?? TextFitCheck.Refuse(options);
        if (sceneRefused is not null)
        {
            Console.Error.WriteLine(sceneRefused);
            return 2;
        }

        ServerConnection connection;
        try
        {
            connection = ServerConnection.Open(options.Value(ServerConnection.OptionName));
        }
        catch (ArgumentException e)
        {
            // A bad option value counts as a refused command line, hence 2, while the file, data
            // and database failures below give 1.
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("the game server could not start: " + e.Message);
            return 1;
        }
        using ServerConnection server = connection;
        Server.Functions = connection.Functions;

        var host = new DesktopHost(options.Desktop);
        // The interface is drawn over every scene.
        var ui = new UIRenderer();
        host.AddOverlay(ui.Draw);
        TextFitCheck.OnLastFrame? textFit = TextFitCheck.IsAsked(options) ? new TextFitCheck.OnLastFrame(options.Desktop.Frames) : null;
        if (textFit is not null)
            host.AddOverlay(textFit.Draw);
        host.Closing += ui.Dispose;
        StressSteadyWatch.DrawCalls = () => host.DrawCallsLastFrame;
        bool stopped = false;
        try
        {
            host.Run(() =>
            {
                GameScenes.Register();
                GameLocalServices.Choose();
                LocalServices.Install();
                // The lambda captures this flag and Main reads it after Run. Faulty tables open a
                // scene describing them instead of throwing, so the flag is what carries that
                // failure to the exit code.
                stopped = !StartScene(options);
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        if (options.Desktop.Frames > 0)
        {
            int fps = options.Desktop.FrameRate;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.Stats} (scene {options.Scene.Name}, frame limit {(fps > 0 ? fps.ToString(CultureInfo.InvariantCulture) : "none")})"));
            if (options.Scene == BattleStressScene.Scene && StressSteadyWatch.Current is { } steady)
            {
                Console.WriteLine(steady.SteadyLine);
                Console.WriteLine(steady.DetailLine);
            }
        }
        // When the text check was not asked for, textFit is null and this is true, leaving the
        // exit code to the other two conditions.
        bool fits = textFit?.Report(Console.Out, options.Scene.Name, options.Desktop.Width, options.Desktop.Height) ?? true;
        return host.ScreenshotSaved && !stopped && fits ? 0 : 1;
    }

    /// <summary>Opens the scene asked for, after its game tables were found sound; false when it stopped instead.</summary>
    private static bool StartScene(AppOptions options)
    {
        if (options.Scene.NeedsGameData)
        {
            IReadOnlyList<TableFault> faults = GameDataCheck.Run();
            if (faults.Count > 0)
            {
                StartStoppedScene.Open(options.Scene.Name, TableFaults.Describe(faults));
                return false;
            }
        }
        options.Scene.Open(options);
        AutoplayInWindow.StartIfAsked(options);
        return true;
    }
}
