/*
 * Tests saving and resuming a run across a quit, a pause, a kill and a scene change. SignIn gets
 * an account from the in-process server and makes it current, Play steps the battle until a
 * condition holds, and ForgetTheRun overwrites the static run state to imitate a new process. A
 * resume is then LoadSavedRun, a load of the battle scene and a step, after which Manager must be
 * looked up again if it is used. Kills are read from index 1 of the integer mirror.
 */
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.Managers;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby.Title;
using Ondravel.Game.Testing.Fixtures;

namespace Ondravel.Game.Battle.Tests.RunSave;

/// <summary>
/// The run save end to end on the headless loop, with accounts the real game server inside the process gives:
/// a run played, the program quit and started again, the title's question accepted.
/// </summary>
public sealed class ResumeFlowTests : RunSaveTest
{
    private readonly InProcessServer _server = new();

    public ResumeFlowTests()
    {
        // Stands in empty scenes for the two that a battle can be left for, so loading them needs
        // none of their real content.
        foreach (string scene in new[] { "A_Loading", "NewUI" })
        {
            if (!SceneManager.IsRegistered(scene))
                SceneManager.Register(scene, static _ => { });
        }
    }

    /// <summary>
    /// Sends a guest login as base64 protobuf and blocks for the reply. The same device id leads
    /// back to the same account, which the resume test uses to return to the first player. SetUser
    /// matters as much as the reply: it decides whose save folder and resume flag are in effect.
    /// </summary>
    private global::GameData.User SignIn(string device)
    {
        var request = new LoginRequest { LoginType = LoginRequest.Types.LoginType.Guest, DeviceUniqueIdentifier = device };
        string reply = _server.Functions.CallAsync("login", Convert.ToBase64String(request.ToByteArray())).Result;
        LoginResponse answer = LoginResponse.Parser.ParseFrom(Convert.FromBase64String(reply));
        Assert.True(answer.Success, answer.Message);
        AccountManager.SetUser(answer.User);
        return answer.User;
    }

