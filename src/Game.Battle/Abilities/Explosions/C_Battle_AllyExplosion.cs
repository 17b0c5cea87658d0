/*
 * Stores one explosion's hit values in public fields and returns its sprite to a neutral look.
 * ExplosionAttack is the single entry: it overwrites each hit field, then resets scale, tint and
 * rotation, so nothing from an earlier use carries over. It starts no routine and switches no
 * collider.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.Rendering;

namespace Ondravel.Game.Battle.Abilities.Explosions;

/// <summary>
/// The older sprite-animated ally explosion: it only keeps the hit values it is armed with. Nothing in the battle
/// raises it and it strikes nobody; the explosion family (<see cref="BattleExplosionBase"/>) took its place.
/// </summary>
public sealed class C_Battle_AllyExplosion : Component
{
    public SpriteRenderer? SpriteRenderer_Explosion;
    public Transform? Transform_ObjExplosionSprite;
    public Vector3 BaseExplosionScale = Vector3.One;
    public int UnitApply_ExplosionID;
    public float UnitApply_Damage, UnitApply_DamageVar, UnitApply_CriRan, UnitApply_CriMultiplier, UnitApply_DamageU, UnitApply_DamageD,
        UnitApply_DeathAttackRan, UnitApply_SpecialVar, UnitApply_ExplosionArea, UnitApply_DotDamage, UnitApply_FreezeTime, UnitApply_MeteorLand;
    public bool IsCritical, IsFlameHit;
    public float Delay_BoxCollider;
    public float ApplyExplosionArea;

    /// <summary>
    /// Most arguments are floats passed by position, so two swapped ones still compile; change the
    /// order here and at callers together.
    /// </summary>
    public void ExplosionAttack(int explosionId, float damage, float damageVar, float criRan, float criMultiplier, float damageU, float damageD,
        float deathAttackRan, float specialVar, float explosionArea, float dotDamage, float freezeTime, float meteorLand, bool isCritical, bool isFlameHit)
    {
        UnitApply_ExplosionID = explosionId;
        UnitApply_Damage = damage;
        UnitApply_DamageVar = damageVar;
        UnitApply_CriRan = criRan;
        UnitApply_CriMultiplier = criMultiplier;
        UnitApply_DamageU = damageU;
        UnitApply_DamageD = damageD;
        UnitApply_DeathAttackRan = deathAttackRan;
        UnitApply_SpecialVar = specialVar;
        UnitApply_ExplosionArea = explosionArea;
        UnitApply_DotDamage = dotDamage;
        UnitApply_FreezeTime = freezeTime;
        UnitApply_MeteorLand = meteorLand;
        IsCritical = isCritical;
        IsFlameHit = isFlameHit;
        Delay_BoxCollider = 0.072f;
        // Second copy of the area: an explosionArea of 1.5 leaves both fields at 1.5, but a later
        // change to one does not reach the other.
        ApplyExplosionArea = explosionArea;
        BaseExplosionScale = Vector3.One;
        // Either sprite reference may be null; only its own reset is then skipped.
        if (SpriteRenderer_Explosion is not null)
            SpriteRenderer_Explosion.Color = Color.White;
        if (Transform_ObjExplosionSprite is not null)
            Transform_ObjExplosionSprite.Rotation = 0f;
    }
}
