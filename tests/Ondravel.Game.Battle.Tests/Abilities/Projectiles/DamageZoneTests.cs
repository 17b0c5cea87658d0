/*
 * Checks two zones that damage enemies standing in them: a flame zone that keeps pulsing, and a
 * landing zone that lives for a set time and then returns to its static list of unused entities.
 * Recording enemies are placed in or beside a zone, the zone is started, and the hits they collect
 * over a measured time are compared with the pulse rhythm.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Zones;
using Ondravel.Game.Battle.Run;
using Ondravel.Game.Core.Foundation.Effects;
using Ondravel.Game.Core.Foundation.Sound;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class DamageZoneTests : ProjectileTest
{
    private const string FieldFx = "Templates/Test/FlameField";
    private static readonly Vector2 s_spot = new(20f, 20f);

    /// <summary>
    /// Hands back a flame zone that is active but not yet started, so a test can place its enemies
    /// before calling Start_FlameZone. Damage, pulse delay and death-attack value are static,
    /// shared by all flame zones and kept between tests, which is why they are set on each call.
    /// </summary>
    private C_Battle_AllyFlameZone PlaceFlameZone(float delay)
    {
        Templates.Register(FieldFx, static root => root.AddComponent<FxDefault>());
        Entity entity = Templates.Instantiate(BattleProjectileTemplates.FlameZoneTemplate)!;
        entity.Transform.Position = new Vector3(s_spot.X, s_spot.Y, 0f);
        entity.SetActive(true);
        C_Battle_AllyFlameZone zone = entity.GetComponent<C_Battle_AllyFlameZone>()!;
        zone.FxElectricFieldSource = Templates.Find(FieldFx);
        C_Battle_AllyFlameZone.FlameZone_Attack = 7f;
        C_Battle_AllyFlameZone.FlameZone_ADelay = delay;
        C_Battle_AllyFlameZone.FlameZone_DeathAttackRan = 3f;
        return zone;
    }

    [Fact]
    public void TheFlameZoneHitsAStandingEnemyOncePerPulseAndAnEnemyWalkingInAtOnce()
    {
        OpenField();
        C_Battle_AllyFlameZone zone = PlaceFlameZone(0.25f);
        RecordingEnemy standing = RecordingEnemy.Place(s_spot);
        RecordingEnemy walker = RecordingEnemy.Place(s_spot + new Vector2(8f, 0f));
        zone.Start_FlameZone();
        // Pulses 0.25 s apart fall near 0.25 and 0.5 s. The walker enters at 0.35 and must be hit
        // by 0.4, between two pulses, so that hit comes from walking in.
        Host.RunSeconds(0.35);
        walker.Transform.Position = new Vector3(s_spot.X, s_spot.Y, 0f);
        Host.RunSeconds(0.05);
        Assert.Single(walker.Hits);
        Host.RunSeconds(0.6);

        // One second holds four or five pulses, depending on the frame on which the last one
        // falls. The walker gets its entry hit and then the pulses near 0.5, 0.75 and 1 s, hence
        // three or four.
        Assert.InRange(standing.Hits.Count, 4, 5);
        Assert.All(standing.Hits, h => Assert.Equal((7f, 3f), (h.Damage, h.DeathAttackRan)));
        Assert.InRange(walker.Hits.Count, 3, 4);
        Assert.Equal(("Etc", 2), V_SoundManager.Instance.LastRequest);
    }

    [Fact]
    public void StartingTheFlameZoneTwiceLeavesOneRoutineAndOneFieldEffect()
    {
        OpenField();
        C_Battle_AllyFlameZone zone = PlaceFlameZone(0.25f);
        RecordingEnemy standing = RecordingEnemy.Place(s_spot);
        zone.Start_FlameZone();
        FxDefault first = zone.FxElectricField!;
        zone.Start_FlameZone();
        Assert.NotSame(first, zone.FxElectricField);
        Assert.True(first.IsStopForced, "the first field effect was not told to stop");
        Host.RunSeconds(1);
        var shown = new List<FxDefault>();
        zone.Entity.GetComponentsInChildren(shown);
        // The replaced effect may still hang below the zone while it fades, so just the effects
        // not told to stop are counted.
        Assert.Equal(1, shown.Count(static fx => !fx.IsStopForced));
        Assert.True(zone.IsPulsing, "the zone stopped pulsing");
        // Two routines running side by side would give eight to ten hits in this second instead of
        // four or five.
        Assert.InRange(standing.Hits.Count, 4, 5);
    }

    [Fact]
    public void ALandingZoneHitsTwiceInItsSecondAndGoesBackOnItsList()
    {
        OpenField();
        RecordingEnemy standing = RecordingEnemy.Place(s_spot);
        // Follows the order a user of the list has to keep: take the entity off, place it,
        // activate it, then start the zone. The finished zone appends itself at the end, where the
        // last check looks for it.
        Entity entity = C_Battle_Manager.List_MeteorLand_Empty[0];
        C_Battle_Manager.List_MeteorLand_Empty.RemoveAt(0);
        entity.Transform.LocalPosition = new Vector3(s_spot.X, s_spot.Y, 0f);
        entity.SetActive(true);
        C_Battle_AllyMeteorLand zone = entity.GetComponent<C_Battle_AllyMeteorLand>()!;
        zone.MeteorLandTime = 1f;
        zone.Start_MeteorLand(15f, 2f, C_Battle_AllyMeteorLand.MeteorKind);
        Assert.Equal(new Vector3(2.08f, 2.08f, 1f), zone.Transform_ObjMeteorLand!.LocalScale);

        Host.RunSeconds(1.1);
        Assert.Equal([15f, 15f], standing.Hits.Select(static h => h.Damage));
        Assert.Same(entity, C_Battle_Manager.List_MeteorLand_Empty[^1]);
        Assert.False(entity.ActiveSelf, "a finished landing zone stayed on the field");
    }
}
