namespace Ondravel.Game.Battle.Enemies;

/// <summary>
/// The stats of one enemy: a template's base stats, or the stats an enemy plays with once placed. A plain record of
/// values; <see cref="CopyFrom"/> reuses this record's list, so placing an enemy allocates nothing once warm.
/// </summary>
public sealed class UnitStat
{
    /// <summary>Upper bound of every open-ended clamp of the battle.</summary>
    public const float Max = 9999999f;

    /// <summary>The least speed and move delay an enemy may have: never zero, since the movers divide by the delay.</summary>
    public const float MinMove = 0.0000001f;

    public int UnitID;
    public string UnitName = "";
    public int ManaInt;
    public int BulletID;
    public int BulletFireID;
    public int BulletHitID;
    public int ExplosionID;
    public float Attack;
    public float Accuracy;
    public float AttackVar;
    public float CriRan;
    public float CriMultiplier;
    public float DamageU;
    public float DamageD;
    public float ExplosionArea;
    public float HpMax;
    public float ArmorMax;
    public float HitDamageU;
    public float HitDamageD;
    public float MoveSpeed;
    public float UnitSize;
    public List<int> List_UnitSpecialEffect = new(4);
    public float MoveDelay;

    /// <summary>Whether the special effect is in the list (1 suicide, 3 dormant runner, 4 grower, 10 hardened).</summary>
    public bool HasEffect(int effect) => List_UnitSpecialEffect.Contains(effect);

    /// <summary>Clamps the record in place: attack, damage, area, HP and hit-damage values to 0..9999999, speed and delay above 0.</summary>
    public void Limit()
    {
        Attack = Math.Clamp(Attack, 0f, Max);
        Accuracy = Math.Clamp(Accuracy, 0f, Max);
        AttackVar = Math.Clamp(AttackVar, 0f, Max);
        CriRan = Math.Clamp(CriRan, 0f, Max);
        CriMultiplier = Math.Clamp(CriMultiplier, 0f, Max);
        DamageU = Math.Clamp(DamageU, 0f, Max);
        DamageD = Math.Clamp(DamageD, 0f, Max);
        ExplosionArea = Math.Clamp(ExplosionArea, 0f, Max);
        HpMax = Math.Clamp(HpMax, 0f, Max);
        HitDamageU = Math.Clamp(HitDamageU, 0f, Max);
        HitDamageD = Math.Clamp(HitDamageD, 0f, Max);
        MoveSpeed = Math.Clamp(MoveSpeed, MinMove, Max);
        MoveDelay = Math.Clamp(MoveDelay, MinMove, Max);
    }

    /// <summary>Every value of the other record into this one; the effect list is copied into this record's own list.</summary>
    public void CopyFrom(UnitStat other)
    {
        ArgumentNullException.ThrowIfNull(other);
        UnitID = other.UnitID;
        UnitName = other.UnitName;
        ManaInt = other.ManaInt;
        BulletID = other.BulletID;
        BulletFireID = other.BulletFireID;
        BulletHitID = other.BulletHitID;
        ExplosionID = other.ExplosionID;
        Attack = other.Attack;
        Accuracy = other.Accuracy;
        AttackVar = other.AttackVar;
        CriRan = other.CriRan;
        CriMultiplier = other.CriMultiplier;
        DamageU = other.DamageU;
        DamageD = other.DamageD;
        ExplosionArea = other.ExplosionArea;
        HpMax = other.HpMax;
        ArmorMax = other.ArmorMax;
        HitDamageU = other.HitDamageU;
        HitDamageD = other.HitDamageD;
        MoveSpeed = other.MoveSpeed;
        UnitSize = other.UnitSize;
        MoveDelay = other.MoveDelay;
        if (!ReferenceEquals(List_UnitSpecialEffect, other.List_UnitSpecialEffect))
        {
            List_UnitSpecialEffect.Clear();
            List_UnitSpecialEffect.AddRange(other.List_UnitSpecialEffect);
        }
    }
}
