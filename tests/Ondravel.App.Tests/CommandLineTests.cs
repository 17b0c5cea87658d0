/*
 * Checks how the app reads its command line: which arguments are accepted, the text given for a
 * refusal, and whether the help text agrees with the tables behind it. Reading has two steps:
 * AppCommandLine.Parse turns the arguments into AppOptions, then AutoplayInWindow.Refuse judges
 * options that only make sense together. Both return null to accept and a message to refuse. The
 * remaining tests hold the option and scene tables, the usage text and docs/usage.md to one
 * another, so a change to one of them usually needs a change to the next.
 */
using Ondravel.App.CommandLine;

namespace Ondravel.App.Tests;

public class CommandLineTests
{
    // args, then the refusal expected (null: accepted), then a check of the options read.
    public static TheoryData<string[], string?, Func<AppOptions, bool>> Cases => new()
    {
        { [], null, o => o.Scene.Name == "title" && !o.ShowHelp && o.Desktop.Frames == 0 && o.Desktop.Width == 540 },
        { ["--help"], null, o => o.ShowHelp },
        { ["--frames", "300"], null, o => o.Desktop.Frames == 300 },
        { ["--frames", "0"], null, o => o.Desktop.Frames == 0 },
        { ["--fps", "0"], null, o => o.Desktop.FrameRate == 0 },
        { ["--fps", "30"], null, o => o.Desktop.FrameRate == 30 },
        { ["--screenshot", "out/a.png", "--frames", "2"], null, o => o.Desktop.ScreenshotPath == "out/a.png" && o.Desktop.Frames == 2 },
        { ["--screenshot", "out/a.png"], "--screenshot needs --frames N", _ => true },
        { ["--frames", "0", "--screenshot", "out/a.png"], "--screenshot needs --frames N", _ => true },
        { ["--window", "720x1280"], null, o => o.Desktop.Width == 720 && o.Desktop.Height == 1280 },
        { ["--window", "300X400"], null, o => o.Desktop.Width == 300 && o.Desktop.Height == 400 },
        { ["--scene", "gallery"], null, o => o.Scene.Name == "gallery" },
        { ["--scene", "Gallery"], null, o => o.Scene.Name == "gallery" },
        { ["--scene", "DEMO"], null, o => o.Scene.Name == "demo" },
        { ["--scene", "nosuch"], "unknown scene \"nosuch\"", _ => true },
        { ["--frames", "-1"], "--frames needs a whole number", _ => true },
        { ["--frames", "ten"], "--frames needs a whole number", _ => true },
        { ["--frames", "1e3"], "--frames needs a whole number", _ => true },
        { ["--fps", ""], "--fps needs a whole number", _ => true },
        { ["--window", "540"], "--window needs a width and a height", _ => true },
        { ["--window", "0x960"], "--window needs a width and a height", _ => true },
        { ["--window", "540x960x2"], "--window needs a width and a height", _ => true },
        { ["--window", "99999x960"], "--window needs a width and a height", _ => true },
        { ["--screenshot", "", "--frames", "1"], "--screenshot needs a FILE", _ => true },
        { ["--frames"], "--frames needs a value", _ => true },
        { ["--scene", "demo", "--screenshot"], "--screenshot needs a value", _ => true },
        { ["--nosuch"], "unknown option --nosuch", _ => true },
        { ["-h"], "unknown option -h", _ => true },
        { ["demo"], "unexpected argument \"demo\"", _ => true },
        { ["--Frames", "3"], "unknown option --Frames", _ => true },
    };

    /// <summary>
    /// A row passes in one of two ways: a null refusal means the arguments must parse and the check
    /// must hold on the options; otherwise only the start of the refusal is compared, and the row's
    /// check is never called, which is why those rows carry one that is simply true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ArgumentsAreReadOrRefusedWithTheReason(string[] args, string? refusal, Func<AppOptions, bool> check)
    {
        string? refused = AppCommandLine.Parse(args, out AppOptions options);

        if (refusal is null)
        {
            Assert.True(refused is null, $"[{string.Join(' ', args)}] was refused: {refused}");
            Assert.True(check(options), $"[{string.Join(' ', args)}] was read into the wrong options");
        }
        else
        {
            Assert.True(refused is not null, $"[{string.Join(' ', args)}] was accepted, though it should be refused");
            // Only the beginning is compared, so a message may go on with details, such as the
            // value that was given, without being repeated in the table.
            Assert.StartsWith(refusal, refused);
        }
    }

