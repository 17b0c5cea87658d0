/*
 * Runs the title from launch to its hand-over on the headless loop and checks what the player
 * meets on the way: the sign-in buttons, the question for a name, the saved-run question and the
 * progress bar. TitleTest supplies the fake services and records scene changes in ScenesMovedTo,
 * which most waits here watch. Preferences and Analytics outlive a scene load, so loading the
 * title scene again within a test acts as the next launch. Tests replace the TitleHandOver
 * delegates before RunToButtons, so that the title finds the stubs when it gets that far.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Title;

namespace Ondravel.Game.Lobby.Tests.Title;

/// <summary>The whole title on the headless loop: first launch, the next launch, the auto-save question, a second pass.</summary>
public sealed class TitleStartUpTests : TitleTest
{
    [Fact]
    public void FirstLaunchWaitsForAPressThenAGuestRunsEveryStateToTheLobby()
    {
        LoginTitle title = RunToButtons();
        // Two idle seconds give an unwanted automatic login time to appear before the count is
        // checked.
        Host.RunSeconds(2);
        Assert.True(Server.Logins.Count == 0, "the title sent a login before any button was pressed");
        Assert.Equal(LoginTitle.State.TryUserAuth, title.currentState);
        Assert.True(Shown(title.GooglePlayButton), "the game-service button is hidden");
        Assert.False(Shown(title.AppleSignButton) || Shown(title.GameCenterButton), "an Apple button shows on an Android phone");
        Assert.False(Shown(title.slider), "the progress bar shows over the sign-in buttons");
        // The suffix is stripped so that the check holds whether or not the version text carries
        // it.
        Assert.Equal("v1.0.0#test", title.VersionText!.Text.Replace("-dbg", ""));

        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => ScenesMovedTo.Count > 0, "the title never handed over to the next scene");

        Assert.Equal([LoginTitle.LobbyScene], ScenesMovedTo);
        LoginRequest login = Assert.Single(Server.Logins);
        Assert.Equal(LoginRequest.Types.LoginType.Guest, login.LoginType);
        Assert.True(login.IdToken.Length == 0, "a guest login carried an id token");
        // TitleServer builds a guest's uid from "guest-" and the device identifier, here
        // "device-under-test". The same uid is then stored as the guest credential and used as the
        // analytics user.
        Assert.Equal("guest-device-under-test", AccountManager.CurrentUser?.Data?.Uid);
        Assert.Equal("guest-device-under-test", Preferences.GetString(LoginTitle.GuestCredentialKey));
        Assert.Equal(["e_game_open", "f_tutorial_title", "f_tutorial_logged_in", "f_tutorial_intro"], Analytics.Names);
        Assert.Equal("guest-device-under-test", Analytics.UserId);
        Assert.Equal(0, UIDialogManager.Instance.CutSceneId);
        Assert.Equal("test", Ondravel.Version.BackendProject);
        // Level 2 is a row of the table the base class ships, so finding it shows that the tables
        // were loaded on the way.
        Assert.NotNull(AccountManager.GetAccountLevelInfo(2));
    }

    // Columns: whether the account has played a stage, its name; whether the title asks for a name before the lobby.
    public static TheoryData<bool, string, bool> Names => new()
    {
        // Its name went to an older account's look-alike: asked at once, before the lobby.
        { true, "", true },
        { true, "Ada", false },
        // A new account is asked in its first cut-scene, not at the title.
        { false, "", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void AnAccountThatHasPlayedWithoutANameIsAskedForOneBeforeTheLobby(bool played, string name, bool asked)
    {
        // The server applies this to the new account before it answers the login, so the title
        // sees the name and stages from the start.
        Server.ShapeAccount = user =>
        {
            user.Nickname = name;
            // An empty entry is enough: the presence of a stage marks the account as having
            // played.
            if (played)
                user.Stages[101] = new global::GameData.UserStageData();
        };
        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        // Waits for either ending, so that a wrong one fails at the next assertion with a clear
        // difference and not by running out of time.
        RunUntil(() => ScenesMovedTo.Count > 0 || Shown(Overlay.textInputPopup), "the title neither asked for a name nor left");
        Assert.Equal(asked, Shown(Overlay.textInputPopup));
        if (asked)
        {
            Assert.True(ScenesMovedTo.Count == 0, "the title left while it asked for a name");
            UIInput.TypeText("Ada Vale");
            Host.Step();
            // The name is confirmed twice, first in the input popup and then in a yes/no popup;
            // the frame between them lets the second one open.
            Tap(Overlay.textInputPopup!.confirmButton, "the name's confirm button");
            Host.Step();
            Tap(Popup.confirmButton, "yes");
            RunUntil(() => ScenesMovedTo.Count > 0, "the title did not go on once the name was taken");
            Assert.Equal(["Ada Vale"], Server.NamesSet);
            Assert.Equal("Ada Vale", AccountManager.CurrentUser?.Nickname);
        }
        Assert.Equal([LoginTitle.LobbyScene], ScenesMovedTo);
    }

    [Fact]
    public void TheNextLaunchSignsInAsGuestWithoutATouchAndSendsTheFunnelStepsNoMore()
    {
        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => ScenesMovedTo.Count == 1, "the first launch never reached the lobby");

        SceneManager.Load(TitleScene.Name);
        bool buttonsShown = false;
        RunUntil(() =>
        {
            // RunUntil calls this condition before each frame, so the flag catches buttons that
            // show for even a single frame.
            buttonsShown |= Title is { } t && Shown(t.LoginButtons);
            return ScenesMovedTo.Count == 2;
        }, "the next launch did not sign in by itself");

        Assert.False(buttonsShown, "the buttons stayed up for the player to press on a launch that remembers the guest");
        Assert.Equal(2, Server.Logins.Count);
        // The second launch adds only "e_game_open"; the three "f_" steps are sent once per
        // installation, not once per launch.
        Assert.Equal(["e_game_open", "f_tutorial_title", "f_tutorial_logged_in", "f_tutorial_intro", "e_game_open"], Analytics.Names);
    }

    [Theory]
    [InlineData(true, LoginTitle.BattleScene)]
    [InlineData(false, LoginTitle.LobbyScene)]
    public void AnAutoSaveAsksWhetherToContinue(bool accept, string scene)
    {
        int savesRead = 0;
        // The flag belongs to the account the guest login gives.
        Preferences.SetInt(Z_Database.keySavedGameFlag + ":guest-device-under-test", 1);
        // Replaces the real load with a counter, which shows below that the save is read once on
        // yes and not at all on no.
        TitleHandOver.LoadSavedRun = () =>
        {
            savesRead++;
            return true;
        };
        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => PopupShows("Continue the saved run?"), "no question about the saved run");
        Assert.True(ScenesMovedTo.Count == 0, "the title left before the player answered the saved-run question");

        Tap(accept ? Popup.confirmButton : Popup.declineButton, accept ? "yes" : "no");
        Host.Step();

        Assert.Equal([scene], ScenesMovedTo);
        Assert.True(savesRead == (accept ? 1 : 0), "the auto-save was read " + savesRead + " times");
    }

    [Fact]
    public void ASaveThatCannotBeReadLeadsToTheLobby()
    {
        Preferences.SetInt(Z_Database.keySavedGameFlag + ":guest-device-under-test", 1);
        // The flag says that a save exists, but loading it fails; a yes must then end in the
        // lobby, as a no would.
        TitleHandOver.LoadSavedRun = () => false;
        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => PopupShows("Continue the saved run?"), "no question about the saved run");
        Tap(Popup.confirmButton, "yes");
        Host.Step();

        Assert.True(ScenesMovedTo.SequenceEqual([LoginTitle.LobbyScene]), "a save that failed to load still opened the battle with no stage");
    }

    [Fact]
    public void ASecondPassRunsEveryStateAgainAndTheBarJumpsOverTheLoadedData()
    {
        int loads = 0;
        var reported = new List<float>();
        // ++loads runs when the title asks for the loader, so the first pass gets the two-step
        // load and a later pass gets one that ends at once.
        TitleHandOver.InitializeRunData = progress => RunData(progress, ++loads == 1, reported);
        RunToButtons();
        Tap(Button("GuestButton"), "the guest button");
        RunUntil(() => ScenesMovedTo.Count == 1, "the first pass never reached the lobby");
        Assert.Equal([0.5f, 1f], reported);
        LoginTitle first = Title!;

        SceneManager.Load(TitleScene.Name);
        var bar = new List<float>();
        LoginTitle? second = null;
        RunUntil(() =>
        {
            // The identity check keeps the listener off the first pass's title, and the slider
            // check waits until there is a bar to listen to.
            if (second is null && Title is { } t && !ReferenceEquals(t, first) && t.slider is not null)
            {
                second = t;
                t.slider.OnValueChanged.AddListener(bar.Add);
            }
            return ScenesMovedTo.Count == 2;
        }, "the second pass never reached the lobby");

        // The list is unchanged, so the second pass reported no load progress.
        Assert.Equal([0.5f, 1f], reported);
        // Finds 6/9 (about 0.6667) and requires the very next value to be 7/9 (about 0.7778), so
        // any step between them fails. FindIndex gives -1 when 6/9 is missing, and the Count check
        // covers 6/9 being the last value.
        int tables = bar.FindIndex(v => Math.Abs(v - 6f / 9f) < 1e-4);
        Assert.True(tables >= 0 && tables + 1 < bar.Count && Math.Abs(bar[tables + 1] - 7f / 9f) < 1e-4,
            "the second pass's bar did not jump from 6/9 to 7/9: " + string.Join(", ", bar));
        Assert.Equal(2, Server.Logins.Count);
    }

    /// <summary>
    /// Stands in for the run-data loader as a coroutine: the first pass reports one half, gives up
    /// a frame, then reports the whole.
    /// </summary>
    private static System.Collections.IEnumerator RunData(Action<float> progress, bool first, List<float> reported)
    {
        if (!first)
            yield break;
        progress(0.5f);
        reported.Add(0.5f);
        yield return null;
        progress(1f);
        reported.Add(1f);
    }
}
