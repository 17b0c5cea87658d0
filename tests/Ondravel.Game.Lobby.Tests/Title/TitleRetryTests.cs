/*
 * Runs the title's start-up with one outside fault at a time: in the backend services, the remote
 * settings or the table download. Break sets or removes a fault by name, and the main test goes
 * from fault to popup, idle wait, a press that fails again, mending, and a press that leads to the
 * lobby. The other tests write remote settings directly to check who passes maintenance, which
 * update page opens and how malformed values are read. A new row in Cases needs a matching case in
 * Break.
 */
using Ondravel.Engine.Device;
using Ondravel.Game.Lobby.Title;
using Ondravel.Services.Backend;
using Ondravel.Services.RemoteConfig;
using Ondravel.Services.Storage;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>The start-up states that depend on the outside: each shows why, waits for its button and only then tries again.</summary>
public sealed class TitleRetryTests : TitleTest
{
    /// <summary>
    /// Acts as a fault only while the tests' application version is below 1.0.1 and the platform
    /// reads as Android.
    /// </summary>
    private const string Outdated = "{\"minimumVersion\": {\"Android\": \"1.0.1\"}, \"updateLink\": {\"Android\": \"https://store.example/ondravel\"}}";
    private const string Maintenance = "{\"isMaintenance\": {\"Android\": true}}";

