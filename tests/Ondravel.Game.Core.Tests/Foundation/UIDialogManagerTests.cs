/*
 * Checks how UIDialogManager starts, skips, replaces and ends cut-scenes, and when it calls the
 * requester back. The constructor puts in place the analytics recorder, two scenes and the
 * cut-scene tables; this has to come before the first use of the manager, which reads the tables
 * when it is made. The tests then start a cut-scene by number or script id, run frames where a
 * scene has to open or close, and finish it with OnDialogEnd. Results are read from CurrentMode,
 * the stored preferences, the logged errors and the callbacks.
 */
using GameData;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.CutScenes;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Tarnwick.Analytics;
using CutSceneMode = Ondravel.Game.Core.CutScenes.UIDialogManager.CutSceneMode;

namespace Ondravel.Game.Core.Tests.Foundation;

public sealed class UIDialogManagerTests : GameTest
{
    private readonly RecordingAnalytics _funnel = new();
    /// <summary>
    /// Lets a test show that the dialogue scene was never built, which a look at the open scenes
    /// alone could miss.
    /// </summary>
    private int _dialogScenesBuilt;

    public UIDialogManagerTests()
    {
        TWAnalytics.Service = _funnel;
        SceneManager.Register("Dialog", _ => _dialogScenesBuilt++);
        SceneManager.Register("GateScene", _ => { });
        // The place in this list is the number that StartDialog takes: 0 is intro, 1 is gate and 2
        // is bare.
        Table("CutScene_CutSceneList", List("intro", "gate", "bare"));
        // The scene in the first row sets the outcome: "Dialog" plays as PortraitDialog,
        // "GateScene" as FullScene, and the empty one of "bare" completes at once.
        Table("CutScene_intro", Row(1, "Dialog"), Row(2, "", "${cutscene.intro.line}"));
        Table("CutScene_gate", Row(1, "GateScene"), Row(2, "", "${cutscene.gate.line}"));
        Table("CutScene_bare", Row(1, ""), Row(2, "", "${cutscene.bare.line}"));
    }

    /// <summary>
    /// Looked up at each use; a field initialiser would run before the constructor body and make
    /// the manager without these tables.
    /// </summary>
    private static UIDialogManager Manager => UIDialogManager.Instance;

