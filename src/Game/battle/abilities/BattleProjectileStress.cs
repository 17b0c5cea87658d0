/*
 * Fires a fixed list of shots and explosions at a running battle's enemies. Update first waits for
 * a run controller that is playing and has a character, and Begin then starts the flame zone once.
 * From the next frame on, each line of the list gathers rate times frame time in the entry of the
 * same index in the due array, and every whole unit there becomes one CastOne call. CastOne
 * borrows an object from the controller's pool, fills its payload and launches it at a random live
 * enemy.
 */
using System.Numerics;
using Ondravel.Engine;

/// <summary>
/// A scripted caster for measuring and looking at a late run's density of shots: once the run plays, it fires the
/// straight shots, raises every kind of explosion over the crowd and keeps a flame zone round the character, each
/// at the rate a full ability set fires it, through the same pool, payloads and entries the abilities use. The
/// payloads carry no instant-kill chance, so the crowd is hit without thinning and no level-up page stops time.
/// </summary>
public sealed class BattleProjectileStress : Component
{
    /// <summary>
    /// Chooses the launch in CastOne: a shot flies from the character towards the target, while a
    /// blast goes off at the target's position and needs a pooled object that is a
    /// BattleExplosionBase.
    /// </summary>
    private enum Cast
    {
        Shot,
        Blast,
    }

    /// <summary>One line of the cast list: what, how often a second, and its payload's area, pierce and special value.</summary>
    private readonly record struct Line(Cast Cast, BattleProjectileBase.BulletId Kind, BattleProjectileBase.ExplosionId Id, float PerSecond,
        float Area, int Pierce, float Special);

    /// <summary>
    /// The shot lines add up to 330 casts a second and the blast lines to 48.5, so about 6 casts
    /// fall in a frame at 60 frames a second. Pierce is read only for shots.
    /// </summary>
    private static readonly Line[] s_lines =
    [
        new(Cast.Shot, BattleProjectileBase.BulletId.Normal, BattleProjectileBase.ExplosionId.None, 250f, 0f, 80, 0f),
        new(Cast.Shot, BattleProjectileBase.BulletId.Fire, BattleProjectileBase.ExplosionId.Fire, 40f, 0.5f, 3, 0f),
        new(Cast.Shot, BattleProjectileBase.BulletId.Transcendence, BattleProjectileBase.ExplosionId.Transcendence, 20f, 0.6f, 6, 0f),
        new(Cast.Shot, BattleProjectileBase.BulletId.Fireball, BattleProjectileBase.ExplosionId.Fireball, 12f, 1f, 0, 0f),
        new(Cast.Shot, BattleProjectileBase.BulletId.MagicMissile, BattleProjectileBase.ExplosionId.MagicMissile, 8f, 0.8f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.THUNDER_EXPLOSION, BattleProjectileBase.ExplosionId.Thunder, 8f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.THUNDERSTORM_EXPLOSION, BattleProjectileBase.ExplosionId.ThunderStorm, 4f, 1.2f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.ORBITALBOMB_EXPLOSION, BattleProjectileBase.ExplosionId.OrbitalBomb, 3f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.METEOR_EXPLOSION, BattleProjectileBase.ExplosionId.Meteor, 2f, 1.2f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.VOLCANO_EXPLOSION, BattleProjectileBase.ExplosionId.Volcano, 3f, 1f, 0, 1f),
        new(Cast.Blast, BattleProjectileBase.BulletId.BLIZZARD_EXPLOSION, BattleProjectileBase.ExplosionId.Blizzard, 8f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.SHOOTINGSTAR_EXPLOSION, BattleProjectileBase.ExplosionId.ShootingStar, 3f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.ICENOVA_EXPLOSION, BattleProjectileBase.ExplosionId.IceNova, 1f, 1.5f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.ICEAGE_EXPLOSION, BattleProjectileBase.ExplosionId.IceAge, 2f, 1f, 0, 1f),
        new(Cast.Blast, BattleProjectileBase.BulletId.SATELLITE_EXPLOSION, BattleProjectileBase.ExplosionId.Satellite, 6f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.MAGMAORB_EXPLOSION, BattleProjectileBase.ExplosionId.MagmaOrb, 4f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.DEAD_EXPLOSION, BattleProjectileBase.ExplosionId.Dead, 4f, 1f, 0, 0f),
        new(Cast.Blast, BattleProjectileBase.BulletId.GHOSTEXPLOSION_EXPLOSION, BattleProjectileBase.ExplosionId.GhostExplosion, 0.5f, 1f, 0, 0f),
    ];

    /// <summary>
    /// Casts owed per line, index for index with the list. Between frames each entry keeps only the
    /// fraction below 1.
    /// </summary>
    private readonly float[] due = new float[s_lines.Length];
    /// <summary>
    /// Stays null when Begin could not make the zone.
    /// </summary>
    private C_Battle_AllyFlameZone? flameZone;

