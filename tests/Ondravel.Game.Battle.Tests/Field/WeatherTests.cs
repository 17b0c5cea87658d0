/*
 * Checks the weather of several stages: the dusk of 202, the rushes of 102, the amber glow of 103,
 * the lightning of 199, the teal swell of 201 and the rain of 199 and 201. A case opens its stage
 * with OpenBattle, lets the named weather routine run, and reads the overlay colour, the spawn bag
 * and delay, the music volume or the drops. Cases that need a certain moment use Restart to stop a
 * routine, set its fields and start it again. The enemy clock also changes spawn settings and
 * enemy health, so cases stop it or stay between its ticks.
 */
using Ondravel.Engine;
using Ondravel.Engine.Rendering;
using Ondravel.Game.Battle.Tests.Run;

using Ondravel.Game.Testing;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Field;
using Ondravel.Game.Core.Foundation.Sound;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Field;

public sealed class WeatherTests : BattleRunTest
{
    private static Color Overlay(C_Battle_Manager manager) => manager.SpriteRenderer_Weather!.Color;

    /// <summary>
    /// Red, green and blue are given from 0 to 255 and scaled down here, while alpha is already
    /// from 0 to 1. The tolerance of 0.0001 is smaller than one dusk step of red, which is 0.05 /
    /// 255, or about 0.0002.
    /// </summary>
    private static void AssertColour(Color actual, float r, float g, float b, float a, string what)
    {
        Assert.True(Math.Abs(actual.R - r / 255f) < 1e-4f && Math.Abs(actual.G - g / 255f) < 1e-4f && Math.Abs(actual.B - b / 255f) < 1e-4f
            && Math.Abs(actual.A - a) < 1e-4f,
            what + ": the overlay is " + actual + ", not (" + r + ", " + g + ", " + b + ")/255 at " + a);
    }

    /// <summary>Runs until the enemy clock has had its first tick, then stops it, so only the weather changes the spawn settings.</summary>
    private void StopEnemyClock(C_Battle_Manager manager)
    {
        RunUntil(() => manager.EnemyLevelNum >= 0, 5 * 60, "the enemy clock never started");
        manager.StopTask("EnemyLevelUp");
    }

    /// <summary>
    /// The fields are set between stop and start, so the old run cannot overwrite them and the new
    /// one begins from them. StartTask runs the routine up to its first wait at once, which is why
    /// callers can check the overlay without stepping a frame.
    /// </summary>
    private static void Restart(C_Battle_Manager manager, string routine, Action set)
    {
        manager.StopTask(routine);
        set();
        manager.StartTask(routine);
    }

    [Fact]
    public void DuskPassesItsPhasesAndAResumedRunGoesOnWhereItWas()
    {
        // Stage 202 plays the dusk (stage 101 has the rushes).
        C_Battle_Manager manager = OpenBattle("202");
        AssertColour(Overlay(manager), 100f, 30f, 0f, 0f, "a fresh start");

        Restart(manager, "Play_Weather_Area01", () => manager.WeatherNum = 2000);
        AssertColour(Overlay(manager), 100f, 30f, 0f, 0.4f, "the last step of the first phase");
        Host.RunSeconds(0.21);
        Assert.Equal(2001, manager.WeatherNum);
        // One step into the second phase takes 0.05 from red and 0.015 from green, and adds 0.025
        // to blue and 0.00005 to alpha.
        AssertColour(Overlay(manager), 99.95f, 29.985f, 0.025f, 0.40005f, "the first step of the second phase");

        Restart(manager, "Play_Weather_Area01", () => manager.WeatherNum = 2500);
        // The colour follows from the step number alone: 500 steps into the phase, red is 100 -
        // 500 * 0.05 = 75 and alpha is 0.4 + 500 * 0.00005 = 0.425.
        AssertColour(Overlay(manager), 75f, 22.5f, 12.5f, 0.425f, "a run resumed at step 2500");

        Restart(manager, "Play_Weather_Area01", () => manager.WeatherNum = 8000);
        AssertColour(Overlay(manager), 0f, 0f, 0f, 0.58f, "the last step of the night");
        Host.RunSeconds(2);
        // Two seconds would be time for several more steps, so a counter still at 8001 shows that
        // the routine has ended and left the overlay as it was.
        Assert.Equal(8001, manager.WeatherNum);
        AssertColour(Overlay(manager), 0f, 0f, 0f, 0.58f, "the night after the routine ended");
    }

