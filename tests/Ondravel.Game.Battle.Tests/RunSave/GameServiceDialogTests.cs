/*
 * Tests the cloud-save dialog and leaderboard reporting without a real game service. The
 * constructor points the persistent data folder at a temporary one, installs a local service as
 * the default, and loads a scene whose builder creates the dialog. Each dialog test then fetches
 * the dialog from the live scene, calls its button handlers directly, and reads the panels,
 * CloudID or the service's recorded calls. The default service and data folder are static state,
 * so DisposeTest puts them back for the tests that follow.
 */
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Engine.UI;
using Ondravel.Game.Battle.UI;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing;
using Ondravel.Services.GameServices;
using Ondravel.Services.Screens;

namespace Ondravel.Game.Battle.Tests.RunSave;

/// <summary>The game-service dialog built in code over the local game service, and the leaderboards it reports to.</summary>
public sealed class GameServiceDialogTests : GameTest
{
    /// <summary>
    /// WithScreens is needed for the leaderboard test, which looks for a LocalLeaderboardScreen in
    /// the scene; a service built without it returns null from ShowLeaderboardUI.
    /// </summary>
    private readonly LocalGameService _service = new LocalGameService(GameServiceKeys.InMemory().Signer, "player-9").WithScreens();
    /// <summary>
    /// The Guid gives each test instance a folder of its own, so files left by one case cannot
    /// satisfy another's File.Exists check.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ondravel-dialog-" + Guid.NewGuid().ToString("N"));

    public GameServiceDialogTests()
    {
        // The profile the cloud save writes first goes to a folder of this test's own.
        Directory.CreateDirectory(_data);
        AppPaths.PersistentDataFolder = _data;
        UseEnglishTexts(("${gameservice.title}", "Game service"), ("${common.yes}", "Yes"));
        LocalGameService.Default = _service;
        // Registrations outlive a single test, so the name is checked before registering. The
        // builder is a static lambda that captures nothing, which lets later test instances reuse
        // it.
        if (!SceneManager.IsRegistered("DialogTest"))
            SceneManager.Register("DialogTest", static _ =>
            {
                Canvas canvas = Canvas.Create("GameServiceCanvas", 100);
                GameServiceDialog.Build(canvas.RectTransform, canvas.Entity.AddComponent<Z_GameServiceManager>());
            });
        // The service and texts are set before the load because the dialog is built by the scene;
        // the step lets the loaded scene come up before a test looks for it.
        SceneManager.Load("DialogTest");
        Host.Step();
    }

    /// <summary>
    /// Looked up on each use rather than stored, so after a scene reload it gives the new dialog,
    /// which the reload test relies on.
    /// </summary>
    private static Z_GameServiceManager Dialog => SceneManager.FindFirst<Z_GameServiceManager>()!;

