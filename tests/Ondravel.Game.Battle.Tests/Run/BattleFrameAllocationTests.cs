/*
 * Measures the memory allocated while the stage's goal text is refreshed for 100 successive
 * seconds of play time, after one warm-up refresh that keeps first-use costs out of the count.
 */
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Run;

/// <summary>What a battle frame does again and again makes no garbage once warm: the goal text counting down every second.</summary>
public sealed class BattleFrameAllocationTests : BattleRunTest
{
    [Fact]
    public void TheGoalTextCountsDownEverySecondWithoutGarbage()
    {
        C_Battle_Manager manager = OpenBattle("101");
        RunUntil(() => manager.StartStopGame, 600, "the run never started");
        Z_Database.Game_DeathTime = 0f;
        manager.UpdateStageGoalProgress();
        string first = manager.Text_Score!.Text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int second = 1; second <= 100; second++)
        {
            // Each pass lands in a new whole second, so the text has to change each time.
            Z_Database.Game_DeathTime = second + 0.5f;
            manager.UpdateStageGoalProgress();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check a refresh that did nothing would also pass as free of garbage.
        Assert.True(manager.Text_Score.Text != first, "the goal text did not count down with the play time");
        Assert.True(allocated == 0, "100 seconds of goal texts allocated " + allocated + " bytes");
    }
}