    [Fact]
    public void ASeenCutSceneIsSkippedWithAutoSkipAndReplayedWithout()
    {
        int calls = 0;
        Manager.StartDialog(0, autoSkipAlreadySeen: true, () => calls++);
        Assert.Equal(CutSceneMode.PortraitDialog, Manager.CurrentMode);
        // The flag is set when the cut-scene starts, not when it ends. Its key joins the script id
        // and the account, with "NA" while no user is set.
        Assert.Equal(1, Preferences.GetInt("kSeenDialogintro:NA"));
        Host.RunFrames(2);
        Assert.True(SceneManager.GetSceneByName("Dialog") is { IsLoaded: true }, "the dialogue scene was not loaded on top of the current one");
        Assert.NotNull(SceneManager.GetSceneByName(SceneManager.StartSceneName));

        Manager.OnDialogEnd();
        Assert.Equal(1, calls);
        Assert.Equal(CutSceneMode.Nothing, Manager.CurrentMode);
        Assert.Null(Manager.CurrentData);
        // The callback and the mode change inside OnDialogEnd, but the scene needs a frame to
        // close.
        Host.RunFrames(1);
        Assert.True(SceneManager.GetSceneByName("Dialog") is null, "the dialogue scene stayed open after the cut-scene ended");

        // Seen now: the callback runs before StartDialog returns, and nothing is shown.
        Manager.StartDialog(0, autoSkipAlreadySeen: true, () => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(CutSceneMode.Nothing, Manager.CurrentMode);

        // The journal replays it.
        Manager.StartDialog(0, autoSkipAlreadySeen: false, () => calls++);
        Assert.Equal(CutSceneMode.PortraitDialog, Manager.CurrentMode);
        Manager.OnDialogEnd();
        Assert.Equal(3, calls);

        // The auto-save clears the flag of an interrupted cut-scene, so it plays again.
        Manager.DeleteAlreadySeen(Manager.CutSceneId);
        Manager.StartDialog(0, autoSkipAlreadySeen: true, () => calls++);
        Assert.Equal(CutSceneMode.PortraitDialog, Manager.CurrentMode);
        // Still 3, because the cut-scene is playing again and its callback waits for the end.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void SeenFlagsBelongToTheAccount()
    {
        // The user has to be set before the start, since the flag's key is built from the Uid at
        // that moment.
        AccountManager.SetUser(new User { Uid = "wizard-1", Wallet = new Wallet(), DailyProducts = new DailyProductData() });
        Manager.StartDialog("intro", autoSkipAlreadySeen: true, null);
        Manager.OnDialogEnd();

        Assert.Equal(1, Preferences.GetInt("kSeenDialogintro:wizard-1"));
        Assert.False(Preferences.HasKey("kSeenDialogintro:NA"), "the seen flag was stored for no account");
    }

    [Fact]
    public void TheIntroductionCountsAsTheTutorialStepOncePerInstallation()
    {
        Manager.StartDialog(0, true, null);
        Manager.OnDialogEnd();
        Manager.StartDialog(0, true, null); // skipped as seen, still asked for

        // The whole list is compared, so a second event from the skipped start would fail. The
        // preference that holds it back has no account in its key, unlike the seen flag.
        Assert.Equal(["f_tutorial_intro"], _funnel.Names);
        Assert.Equal(1, Preferences.GetInt("analytics.funnel.f_tutorial_intro.fired"));
    }

    // Columns: what is asked for, the error that must be logged ("" for none), whether its seen flag is set after.
    public static TheoryData<string, Action<UIDialogManager, Action>, string, string> CompletesAtOnce => new()
    {
        { "a number past the list", (m, done) => m.StartDialog(7, true, done), "Dialog cutscene id not found: number 7", "" },
        { "a negative number", (m, done) => m.StartDialog(-1, true, done), "Dialog cutscene id not found: number -1", "" },
        { "a script id that is not listed", (m, done) => m.StartDialog("nowhere", true, done), "Dialog cutscene id not found: nowhere", "kSeenDialognowhere:NA" },
        { "a listed script without a file", (m, done) => m.StartDialog(3, true, done), "Dialog cutscene id not found: lost", "kSeenDialoglost:NA" },
        { "a script without a scene of its own", (m, done) => m.StartDialog(2, true, done), "", "kSeenDialogbare:NA" },
    };

    /// <summary>
    /// A number outside the list leads to no script id, so there is no seen flag to check. Where an
    /// id is known the flag is set even if nothing can be shown, as for "nowhere" and "lost".
    /// "bare" logs no such error, because its script exists and merely names no scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompletesAtOnce))]
    public void ACutSceneThatCannotBeShownCallsBackAtOnce(string name, Action<UIDialogManager, Action> ask, string error, string seenKey)
    {
        ExpectErrors();
        Table("CutScene_CutSceneList", List("intro", "gate", "bare", "lost")); // "lost" has no script file
        // The first access makes the manager, so the changed list must be in place by now. Every
        // listed script is read here, which is why the missing "lost" is logged before anything is
        // requested.
        UIDialogManager manager = Manager;
        Assert.Contains("Cut-scene table could not be read: CutScene_lost not found", Errors);
        int calls = 0;

        ask(manager, () => calls++);

        Assert.True(calls == 1, name + ": the requester was called back " + calls + " times instead of once, at once");
        Assert.Equal(CutSceneMode.Nothing, manager.CurrentMode);
        // Gives a scene load that was wrongly queued the time to be built and counted.
        Host.RunFrames(2);
        Assert.Equal(0, _dialogScenesBuilt);
        if (error.Length > 0)
            Assert.Contains(error, Errors);
        if (seenKey.Length > 0)
            Assert.True(Preferences.GetInt(seenKey) == 1, name + ": the seen flag was not set");
    }

    [Fact]
    public void ASecondRequestWhileOnePlaysCallsTheFirstRequesterBackBeforeTakingOver()
    {
        var order = new List<string>();
        Manager.StartDialog(0, false, () => order.Add("intro done"));
        Host.RunFrames(2);

        Manager.StartDialog(1, false, () => order.Add("gate done"));

        Assert.Equal(["intro done"], order);
        Assert.Equal(CutSceneMode.FullScene, Manager.CurrentMode);
        Assert.Equal(1, Manager.CutSceneId);
        // The old scene closes and the new one opens over the following frames, while the callback
        // and the mode were already right when StartDialog returned.
        Host.RunFrames(3);
        Assert.True(SceneManager.GetSceneByName("Dialog") is null, "the first cut-scene's scene stayed open under the second");
        Assert.NotNull(SceneManager.GetSceneByName("GateScene"));

        Manager.OnDialogEnd();
        Assert.Equal(["intro done", "gate done"], order);
        Manager.OnDialogEnd(); // nothing is showing: no second call
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void ARequesterThatStartsTheNextCutSceneFromItsCallbackIsNotLost()
    {
        var order = new List<string>();
        Manager.StartDialog(0, false, () =>
        {
            order.Add("intro done");
            Manager.StartDialog("gate", false, () => order.Add("chained gate done"));
        });

        // This request ends the intro, whose callback starts "gate" by its id. The outer request
        // then goes on and replaces that chained cut-scene, so both callbacks have run before this
        // call returns. Its own callback waits for OnDialogEnd.
        Manager.StartDialog(1, false, () => order.Add("gate done"));

        Assert.Equal(["intro done", "chained gate done"], order);
        Manager.OnDialogEnd();
        Assert.Equal(["intro done", "chained gate done", "gate done"], order);
    }

    [Fact]
    public void ASceneLoadThatClosesTheCutSceneStillCallsTheRequesterBack()
    {
        SceneManager.Register("NewUI", _ => { });
        int calls = 0;
        Manager.StartDialog(0, false, () => calls++);
        Host.RunFrames(2);

        SceneManager.Load("NewUI");

        // No frame is run after the load, so the callback must come from within Load itself.
        Assert.Equal(1, calls);
        Assert.Equal(CutSceneMode.Nothing, Manager.CurrentMode);
    }

    [Fact]
    public void TheCurrentCutSceneIsReadByItsPlayer()
    {
        Manager.StartDialog(0, false, null);

        Assert.NotNull(Manager.CurrentData);
        // The player gets all rows, also the first one that only names a scene, and the texts as
        // untranslated keys.
        Assert.Equal(["", "${cutscene.intro.line}"], Manager.CurrentData.Select(r => r.Text));
    }

    [Fact]
    public void WithoutTheListTableEveryRequestCompletesAtOnce()
    {
        ExpectErrors();
        // Has to be created before the manager is first used, or the tables from the constructor
        // would be read.
        using var empty = new GameTables(); // data folders without any table
        int calls = 0;

        Manager.StartDialog(0, true, () => calls++);

        Assert.Equal(1, calls);
        Assert.Contains(Errors, e => e.StartsWith("Cut-scene table could not be read", StringComparison.Ordinal));
    }

    private static CutSceneList[] List(params string[] ids) => ids.Select(id => new CutSceneList { Id = id }).ToArray();

    /// <summary>
    /// The text may be left out for rows that only name a scene.
    /// </summary>
    private static CutScene Row(int order, string scene, string text = "") => new() { Order = order, Scene = scene, Text = text };
}