    // The autoplay bot's stick policy: only with --autoplay, and only a policy the bot knows.
    [Theory]
    [InlineData(new[] { "--autoplay", "--policy", "line", "--stage", "103" }, null)]
    [InlineData(new[] { "--autoplay", "--policy", "circle" }, null)]
    [InlineData(new[] { "--autoplay" }, null)]
    [InlineData(new[] { "--policy", "line" }, "--policy is the autoplay bot's")]
    [InlineData(new[] { "--autoplay", "--policy", "zigzag" }, "--policy takes one of bot, still, line, circle")]
    [InlineData(new[] { "--autoplay", "--policy", "line", "--scene", "battle", "--stage", "103" }, null)]
    [InlineData(new[] { "--autoplay", "--scene", "gallery" }, "--autoplay plays from the title or in the battle scene")]
    public void TheBotsPolicyIsTakenOnlyWithTheBot(string[] args, string? refusal)
    {
        // Every row must get through the parser, "--policy zigzag" included: a policy is plain
        // text at this stage, and its refusal is expected from the next call.
        Assert.Null(AppCommandLine.Parse(args, out AppOptions options));

        // Looks at the options as a whole, which the parser does not: "--policy line" parses
        // alone, yet is refused here because "--autoplay" is missing.
        string? refused = AutoplayInWindow.Refuse(options);

        if (refusal is null)
            Assert.Null(refused);
        else
            Assert.StartsWith(refusal, refused);
    }

    /// <summary>
    /// Follows an option that has no property of its own: Apply stores the text under the option's
    /// name, and Value reads it back by that name.
    /// </summary>
    [Fact]
    public void OptionKeptByNameReachesTheSceneThatReadsIt()
    {
        var options = new AppOptions();
        AppOption stage = AppOption.Text("--stage", "ID", "the stage to play");

        // An option that was not given reads as null, which lets a scene tell it from one that was
        // given.
        Assert.Null(options.Value("--stage"));
        // Null means the value was taken; "1-3" comes back unchanged, so nothing at this level
        // checks that it is a real stage.
        Assert.Null(stage.Apply(options, "1-3"));
        Assert.Equal("1-3", options.Value("--stage"));
        // An empty value is refused with a message, the same rule the "--screenshot" row with an
        // empty FILE relies on.
        Assert.NotNull(stage.Apply(options, ""));
    }

    [Fact]
    public void UsageListsEveryOptionAndSceneOfTheTables()
    {
        string usage = AppCommandLine.Usage;

        // The two spaces before and the one after tie the match to a whole entry at the start of
        // its column: a scene called "demo" would not be found in a line for "demo2". Changing the
        // layout of the usage text therefore breaks this test.
        foreach (AppOption option in AppCommandLine.Options)
            Assert.True(usage.Contains("  " + option.Synopsis + " ", StringComparison.Ordinal), $"the usage does not list {option.Synopsis}");
        foreach (AppScene scene in AppCommandLine.Scenes)
            Assert.True(usage.Contains("  " + scene.Name + " ", StringComparison.Ordinal), $"the usage does not list the scene {scene.Name}");
    }

    [Fact]
    public void TablesHoldNoNameTwice()
    {
        // Option names are compared with case, as the parser does: "--Frames" is an unknown option
        // beside "--frames".
        Assert.Equal(AppCommandLine.Options.Count, AppCommandLine.Options.Select(o => o.Name).Distinct().Count());
        // Scene names are compared without case, because "--scene Gallery" and "--scene gallery"
        // open the same scene; two names differing only in case could not be told apart.
        Assert.Equal(AppCommandLine.Scenes.Count,
            AppCommandLine.Scenes.Select(s => s.Name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void UsageDocShowsTheUsageThatHelpPrints()
    {
        // Line endings are made "\n" so that a checkout with CRLF still matches. The usage text is
        // compared as it stands, so it has to use "\n" itself.
        string usageDoc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "usage.md")).ReplaceLineEndings("\n");

        // The fences are part of the text searched for, so the block must hold the usage and
        // nothing else. The closing fence follows the usage directly; the usage's own last line
        // break is what puts it on a new line.
        Assert.True(usageDoc.Contains("```\n" + AppCommandLine.Usage + "```", StringComparison.Ordinal),
            "docs/usage.md does not show the options as --help prints them; paste the output of --help into it:\n"
            + AppCommandLine.Usage);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Ondravel.slnx. Parent is
    /// null above the drive's root, which ends the loop and leads to the exception, so renaming the
    /// solution file breaks the test of the usage document.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ondravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
