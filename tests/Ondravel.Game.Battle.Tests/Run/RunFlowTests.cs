/*
 * Plays one battle on stage 101 from start to results through a single manager: first fade-in,
 * pause, resume, second pause, give-up. Z_Database.Game_DeathTime is the play clock that ties the
 * steps together, compared before and after each of them. The steps depend on their order, because
 * a pause is refused until StartStopGame is set and the final checks read what the give-up left
 * behind.
 */
using Ondravel.Engine;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Run;

public sealed class RunFlowTests : BattleRunTest
{
    [Fact]
    public void StageRunPausedResumedAndGivenUpEndsOnceWithNoSavedRun()
    {
        C_Battle_Manager manager = OpenBattle("101");
        Assert.True(manager.IsStarted, "the start task did not finish: " + manager.StartError);
        Assert.True(C_Battle_Manager.Battle_IsPlay, "the battle is not playing after its start");

        RunUntil(() => manager.StartStopGame, 120, "the first fade-in never allowed a pause");
        float fadeEnd = Z_Database.Game_DeathTime;
        Host.RunSeconds(30);
        Assert.InRange(Z_Database.Game_DeathTime - fadeEnd, 29.9f, 30.1f);
        Assert.StartsWith("00:3", manager.IngameHUDTop!.PlayTime!.Text, StringComparison.Ordinal);

        manager.Button_StopGamePlay();
        Assert.True(manager.Obj_CanvasStop!.IsShown, "the pause page did not open");
        Assert.Equal(0f, Time.TimeScale);
        float paused = Z_Database.Game_DeathTime;
        Host.RunSeconds(5);
        // Exact equality is meant: with the time scale at 0, not even one frame's worth of time
        // may reach the clock.
        Assert.True(Z_Database.Game_DeathTime == paused, "the play clock ran while the run was paused");

        manager.Button_StopExit();
        // Half a second falls inside the shaded hold, so the clock must still stand at its paused
        // value.
        Host.RunSeconds(0.5);
        Assert.True(Z_Database.Game_DeathTime == paused, "the play clock ran during the shaded hold");
        RunUntil(() => !manager.IsStopGame, 120, "the shaded hold never ended");
        Assert.Equal(1f, Time.TimeScale);
        Host.RunSeconds(2);
        Assert.True(Z_Database.Game_DeathTime > paused + 1.9f, "the play clock did not run again after the resume");

        manager.Button_StopGamePlay();
        manager.StopGiveUp();
        Assert.True(manager.IsGiveUp, "giving up was not recorded");
        RunUntil(() => manager.ResultsOpened > 0, 180, "the results page never opened after giving up");
        // The extra seconds give a repeated opening time to show up in the counters below, which
        // must stay at 1.
        Host.RunSeconds(3);

        Assert.Equal(1, manager.ResultsOpened);
        Assert.Equal(1, manager.GameOverPanel!.TimesPrepared);
        Assert.False(Z_Database.HasSavedGame, "a given-up run can still be resumed");
        Assert.False(C_Battle_Manager.Battle_IsPlay, "the battle still plays after its end");
        Assert.Equal(manager.RewardPoint, Z_Database.Game_Point);
        Assert.Equal(C_Battle_Manager.RoundHalfEven(Z_Database.Game_DeathTime), Z_Database.AreaBestScoreNum["101"]);
    }
}
