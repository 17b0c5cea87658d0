/*
 * Checks the version text, the minimum-version gate and the sending of analytics events. The tests
 * set static state (AppInfo, Ondravel.Version.BackendProject, TWAnalytics.Service) before they
 * call the code under test, so those assignments must stay ahead of the asserts. The two theories
 * run once per row of their tables, while the facts look at side effects: a logged warning, and
 * the events and stored flag that funnel calls leave behind.
 */
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Tarnwick.Analytics;

namespace Ondravel.Game.Core.Tests.Client;

public sealed class VersionTests : GameTest
{
    // Debug build, backend project, expected version text (application version 1.0.12).
    public static TheoryData<bool, string, string> Texts => new()
    {
        { false, "live", "v1.0.12" },
        { true, "stage", "v1.0.12-dbg#stage" },
        { false, "", "v1.0.12#" },
        { false, "Live", "v1.0.12#Live" },
        { true, "live", "v1.0.12-dbg" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void VersionTextShowsBuildAndNonProductionProject(bool debugBuild, string project, string expected)
    {
        AppInfo.Version = "1.0.12";
        AppInfo.IsDebugBuild = debugBuild;
        Ondravel.Version.BackendProject = project;

        Assert.Equal(expected, Ondravel.Version.String);
        // BackendDev must be null exactly when the project begins with lowercase "live". The
        // comparison is ordinal, so "Live" and the empty project both expect a value here, in line
        // with the # suffix they get in the text.
        Assert.True((Ondravel.Version.BackendDev is null) == project.StartsWith("live", StringComparison.Ordinal),
            "a production project was shown, or a test project hidden");
    }

    // Application version, minimum, satisfied. Missing components count as 0; a minimum that is empty or does
    // not parse gates nothing; an application version that does not parse fails.
    public static TheoryData<string, string?, bool> Minimums => new()
    {
        { "1.2.10", "1.2.9", true },
        { "1.2.9", "1.3.0", false },
        { "1.2.9", "1.2.9", true },
        { "2.0.0", "1.5", true },
        { "1.4.9", "1.5", false },
        { "1.2", "1.2.0", true },
        { "1.2.0", "1.2", true },
        { "1.2", "1.2.1", false },
        { "1.2.x", "1.2.0", false },
        { "1.2.0", "", true },
        { "1.2.0", null, true },
        { "1.2.0", "1.two", true },
        { "1.2.0", "-1.0", true },
        { "", "1.0", false },
    };

    [Theory]
    [MemberData(nameof(Minimums))]
    public void MinimumVersionComparesNumbersWithMissingPartsAsZero(string application, string? minimum, bool satisfied)
    {
        ExpectErrors();
        AppInfo.Version = application;

        Assert.True(Ondravel.Version.IsSatisfy(minimum) == satisfied,
            "application " + application + " against minimum \"" + minimum + "\" should " + (satisfied ? "pass" : "fail"));
    }

    [Fact]
    public void AMinimumThatDoesNotParseIsLoggedAsNoGate()
    {
        AppInfo.Version = "1.0.0";

        Assert.True(Ondravel.Version.IsSatisfy("soon"));
        // A true result would also fit a minimum that was met, so the warning that quotes the text
        // is what shows it was not parsed.
        Assert.Contains(Warnings, w => w.Contains("\"soon\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AFunnelStepIsSentOncePerInstallationEvenForANewAccount()
    {
        var analytics = new RecordingAnalytics();
        TWAnalytics.Service = analytics;

        TWAnalytics.LogFunnelEvent("f_tutorial_lobby");
        // Changing the account between two identical funnel calls shows that the sent mark does
        // not follow the user: the recorded names must still hold the step once.
        AccountManager.SetUser(TestUsers.NewUser("someone else"));
        TWAnalytics.LogFunnelEvent("f_tutorial_lobby");
        TWAnalytics.LogEvent("e_quest_clear", "QuestIdOld", "Q7");

        Assert.Equal(["f_tutorial_lobby", "e_quest_clear"], analytics.Names);
        // The mark is a stored 1 under a key made from the step name, with no account in it.
        Assert.Equal(1, Preferences.GetInt("analytics.funnel.f_tutorial_lobby.fired", 0));
        Assert.Equal("Q7", analytics.Events[1].Find("QuestIdOld")!.Value.TextValue);
    }
}