    // Columns: case, the popup's text, its button, the state that waits.
    public static TheoryData<string, string, string, LoginTitle.State> Cases => new()
    {
        { "dependency check faulted", "The backend did not start.", "Retry", LoginTitle.State.InitializeService },
        { "dependency missing", "A service is missing (UnavailableMissing).", "Retry", LoginTitle.State.InitializeService },
        { "fetch cancelled", "Fetch canceled", "Retry", LoginTitle.State.GetServerNotice },
        { "fetch faulted", "The settings could not be loaded.", "Retry", LoginTitle.State.GetServerNotice },
        { "application too old", "Please update the game.", "OK", LoginTitle.State.GetServerNotice },
        { "maintenance", "Maintenance is under way.", "Retry", LoginTitle.State.GetServerNotice },
        { "maintenance with a message", "Back at six.", "Retry", LoginTitle.State.GetServerNotice },
        { "maintenance with a message only in Korean", "Maintenance is under way.", "Retry", LoginTitle.State.GetServerNotice },
        { "maintenance on a whitelist of others", "Maintenance is under way.", "Retry", LoginTitle.State.GetServerNotice },
        { "patch failed", "The tables could not be updated.", "Retry", LoginTitle.State.DataPatch },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARetryingStateShowsWhyAndTriesAgainOnlyAfterThePress(string fault, string text, string button, LoginTitle.State state)
    {
        // The remembered guest credential lets the title sign in by itself; the final wait for the
        // lobby relies on it, since no sign-in button is pressed.
        Preferences.SetString(LoginTitle.GuestCredentialKey, "remembered");
        if (fault == "patch failed")
            ExpectErrors();
        Break(fault, true);
        Launch();
        RunUntil(() => PopupShows(text), "the " + fault + " popup never showed");
        LoginTitle title = Title!;
        Assert.Equal(state, title.currentState);
        Assert.Equal(button, Popup.confirmText?.Text);
        // Kept as a base, so that the retry can be measured as exactly one popup more.
        int shown = title.ErrorPopupsShown;

        // Ten seconds pass without a press. The count is compared as well as the text, because a
        // retry on a timer would fail and show the same popup again.
        Host.RunSeconds(10);
        Assert.True(title.currentState == state && title.ErrorPopupsShown == shown && PopupShows(text),
            "the title did not wait on the " + fault + " popup: it is in " + title.currentState + " after " + title.ErrorPopupsShown + " popups");

        Tap(Popup.confirmButton, "the popup's button");
        // The text cannot tell the second popup from the first, so the count must rise too.
        RunUntil(() => title.ErrorPopupsShown == shown + 1 && PopupShows(text), "the press did not try again while the fault lasted");
        Assert.Equal(state, title.currentState);

        Break(fault, false);
        Tap(Popup.confirmButton, "the popup's button");
        // Relies on the State values rising in start-up order.
        RunUntil(() => title.currentState > state, "the title did not go on once the " + fault + " was mended");
        RunUntil(() => ScenesMovedTo.Count == 1, "the title did not reach the lobby after the " + fault);
    }

    [Fact]
    public void MaintenanceLetsAWhitelistedDeviceThroughButNotAnOldVersion()
    {
        WriteRemoteConfig("{\"isMaintenance\": {\"Android\": true}, \"maintenanceWhitelist\": [\"device-under-test\"]}");
        RunToButtons();
        Assert.True(Title!.ErrorPopupsShown == 0, "a whitelisted device met the maintenance popup");

        WriteRemoteConfig("{\"isMaintenance\": {\"Android\": true}, \"maintenanceWhitelist\": [\"device-under-test\"], \"minimumVersion\": {\"Android\": \"2.0.0\"}}");
        // Loading the scene again makes the title read the new settings. The whitelist is
        // unchanged, so the added minimum version is what stops the device.
        Ondravel.Engine.SceneManager.Load(TitleScene.Name);
        RunUntil(() => PopupShows("Please update the game."), "a whitelisted device with an old version was let through");
    }

    [Fact]
    public void MaintenanceOnAnotherPlatformOnlyLetsThisOneThrough()
    {
        // Maintenance is keyed by platform, and Android has no entry here, which counts as no
        // maintenance.
        WriteRemoteConfig("{\"isMaintenance\": {\"IPhonePlayer\": true}}");
        RunToButtons();
        Assert.True(Title!.ErrorPopupsShown == 0, "maintenance of Apple phones stopped an Android phone");
    }

    // Columns: the update link of this platform (none: not configured), whether the opener opens it, the pages asked for.
    public static TheoryData<string?, bool, string[]> UpdateLinks => new()
    {
        { "https://store.example/ondravel", true, ["https://store.example/ondravel"] },
        { null, true, [LoginTitle.FallbackUpdatePage] },
        { "https://store.example/ondravel", false, ["https://store.example/ondravel", LoginTitle.FallbackUpdatePage] },
        { "javascript:alert(1)", true, [LoginTitle.FallbackUpdatePage] },
    };

    /// <summary>
    /// When the opener refuses, both pages are listed, since the launcher records an address before
    /// answering. The javascript link never reaches the launcher at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpdateLinks))]
    public void AnOldVersionOpensTheUpdatePageOrTheFallback(string? link, bool opens, string[] opened)
    {
        // With no link, updateLink is still present but empty, so it is the entry for Android that
        // is missing.
        string links = link is null ? "{}" : "{\"Android\": \"" + link + "\"}";
        WriteRemoteConfig("{\"minimumVersion\": {\"Android\": \"1.0.1\"}, \"updateLink\": " + links + "}");
        Web.Opens = opens;
        Launch();
        RunUntil(() => PopupShows("Please update the game."), "no update popup for an old version");
        Assert.True(Web.Opened.Count == 0, "a page opened before the player pressed the button");
        Tap(Popup.confirmButton, "the update popup's button");
        Host.Step();
        // The launcher records Uri.ToString(), which can differ from the text given (a bare host
        // gains a slash), so the expected pages take the same route.
        Assert.Equal(opened.Select(p => new Uri(p).ToString()), Web.Opened);
    }

    /// <summary>
    /// A text in place of the platform object, the text "true" in place of a boolean, and a list in
    /// place of an object. If any were taken at its apparent meaning, maintenance or the 9.0.0
    /// minimum would stop the start-up.
    /// </summary>
    [Theory]
    [InlineData("{\"isMaintenance\": \"yes\"}")]
    [InlineData("{\"isMaintenance\": {\"Android\": \"true\"}}")]
    [InlineData("{\"minimumVersion\": [\"9.0.0\"]}")]
    public void ARemoteValueOfAnotherFormReadsAsMissing(string config)
    {
        WriteRemoteConfig(config);
        RunToButtons();
        Assert.True(Title!.ErrorPopupsShown == 0, "a remote value of the wrong form stopped the start-up");
        Assert.Contains(Warnings, w => w.Contains("treated as missing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Passing false must restore a state in which start-up succeeds, because the main test then
    /// goes on to the lobby. The faults are set on shared default instances, so the title meets
    /// them without being handed anything.
    /// </summary>
    private void Break(string fault, bool broken)
    {
        switch (fault)
        {
            case "dependency check faulted":
                BackendApp.DefaultInstance.FaultDependencyCheck = broken;
                break;
            case "dependency missing":
                BackendApp.DefaultInstance.DependencyCheckStatus = broken ? DependencyStatus.UnavailableMissing : DependencyStatus.Available;
                break;
            case "fetch cancelled":
                RemoteConfiguration.DefaultInstance.Outcome = broken ? FetchOutcome.Cancel : FetchOutcome.Succeed;
                break;
            case "fetch faulted":
                RemoteConfiguration.DefaultInstance.Outcome = broken ? FetchOutcome.Fault : FetchOutcome.Succeed;
                break;
            case "application too old":
                WriteRemoteConfig(broken ? Outdated : "{}");
                break;
            case "maintenance":
                WriteRemoteConfig(broken ? Maintenance : "{}");
                break;
            case "maintenance with a message":
                WriteRemoteConfig(broken ? "{\"isMaintenance\": {\"Android\": true}, \"maintenanceMessage\": {\"Android\": {\"En\": \"Back at six.\"}}}" : "{}");
                break;
            case "maintenance with a message only in Korean":
                // Only a Korean text is given and the standard popup is expected, so a message in
                // another language is not shown in its place.
                WriteRemoteConfig(broken ? "{\"isMaintenance\": {\"Android\": true}, \"maintenanceMessage\": {\"Android\": {\"Ko\": \"6시에 돌아옵니다.\"}}}" : "{}");
                break;
            case "maintenance on a whitelist of others":
                // Mended with an explicit false instead of an empty object, so that form of the
                // setting is passed through as well.
                WriteRemoteConfig(broken ? "{\"isMaintenance\": {\"Android\": true}, \"maintenanceWhitelist\": [\"another-device\"]}" : "{\"isMaintenance\": {\"Android\": false}}");
                break;
            case "patch failed":
                // An empty store fails each read at once with a FileStorageException; mending puts
                // the test's own storage back.
                FileStorage.Default = broken ? new MemoryStorage() : Storage;
                break;
            default:
                // A mistyped name fails here at once, instead of leaving the test waiting for a
                // popup that cannot come.
                throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault");
        }
    }
}
