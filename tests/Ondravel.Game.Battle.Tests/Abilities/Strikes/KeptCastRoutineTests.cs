using System.Collections;
using System.Numerics;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Strikes;
using Ondravel.Game.Battle.Ally;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;

namespace Ondravel.Game.Battle.Tests.Abilities.Strikes;

/// <summary>
/// The casts that run one kept routine, rewound at every cast (a meteor shower, a fire-ring pulse, a ghost form, a
/// random cast, a divine grant): each cast after the first still does all its cast does, and once the pool and the
/// routine are warm a cast allocates nothing.
/// </summary>
public sealed class KeptCastRoutineTests : StrikesTest
{
    public static TheoryData<string> Casts => new() { "meteor shower", "fire ring", "ghost form", "random cast", "divine grant" };

    [Theory]
    [MemberData(nameof(Casts))]
    public void EveryCastOfAKeptRoutineDoesItsWholeCastWithoutGarbage(string cast)
    {
        StartRun();
        Manager.IsInvincible = true;
        PlaceEnemy(new Vector2(1.5f, 0f), radius: 1f);
        (Func<IEnumerator?> start, Func<int> done, int perCast, Func<int> kind) = Arrange(cast);

        // A cast is measured once its kind has been cast three times before (the random caster draws one of three):
        // the first casts make the effects, states and pooled objects the later ones reuse.
        var counts = new List<int>();
        var castsOfKind = new Dictionary<int, int>();
        var shown = new List<string>();
        long allocated = -1;
        for (int run = 0; run < 16; run++)
        {
            int before = done();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            if (start() is { } routine)
                RunThrough(routine);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            counts.Add(done() - before);
            int k = kind();
            castsOfKind[k] = castsOfKind.GetValueOrDefault(k) + 1;
            shown.Add($"kind {k}: {bytes} B");
            if (castsOfKind[k] > 3)
                allocated = Math.Max(allocated, bytes);
            // Blasts and zones of the cast end and go back to their pools before the next.
            Run(4);
        }

        Assert.True(counts.All(c => c == perCast), $"the casts of the {cast} did {string.Join(", ", counts)}, not {perCast} each");
        Assert.True(allocated == 0, $"a warm {cast} allocated {allocated} bytes (casts: {string.Join(", ", shown)})");
    }

    private (Func<IEnumerator?> Start, Func<int> Done, int PerCast, Func<int> Kind) Arrange(string cast)
    {
        ref AllyUnitStat stat = ref Unit.applyStat;
        switch (cast)
        {
            case "meteor shower":
                AllyAbilityMeteor meteor = Ability<AllyAbilityMeteor>();
                Refresh(meteor);
                stat.MeteorNum = 3f;
                return (meteor.CreateBullet, () => meteor.Strikes, 3, OneKind);
            case "fire ring":
                AllyAbilityFlameZone zone = Ability<AllyAbilityFlameZone>();
                (stat.FlameZone_P, stat.FlameZoneDamage, stat.FlameZoneArea, stat.FlameZoneADelay) = (1f, 7.5f, 2f, 0.5f);
                Refresh(zone);
                zone.StopAttack();
                zone.ObjFlameZone!.SetActive(true);
                return (() => zone.AttackFireRing(zone.ObjFlameZone!), () => zone.RingPulses, 1, OneKind);
            case "ghost form":
                AllyAbilityGhost ghost = Ability<AllyAbilityGhost>();
                Z_Database.AllyUnitVar_GhostExplosionAreaNum = 100f - AbilityManager.Instance.BaseStat.GhostExplosionArea;
                Unit.StartInformation();
                Unit.StopBulletAbilities();
                Refresh(ghost);
                return (() =>
                {
                    IEnumerator form = ghost.PlayGhostEffect();
                    Assert.True(form.MoveNext() && ghost.IsInForm, "the rewound form did not begin with the shift");
                    return form;
                }, () => ghost.Blasts, 1, OneKind);
            case "random cast":
                AllyAbilityPandora caster = Ability<AllyAbilityPandora>();
                // Tornadoes and waves outlive the gap between casts: the pool holds enough of them, as a battle fills it.
                foreach (BattleProjectileBase.BulletId lent in new[] { BattleProjectileBase.BulletId.TORNADO_TORNADO, BattleProjectileBase.BulletId.Tsunami,
                             BattleProjectileBase.BulletId.METEOR_EXPLOSION })
                    Manager.ObjectPoolBullet!.Prewarm(lent, 16);
                Refresh(caster);
                stat.MeteorNum = 1f;
                int[] seen = new int[caster.Casts.Length];
                return (caster.CreateRandomAbility, () => caster.Casts.Sum(), 1, () =>
                {
                    int drawn = Enumerable.Range(0, seen.Length).First(k => caster.Casts[k] != seen[k]);
                    caster.Casts.CopyTo(seen, 0);
                    return drawn;
                });
            default:
                return (() =>
                {
                    C_Battle_AllyUnit.IsDivine = false;
                    Unit.Unit_AbilityDivine();
                    Assert.True(C_Battle_AllyUnit.IsDivine, "a divine grant did not make the wizard divine at once");
                    return null;
                }, () => C_Battle_AllyUnit.IsDivine ? 1 : 0, 1, OneKind);
        }
    }

    private static int OneKind() => 0;

    // Steps a routine and the routines it waits for to their ends, as its task would, without waiting.
    private static void RunThrough(IEnumerator routine)
    {
        for (int step = 0; step < 10_000 && routine.MoveNext(); step++)
        {
            if (routine.Current is IEnumerator nested)
                RunThrough(nested);
        }
    }
}
