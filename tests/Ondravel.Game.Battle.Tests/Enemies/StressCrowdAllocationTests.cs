using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Enemies;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.RunState;
using Ondravel.Game.Testing;

namespace Ondravel.Game.Battle.Tests.Enemies;

/// <summary>
/// The drawn benchmark's crowd of 2,000 held in view while the full ability set casts into it: once past its first
/// seconds, its frames make no garbage. The flame zone's hits, the satellites' reactions, the blasts, their
/// effects' stops and the shots all come from what the placement made, the frame's lists from the room it took.
/// </summary>
public sealed class StressCrowdAllocationTests : BattleRunTest
{
    private const int Crowd = 2000;

    // frames played after the placement before the measure; frames measured
    public static TheoryData<int, int> Windows => new()
    {
        // Fourteen seconds of play after the first six: the flame zone's and satellites' peaks come within the first ten.
        { 360, 840 },
        // Nearly from the placement, as the drawn scene's steady figure counts (from the second frame the placed crowd
        // plays): the flame zone's third pulse, near frame 100, once grew the zone's list of children for its effect.
        { 2, 600 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheCastingCrowdAllocatesNothingOnceSettled(int settleFrames, int frames)
    {
        BattleStressAbilities.LearnAtNextStart();
        try
        {
            C_Battle_Manager manager = OpenBattle(BattleStressStage);
            BattleEnemyStress stress = new Entity("Stress").AddComponent<BattleEnemyStress>();
            stress.Count = Crowd;
            stress.ViewHalfHeight = 16f;
            RunUntil(() => stress.IsFilled, 600, "the crowd was never placed");
            // The placement's own frame ends with it; the next one starts the crowd's components.
            for (int frame = 0; frame < settleFrames; frame++)
            {
                Z_Database.Game_DeathTime = 0f;
                Host.Step();
            }

            // Each frame's bytes kept apart, so a failure says which frames allocated and how much.
            long[] frameBytes = new long[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 0; frame < frames; frame++)
            {
                long frameStart = GC.GetAllocatedBytesForCurrentThread();
                // The play clock held, as the benchmark holds it: the stage's goal never ends the fight.
                Z_Database.Game_DeathTime = 0f;
                Host.Step();
                frameBytes[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            int hurt = manager.activeEnemyObjects.Count(e => e.GetComponent<C_Battle_EnemyUnit>() is { } unit && unit.Unit_Hp < C_Battle_EnemyUnit.StartHpCap);
            Assert.True(hurt >= Crowd / 2, "only " + hurt + " enemies were hit: the case shows no fight");
            Assert.True(manager.activeEnemyObjects.Count >= Crowd * 9 / 10, "the crowd thinned to " + manager.activeEnemyObjects.Count);
            string allocating = string.Join(", ", frameBytes.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes != 0)
                .Take(12).Select(f => "frame " + (settleFrames + f.frame) + ": " + f.bytes + " B"));
            Assert.True(allocated == 0, frames + " frames of the casting crowd allocated " + allocated + " bytes (" + allocating + ")");
        }
        finally
        {
            V_Ability_Manager.ExtraStartAbilities.Clear();
        }
    }

    private const string BattleStressStage = "101";
}
