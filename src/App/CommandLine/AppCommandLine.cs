/*
 * Turns the command-line arguments into an AppOptions object and builds the usage text, both from
 * the same two tables. Parse walks the arguments in order, looks each one up in the option table
 * and lets the matching row's Apply check and store its value; the first refusal ends the reading.
 * Opening a scene is left to the caller: "--scene" only records the chosen row, whose delegate
 * runs later. Refusals come back as text and null means success, so nothing here prints or exits.
 */
using System.Text;
using Ondravel.App.Demo;
using Ondravel.App.Gallery;
using Ondravel.Engine;

namespace Ondravel.App.CommandLine;

/// <summary>
/// The program's options and scenes, each one row of a table: the parser reads these rows, "--help" prints them and
/// docs/usage.md shows the same text (a test holds it to <see cref="Usage"/>). A new option or scene is one more row.
/// </summary>
public static class AppCommandLine
{
    public const string ProgramName = "Ondravel.App";

    /// <summary>The scenes "--scene" can open; the first opens when none is named.</summary>
    public static readonly IReadOnlyList<AppScene> Scenes =
    [
        new("title", "the title: the start-up, the remote notice and the sign-in, then the lobby", _ => TitleStart.Open(), NeedsGameData: true),
        new("demo", "the engine demo: a wizard walked with the arrows, WASD or the held mouse, and 2,000 orbs that crowd in",
            _ => DemoScene.Open(Program.DemoOrbs)),
        new("gallery", "the widget gallery: every interface widget on one screen", _ => WidgetGallery.Open()),
        new("battle-gallery", "the battle art: every enemy, shot, blast, zone, satellite, pickup and land, labelled, page by page",
            _ => BattleGallery.Open()),
        new("advideo", "the local rewarded video, played over and over", _ =>
        {
            // Load finds the scene by its name, so the name has to be registered first. Both calls
            // sit inside the row's delegate and run only when this scene is opened, not when the
            // table is built.
            AdVideoScene.Register();
            SceneManager.Load(AdVideoScene.Name);
        }),
        BattleLaunch.Scene,
        LobbyPreview.Hub,
        LobbyPreview.Story,
        LobbyPreview.Attendance,
        LobbyPreview.Character,
        LobbyPreview.CharacterLocked,
        LobbyPreview.CharacterInfo,
        LobbyPreview.Collection,
        LobbyPreview.Shop,
        LobbyPreview.ShopEnd,
        LobbyPreview.ShopDetail,
        LobbyPreview.DailyShop,
        LobbyPreview.Quests,
        LobbyPreview.Ranking,
        LobbyPreview.RankRewards,
        LobbyPreview.Settings,
        LobbyPreview.Nickname,
        LobbyPreview.Mastery,
        LobbyPreview.MasteryPanel,
        LobbyPreview.Magic,
        LobbyPreview.AbilityDetail,
        LobbyPreview.SkillDetail,
        LobbyPreview.Artifacts,
        LobbyPreview.ArtifactUpgrade,
        LobbyPreview.ArtifactMissing,
        LobbyPreview.ArtifactOwned,
        LobbyPreview.Journal,
        LobbyPreview.JournalPopup,
        LobbyPreview.BookArtifacts,
        LobbyPreview.BookItems,
        LobbyPreview.BookMagic,
        LobbyPreview.BookSkills,
        StoreCheck.StoreCheckScene.Scene,
        BattleStressScene.Scene,
        PagePreview.LevelUp,
        PagePreview.Reroll,
        PagePreview.Artifact,
        PagePreview.ArtifactBox,
        PagePreview.Results,
        PagePreview.ResultsGivenUp,
        PagePreview.ResultsDoubled,
        PagePreview.Pause,
        PagePreview.Hud,
        PickupPreview.Scene,
        GameServicePreview.Scene,
        .. RewardPreview.Scenes,
    ];

