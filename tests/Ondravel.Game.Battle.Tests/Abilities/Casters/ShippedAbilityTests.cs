using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Casters;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Battle.Tests.Abilities.Projectiles;

namespace Ondravel.Game.Battle.Tests.Abilities.Casters;

/// <summary>
/// The shipped tables: each projectile ability learned alone at level 1 must hit, within 8 s, an enemy standing where
/// it reaches. Silent content (a switch or count left out of its level) and slow content (a first wait too long to
/// be felt) fail here as surely as broken code.
/// </summary>
public sealed class ShippedAbilityTests : ProjectileAbilityTest
{
    public const float Deadline = 8f;

    /// <summary>Columns: ability id, what it is, the enemy's offset from the character.</summary>
    public static TheoryData<int, string, float, float> Abilities => new()
    {
        { 1, "bomb", 2f, 0f },
        // Near enough for the orbs' wide spray (up to 36 degrees either side) to meet it.
        { 13, "energy orb", 0.9f, 0.2f },
        { 10, "tornado", 2f, -0.5f },
        // On the steering line (the stick last pointed right).
        { 15, "incinerate", 1.2f, 0f },
        // Beside the wizard: every bolt stands on the wizard, whatever its angle.
        { 11, "electric", 0.35f, 0f },
        // On the path of the row, which rises above left and sweeps down right through the wizard's place, as
        // drawn on stage 101 (whose rushes draw from the run's sequence before the row does).
        { 4, "tsunami", 0.3f, 1.9f },
        { 5, "spirit", -1.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Abilities))]
    public void EachAbilityLearnedAloneHitsAnEnemyWhereItReachesWithinEightSeconds(int abilityId, string name, float dx, float dy)
    {
        OpenQuietField();
        V_JoyStickController._moveVectorLast = new Vector3(1f, 0f, 0f);
        V_Ability_Manager.List_AllyAbilityLearn.Add(abilityId);
        Manager.VAbilityManager!.End_Ability(false);
        // Alone: the basic attack, which every run starts with, is switched off.
        Unit.applyStat.MagicBullet_P = 0f;
        Refresh<AllyAbilityMagicBullet>();
        Assert.True(Unit.bulletAbilities.Count(a => a.IsActive) == 1, name + " (" + abilityId + ") at level 1 switched on "
            + string.Join(", ", Unit.bulletAbilities.Where(a => a.IsActive).Select(a => a.GetType().Name)));

        RecordingEnemy enemy = PlaceEnemy(dx, dy);
        float start = Time.SinceStart;
        bool hit = RunUntil(() => enemy.Hits.Count > 0, Deadline);
        Assert.True(hit, name + " (" + abilityId + ") learned alone at level 1 did not hit an enemy where it reaches within " + Deadline + " s; it raised "
            + string.Join(", ", RaisedShots.Select(r => r.Kind + " at " + (r.At - start).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
    }
}
