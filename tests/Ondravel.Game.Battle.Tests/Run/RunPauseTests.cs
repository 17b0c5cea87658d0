/*
 * Covers the ways into and out of a pause: button, Escape, back key, resume and give-up. Three
 * things are watched together: IsStopGame on the manager, whether the pause page is shown, and the
 * global Time.TimeScale, which is 0 while paused. A pause is possible once the first fade-in has
 * set StartStopGame, and for that reason most tests begin with Playing. Leaving the page starts a
 * shaded hold in real time, after which the time scale is set again from
 * Z_Database.AllyUnitVar_TimeSpeedRatio.
 */
using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Lobby;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class RunPauseTests : BattleRunTest
{
    [Fact]
    public void PauseDuringTheFirstFadeDoesNothing()
    {
        // OpenBattle returns while the first fade-in is still running, so this press comes too
        // early and must leave no trace.
        C_Battle_Manager manager = OpenBattle("101");
        manager.Button_StopGamePlay();
        Assert.False(manager.IsStopGame, "the run paused before its first fade-in ended");
        Assert.False(manager.Obj_CanvasStop!.IsShown, "the pause page opened during the first fade-in");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AFrozenGameHoldsTheFirstFadeAndWithItThePause()
    {
        C_Battle_Manager manager = OpenBattle("101");
        // The first fade counts play time, unlike the hold after a pause. Two seconds at scale 0
        // would be far more than its length if it ran in real time.
        Time.TimeScale = 0f;
        Host.RunSeconds(2);
        manager.Button_StopGamePlay();
        Assert.False(manager.StartStopGame, "the first fade-in ended while the game was frozen");
        Assert.True(manager.Obj_Fade!.ActiveSelf, "the black fade went while the game was frozen");
        Assert.False(manager.Obj_CanvasStop!.IsShown, "the pause page opened over a frozen first fade-in");

        // The full fade needs 21 * 0.02 = 0.42 s, so it can't be over after 0.3 s if the frozen
        // time was left out.
        Time.TimeScale = 1f;
        // 21 steps of 0.02 s of play.
        Host.RunSeconds(0.3);
        Assert.False(manager.StartStopGame, "the first fade-in ended before its 21 steps of play");
        RunUntil(() => manager.StartStopGame, 30, "the first fade-in never ended once the game ran again");
        Assert.False(manager.Obj_Fade.ActiveSelf, "the black fade stayed after the first fade-in");
    }

    [Fact]
    public void AnEscapeTappedShorterThanAFramePausesTheRun()
    {
        C_Battle_Manager manager = Playing();
        var keys = new ManualInputSource();
        Input.Source = keys;
        // Both events arrive before the next frame, so the key is already up when the frame looks
        // at it. The press itself has to be kept, as reading the held state alone would miss it.
        keys.KeyDown(InputKey.Back);
        keys.KeyUp(InputKey.Back);
        Host.Step();
        Assert.True(manager.IsStopGame && manager.Obj_CanvasStop!.IsShown, "an Escape let go within the frame did not pause the run");
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ResumeHoldsInRealTimeAndIgnoresPausesMeanwhile()
    {
        C_Battle_Manager manager = Playing();
        Z_Database.AllyUnitVar_TimeSpeedRatio = 20f;
        manager.Button_StopGamePlay();
        manager.Button_StopExit();
        Assert.True(manager.Obj_FadeStop!.ActiveSelf, "the shade did not show for the hold");
        // The hold lasts 21 * 0.055 = 1.155 s, so this lands about halfway through. It has to run
        // in real time, since the time scale stays at 0 until it ends.
        Host.RunSeconds(0.6);
        manager.Button_StopGamePlay();
        Assert.False(manager.Obj_CanvasStop!.IsShown, "a pause started during the hold");
        Assert.Equal(0f, Time.TimeScale);
        RunUntil(() => !manager.IsStopGame, 60, "the hold did not end after 21 steps of 0.055 s");
        Assert.False(manager.Obj_FadeStop.ActiveSelf, "the shade stayed after the hold");
        // The ratio is a percentage added to normal speed: 1 + 20 / 100 = 1.2.
        Assert.Equal(1.2f, Time.TimeScale, 4);
    }

    [Fact]
    public void ResumeUnderAChoicePageLeavesTheRunFrozen()
    {
        C_Battle_Manager manager = Playing();
        manager.Button_StopGamePlay();
        // Marks a choice page as open beneath the pause. That page needs the frozen game too, so
        // closing the pause may clear IsStopGame but not restart time.
        Z_Database.Scene_PresentAdd = "Ability";
        manager.Button_StopExit();
        Assert.False(manager.IsStopGame, "the pause still counts as on under a choice page");
        Assert.False(manager.Obj_CanvasStop!.IsShown, "the pause page stayed open");
        // Longer than the 1.155 s of an ordinary hold, so a resume still on its way would have
        // shown itself.
        Host.RunSeconds(2);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void DecliningTheGiveUpLeavesTheRunPaused()
    {
        C_Battle_Manager manager = Playing();
        manager.Button_StopGamePlay();
        // This button asks for confirmation first, while StopGiveUp, used by other tests, gives
        // the run up directly.
        manager.Button_StopGiveUp();
        CommonPopup popup = StaticCanvas.Instance.popup!;
        Assert.True(popup.Entity.ActiveInHierarchy, "giving up did not ask first");
        popup.OnClickDecline();
        Host.RunSeconds(1);
        Assert.True(manager.Obj_CanvasStop!.IsShown, "declining closed the pause page");
        Assert.True(manager.IsStopGame && Time.TimeScale == 0f, "declining resumed the run");
        Assert.False(manager.IsGiveUp, "declining gave the run up");
    }

    [Fact]
    public void GiveUpUsesNoSecondLife()
    {
        C_Battle_Manager manager = Playing();
        // A ratio of 1 would offer the character a revival. StopGiveUp has to clear it before the
        // death, or the run would carry on instead of going to the results.
        Z_Database.AllyUnitVar_AriseRatio = 1f;
        manager.Button_StopGamePlay();
        manager.StopGiveUp();
        Assert.Equal(0f, Z_Database.AllyUnitVar_AriseRatio);
        Assert.False(C_Battle_AllyUnit.Unit_IsLive, "the character lives on after giving up");
        RunUntil(() => manager.ResultsOpened == 1, 120, "the results page did not open after giving up");
    }

    /// <summary>
    /// Taken as percentages, -150 gives a speed of -0.5 and -100 gives exactly 0. Both are raised
    /// to MinRunningTimeScale, because at 0 or below the play clock would stand still after the
    /// resume.
    /// </summary>
    [Theory]
    [InlineData(-150f)]
    [InlineData(-100f)]
    public void SlowingEffectsNeverFreezeTheResumedRun(float ratio)
    {
        C_Battle_Manager manager = Playing();
        Z_Database.AllyUnitVar_TimeSpeedRatio = ratio;
        manager.Button_StopGamePlay();
        manager.Button_StopExit();
        RunUntil(() => !manager.IsStopGame, 90, "the hold never ended");
        Assert.Equal(C_Battle_Manager.MinRunningTimeScale, Time.TimeScale);
        float before = Z_Database.Game_DeathTime;
        Host.RunSeconds(1);
        Assert.True(Z_Database.Game_DeathTime > before, "the run stayed frozen after the resume at ratio " + ratio);
    }

    [Fact]
    public void BackKeyPausesWithTheSwappedPauseTexts()
    {
        C_Battle_Manager manager = Playing();
        Host.RunSeconds(2);
        Z_Database.Game_DeathMonsterNum = 6;
        bool pressed = true;
        // The lambda reads the local variable, so clearing it after one step ends the press
        // without replacing the delegate.
        BackButtonListener.IsBackKeyDown = () => pressed;
        Host.Step();
        pressed = false;

        Assert.True(manager.IsStopGame && manager.Obj_CanvasStop!.IsShown, "the back key did not pause the run");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Level 1", manager.Text_Stop_CharacterLevel!.Text);
        // The survived time sits in the death-count text and the kill count in the time text.
        Assert.Equal("Survived " + manager.IngameHUDTop!.PlayTime!.Text, manager.Text_Stop_DeathCount!.Text);
        Assert.Equal("Enemies defeated: 6", manager.Text_Stop_Time!.Text);
        Assert.Equal("Resume", manager.Text_Stop_Resume!.Text);

        // A second press while the page is up must not open it again, so its counter stays at 1.
        BackButtonListener.IsBackKeyDown = () => true;
        Host.Step();
        Assert.Equal(1, manager.Obj_CanvasStop.TimesShown);
    }

    /// <summary>
    /// Returns a battle on stage 101 in which a pause is allowed, with the first fade-in over.
    /// </summary>
    private C_Battle_Manager Playing()
    {
        LobbyScreens.Register();
        C_Battle_Manager manager = OpenBattle("101");
        RunUntil(() => manager.StartStopGame, 120, "the first fade-in never ended");
        return manager;
    }
}
