using Ondravel.Engine;

namespace Ondravel.Game.Tests.Battle.Run;

/// <summary>
/// A warm battle frame makes no garbage: a crowd pressing on the standing character (its hits, the hit flash and the
/// red edge), statuses, the goal text counting down every second, pickups laid on the field.
/// </summary>
public sealed class BattleFrameAllocationTests : BattleRunTest
{
    private const int CrowdSize = 150;

    [Fact]
    public void AWarmCrowdedFrameAllocatesNothing()
    {
        C_Battle_Manager manager = OpenBattle("101");
        BattleEnemyStress stress = new Entity("Stress").AddComponent<BattleEnemyStress>();
        stress.Count = CrowdSize;
        RunUntil(() => stress.IsFilled, 600, "the crowd was never placed");
        // The crowd closes in and settles; the pools and contact lists reach their size.
        Host.RunFrames(1500);
        float lastHitBefore = manager.AllyUnit!.lastDamagedTime;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(250);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(manager.StartStopGame, "the run ended while it was measured");
        Assert.True(manager.AllyUnit.lastDamagedTime > lastHitBefore, "the crowd never touched the character, so its hits were not measured");
        Assert.True(allocated == 0, "250 warm battle frames allocated " + allocated + " bytes");
    }
}