    // Columns: case, the spawn bag, the spawn delay before the rush, the delay during it, the ids a rush may hold.
    public static TheoryData<string, int[], float, float, int[]> Rushes => new()
    {
        { "a long bag: only positions 50 on, small kinds and most 16s and 21s as 17", [.. Enumerable.Repeat(15, 50), 11, 16, 21, 18, 23], 1.12f, 1.12f - 0.08f, [16, 17, 18, 21, 23] },
        { "a delay floored at 0.02", [.. Enumerable.Repeat(15, 50), 18], 0.05f, 0.02f, [18] },
        { "a short bag is drawn from whole", [18, 22, 18], 0.5f, 0.5f - 0.08f, [18, 22] },
        { "an empty bag gives an empty rush", [], 0.5f, 0.5f - 0.08f, [] },
    };

    /// <summary>
    /// The filler 15s fill positions 0 to 49 and are missing from the allowed ids, so drawing from
    /// the front of a long bag fails. Kind 11 is missing too, as it must turn into 17. The usual
    /// cut in delay is 0.08, but 0.05 would fall to -0.03 and is held at 0.02.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rushes))]
    public void ARushSwapsTheBagAndDelayAndPutsThemBackExactly(string name, int[] bag, float delay, float rushDelay, int[] allowed)
    {
        C_Battle_Manager manager = OpenBattle("102");
        StopEnemyClock(manager);
        Restart(manager, "Play_Weather_Area02", () =>
        {
            // The first rush after 0.5 s, lasting 7 s.
            manager.RushDelayBonus_Min = 39.5f;
            // The wait before a rush is random, and these bonuses shorten its bounds. The lower
            // one becomes 40 - 39.5 = 0.5 s, and the upper bonus is 30 s larger so that both
            // bounds meet there and the wait is fixed.
            manager.RushDelayBonus_Max = 69.5f;
            manager.RushTimeBonus_Max = -3f;
            // Two separate copies, so a rush that alters the applied bag changes neither the base
            // bag nor the test's own data.
            manager.List_UnitEnemyDistribution = [.. bag];
            manager.List_ApplyUnitEnemyDistribution = [.. bag];
            manager.EnemyCreateDelay = delay;
        });
        // Checks at 0.4 s and 0.6 s bracket the start at 0.5 s. The bag and delay are read only at
        // 0.9 s, to leave time between the announcement and the swap.
        Host.RunSeconds(0.4);
        Assert.False(manager.IsRushON, name + ": the rush came early");
        Host.RunSeconds(0.2);
        Assert.True(manager.IsRushON, name + ": the rush was not announced");
        Host.RunSeconds(0.3);

        List<int> rush = manager.List_ApplyUnitEnemyDistribution;
        if (bag.Length == 0)
            Assert.Empty(rush);
        else
            Assert.InRange(rush.Count, 5, 7);
        Assert.All(rush, id => Assert.Contains(id, allowed));
        Assert.Equal(rushDelay, manager.EnemyCreateDelay);
        // One piece of the land decoration is sampled for the red tint of a rush, and again
        // afterwards for its return to white.
        Entity piece = C_Battle_Manager.List_LandDecoGroup_Location[0].Transform.GetChild(15).Entity;
        Assert.Equal(new Color(1f, 0.4f, 0.36f, 1f), piece.GetComponent<SpriteRenderer>()!.Color);

        Host.RunSeconds(7);
        Assert.False(manager.IsRushON, name + ": the rush did not end");
        // Exact equality means the old delay must be kept and put back. Adding 0.08 again would
        // turn the floored 0.02 into 0.1 instead of 0.05.
        Assert.True(manager.EnemyCreateDelay == delay, name + ": the spawn delay came back as " + manager.EnemyCreateDelay + ", not " + delay);
        Assert.Equal(bag, manager.List_ApplyUnitEnemyDistribution);
        // The applied bag must equal the base bag but be another list, or the next change to one
        // would show in the other.
        Assert.NotSame(manager.List_UnitEnemyDistribution, manager.List_ApplyUnitEnemyDistribution);
        Assert.Equal(Color.White, piece.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void AnEnemyClockTickDuringARushLeavesTheRushBag()
    {
        C_Battle_Manager manager = OpenBattle("102");
        StopEnemyClock(manager);
        Restart(manager, "Play_Weather_Area02", () =>
        {
            manager.RushDelayBonus_Min = 39.5f;
            manager.RushDelayBonus_Max = 69.5f;
            manager.RushTimeBonus_Max = -3f;
        });
        Host.RunSeconds(1);
        Assert.True(manager.IsRushON, "the rush did not start");
        List<int> rush = manager.List_ApplyUnitEnemyDistribution;
        // A fast clock spawns a crowd; the character must outlive it for the rush to run its course.
        C_Battle_AllyUnit.IsDivine = true;
        // Ticks come every second instead of at the normal pace, so the 3 s below hold several of
        // them within the 7 s rush.
        manager.WaitEnemyLevelUpInterval.Seconds = 1f;
        int level = manager.EnemyLevelNum;
        manager.StartTask("EnemyLevelUp");
        Host.RunSeconds(3);
        Assert.True(manager.EnemyLevelNum > level + 1, "the enemy clock did not tick during the rush");
        // Compares the list object itself, so a tick that replaced the rush bag with an equal copy
        // would also fail.
        Assert.Same(rush, manager.List_ApplyUnitEnemyDistribution);
        manager.StopTask("EnemyLevelUp");
        // The next rush waits its full 40 s or more, so only the end of this one shows.
        manager.RushDelayBonus_Min = manager.RushDelayBonus_Max = 0f;
        // The rush began at 0.5 s and lasts 7 s, and this run ends at 9 s, after its end.
        Host.RunSeconds(5);
        Assert.False(manager.IsRushON, "the rush did not end");
        Assert.Equal(manager.List_UnitEnemyDistribution, manager.List_ApplyUnitEnemyDistribution);
    }

    [Fact]
    public void TheFirstRushOfStage102EndsNormallyWithItsShortBag()
    {
        C_Battle_Manager manager = OpenBattle("102");
        // The enemy clock raises the rush bonuses as it goes, so the first rush may come before 40 - 2 s.
        RunUntil(() => manager.IsRushON, 70 * 60, "no rush came in the first 70 s");
        // Fewer than 50 entries means there are no positions from 50 on, so this is the case where
        // the rush draws from the whole bag.
        Assert.True(manager.List_UnitEnemyDistribution.Count < 50, "the spawn bag of the first rush holds 50 entries or more");
        // Read on the frame the rush is announced, before the delay is cut, so it is the value
        // that has to come back.
        float delay = manager.EnemyCreateDelay;
        RunUntil(() => !manager.IsRushON, 12 * 60, "the rush never ended");
        Assert.True(manager.EnemyCreateDelay == delay, "the spawn delay after the rush is " + manager.EnemyCreateDelay + ", not " + delay);
        Assert.Equal(manager.List_UnitEnemyDistribution, manager.List_ApplyUnitEnemyDistribution);
        Assert.NotSame(manager.List_UnitEnemyDistribution, manager.List_ApplyUnitEnemyDistribution);
    }

    [Fact]
    public void TheAmberGlowRaisesMusicAndEnemyHealthOnlyAfterEachFullCycle()
    {
        C_Battle_Manager manager = OpenBattle("103");
        float volume = manager.Audio_BGM!.Volume;
        // By 7 s the enemy clock has had its first tick and the glow has not finished its first cycle; its next tick is at 29 s.
        Host.RunSeconds(7);
        // Taken after the clock's first tick. The remaining checks end at 17.5 s, before the tick
        // at 29 s, so the rise in health comes from the glow alone.
        float health = Z_Database.EnemyUnitVar_HpMaxRatioU;
        Assert.Equal(volume, manager.Audio_BGM.Volume);
        Host.RunSeconds(2.5);
        // Each full cycle adds a hundredth of BgmVolume to the music and 4 to enemy health. The
        // first ends between 7 and 9.5 s and the second by 17.5 s, giving 0.02 and 8 in total.
        Assert.Equal(V_SoundManager.BgmVolume * 0.01f, manager.Audio_BGM.Volume, 5);
        Assert.Equal(health + 4f, Z_Database.EnemyUnitVar_HpMaxRatioU);
        Host.RunSeconds(8);
        Assert.Equal(V_SoundManager.BgmVolume * 0.02f, manager.Audio_BGM.Volume, 5);
        Assert.Equal(health + 8f, Z_Database.EnemyUnitVar_HpMaxRatioU);
    }

    [Fact]
    public void LightningFlashesAtOnceThenInBurstsOfOneOrTwoAfterLongPauses()
    {
        C_Battle_Manager manager = OpenBattle("199");
        Color first = Overlay(manager);
        Assert.True(first.R == 1f && first.A >= 0.3f && first.A <= 0.5f, "the first flash did not come at once: " + first);

        var flashes = new List<float>();
        // The flash at time 0 has been seen already, so the overlay starts as lit and the first
        // frames do not count it again.
        bool lit = true;
        flashes.Add(0f);
        float clock = 0f;
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            Host.Step();
            clock += (float)Host.FrameSeconds;
            bool now = Overlay(manager).A > 0f;
            if (now && !lit)
                flashes.Add(clock);
            lit = now;
        }
        int inBurst = 1;
        for (int n = 1; n < flashes.Count; n++)
        {
            float gap = flashes[n] - flashes[n - 1];
            // Gaps run from the start of one flash to the start of the next. Those within a burst
            // are under half a second and pauses are at least 12 s, so 1 s separates the two cases
            // clearly.
            if (gap < 1f)
            {
                inBurst++;
                Assert.True(inBurst <= 2, "a burst had more than two flashes");
                Assert.InRange(gap, 0.28f - 0.02f, 0.42f + 0.05f);
            }
            else
            {
                inBurst = 1;
                Assert.InRange(gap, 12f, 51f + 0.42f + 0.1f);
            }
        }
        // With the longest gaps, about 51.5 s, flashes still come at 0, 51.5 and 103 s, so 150 s
        // must show three.
        Assert.True(flashes.Count >= 3, "fewer than three flashes in 150 s");
    }

    [Fact]
    public void TheTealSwellHoldsAtFullAndShowsANegativeComponentAsZero()
    {
        C_Battle_Manager manager = OpenBattle("201");
        // The value -1 means that full strength was not seen; it stays outside the expected range,
        // so a swell that never reaches it fails.
        float clock = 0f, heldFrom = -1f, heldTo = -1f;
        bool clamped = false;
        for (int frame = 0; frame < 14 * 60; frame++)
        {
            Host.Step();
            clock += (float)Host.FrameSeconds;
            Color c = Overlay(manager);
            Assert.True(c.R >= 0f && c.G >= 0f && c.B >= 0f && c.A >= 0f && c.G <= 1f && c.B <= 1f, "the overlay took " + c);
            // Slightly under the full alpha of 0.3, so float rounding does not break the hold into
            // pieces.
            if (c.A >= 0.2999f)
            {
                if (heldFrom < 0f)
                    heldFrom = clock;
                heldTo = clock;
            }
            // Green at 0 counts only while the overlay is visible, so a cleared overlay is not
            // mistaken for the clamped component.
            if (c.G == 0f && c.A > 0f)
                clamped = true;
        }
        Assert.InRange(heldFrom, 4.9f, 5.4f);
        Assert.InRange(heldTo - heldFrom, 2.9f, 3.3f);
        Assert.True(clamped, "the green that goes below 0 late in the fade never showed as 0");
    }

    /// <summary>
    /// Columns: the stage, the number of drops it owns, and the lowest and highest angle a drop may
    /// fall at.
    /// </summary>
    public static TheoryData<string, int, int, int> Rains => new() { { "199", 32, 10, 29 }, { "201", 40, 12, 34 } };

    [Theory]
    [MemberData(nameof(Rains))]
    public void RainRecyclesItsDropsAndSkipsATurnWhenNoneIsFree(string stage, int drops, int minAngle, int maxAngle)
    {
        C_Battle_Manager manager = OpenBattle(stage);
        var all = new List<C_Battle_WeatherObj>();
        // Waiting drops are inactive, so they have to be included to find the full set.
        manager.Obj_FieldAllyUnit!.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(drops, all.Count);
        Host.RunSeconds(3);
        int falling = all.Count(d => d.Entity.ActiveSelf);
        Assert.InRange(falling, 4, 13);
        // A drop is either falling or in the empty list. If one were lost or listed twice, the sum
        // would differ from the stage's total.
        Assert.Equal(drops, falling + C_Battle_Manager.List_WeatherObj_Empty.Count);
        Assert.All(all.Where(d => d.Entity.ActiveSelf), d =>
        {
            Assert.InRange(d.Transform.LocalRotation, minAngle, maxAngle);
            // Angles are whole degrees, so rounding must leave them unchanged.
            Assert.Equal(MathF.Round(d.Transform.LocalRotation), d.Transform.LocalRotation);
        });

        // Every drop taken away and stopped: the spawner finds none free and only waits.
        C_Battle_Manager.List_WeatherObj_Empty.Clear();
        foreach (C_Battle_WeatherObj drop in all)
            drop.Entity.SetActive(false);
        // AObj_WeatherObj changes when the spawner takes a drop, so the same object a second later
        // shows that the turns were skipped.
        C_Battle_WeatherObj? last = manager.AObj_WeatherObj;
        Host.RunSeconds(1);
        Assert.Same(last, manager.AObj_WeatherObj);
        Assert.DoesNotContain(all, d => d.Entity.ActiveSelf);

        // Handing all the drops back shows that the spawner was still running while it found none,
        // and the total must balance again afterwards.
        C_Battle_Manager.List_WeatherObj_Empty.AddRange(all);
        Host.RunSeconds(1);
        Assert.NotSame(last, manager.AObj_WeatherObj);
        Assert.Equal(drops, all.Count(d => d.Entity.ActiveSelf) + C_Battle_Manager.List_WeatherObj_Empty.Count);
    }
}
