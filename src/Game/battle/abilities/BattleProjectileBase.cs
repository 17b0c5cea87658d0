using Ondravel.Engine;

/// <summary>
/// Base of the pooled projectiles and explosions: its kind (the key of the projectile pool), the run controller
/// that made it, and the way back to the pool and to the player's character.
/// </summary>
public class BattleProjectileBase : Component
{
    /// <summary>Kinds of projectile and explosion, the key of the projectile pool.</summary>
    public enum BulletId
    {
        None = 0,
        Normal = 1,
        Electric = 2,
        Fire = 3,
        Fireball = 6,
        THUNDER_EXPLOSION = 7,
        Transcendence = 8,
        METEOR_EXPLOSION = 9,
        ICENOVA_EXPLOSION = 12,
        Tsunami = 14,
        Incinerate = 15,
        Energy = 16,
        BLIZZARD_EXPLOSION = 17,
        Spirit = 19,
        VisionTorrent = 31,
        VOLCANO_EXPLOSION = 32,
        MagmaOrb = 33,
        SHOOTINGSTAR_EXPLOSION = 34,
        ICEAGE_EXPLOSION = 35,
        ElectricBall = 36,
        BigEruption = 37,
        THUNDERSTORM_EXPLOSION = 38,
        EMP = 40,
        ORBITALBOMB_EXPLOSION = 41,
        HighSpirit = 43,
        MagicMissile = 44,
        HellFire = 45,
        DEAD_EXPLOSION = 50,
    }

    /// <summary>A projectile's damage payload; every field 0 until its ability fills it.</summary>
    public sealed class UnitApplyBullet
    {
        public float Attack, AttackVar, CriRan, CriMultiplier, DamageU, DamageD, DeathAttackRan, SpecialVar, ExplosionArea, DotDamage, FreezeTime;
        public bool IsCritical;
    }

    /// <summary>The kind of this object; set by its template.</summary>
    public BulletId Type { get; set; }

    /// <summary>The run controller; set by the projectile pool when it makes the projectile.</summary>
    public C_Battle_Manager? BattleManager { get; set; }

    /// <summary>The entity of the player's character, or null when there is no run controller or no character.</summary>
    public Entity? GetObj_AllyUnit()
    {
        if (!BattleManager.IsAlive())
            return null;
        Entity? unit = BattleManager.Obj_AllyUnit;
        return unit.IsAlive() ? unit : null;
    }

    /// <summary>Hands the finished object back to the run's projectile pool.</summary>
    public void ReturnToPool()
    {
        if (BattleManager.IsAlive())
            BattleManager.RemoveBulletToPool(this);
        else
            Entity.SetActive(false);
    }
}
