/*
 * Checks for each listed evolution that the evolved kind is among the projectiles fired once it
 * has been learned. All the abilities concerned cast together, so the test looks for the kind's
 * presence and not for a count.
 */
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Casters;

using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

public sealed class EvolvedKindTests : ProjectileAbilityTest
{
    /// <summary>Columns: the evolution learned, the kind its ability then fires.</summary>
    public static TheoryData<int, BulletId> Evolutions => new()
    {
        { 58, BulletId.MagicMissile },
        { 48, BulletId.MagmaOrb },
        { 51, BulletId.ElectricBall },
        { 59, BulletId.HellFire },
        { 55, BulletId.EMP },
        { 52, BulletId.BigEruption },
        { 46, BulletId.VisionTorrent },
        { 57, BulletId.HighSpirit },
    };

    [Theory]
    [MemberData(nameof(Evolutions))]
    public void AnEvolutionLearnedMakesItsAbilityFireTheEvolvedKind(int evolution, BulletId kind)
    {
        OpenQuietField();
        V_Ability_Manager.List_AllyAbilityLearn.Add(evolution);
        // The evolution has to be in the list before this call. The abilities are stopped again
        // afterwards, so that only those refreshed below cast.
        Unit.StartInformation();
        Unit.StopBulletAbilities();
        Unit.applyStat.Bomb_P = Unit.applyStat.EnergyBullet_P = Unit.applyStat.Incinerate_P = Unit.applyStat.Electric_P = Unit.applyStat.Tsunami_P = 1f;
        Unit.applyStat.Spirit_P = 1f;
        Unit.applyStat.SpiritNum = 1f;
        // Half-second cooldowns let these abilities fire well within the 2 s run.
        Unit.applyStat.EnergyBulletPSpeed = Unit.applyStat.ElectricPSpeed = Unit.applyStat.TsunamiPSpeed = 0.5f;
        Unit.applyStat.IncineratePSpeed = 0.5f;
        foreach (AllyAbilityBase ability in Unit.bulletAbilities)
        {
            // The basic attack and the tornado have no row in the table, so they stay stopped and
            // add no shots.
            if (ability is not AllyAbilityMagicBullet and not AllyAbilityTornado)
                ability.UpdateAbilitiy(Manager, Unit);
        }
        PlaceEnemy(1f, 0f);
        RunFor(2f);
        Assert.True(RaisedShots.Any(r => r.Kind == kind), "with evolution " + evolution + " learned no " + kind + " was fired; fired: "
            + string.Join(", ", RaisedShots.Select(r => r.Kind).Distinct()));
    }
}
