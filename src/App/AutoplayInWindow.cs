using Ondravel.App.CommandLine;
using Ondravel.Autoplay;
using Ondravel.Engine;

namespace Ondravel.App;

/// <summary>
/// "--autoplay": the autoplay bot plays the game in the window from the title (or the run "--scene battle" opens),
/// through the same input a player gives, holding the stick as "--policy" says.
/// </summary>
public static class AutoplayInWindow
{
    public const string OptionName = "--autoplay";
    public const string PolicyOption = "--policy";

    public static AppOption Option { get; } = AppOption.Switch(OptionName,
        "let the autoplay bot play from the title to the lobby after a run, or the run --scene battle opens (its input only)",
        options => options.SetValue(OptionName, "on"));

    public static AppOption Policy { get; } = AppOption.Text(PolicyOption, "NAME",
        "how the autoplay bot holds the stick: bot (its own choice), still, line or circle (with --autoplay)");

    /// <summary>Why the command line cannot let the bot play, or null.</summary>
    public static string? Refuse(AppOptions options)
    {
        bool autoplay = options.Value(OptionName) is not null;
        if (autoplay && options.Scene != AppCommandLine.Scenes[0] && options.Scene.Name != BattleLaunch.SceneName)
            return OptionName + " plays from the title or in the battle scene; leave out --scene " + options.Scene.Name;
        if (options.Value(PolicyOption) is { } policy)
        {
            if (!autoplay)
                return PolicyOption + " is the autoplay bot's; add " + OptionName;
            if (StickPolicies.Parse(policy) is null)
                return PolicyOption + " takes one of " + string.Join(", ", StickPolicies.Names) + ", not \"" + policy + "\"";
        }
        return null;
    }

    /// <summary>Hands the input over to the bot, after the first scene was opened (the window's own reader steps aside).</summary>
    public static void StartIfAsked(AppOptions options)
    {
        if (options.Value(OptionName) is null)
            return;
        // Nothing waits for determinism here: the bot starts the stage (the story page's current one, or the one
        // --stage names) as soon as the lobby is ready.
        Input.Source = AutoplayRunner.WindowInput(new AutoplayOptions
        {
            StageStartSeconds = 0,
            Stage = options.Value(BattleLaunch.StageOption),
            Policy = options.Value(PolicyOption) is { } policy ? StickPolicies.Parse(policy) ?? StickPolicy.Bot : StickPolicy.Bot,
        });
    }
}
