using Ondravel.Engine;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Enemies;

namespace Ondravel.Game.Battle.Tests.Enemies;

/// <summary>
/// A crowd pressing on the character hits it each time its invincibility window closes, all through a fight:
/// those hits, with their flash and red edge, make no garbage, from the first one on.
/// </summary>
public sealed class EnemyContactAllocationTests : EnemyTest
{
    [Fact]
    public void AnEnemyHittingTheCharacterEveryWindowMakesNoGarbage()
    {
        OpenStage();
        Manager.IsInvincible = true;
        C_Battle_AllyUnit ally = Manager.AllyUnit!;
        // The mana a hit gives would open level-up pages, a behaviour of its own.
        ally.applyStat.HitManaObtainRatio = 0f;
        C_Battle_EnemyUnit enemy = Place(11, 3f, 0f);
        long allocated = 0;
        int hits = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // A hit every window: the window is opened here rather than waited for, so no other contact lands in it.
            if (frame % WindowFrames == 0)
            {
                ally.lastDamagedTime = -100f;
                long start = GC.GetAllocatedBytesForCurrentThread();
                C_Battle_AllyUnit.TouchedBy(enemy);
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                if (ally.lastDamagedTime >= 0f)
                    hits++;
            }
            Host.Step();
        }
        Assert.True(hits >= 80, "only " + hits + " of 100 touches hit the character: the case shows nothing");
        Assert.True(allocated == 0, hits + " hits of an enemy on the character allocated " + allocated + " bytes");
    }

    // The shortest invincibility window in frames of the headless loop.
    private const int WindowFrames = 6;
}
