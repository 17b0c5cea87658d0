/*
 * Tests two abilities that surround the wizard by writing their values straight into
 * Unit.applyStat and calling Refresh, which makes the ability take them over. For the satellites,
 * the Satellites helper does this setup and the tests look at visibility, local places and strike
 * counters. For the flame zone, they follow the zone's scale and its static damage across several
 * refreshes, as the fire ring's doubling depends on which refresh it is.
 */
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Zones;
using Ondravel.Game.Battle.Ally;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>The satellites' places, merging, switch and blasts; the flame zone's damage, size and fire ring.</summary>
public sealed class SatelliteAndZoneTests : StrikesTest
{
    /// <summary>
    /// Starts a run and returns the ability already refreshed. The stat is taken by ref so that the
    /// writes land in the unit's own applyStat, and they come before Refresh, which reads them.
    /// </summary>
    private AllyAbilitySatellite Satellites(float count, float merged = 0f, float on = 1f)
    {
        StartRun();
        AllyAbilitySatellite ability = Ability<AllyAbilitySatellite>();
        ref AllyUnitStat stat = ref Unit.applyStat;
        (stat.Satellite_P, stat.SatelliteNum, stat.SatelliteSumON, stat.SatelliteSize, stat.SatelliteSpeed) = (on, count, merged, 1f, 0.02f);
        Refresh(ability);
        return ability;
    }

    // Count, the places of the satellites that show (x, y pairs, in order).
    public static TheoryData<float, float[]> Places => new()
    {
        { 2.5f, [-2.25f, 0f, 2.25f, 0f] },
        { 3f, [-2.25f, 0f, 1.125f, 1.95f, 1.125f, -1.95f] },
        { 7f, [-2.25f, 0f, -1.125f, 1.95f, 1.125f, 1.95f, 2.25f, 0f, 1.125f, -1.95f, -1.125f, -1.95f] },
    };