    /// <summary>Seconds between the flame zone's pulses.</summary>
    public float FlameZoneDelay { get; set; } = 0.3f;

    /// <summary>
    /// Looked up while waiting and kept once found.
    /// </summary>
    public C_Battle_Manager? Manager { get; private set; }

    /// <summary>The caster has begun.</summary>
    public bool IsCasting { get; private set; }

    /// <summary>Shots and blasts fired so far.</summary>
    public int Fired { get; private set; }

    protected override void Update()
    {
        if (!IsCasting)
        {
            Manager ??= SceneManager.FindFirst<C_Battle_Manager>();
            // The frame that begins only starts the flame zone; the first casts come in a later
            // frame.
            if (Manager is { StartStopGame: true } && C_Battle_Manager.Battle_IsPlay && Manager.AllyUnit is not null)
                Begin(Manager);
            return;
        }
        // Leaves before any time is added, so an empty field builds up no debt that would burst
        // out when enemies appear. It also gives CastOne the non-empty list it needs to pick a
        // target.
        if (Manager is not { } manager || manager.AllyUnit is not { } ally || manager.activeEnemyObjects.Count == 0)
            return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < s_lines.Length; i++)
        {
            due[i] += s_lines[i].PerSecond * dt;
            // A loop, because one frame can owe several casts: 250 a second over 0.01 seconds adds
            // 2.5, so two are fired and 0.5 stays; the next such frame reaches 3 and fires three.
            while (due[i] >= 1f)
            {
                // Taking off 1 instead of clearing the entry keeps the fraction, which holds the
                // average rate at any frame rate. It is paid before the cast, so a cast that finds
                // no object is dropped and not retried.
                due[i] -= 1f;
                CastOne(manager, ally, s_lines[i]);
            }
        }
    }

    private void Begin(C_Battle_Manager manager)
    {
        // Set before the zone is made, so a missing character entity or template costs only the
        // flame zone: the casts still run and Begin is not repeated.
        IsCasting = true;
        if (manager.Obj_UnitAlly is not { } ally || Templates.Instantiate(BattleProjectileTemplates.FlameZoneTemplate, ally.Transform) is not { } zone)
            return;
        // The zone is a child of the character, so a zero local position centres it there and lets
        // it move along.
        zone.Transform.LocalPosition = Vector3.Zero;
        zone.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        zone.SetActive(true);
        flameZone = zone.GetComponent<C_Battle_AllyFlameZone>();
        // These values are static, so they apply to the flame zone class as a whole and not just
        // to this zone. They are set before the zone starts.
        C_Battle_AllyFlameZone.FlameZone_Attack = 4f;
        // Copied once here; changing FlameZoneDelay after the caster has begun does not reach the
        // zone.
        C_Battle_AllyFlameZone.FlameZone_ADelay = FlameZoneDelay;
        C_Battle_AllyFlameZone.FlameZone_DeathAttackRan = 0f;
        flameZone?.Start_FlameZone();
    }

    /// <summary>
    /// Expects at least one live enemy, which Update checks before its loop.
    /// </summary>
    private void CastOne(C_Battle_Manager manager, C_Battle_AllyUnit ally, in Line line)
    {
        // Without an object from the pool the cast is skipped and not counted.
        if (manager.GetBulletObject(line.Kind) is not { } projectile)
            return;
        List<Entity> enemies = manager.activeEnemyObjects;
        Vector3 target = enemies[manager.Random.Range(0, enemies.Count)].Transform.Position;
        BattleProjectileBase.UnitApplyBullet payload = ally.ConverAllyStatToBulletStat(projectile.BulletStat, 10f, line.Special, line.Area, 0f);
        // Overrides whatever chance the conversion took from the character's stats, so that hits
        // do not thin the crowd.
        payload.DeathAttackRan = 0f;
        Fired++;
        if (line.Cast == Cast.Shot)
        {
            Vector3 from = ally.Transform.Position;
            // Placed before it is activated, so a reused object does not show up where its last
            // flight ended.
            projectile.Transform.Position = from;
            projectile.SetActive(true);
            // The flight is aimed in the plane: only X and Y of the start and the target are
            // passed on.
            projectile.BulletAttack(line.Id, new Vector2(from.X, from.Y), new Vector2(target.X, target.Y), payload, 100f, 60f, line.Pierce, 1f, 14f);
            return;
        }
        // Only explosions have the entry used below. Any other object goes straight back, so the
        // pool does not lose it.
        if (projectile is not BattleExplosionBase blast)
        {
            projectile.ReturnToPool();
            return;
        }
        // Takes the enemy's X and Y but a depth of 0, whatever depth the enemy stands at.
        blast.Transform.Position = new Vector3(target.X, target.Y, 0f);
        blast.SetActive(true);
        blast.ExplosionAttack(line.Id, payload);
    }
}
