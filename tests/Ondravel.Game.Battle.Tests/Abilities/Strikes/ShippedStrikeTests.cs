using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Strikes;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>
/// Every ability of the strike, cooldown, zone, shield and satellite family with the shipped tables: learned alone at
/// level 1 in a run with a seeded grid of enemies around the wizard, it acts in time.
/// </summary>
public sealed class ShippedStrikeTests : StrikesTest
{
    // Ability id, the components it drives, what counts as acting, and the seconds it may take: 8 for the strikes,
    // zones and satellites; a cooldown ability's first cooldown (and the ghost's form) plus 2.
    public static TheoryData<int, string, string, double> Abilities => new()
    {
        { 2, nameof(AllyAbilityThunder), "hit", 8 },
        { 3, nameof(AllyAbilityShield), "charge", 8 },
        { 6, nameof(AllyAbilityFlameZone), "hit", 8 },
        { 7, nameof(AllyAbilitySatellite), "hit", 8 },
        { 8, nameof(AllyAbilityMeteor), "hit", 8 },
        { 12, nameof(AllyAbilityIceNova), "hit", 8 },
        { 14, nameof(AllyAbilityBlizzard), "hit", 8 },
        { 16, nameof(AllyAbilityGhost), "hit", 15 + 5 + 2 },
        { 301, nameof(AllyAbilityArmageddon), "removal", 60 + 2 },
        { 302, nameof(AllyAbilityClockwork), "stun", 46 + 2 },
        { 303, nameof(AllyAbilityPandora), "hit", 12 + 2 },
    };

    [Theory]
    [MemberData(nameof(Abilities))]
    public void EachAbilityLearnedAloneActsInTime(int abilityId, string component, string act, double seconds)
    {
        V_Ability_Manager.ExtraStartAbilities.Add(abilityId);
        StartRun(quiet: false);
        Manager.IsInvincible = true;
        Assert.Contains(abilityId, V_Ability_Manager.List_AllyAbilityLearn);
        AllyAbilityBase ability = Unit.bulletAbilities.Single(a => a.GetType().Name == component);
        Assert.True(ability.IsActive, $"ability {abilityId} learned at level 1 did not switch its {component} on");
        // Only the learned ability acts: the basic attack and the rest are stopped.
        foreach (AllyAbilityBase other in Unit.bulletAbilities)
        {
            if (!ReferenceEquals(other, ability))
                other.StopAttack();
        }
        var targets = Grid();

        Func<bool> acted = act switch
        {
            "hit" => () => targets.Any(t => t.Hits > 0),
            "charge" => () => Unit.Shield!.HitsAbsorbed > 0,
            "removal" => () => targets.Any(t => t.Removals > 0),
            _ => () => targets.Any(t => t.IsStun),
        };
        int frames = 0;
        int limit = (int)Math.Ceiling(seconds * 60.0);
        while (!acted() && frames < limit)
        {
            Host.Step();
            frames++;
        }
        Assert.True(acted(), $"ability {abilityId} ({component}) learned alone at level 1 did not act ({act}) within {seconds} s");
    }

    [Fact]
    public void TheClockworkAndTheRandomCasterGrowStrongerWithTheirLevels()
    {
        StartRun();
        float[] clockwork = new float[3], caster = new float[3];
        for (int level = 1; level <= 3; level++)
        {
            V_Ability_Manager.List_AllyAbilityLearn.Add(302);
            V_Ability_Manager.List_AllyAbilityLearn.Add(303);
            Loop().End_Ability();
            clockwork[level - 1] = Ability<AllyAbilityClockwork>().BaseCooltime + Unit.applyStat.ClockworkPSpeed;
            caster[level - 1] = Ability<AllyAbilityPandora>().BaseCooltime + Unit.applyStat.AbilityRandomAPSpeed;
        }
        Assert.True(clockwork[0] > clockwork[1] && clockwork[1] > clockwork[2], "the clockwork's wait does not shorten with its levels: " + string.Join(", ", clockwork));
        Assert.True(caster[0] > caster[1] && caster[1] > caster[2], "the random caster's wait does not shorten with its levels: " + string.Join(", ", caster));
    }

    private V_Ability_Manager Loop() => Manager.VAbilityManager!;

    // Enemies on a 0.9 grid out to 3.6 from the wizard, each nudged by a seeded amount, and one on the wizard itself.
    private List<StrikeTarget> Grid()
    {
        var random = new GameRandom(2026);
        var targets = new List<StrikeTarget>();
        Vector3 centre = Unit.Transform.Position;
        for (int x = -4; x <= 4; x++)
        {
            for (int y = -4; y <= 4; y++)
            {
                var at = new Vector2(centre.X + x * 0.9f + random.Range(-0.1f, 0.1f), centre.Y + y * 0.9f + random.Range(-0.1f, 0.1f));
                if (x == 0 && y == 0)
                    at = new Vector2(centre.X, centre.Y);
                targets.Add(StrikeTarget.Place(Manager, at));
            }
        }
        return targets;
    }
}