    // Plays on, taking the first card of any level-up and declining any fusion, so the run never waits on a page.
    private void Play(Func<bool> until, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            // Frames run far faster than the disk, so a pending write is waited for before
            // stepping; otherwise the frame limit could run out while a save is still being
            // written. Waiting on the handle does not rethrow an exception of the write.
            if (Manager.SaveManager!.PendingWrite is { } write)
                Assert.True(((IAsyncResult)write).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10)), "a run-save file write never finished");
            Host.Step();
            V_Ability_Manager abilities = Manager.VAbilityManager!;
            if (abilities.IsWindowOpen())
                abilities.CloseChoice();
            else if (Z_Database.Scene_PresentAdd == V_Ability_Manager.TagAbilityFunction)
                abilities.Button_AbilityFunction_Exit();
        }
        // The loop also ends when maxFrames is used up, so the condition is checked once more to
        // tell success from running out.
        Assert.True(until(), what);
    }

    /// <summary>
    /// The second account signs in between the quit and the resume, which shows that the flag and
    /// the save are kept per account and that its failed attempt does not use up the first one's.
    /// </summary>
    [Fact]
    public void AQuitRunIsResumedWholeByItsAccountAndOfferedToNoOther()
    {
        global::GameData.User first = SignIn("device-resume-a");
        Open();
        Manager.IsInvincible = true;
        Play(() => Manager.EnemyLevelNum >= 2 && Manager.SaveManager!.SavesCompleted >= 1, 60 * 60 * 5, "no periodic save came in the first two enemy-clock ticks");

        // These values are set apart from those of a fresh run, so that each comparison after the
        // resume can fail if its field was not saved. Health is 60% of the maximum, rounded: a
        // maximum of 200 would give 120.
        Manager.AllyUnitGlobal_Level = 4;
        Z_Database.AbilityRerollCount = 2;
        Z_Database.ArtifactRerollCountByAd = 1;
        Z_Database.ArtifactEquipIds[3] = 2;
        C_Battle_AllyUnit.Unit_Hp = MathF.Round(Manager.AllyUnit!.HpMax * 0.6f);
        int kills = Z_Database.Game_DeathMonsterNum;
        float hp = C_Battle_AllyUnit.Unit_Hp;
        float playTime = Z_Database.Game_DeathTime;
        // Cloned because the static array is changed in place by later steps; keeping the
        // reference would compare the array with itself.
        int[] slots = (int[])Z_Database.ArtifactEquipIds.Clone();

        // Quitting saves at once; then the program's memory of the run is gone.
        Host.Loop.Shutdown();
        Assert.True(Z_Database.HasSavedGame, "quitting a run that had been saved left nothing to resume");
        ForgetTheRun();

        SignIn("device-resume-b");
        Assert.False(Z_Database.HasSavedGame, "a second account is offered the first one's run");
        Assert.False(TitleHandOver.LoadSavedRun(), "a second account read the first one's save");

        Assert.Equal(first.Uid, SignIn("device-resume-a").Uid);
        Assert.True(Z_Database.HasSavedGame, "the first account's resume flag was lost");
        Assert.True(TitleHandOver.LoadSavedRun(), "the first account's save could not be read: " + Z_GameServiceManager.Instance.LoadFailure);
        SceneManager.Load(BattleFieldScene.Name);
        Host.Step();
        // The scene load created a new battle, so the old Manager no longer stands for the running
        // one.
        Manager = SceneManager.FindFirst<C_Battle_Manager>()!;
        // Checked one step after the load, before waiting for the fade, so that time played since
        // the resume does not blur the comparison.
        Assert.True(MathF.Abs(Z_Database.Game_DeathTime - playTime) <= 0.05f, "play time " + Z_Database.Game_DeathTime + " after the resume, " + playTime + " before");
        RunUntil(() => Manager.StartStopGame, 120, "the resumed run's fade never ended");

        Assert.True(Z_Database.Game_IsLoadAutoSave, "the battle did not resume the save");
        // Starting the resumed battle uses up the flag, so the same save is not offered again
        // until the run is saved anew.
        Assert.False(Z_Database.HasSavedGame, "the resumed battle's start kept the flag");
        Assert.Equal("101", Manager.GameAreaID);
        Assert.Equal(4, Manager.AllyUnitGlobal_Level);
        Assert.Equal(kills, Z_Database.Game_DeathMonsterNum);
        Assert.True(MathF.Abs(C_Battle_AllyUnit.Unit_Hp - hp) <= 1f, "HP " + C_Battle_AllyUnit.Unit_Hp + " after the resume, " + hp + " before");
        Assert.Equal(slots, Z_Database.ArtifactEquipIds);
        Assert.Equal(2, Z_Database.AbilityRerollCount);
        Assert.Equal(1, Z_Database.ArtifactRerollCountByAd);
        Assert.True(Z_Database.ApplyStartAbilityNum == 0f && !Manager.VAbilityManager!.IsWindowOpen(), "the resumed run made start picks");
    }

    /// <summary>
    /// Writes values that no saved run here holds, such as -1 kills, 1 health and stage 102, so a
    /// match after the resume must have come from the files. It leaves the signed-in account alone;
    /// tests that need another one call SignIn.
    /// </summary>
    private static void ForgetTheRun()
    {
        RunSaveFiles.ClearMirror();
        Z_Database.ResetInformation();
        Z_Database.Game_DeathMonsterNum = -1;
        Z_Database.Game_DeathTime = 0f;
        Z_Database.GameAreaID_AutoSave = "";
        Z_Database.AbilityRerollCount = 0;
        V_Ability_Manager.List_AllyAbilityLearn.Clear();
        C_Battle_AllyUnit.Unit_Hp = 1f;
        StageManager.Instance.SelectedGameAreaID = "102";
    }

    /// <summary>
    /// A pause saves only once a periodic save has completed. The first half pauses too early and
    /// expects no flag and no folder; the second completes a periodic save and then sets 41 kills,
    /// so finding 41 proves the pause wrote its own save.
    /// </summary>
    [Fact]
    public void APauseBeforeTheFirstPeriodicSaveWritesNothing()
    {
        SignIn("device-pause");
        Open();
        Host.Loop.SetPaused(true);
        Host.Loop.SetPaused(false);
        Assert.False(Z_Database.HasSavedGame, "a run paused before its first periodic save can be resumed");
        Assert.Empty(SaveFolders);

        Manager.StartAutoSaveAsync();
        FinishPeriodicSave();
        Z_Database.Game_DeathMonsterNum = 41;
        Host.Loop.SetPaused(true);
        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        Assert.True(Z_Database.Array_Int_AutoSaveGame[1] == 41, "a pause after the first periodic save did not save the run");
    }

    [Theory]
    [InlineData("pause button")]
    [InlineData("back key")]
    public void APausedRunThatIsKilledResumesAtThePause(string pause)
    {
        // The device id differs per case, for example device-paused-back-key, so the two cases do
        // not share an account or its save.
        SignIn("device-paused-" + pause.Replace(' ', '-'));
        Open();
        Manager.IsInvincible = true;
        Play(() => Manager.EnemyLevelNum >= 2 && Manager.SaveManager!.SavesCompleted >= 1, 60 * 60 * 5, "no periodic save came in the first two enemy-clock ticks");
        // Played on past the periodic save, so only a save of the pause itself holds what follows.
        float periodic = Z_Database.Game_DeathTime;
        Play(() => Z_Database.Game_DeathTime >= periodic + 3f, 60 * 10, "the run did not play on after its periodic save");
        // Makes the kill count differ from the periodic save's, so resuming from that older save
        // would fail the last check.
        Z_Database.Game_DeathMonsterNum += 17;
        bool pressed = false;
        // The key is read through a delegate, so flipping the local variable holds it down for
        // exactly one step; left down, it could be read again on a later frame.
        BackButtonListener.IsBackKeyDown = () => pressed;
        if (pause == "pause button")
        {
            Manager.Button_StopGamePlay();
        }
        else
        {
            pressed = true;
            Host.Step();
            pressed = false;
        }
        Assert.True(Manager.IsStopGame && Manager.Obj_CanvasStop!.IsShown, "the " + pause + " did not pause the run");
        float playTime = Z_Database.Game_DeathTime;
        int kills = Z_Database.Game_DeathMonsterNum;

        // The process is killed: nothing runs after the pause, and its memory of the run is gone.
        ForgetTheRun();

        Assert.True(TitleHandOver.LoadSavedRun(), "the paused run's save could not be read: " + Z_GameServiceManager.Instance.LoadFailure);
        SceneManager.Load(BattleFieldScene.Name);
        Host.Step();
        Assert.True(MathF.Abs(Z_Database.Game_DeathTime - playTime) <= 0.05f, "the run resumes at " + Z_Database.Game_DeathTime + " s, paused at " + playTime + " s");
        Assert.Equal(kills, Z_Database.Game_DeathMonsterNum);
    }

    // Columns: the scene the battle is left for, whether leaving saves the run.
    [Theory]
    [InlineData("A_Loading", true)]
    [InlineData("NewUI", false)]
    public void LeavingForTheTitleSavesAndForTheLobbyDoesNot(string scene, bool saves)
    {
        SignIn("device-leave");
        Open();
        Manager.StartAutoSaveAsync();
        FinishPeriodicSave();
        // Changed after the periodic save has finished, so 52 can be on disk only if leaving the
        // battle wrote a new save.
        Z_Database.Game_DeathMonsterNum = 52;

        SceneManager.Load(scene);
        Host.Step();

        Assert.Null(Z_GameServiceManager.LoadAutoSave());
        // Reads as (kills == 52) == saves. For the lobby the load still succeeds, from the
        // periodic save, but must not hold 52; for the title it must.
        Assert.True(Z_Database.Array_Int_AutoSaveGame[1] == 52 == saves, "leaving for " + scene + ": the save holds " + Z_Database.Array_Int_AutoSaveGame[1] + " kills");
    }

    /// <summary>
    /// The server belongs to this class, so it is disposed here before the base class cleans up the
    /// battle.
    /// </summary>
    protected override void DisposeTest()
    {
        _server.Dispose();
        base.DisposeTest();
    }
}
