/*
 * Opens the lobby's story page for a signed-in test account and checks its plates, filters, world
 * steps and the start of a stage. Each test enters through OpenStory, which fills the account
 * before the lobby opens, then calls the page's click handlers directly and lets frames run where
 * a result needs them. The tests that start a stage install the fake server before the page opens
 * and complete its reply by hand, so the state while a request is pending can be checked apart
 * from the state after it. Loaded scenes and overlays are read through the shared fixture.
 */
using GameData;
using Google.Protobuf;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Foundation.Text;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Hub;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;

namespace Ondravel.Game.Lobby.Tests.Hub;

/// <summary>The story page on the shipped worlds: its plates, filters and world steps, and the start of a stage.</summary>
public sealed class StoryPageTests : LobbyTest
{
    /// <summary>
    /// OpenStory grants this id and no other, so the first world is open while the second stays
    /// locked for the tests that step to it.
    /// </summary>
    public const int WorldOneUnlock = 100;

    /// <summary>
    /// Passing no ids gives a fresh account whose first stage is the playable one; passing 101
    /// makes 102 the current stage. The account is filled in the sign-in callback, before the lobby
    /// and its page are built from it.
    /// </summary>
    private UIPPageStory OpenStory(params int[] cleared)
    {
        SignIn(user =>
        {
            user.UnlockIds.Add(WorldOneUnlock);
            foreach (int stage in cleared)
                user.Stages[stage] = new UserStageData { Cleared = true, PlayTime = 60 };
        });
        LobbyParts parts = OpenLobby();
        parts.BottomButtons.OpenOrTogglePanel(LobbyPanel.Story);
        Frames(2);
        return parts.Story;
    }

    /// <summary>
    /// Reads the plates in page order, so comparing the result checks the order and the number of
    /// plates as well as the titles.
    /// </summary>
    private static string[] Titles(UIPPageStory page) => page.Chapters.Select(c => c.Title!.Text).ToArray();

    // The filter, and each shown plate's title and whether it can be started; stage 101 cleared, 102 current.
    public static TheoryData<ChapterListOption, string[], bool[]> Filters => new()
    {
        { ChapterListOption.AllView, ["1-1. Smoke on the Path", "1-2. Ashen Clearing", "1-3. Heart of the Blaze", "1-4. The Endless Burn"], [false, true, false, false] },
        { ChapterListOption.Playing, ["1-2. Ashen Clearing"], [true] },
        { ChapterListOption.Infinite, ["1-4. The Endless Burn"], [false] },
    };

    /// <summary>
    /// The rows expect a filtered plate to keep its number: under Infinite the only plate left
    /// still reads 1-4, so the number comes from the stage's place in its world and not from its
    /// place among the shown plates.
    /// </summary>
    [Theory]
    [MemberData(nameof(Filters))]
    public void AFilterHidesPlatesButKeepsTheStageNumbers(ChapterListOption option, string[] titles, bool[] playable)
    {
        UIPPageStory page = OpenStory(101);
        page.OnOptionChanged((int)option);
        Frames(2);

        Assert.Equal(titles, Titles(page));
        Assert.Equal(playable, page.Chapters.Select(c => c.Button!.Interactable).ToArray());
        // The choice is stored as the option's integer value, so renumbering the enum would change
        // what a stored value selects.
        Assert.True(UserPrefs.GetInt(UIPPageStory.ViewOptionKey) == (int)option, "the filter was not kept for the account");
    }

    /// <summary>
    /// With only 101 cleared, 102 is current, so plate 0 is a finished stage and plate 2 (stage
    /// 103) is one not reached yet. One page therefore covers both the cleared and the locked face.
    /// </summary>
    [Fact]
    public void AClearedStageThatIsNotCurrentShowsItsClearedFaceAndDimmedRewards()
    {
        UIPPageStory page = OpenStory(101);
        UIPPlateChapter cleared = page.Chapters[0];
        Assert.False(cleared.Button!.Interactable, "a cleared stage that is not current could be started again");
        // The three faces exclude each other, so the two that should be hidden are checked along
        // with the one that should show.
        Assert.True(Shown(cleared.ClearedBtn) && !Shown(cleared.NormalBtn) && !Shown(cleared.LockedBtn), "the cleared stage shows the wrong face");
        Assert.True(Shown(cleared.RewardInfos[0].Root) && !Shown(cleared.RewardInfos[1].Root), "stage 101's one coin reward is not the only slot shown");
        Assert.Equal(0.4f, cleared.RewardInfos[0].Group!.Alpha);
        Assert.Equal("300", cleared.RewardInfos[0].Amount!.Text);

        // Stage 103's character reward is not a currency: only its coins show.
        UIPPlateChapter third = page.Chapters[2];
        // Slot 0 holds the coins and slot 1 must stay hidden; a character reward that took up a
        // slot would show here.
        Assert.True(Shown(third.RewardInfos[0].Root) && !Shown(third.RewardInfos[1].Root), "a reward that is no currency was shown on a plate");
        Assert.True(Shown(third.LockedBtn), "a stage not yet reached does not show the locked face");
    }