    /// <summary>
    /// Row order is the order the usage prints, and names must be unique because the lookup stops
    /// at the first match. Rows given a setter write to a field of the options; Text rows without
    /// one, such as "--stage", keep their text under the option's name for the scene to read.
    /// </summary>
    public static readonly IReadOnlyList<AppOption> Options =
    [
        AppOption.Switch("--help", "print these options and scenes, then exit", o => o.ShowHelp = true),
        new("--scene", "NAME", "open this scene first (see the scenes below; any case)", SetScene),
        AppOption.Size("--window", "the window's size in pixels (540x960 by default)", 100, 8192, (o, w, h) =>
        {
            // Size calls this only after both numbers parsed and lie within 100 to 8192, so
            // "50x960" is refused with neither dimension changed.
            o.Desktop.Width = w;
            o.Desktop.Height = h;
        }),
        AppOption.Whole("--frames", "N", "close after N frames and print the average frame time (0: run until closed)", 0,
            (o, n) => o.Desktop.Frames = n),
        AppOption.Whole("--fps", "N", "hold N frames a second (60 by default, 0 for no limit)", 0, (o, n) => o.Desktop.FrameRate = n),
        AppOption.Text("--screenshot", "FILE", "save the last frame as a PNG (needs --frames); a file that cannot be written fails the run",
            (o, path) => o.Desktop.ScreenshotPath = path),
        AppOption.Text(ServerConnection.OptionName, "URL", "talk to the game server at this address (serve's URL) instead of the one inside the program"),
        BattleLaunch.Option,
        BattleLaunch.LearnAtStart,
        AutoplayInWindow.Option,
        TextFitCheck.Option,
    ];

    /// <summary>The scene of that name, without regard to case, or null.</summary>
    public static AppScene? FindScene(string name)
    {
        foreach (AppScene scene in Scenes)
        {
            if (string.Equals(scene.Name, name, StringComparison.OrdinalIgnoreCase))
                return scene;
        }
        return null;
    }

    /// <summary>Reads the arguments into <paramref name="options"/>; gives null when all were taken, else why not.</summary>
    public static string? Parse(IReadOnlyList<string> args, out AppOptions options)
    {
        // The options exist before any return, so a refused command line still hands back whatever
        // was read before the refusal: "--frames 10 --bogus" returns a message with Frames already
        // 10.
        options = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            AppOption? option = FindOption(arg);
            if (option is null)
                return arg.StartsWith('-') ? "unknown option " + arg : "unexpected argument \"" + arg + "\" (options start with --)";
            string value = "";
            if (option.ValueName is not null)
            {
                if (i + 1 >= args.Count)
                    return option.Name + " needs a value: " + option.Synopsis;
                // Advancing i here keeps the loop from reading the value as an option. The next
                // argument is taken whatever it looks like: in "--frames --fps 30" the value is
                // "--fps", which the whole-number check then refuses.
                value = args[++i];
            }
            // Checks and stores in one step. A repeated option is applied again, so "--frames 10
            // --frames 20" ends with 20. Rules that span two options wait until after the loop,
            // which lets them be given in either order.
            string? refused = option.Apply(options, value);
            if (refused is not null)
                return refused;
        }
        // The screenshot is of the last frame, and only a run with a frame limit has one.
        if (options.Desktop.ScreenshotPath is not null && options.Desktop.Frames == 0)
            return "--screenshot needs --frames N: the frame it saves is the last one";
        return null;
    }

    /// <summary>The usage: every option and every scene with its line of help.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringBuilder();
            text.Append("usage: ").Append(ProgramName).Append(" [OPTION]...\n\noptions:\n");
            // One width serves both tables, so their help texts start in the same column. With
            // just "--stage ID" (10 characters) and "battle-stress" (13), both would be padded to
            // 13 and the help would follow two spaces later.
            int width = 0;
            foreach (AppOption option in Options)
                width = Math.Max(width, option.Synopsis.Length);
            foreach (AppScene scene in Scenes)
                width = Math.Max(width, scene.Name.Length);
            foreach (AppOption option in Options)
                text.Append("  ").Append(option.Synopsis.PadRight(width)).Append("  ").Append(option.Help).Append('\n');
            text.Append("\nscenes (the first opens when none is named):\n");
            foreach (AppScene scene in Scenes)
                text.Append("  ").Append(scene.Name.PadRight(width)).Append("  ").Append(scene.Help).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive, unlike scene names: "--Frames" is unknown, and so is
    /// "--frames=10", since a value must be an argument of its own.
    /// </summary>
    private static AppOption? FindOption(string name)
    {
        foreach (AppOption option in Options)
        {
            if (option.Name == name)
                return option;
        }
        return null;
    }

    /// <summary>
    /// Storing the table's row rather than the typed text means "DEMO" and "demo" select the same
    /// object, so later code can compare scenes with the table's entries. An unknown name leaves
    /// the scene as it was and lists the valid ones.
    /// </summary>
    private static string? SetScene(AppOptions options, string name)
    {
        AppScene? scene = FindScene(name);
        if (scene is null)
            return "unknown scene \"" + name + "\"; the scenes are " + string.Join(", ", Scenes.Select(s => s.Name));
        options.Scene = scene;
        return null;
    }
}