    protected override void DisposeTest()
    {
        LocalGameService.Default = null;
        AppPaths.Reset();
        // A file still in use makes the delete throw IOException; that leaves a temporary folder
        // behind but does not fail the test.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Columns: the result id, the title's words, whether the texts change.
    public static TheoryData<int, string> Results => new()
    {
        { 1, "저장 성공" }, { 2, "저장 실패" }, { 3, "불러오기 성공" }, { 4, "불러오기 실패" }, { 5, "불러오기 실패" }, { -1, "네트워크 에러" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void AResultShowsItsTextsInTheResultPanelAndHidesTheWait(int id, string title)
    {
        Z_GameServiceManager dialog = Dialog;
        // The wait panel is shown first so that the later check proves the result hid it, not that
        // it was never up.
        dialog.Obj_FieldCloudWait!.SetActive(true);
        dialog.Show_CloudResult(id);
        Assert.Contains(title, dialog.Text_CloudResultName!.Text, StringComparison.Ordinal);
        Assert.True(dialog.Obj_FieldCloudResult!.ActiveSelf && !dialog.Obj_FieldCloudWait.ActiveSelf, "result " + id + " did not replace the wait panel");

        string shown = dialog.Text_CloudResultExplain!.Text;
        // The id 9 has no row in Results: CloudID still takes the value, but the explanation keeps
        // the text of the previous result.
        dialog.Show_CloudResult(9);
        Assert.True(dialog.CloudID == 9 && dialog.Text_CloudResultExplain.Text == shown, "an unknown result changed the texts");
    }

    /// <summary>
    /// Ids are those of Results: after 2, a failed save, the button just closes the panel; after 3,
    /// a successful load, it reloads the scene. The reload shows as a different dialog instance,
    /// and only after a step.
    /// </summary>
    [Fact]
    public void OnlyALoadResultsButtonReloadsTheScene()
    {
        Z_GameServiceManager dialog = Dialog;
        dialog.Show_CloudResult(2);
        dialog.Button_CloudResult();
        Assert.Same(dialog, Dialog);
        Assert.False(dialog.Obj_FieldCloudResult!.ActiveSelf, "the result panel stayed open");

        dialog.Show_CloudResult(3);
        dialog.Button_CloudResult();
        Host.Step();
        Assert.NotSame(dialog, Dialog);
    }

    // Columns: network reachable, how the sign-in ends, the result shown (0: none, the cloud file chosen).
    public static TheoryData<bool, GameServiceOutcome, int> Saves => new()
    {
        { false, GameServiceOutcome.Authenticate, -1 },
        { true, GameServiceOutcome.Fail, 2 },
        { true, GameServiceOutcome.Cancel, 2 },
        { true, GameServiceOutcome.Authenticate, 0 },
    };

    /// <summary>
    /// Walks the save from option to warning to apply. The offline row has a sign-in that would
    /// succeed, so its -1 can come only from the network check; a failed or cancelled sign-in both
    /// end in 2. On success CloudID stays 0, FileName_Save holds the cloud file's name, and the
    /// profile is already on disk.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void ACloudSaveNeedsTheNetworkAndASignIn(bool network, GameServiceOutcome outcome, int result)
    {
        DeviceInfo.IsNetworkReachable = network;
        _service.Outcome = outcome;
        Z_GameServiceManager dialog = Dialog;
        dialog.Button_CloudSave_Option();
        Assert.True(dialog.Obj_FieldCloudSaveWarning!.ActiveSelf, "the warning did not open");
        dialog.Button_CloudSave_Apply();

        Assert.False(dialog.Obj_FieldCloudSaveWarning.ActiveSelf, "the warning stayed open");
        Assert.Equal(result == 0 ? 0 : result, dialog.CloudID);
        Assert.Equal(result == 0 ? Z_GameServiceManager.CloudFileName : "", dialog.FileName_Save);
        if (result == 0)
            Assert.True(File.Exists(AppPaths.PersistentDataFolder + Z_GameServiceManager.FileGlobalValue), "the profile was not written before the cloud save");
    }

    [Fact]
    public void TheLeaderboardButtonReportsTheBestScoresOfAreasFiveToOneAndOpensTheScreen()
    {
        // Areas 1 and 3 get scores and the others none, so the reports in order 5 to 1 read 0, 0,
        // 45, 0, 120: an area without a best score is still reported, as 0.
        Z_Database.AreaBestScoreNum["1"] = 120;
        Z_Database.AreaBestScoreNum["3"] = 45;
        // Offline, OnLogin must stop before the service is asked to sign in, hence the count of 0.
        DeviceInfo.IsNetworkReachable = false;
        Dialog.OnLogin();
        Assert.Equal(0, _service.AuthenticateCount);

        DeviceInfo.IsNetworkReachable = true;
        Dialog.OnLogin();

        Assert.Equal([0L, 0L, 45L, 0L, 120L], _service.Scores.Select(s => s.Score));
        Assert.Equal(["leaderboard_area_5", "leaderboard_area_4", "leaderboard_area_3", "leaderboard_area_2", "leaderboard_area_1"], _service.Scores.Select(s => s.LeaderboardId));
        Assert.Equal(1, _service.LeaderboardShowCount);
        LocalLeaderboardScreen screen = SceneManager.FindFirst<LocalLeaderboardScreen>()!;
        Assert.Equal(120L, screen.Rows[0].Score);
        screen.Close();
        Host.Step();
        Assert.Null(SceneManager.FindFirst<LocalLeaderboardScreen>());
    }

    [Fact]
    public void ScoresAreRefusedWithoutASignInOrForAnUnknownBoard()
    {
        // Starts as null because Assert.False also fails on null: the first check therefore proves
        // that the callback ran before ReportScore returned, not just that it did not say true.
        bool? answer = null;
        _service.ReportScore(5, "leaderboard_area_1", ok => answer = ok);
        Assert.False(answer, "a score was taken without a sign-in");
        // Signing in first leaves the unknown board id as the reason for the second refusal.
        _service.Authenticate((_, _) => { });
        _service.ReportScore(5, "someone_elses_board", ok => answer = ok);
        Assert.False(answer, "a score was taken for a board the game does not have");
        Assert.Empty(_service.Scores);
        Assert.Null(new LocalGameService(GameServiceKeys.InMemory().Signer, "p").ShowLeaderboardUI());
    }
}
