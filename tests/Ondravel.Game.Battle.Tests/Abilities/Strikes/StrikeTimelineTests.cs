/*
 * Measures when the strike abilities strike by sampling their counters once a frame. Each test
 * opens a quiet run, in which every ability is stopped, then writes its numbers straight into the
 * unit's applyStat and projectile kinds. Only then does it call Refresh, which hands those values
 * to the ability under test and starts its clock. Record or Run steps the host, and the counted
 * moments or the hits logged by the placed enemies are compared with the schedule. Values written
 * after Refresh act only where a test relies on the running ability reading them again.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Strikes;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>When each strike ability strikes, with its values set after the stat limits.</summary>
public sealed class StrikeTimelineTests : StrikesTest
{
    // Case, seconds watched, the moments of the strikes (s after the switch); cooldowns of 1 s, strike gaps of 0.5 s.
    public static TheoryData<string, double, float[]> Timelines => new()
    {
        // Strike, the gap, strike, the cooldown, strike.
        { "lightning, two a salvo", 4.2, [1f, 1.5f, 2.5f, 3f, 4f] },
        // Counts below one strike nothing and wait out the cooldown; the count of 2 set at 1.5 s strikes at the next.
        { "lightning, none a salvo", 2.8, [2f, 2.5f] },
        { "lightning, half a strike a salvo", 2.8, [2f, 2.5f] },
        // Three eruptions at once, three drops 0.25 s apart, the next shower a cooldown after the last drop's wait.
        { "volcano, three drops", 2.9, [1f, 1f, 1f, 1.25f, 1.25f, 1.25f, 1.5f, 1.5f, 1.5f, 2.75f, 2.75f, 2.75f] },
        // Four growing steps 0.3 s apart, then the cooldown after the last step's wait.
        { "ice age", 3.3, [1f, 1.3f, 1.6f, 1.9f, 3.2f] },
        { "ice nova", 2.1, [1f, 2f] },
        { "shooting stars, three a shower", 3.6, [1f, 1.5f, 2f, 3.5f] },
        { "blizzard, three a shower", 3.6, [1f, 1.5f, 2f, 3.5f] },
    };

    /// <summary>
    /// The case name also selects the setup: the text before the comma picks the ability, the words
    /// after it the variant. Renaming a case can therefore send it to another branch, and any
    /// unknown name lands in the blizzard branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void StrikesComeOnTheirSchedule(string name, double seconds, float[] expected)
    {
        StartRun();
        // A ref local, so the assignments in the switch land on the unit's own stats and need no
        // copying back.
        ref AllyUnitStat stat = ref Unit.applyStat;
        // A disc of radius 6 centred 1.2 to the right spans -4.8 to 7.2 on the x axis, so strikes
        // scattered around the character still find an enemy to hit.
        Projectiles.RecordingEnemy enemy = PlaceEnemy(new Vector2(1.2f, 0f), radius: 6f);
        Unit.ApplyThunderRange = 10f;
        AllyAbilityBase ability;
        Func<int> strikes;
        // Stays negative unless the case changes the strike count halfway through the watch.
        float laterCount = -1f;
        switch (name.Split(',')[0])
        {
            case "lightning":
                var thunder = Ability<AllyAbilityThunder>();
                (stat.Thunder_P, stat.ThunderPSpeed, stat.ThunderDSpeed) = (1f, 1f, 0.5f);
                // The variant word gives the count: "two" is 2, "half" is 0.5, and the remaining
                // case, "none", is 0.
                stat.ThunderNum = name.Contains("two", StringComparison.Ordinal) ? 2f : name.Contains("half", StringComparison.Ordinal) ? 0.5f : 0f;
                if (stat.ThunderNum < 1f)
                    laterCount = 2f;
                (ability, strikes) = (thunder, () => thunder.Strikes);
                break;
            case "volcano":
                var meteor = Ability<AllyAbilityMeteor>();
                // The projectile kind decides which form the ability takes, so it is set before
                // Refresh. One volcano drop raises the counter by three, which is why each moment
                // appears three times in the expected list.
                Unit.BulletID_Meteor = BulletId.VOLCANO_EXPLOSION;
                (stat.Meteor_P, stat.MeteorNum, stat.MeteorPSpeed) = (1f, 3f, 1f);
                (ability, strikes) = (meteor, () => meteor.Strikes);
                break;
            case "ice age":
            case "ice nova":
                var nova = Ability<AllyAbilityIceNova>();
                // Both names share one component; only the kind differs. The ice age strikes in
                // four steps a cycle, the ice nova once, at 1 s and 2 s.
                Unit.BulletID_IceNova = name == "ice age" ? BulletId.ICEAGE_EXPLOSION : BulletId.ICENOVA_EXPLOSION;
                (stat.IceNova_P, stat.IceNovaPSpeed, stat.IceNovaFreezeTime) = (1f, 1f, 1.5f);
                (ability, strikes) = (nova, () => nova.Strikes);
                break;
            default:
                var blizzard = Ability<AllyAbilityBlizzard>();
                // Both showers keep the same times: strikes at 1, 1.5 and 2 s, then the last gap
                // of 0.5 s and the cooldown of 1 s, so the next shower opens at 3.5 s.
                Unit.BulletID_Blizzard = name.StartsWith("shooting", StringComparison.Ordinal) ? BulletId.SHOOTINGSTAR_EXPLOSION : BulletId.BLIZZARD_EXPLOSION;
                (stat.Blizzard_P, stat.BlizzardNum, stat.BlizzardASpeed, stat.BlizzardPSpeed) = (1f, 3f, 0.5f, 1f);
                (ability, strikes) = (blizzard, () => blizzard.Strikes);
                break;
        }
        Refresh(ability);
        List<float> moments;
        // For counts below one, the cooldown ending at 1 s yields nothing. The count becomes 2 at
        // 1.5 s, in the middle of the second cooldown, so the strikes come at 2 s and, one gap
        // later, at 2.5 s.
        if (laterCount >= 0f)
        {
            moments = Record(strikes, 1.5);
            Unit.applyStat.ThunderNum = laterCount;
            // Record starts its clock at zero on each call, so the moments of the second stretch
            // are moved by the 1.5 s already watched.
            moments.AddRange(Record(strikes, seconds - 1.5).Select(m => m + 1.5f));
        }
        else
        {
            moments = Record(strikes, seconds);
        }
        AssertMoments(name, expected, moments);

        switch (name)
        {
            case "ice age":
                // The steps of one cycle carry the numbers 0 to 3. Distinct folds repeated hits,
                // among them those of the next cycle's first step at 3.2 s, which carries 0 again.
                float[] steps = enemy.Hits.Select(h => h.SpecialVar).Distinct().Order().ToArray();
                Assert.True(steps.SequenceEqual([0f, 1f, 2f, 3f]), "the ice age's steps struck with the numbers " + string.Join(", ", steps));
                break;
            case "shooting stars, three a shower":
                // All is true for an empty list, so the count has to be checked first or the
                // freeze check would prove nothing.
                Assert.True(enemy.Hits.Count > 0, "no shooting star struck the enemy under the shower");
                Assert.True(enemy.Hits.All(h => h.FreezeTime == 0f), "a shooting star froze what it struck");
                Assert.True(((AllyAbilityBlizzard)ability).ShowerStarts == 0, "a shooting-star shower showed the blizzard's start effect");
                break;
            case "blizzard, three a shower":
                Assert.True(enemy.Hits.Count > 0 && enemy.Hits.All(h => h.FreezeTime == AllyAbilityBlizzard.BlizzardFreezeTime), "an ice blast did not freeze what it struck for 1 s");
                // The 3.6 s watched hold the openings of two showers, at 1 s and 3.5 s, hence two
                // start effects.
                Assert.True(((AllyAbilityBlizzard)ability).ShowerStarts == 2, "a blizzard shower did not open with its start effect");
                break;
        }
    }

    /// <summary>
    /// The storm counts bursts apart from strikes: with nobody in reach the burst counter must keep
    /// its rhythm while the strike counter stays at zero.
    /// </summary>
    [Fact]
    public void AThunderstormWithoutAnEnemyInReachStillRunsItsBursts()
    {
        StartRun();
        AllyAbilityThunderstorm storm = Ability<AllyAbilityThunderstorm>();
        Unit.BulletID_Thunder = BulletId.THUNDERSTORM_EXPLOSION;
        (Unit.applyStat.ThunderNum, Unit.applyStat.ThunderPSpeed, Unit.applyStat.ThunderDSpeed) = (3f, 1f, 0.5f);
        // The enemy stands 8 away and the reach is 2, so there is a live enemy on the field but
        // none to strike.
        PlaceEnemy(new Vector2(8f, 0f));
        Unit.ApplyThunderRange = 2f;
        Refresh(storm);
        Assert.True(storm.IsActive, "the storm did not switch on with the storm's thunder kind");
        List<float> bursts = Record(() => storm.Bursts, 8);
        Assert.Equal(0, storm.Strikes);
        Assert.True(bursts.Count >= 4, $"only {bursts.Count} bursts in 8 s");
        Assert.True(MathF.Abs(bursts[0] - 1f) <= 0.04f, $"the first burst came at {bursts[0]:0.00} s, not after the cooldown");
        // Within a cycle bursts are 0.15 s apart; between cycles 0.15 s and the cooldown; 2 to 4 bursts a cycle.
        int inCycle = 1;
        // Each gap either continues a cycle or closes it. With bursts at 1.00, 1.15, 1.30 and 2.45
        // s, two short gaps raise inCycle to 3, then the gap of 1.15 s closes a cycle of three and
        // counting restarts at 1. The last cycle may be cut off by the end of the watch, so its
        // size is not checked.
        for (int i = 1; i < bursts.Count; i++)
        {
            float gap = bursts[i] - bursts[i - 1];
            if (MathF.Abs(gap - AllyAbilityThunderstorm.AfterBurst) <= 0.04f)
            {
                inCycle++;
                continue;
            }
            Assert.True(MathF.Abs(gap - (AllyAbilityThunderstorm.AfterBurst + 1f)) <= 0.04f, $"bursts {i} and {i + 1} came {gap:0.00} s apart");
            Assert.InRange(inCycle, 2, 4);
            inCycle = 1;
        }

        // The kind is looked at on a refresh, so changing it back and refreshing must switch the
        // running storm off.
        Unit.BulletID_Thunder = BulletId.THUNDER_EXPLOSION;
        Refresh(storm);
        Assert.False(storm.IsActive, "the storm stayed on without the storm's thunder kind");
    }

    [Fact]
    public void LightningStrikesTheNearestEnemyOnlyWithinReach()
    {
        StartRun();
        // The damage of 77 marks the lightning's own hits, so the final checks on each enemy's log
        // look for that number alone.
        AllyAbilityThunder thunder = Ability<AllyAbilityThunder>();
        (Unit.applyStat.Thunder_P, Unit.applyStat.ThunderNum, Unit.applyStat.ThunderPSpeed, Unit.applyStat.ThunderDSpeed, Unit.applyStat.ThunderDamage) = (1f, 1f, 1f, 0.5f, 77f);
        Projectiles.RecordingEnemy far = PlaceEnemy(new Vector2(5f, 0f));
        Unit.ApplyThunderRange = 3f;
        Refresh(thunder);
        // Two seconds outlast the 1 s cooldown, so the lightning is ready and only lacks a target
        // when the near enemy appears.
        Run(2);
        Assert.True(thunder.Strikes == 0, "lightning struck an enemy out of reach");
        Projectiles.RecordingEnemy near = PlaceEnemy(new Vector2(0f, 2f));
        Run(0.2);
        Assert.True(thunder.Strikes == 1, "lightning did not strike the enemy that came into reach within its 0.1 s search");
        // Gives the counted strike time to reach the enemy before the hit logs are read.
        Run(0.5);
        Assert.Contains(near.Hits, h => h.Damage == 77f);
        Assert.DoesNotContain(far.Hits, h => h.Damage == 77f);
    }
}