    [Fact]
    public void ALockedWorldHasNoPlayableStageAndTheLastWorldWaitsForAnUpdate()
    {
        UIPPageStory page = OpenStory();
        Assert.False(page.ButtonPrevWorld!.Interactable, "the first world can step back");
        Assert.False(Shown(page.ButtonWaitUpdate), "the first of two worlds shows the wait-for-update control");
        // Checked before stepping on, because the later check that no plate is playable would
        // prove little if a fresh account had no playable stage anywhere.
        Assert.True(page.Chapters[0].Button!.Interactable, "a fresh account cannot start the first stage");

        page.OnClickNext();
        Frames(2);
        // The index counts from zero, so 1 is the second world. It is also the last of the two,
        // which lets this one stop check both the lock and the wait-for-update control.
        Assert.Equal(1, page.CurrentWorldIndex);
        Assert.True(Shown(page.ObjLocked), "the locked second world shows no lock");
        Assert.DoesNotContain(page.Chapters, c => c.Button!.Interactable);
        Assert.True(Shown(page.ButtonWaitUpdate), "the last world does not show the wait-for-update control");
        // Playing keeps only the stage that can be started. A locked world has none, so the
        // expected result is an empty list.
        page.OnOptionChanged((int)ChapterListOption.Playing);
        Assert.Empty(page.Chapters);

        page.OnWaitUpdate();
        Frames(1);
        Assert.True(Shown(Overlay.toast), "pressing wait-for-update showed no toast");
    }

    [Fact]
    public void PlatesAreReusedAcrossWorlds()
    {
        UIPPageStory page = OpenStory();
        // Taken once the first world's plates exist. The steps then land on world two, one and two
        // again, and the count must not move; this holds only because the worlds have equally many
        // stages.
        int made = page.PlatesMade;
        page.OnClickNext();
        page.OnClickPrev();
        page.OnClickNext();
        Assert.True(page.PlatesMade == made, "stepping between worlds of the same size made new plates");
    }

    [Fact]
    public void AStartSendsOneRequestAndLoadsTheBattleOnSuccess()
    {
        // The fake keeps each call's reply open until the test completes it, which is what makes a
        // tap during a pending start possible.
        FakeFunctions server = UseFakeServer();
        UIPPageStory page = OpenStory();
        UIPPlateChapter first = page.Chapters[0];
        page.OnClickStartGame(first);
        // No frame runs between the two taps and no reply has come, so only the page's own guard
        // can hold back a second request.
        page.OnClickStartGame(first);
        Frames(1);
        Assert.True(server.Calls.Count(c => c.Name == "enterPlay") == 1, "a second tap while the start was in flight sent another request");
        // The request travels as a base64 string of protobuf bytes; the reply below is encoded the
        // same way.
        var sent = EnterPlayRequest.Parser.ParseFrom(Convert.FromBase64String(server.Last.Argument));
        Assert.Equal("101", sent.StageId);
        Assert.Equal(FirstCharacter, sent.CharacterId);
        Assert.Equal("lobby-user", sent.Uid);
        // The selected stage and character are expected to be set while the request is still
        // pending, ahead of the battle scene that loads after the reply.
        Assert.Equal("101", StageManager.Instance.SelectedGameAreaID);
        Assert.Equal(FirstCharacter, Z_Database.Game_BattleClassID);

        // Read after the taps but before the reply, so the expected increase of one must come from
        // the successful answer; counting the attempt at the tap would fail the check below.
        int before = StageManager.Instance.GetTriedCount("101");
        server.Last.Reply.SetResult(Convert.ToBase64String(new EnterPlayResponse { Success = true }.ToByteArray()));
        Frames(4);
        Assert.Equal(before + 1, StageManager.Instance.GetTriedCount("101"));
        Assert.Contains(UIPPageStory.BattleScene, ScenesLoaded);
        Assert.Equal("101", StageManager.Instance.GetLastPlayedStage());
    }

    /// <summary>
    /// True means the server answers with Success false; false means the call itself throws.
    /// </summary>
    public static TheoryData<bool> Failures => new() { true, false };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedStartGoesBackToTheTitle(bool refused)
    {
        // Only the thrown call is announced as an expected error, and that has to happen before
        // the call is made; a refusal is an ordinary reply.
        if (!refused)
            ExpectErrors();
        FakeFunctions server = UseFakeServer();
        UIPPageStory page = OpenStory();
        page.OnClickStartGame(page.Chapters[0]);
        Frames(1);
        if (refused)
            server.Last.Reply.SetResult(Convert.ToBase64String(new EnterPlayResponse { Success = false, Message = "no energy" }.ToByteArray()));
        else
            server.Last.Reply.SetException(new FunctionsException(FunctionsErrorCode.Unavailable, "the line is down"));
        Frames(3);
        Assert.True(Shown(Overlay.popup), "a failed start showed no popup");
        // A refusal adds the server's message on a second line. The exception's own text must not
        // reach the player, so the thrown case expects the general text alone.
        string expected = TextTranslation.TryTranslation("${error.networking}") + (refused ? "\nno energy" : "");
        Assert.Equal(expected, Overlay.popup!.description!.Text);
        Assert.DoesNotContain(UIPPageStory.BattleScene, ScenesLoaded);
        // The way back to the title is checked only after the player confirms the popup.
        Overlay.popup.OnClickConfirm();
        Frames(2);
        Assert.Contains(Logo.TitleScene, ScenesLoaded);
    }
}
