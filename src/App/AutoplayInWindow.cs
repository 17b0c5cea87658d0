using Ondravel.App.CommandLine;
using Ondravel.Autoplay;
using Ondravel.Engine;

namespace Ondravel.App;

/// <summary>"--autoplay": the autoplay bot plays the game in the window from the title, through the same input a player gives.</summary>
public static class AutoplayInWindow
{
    public const string OptionName = "--autoplay";

    public static AppOption Option { get; } = AppOption.Switch(OptionName,
        "let the autoplay bot play from the title to the lobby after a run (its input only; with the title scene)",
        options => options.SetValue(OptionName, "on"));

    /// <summary>Why the command line cannot let the bot play, or null.</summary>
    public static string? Refuse(AppOptions options) =>
        options.Value(OptionName) is not null && options.Scene != AppCommandLine.Scenes[0]
            ? OptionName + " plays from the title; leave out --scene " + options.Scene.Name
            : null;

    /// <summary>Hands the input over to the bot, after the first scene was opened (the window's own reader steps aside).</summary>
    public static void StartIfAsked(AppOptions options)
    {
        if (options.Value(OptionName) is null)
            return;
        // Nothing waits for determinism here: the bot starts the stage as soon as the lobby is ready.
        Input.Source = AutoplayRunner.WindowInput(new AutoplayOptions { StageStartSeconds = 0 });
    }
}
