/*
 * Checks what happens when a shot meets a body: who is hurt, how pierce is used up, where the hit
 * effect appears, and when an explosion is raised instead of a direct hit. Most tests pass
 * contacts to OnContactBegin by hand, with the enemies placed far behind the shot so that its
 * flight adds none. The last test lets the shot fly into an enemy and so covers the path through
 * physics. Recording enemies keep each hit with its damage values.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Game.Battle.Abilities;
using Ondravel.Game.Battle.Abilities.Explosions;
using Ondravel.Game.Battle.Abilities.Projectiles;
using Ondravel.Game.Core.Foundation.Effects;
using static Ondravel.Game.Battle.Abilities.BattleProjectileBase;

namespace Ondravel.Game.Battle.Tests.Abilities.Projectiles;

public sealed class ProjectileContactTests : ProjectileTest
{
    /// <summary>Columns: pierce, contacts with recording enemies, hits they record, whether the shot is still flying.</summary>
    public static TheoryData<int, int, int, bool> PierceCases => new()
    {
        { 0, 1, 1, false },
        { 2, 2, 2, true },
        { 2, 3, 3, false },
    };

    /// <summary>
    /// Pierce is the number of enemies a shot survives. With 2, the first and second contacts leave
    /// it flying and the third ends it, yet all three enemies are hurt; with 0, the first contact
    /// already does both.
    /// </summary>
    [Theory]
    [MemberData(nameof(PierceCases))]
    public void PierceCountsTheEnemiesAShotMayPassAndTheLastOneEndsIt(int pierce, int contacts, int hits, bool flying)
    {
        OpenField();
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f), pierce: pierce);
        var enemies = new List<RecordingEnemy>();
        for (int i = 0; i < contacts; i++)
        {
            RecordingEnemy enemy = RecordingEnemy.Place(new Vector2(-20f, i * 2f));
            enemies.Add(enemy);
            shot.OnContactBegin(new ProjectileContact(enemy.Entity));
        }
        Assert.Equal(hits, enemies.Sum(static e => e.Hits.Count));
        Assert.True(flying == shot.Entity.ActiveSelf, "pierce " + pierce + " after " + contacts + " enemies: flying " + shot.Entity.ActiveSelf);
        Assert.Equal(flying, !InPool(shot));
    }

    [Fact]
    public void BodiesThatAreNotEnemiesUseNoPierceAndTakeNothing()
    {
        OpenField();
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f), pierce: 1);
        // This body can record hits but lacks the enemy tag. The shot must judge by the tag first,
        // so neither its pierce nor the body changes.
        RecordingEnemy untagged = RecordingEnemy.Place(new Vector2(-20f, 0f), tag: "Untagged");
        shot.OnContactBegin(new ProjectileContact(untagged.Entity));
        Assert.Equal(1, shot.PierceRan);
        Assert.Empty(untagged.Hits);

        // Tagged as an enemy but without an enemy unit: no damage, no hit effect, but the pierce is used.
        var bare = new Entity("Bare") { Tag = EnemyTag };
        // Called directly, the strike reports whether an enemy unit was hit and leaves the pierce
        // alone. It is the contact handler in the next line that takes the pierce from 1 to 0.
        Assert.False(shot.StartBulletAttack(new ProjectileContact(bare)), "a body without an enemy unit counted as struck");
        shot.OnContactBegin(new ProjectileContact(bare));
        Assert.Equal(0, shot.PierceRan);
        Assert.True(shot.Entity.ActiveSelf, "the shot ended with a pierce left");
    }

    [Fact]
    public void AnAreaPayloadRaisesItsBlastWithItsOwnCopyAndStrikesNothingDirectly()
    {
        OpenField();
        // An explosion id together with an area above zero turns the payload into a blast, so the
        // contact hurts nobody itself and leaves the damage to the explosion.
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f), attack: 40f,
            explosion: ExplosionId.Fireball, area: 0.5f);
        RecordingEnemy enemy = RecordingEnemy.Place(new Vector2(-20f, 0f));
        int pooled = PooledCount(BulletId.FIREBALL_EXPLOSION);

        shot.OnContactBegin(new ProjectileContact(enemy.Entity));

        Assert.Empty(enemy.Hits);
        BattleExplosionFireBall blast = ActiveBlasts<BattleExplosionFireBall>().Single();
        Assert.Equal(ExplosionId.Fireball, blast.Apply_ExplosionID);
        // The blast starts where the shot is, at x = 20, and not at the enemy, which stands at x =
        // -20.
        Assert.Equal(shot.Transform.Position, blast.Transform.Position);
        Assert.NotSame(shot.BulletStat, blast.BulletStat);
        // Changed after the blast was raised: if both shared one payload, the blast's attack would
        // now read 999 instead of 40.
        shot.BulletStat.Attack = 999f;
        Assert.Equal(40f, blast.BulletStat.Attack);
        Assert.Equal(0.5f, blast.BulletStat.ExplosionArea);
        // Taking a blast lowers the count by one, and an empty pool stays at zero, so the check
        // rules out a rise but allows both of these.
        Assert.True(PooledCount(BulletId.FIREBALL_EXPLOSION) <= pooled, "the blast did not come from the pool");
    }

    [Fact]
    public void AStrikeShowsItsHitEffectAtTheFirstPointOrElseAtTheEnemy()
    {
        OpenField();
        Templates.Register("Templates/Test/HitFx", static root => root.AddComponent<FxDefault>());
        // Five pierces keep the shot flying through both strikes.
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f), pierce: 5);
        shot.FxOnHitSource = Templates.Find("Templates/Test/HitFx");
        RecordingEnemy enemy = RecordingEnemy.Place(new Vector2(-20f, 4f));

        // A contact without a point puts the effect at the enemy's position; the next one carries
        // a point, which then takes precedence. The same enemy is hurt both times, so repeated
        // contacts are not filtered out here.
        shot.OnContactBegin(new ProjectileContact(enemy.Entity));
        Assert.Contains(Effects(), fx => fx.Transform.Position == new Vector3(-20f, 4f, 0f));
        shot.OnContactBegin(new ProjectileContact(enemy.Entity, new Vector3(-19.7f, 4.1f, 0f)));
        Assert.Contains(Effects(), fx => fx.Transform.Position == new Vector3(-19.7f, 4.1f, 0f));
        Assert.Equal(2, enemy.Hits.Count);
    }

    [Fact]
    public void AShotFlyingIntoAnEnemyStrikesItThroughThePhysics()
    {
        OpenField();
        RecordingEnemy enemy = RecordingEnemy.Place(new Vector2(22f, 20f));
        var shot = Fire<C_Battle_BulletFireBall>(BulletId.Fireball, new Vector2(20f, 20f), new Vector2(30f, 20f), attack: 25f, speed: 6f);
        // Set after firing but before a frame has run, so the recorded hit shows that the payload
        // is read at the moment of contact. The enemy is 2 units ahead.
        shot.BulletStat.DamageU = 5f;
        shot.BulletStat.FreezeTime = 0.5f;
        Host.RunSeconds(2);
        RecordingEnemy.Hit hit = Assert.Single(enemy.Hits);
        Assert.Equal((25f, 5f, 0.5f), (hit.Damage, hit.DamageU, hit.FreezeTime));
        Assert.True(InPool(shot), "the shot was not back in the pool after its only enemy");
    }

    /// <summary>
    /// A kind that has no queue yet counts as zero, so the count can be read before anything of
    /// that kind has been pooled.
    /// </summary>
    private int PooledCount(BulletId kind) => Manager.ObjectPoolBullet!.pools.TryGetValue(kind, out Queue<BattleProjectileBase>? q) ? q.Count : 0;

    private static List<T> ActiveBlasts<T>() where T : BattleExplosionBase
    {
        var all = new List<T>();
        SceneManager.FindAll(all);
        return all;
    }

    private static List<FxDefault> Effects()
    {
        var all = new List<FxDefault>();
        SceneManager.FindAll(all);
        return all;
    }
}