    /// <summary>
    /// Places lie on a circle of radius 2.25, starting at the left and going clockwise in equal
    /// parts: 180 degrees apart for two, 120 for three. A count of 2.5 shows two, and 7 shows no
    /// more than six.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void SatellitesShowAndSitOnTheRingByTheirCount(float count, float[] places)
    {
        AllyAbilitySatellite ability = Satellites(count);
        Assert.True(ability.IsActive && ability.UnitSatelliteMid!.ActiveSelf, "the satellites did not switch on");
        C_Battle_AllyUnit_Satellite[] satellites = ability.AllyUnitSatellites;
        int shown = places.Length / 2;
        // Goes through the whole array, so satellites beyond the count are checked to be hidden as
        // well.
        for (int i = 0; i < satellites.Length; i++)
        {
            Assert.True(satellites[i].activeSelf == i < shown, $"with a count of {count} satellite {i} shows: {satellites[i].activeSelf}");
            if (i >= shown)
                continue;
            // The local position leaves out the turning of the parent, so the place on the ring
            // can be compared with fixed numbers.
            Vector3 at = satellites[i].Transform.LocalPosition;
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(places[2 * i], places[2 * i + 1])) < 0.001f,
                $"with a count of {count} satellite {i} sits at ({at.X}, {at.Y})");
        }
        Run(0.5);
        // A falling angle is the direction in which the ring turns; half a second is enough to see
        // it leave 0.
        Assert.True(ability.Angle < 0f, "the ring does not turn");
    }

    [Fact]
    public void MergedSatellitesAreOneLargeSatellite()
    {
        // With a count of 4 and a size of 1, the one satellite left is expected at four times the
        // scale, in the first place of the ring.
        AllyAbilitySatellite ability = Satellites(4f, merged: 1f);
        C_Battle_AllyUnit_Satellite first = ability.AllyUnitSatellites[0];
        Assert.True(first.activeSelf && ability.AllyUnitSatellites.Skip(1).All(s => !s.activeSelf), "merged satellites are not one");
        Assert.Equal(new Vector3(4f, 4f, 1f), first.Transform.LocalScale);
        Assert.Equal(new Vector3(-2.25f, 0f, 0f), first.Transform.LocalPosition);
    }

    [Fact]
    public void ASwitchOfZeroShowsNoSatelliteWhateverTheCount()
    {
        // The satellites are switched on first and the count stays at 3, so the refresh has to
        // take down satellites that really stand and must go by the switch alone.
        AllyAbilitySatellite ability = Satellites(3f);
        Unit.applyStat.Satellite_P = 0f;
        Refresh(ability);
        Assert.False(ability.IsActive || ability.HasAttackTask, "the satellites stayed on with their switch at 0");
        Assert.True(ability.AllyUnitSatellites.All(s => !s.activeSelf) && !ability.UnitSatelliteMid!.ActiveSelf, "a satellite still shows");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ASatelliteStrikesDirectlyOrSetsOffABlast(float blastArea)
    {
        AllyAbilitySatellite ability = Satellites(1f);
        // No Refresh follows these two writes, so the satellite has to pick up damage and area
        // from the stats when it strikes.
        Unit.applyStat.SatelliteDamage = 55f;
        Unit.applyStat.SatelliteExplosionArea = blastArea;
        // The enemy stands on the first satellite's starting place, so contact does not depend on
        // how far the ring has turned.
        Projectiles.RecordingEnemy enemy = PlaceEnemy(new Vector2(-2.25f, 0f), radius: 0.4f);
        Run(0.5);
        C_Battle_AllyUnit_Satellite satellite = ability.AllyUnitSatellites[0];
        // The enemy takes 55 either way; only the satellite's own counters tell a direct strike
        // from a blast.
        Assert.Contains(enemy.Hits, h => h.Damage == 55f);
        if (blastArea > 0f)
            Assert.True(satellite.Blasts > 0 && satellite.Hits == 0, "a satellite with a blast area struck directly instead of setting off its blast");
        else
            Assert.True(satellite.Hits > 0 && satellite.Blasts == 0, "a satellite without a blast area set off a blast");
    }

    [Fact]
    public void TheFlameZoneTakesTheStatsAreaAfterEveryRefresh()
    {
        StartRun();
        AllyAbilityFlameZone zone = Ability<AllyAbilityFlameZone>();
        // The area grows and then shrinks, which shows a scale that builds on the previous one:
        // multiplying would give 3 instead of 2 at the second step.
        foreach (float area in new[] { 1.5f, 2f, 0.8f })
        {
            (Unit.applyStat.FlameZone_P, Unit.applyStat.FlameZoneDamage, Unit.applyStat.FlameZoneArea, Unit.applyStat.FlameZoneADelay) = (1f, 9f, area, 0.5f);
            Refresh(zone);
            Assert.Equal(new Vector3(area, area, 1f), Unit.Transform_ObjFlameZone!.LocalScale);
        }
        Assert.True(zone.ObjFlameZone!.ActiveSelf && C_Battle_AllyFlameZone.FlameZone_Attack == 9f, "the plain zone does not stand with its damage");
        Assert.Equal(2, C_Battle_AllyUnit.ApplyID_FlameZoneSound);
        // Only the switch changes; damage and area keep their values, so they cannot be what turns
        // the zone off.
        Unit.applyStat.FlameZone_P = 0f;
        Refresh(zone);
        Assert.False(zone.IsActive || zone.ObjFlameZone.ActiveSelf, "the zone stayed after its switch went to 0");
    }

    [Fact]
    public void TheFireRingDoublesTheDamageOnceAndSwellsIn31Steps()
    {
        StartRun();
        AllyAbilityFlameZone zone = Ability<AllyAbilityFlameZone>();
        (Unit.applyStat.FlameZone_P, Unit.applyStat.FlameZoneDamage, Unit.applyStat.FlameZoneArea, Unit.applyStat.FlameZoneADelay) = (1f, 7.5f, 2f, 0.5f);
        Refresh(zone);
        // The ring is learned after a plain refresh, so the next Refresh is the first to see it
        // and gives 7.5 x 2 = 15. The one after that returns to the plain 7.5.
        V_Ability_Manager.List_AllyAbilityLearn.Add(AllyAbilityFlameZone.FireRingAbility);
        Refresh(zone);
        Assert.True(C_Battle_AllyFlameZone.FlameZone_Attack == 15f, $"the ring's first refresh set the damage to {C_Battle_AllyFlameZone.FlameZone_Attack}, not 15");
        Assert.True(C_Battle_AllyUnit.ApplyID_FlameZone == C_Battle_AllyFlameZone.FireRingKind && C_Battle_AllyUnit.ApplyID_FlameZoneSound == 24,
            "the ring did not switch the zone's effects and sound");
        Refresh(zone);
        Assert.True(C_Battle_AllyFlameZone.FlameZone_Attack == 7.5f, $"a later refresh left the damage at {C_Battle_AllyFlameZone.FlameZone_Attack}");

        // One pulse: from half the area up by 0.032 of it per step, 0.036 s a step, then the flash out and in.
        var scales = new List<float>();
        // Notes the scale only when it changes, so each entry is one growth step however many
        // frames it lasts.
        for (int frame = 0; frame < 150; frame++)
        {
            Host.Step();
            float x = Unit.Transform_ObjFlameZone!.LocalScale.X;
            if (scales.Count == 0 || scales[^1] != x)
                scales.Add(x);
        }
        Assert.True(zone.RingPulses >= 1, "the ring driver never pulsed");
        // Half of the area 2 is a scale of 1. Entries before it, such as the plain zone's scale,
        // are skipped.
        int start = scales.FindIndex(x => MathF.Abs(x - 1f) < 0.001f);
        Assert.True(start >= 0, "the ring did not start at half the zone's area: " + string.Join(", ", scales));
        // Also keeps the loop below from reading past the end of the list. The expected scales run
        // from 1 at step 0 through 1.064 to 2.92 at step 30.
        Assert.True(scales.Count - start >= 31, "the ring grew in fewer than 31 steps: " + string.Join(", ", scales));
        for (int i = 0; i < 31; i++)
            Assert.True(MathF.Abs(scales[start + i] - 2f * (0.5f + 0.032f * i)) < 0.001f, $"ring step {i} had the scale {scales[start + i]}");
    }
}
