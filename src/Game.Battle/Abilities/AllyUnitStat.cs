/*
 * Holds the character's stats as one mutable value and turns the raw totals of a rebuild into
 * numbers the abilities can use. The rebuild fills the fields first, then Limit runs over them
 * once, from top to bottom, with small clamp helpers and one percentage conversion. The order
 * inside Limit matters, because Attack, BaseBulletNum, SpiritDSpeed and MeteorDamage must be final
 * before other fields are derived from them. The abilities read the results from the character's
 * applyStat, so they see a change only after the next rebuild. As a struct it is copied on
 * assignment: editing a local copy leaves the character's own stats alone.
 */
namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The character's applied stats, held inline by the character and rebuilt from the base stats and the run's
/// effects after every choice. Every attacking ability reads it. The sixteen ability damage fields hold a percentage
/// of <see cref="Attack"/> until <see cref="Limit"/> turns them into absolute damage.
/// </summary>
public struct AllyUnitStat
{
    public float Attack;
    public float Accuracy;
    public float ShootingSpeed;
    public float ShootingRange;
    public float AttackVar;
    public float CriRan;
    public float CriMultiplier;
    public float DamageU;
    public float DamageD;
    public float PierceRan;
    /// <summary>
    /// The satellite ability also copies this into a static field of the character at each stat
    /// check, so a new value reaches the satellites' side only once that check has run.
    /// </summary>
    public float DeathAttackRan;
    public float BaseBulletAdditionalFireRan;
    public float Smite;
    public float MagicAreaRatio;
    public float MagicSizeRatio;
    public float MagicCooltimeRatio;
    public float MagicDurationRatio;
    public float MagicCountRatio;
    public float BaseBulletNum;
    public float BaseBulletShotNum;
    public float BulletSize;
    public float BulletSpeed;
    public float WaitingTime;
    public float PierceDecreaseAttack;
    public float ShootingRangeDecreaseAttackMin;
    public float ShootingRangeDecreaseAttackMax;
    public float MoveSpeed;
    public float UnitSize;
    public float Vision;
    public float KnockBack;
    public float DotDamage;
    public float RanBulletNum;
    public float PassON;
    public float TranscendenceON;
    public int BulletRandomRan;
    public float Bomb_P;
    public float BombDamage;
    public float BombPierceNum;
    public float BombNum;
    public float BombRandomON;
    public float BombArea;
    public float BombSize;
    public float BombMSpeed;
    public float BombPSpeed;
    public float Thunder_P;
    public float ThunderDamage;
    public float ThunderNum;
    public float ThunderArea;
    public float ThunderPSpeed;
    public float ThunderDSpeed;
    public float Shield_P;
    public float ShieldNum;
    /// <summary>
    /// Seconds between shield recharges. The shield's clock subtracts 0.1 per step and only while
    /// charges are missing, so the value is effectively rounded up to whole steps: 1.33 takes 14
    /// steps.
    /// </summary>
    public float ShieldPSpeed;
    public float ShieldDTime;
    public float ShieldHpRegenRate;
    public float Tsunami_P;
    public float TsunamiDamage;
    public float TsunamiNum;
    public float TsunamiSize;
    public float TsunamiPSpeed;
    public float Spirit_P;
    public float SpiritNum;
    public float SpiritDamage;
    public float SpiritBulletSize;
    public float SpiritBulletMSpeed;
    public float SpiritBulletNum;
    public float SpiritASpeed;
    public float SpiritDSpeed;
    public float DetonateDeadRan;
    public float DetonateDeadDamage;
    public float DetonateDeadArea;
    public float FlameZone_P;
    public float FlameZoneDamage;
    public float FlameZoneArea;
    public float FlameZoneADelay;
    public float Satellite_P;
    public float SatelliteDamage;
    public float SatelliteSumON;
    /// <summary>
    /// May hold a fraction. Separate satellites appear for whole counts only, so 2.5 shows two, but
    /// the merged form multiplies SatelliteSize by the full value: size 1.5 with a count of 2.5
    /// gives a scale of 3.75.
    /// </summary>
    public float SatelliteNum;
    /// <summary>
    /// Seconds per turning step, so a smaller value spins the ring faster: at 0.02 the 125 steps of
    /// a full turn add up to 2.5 seconds of waiting.
    /// </summary>
    public float SatelliteSpeed;
    public float SatelliteSize;
    public float SatelliteExplosionArea;
    public float Meteor_P;
    public float MeteorDamage;
    public float MeteorNum;
    public float MeteorArea;
    public float MeteorPSpeed;
    /// <summary>
    /// A percentage of MeteorDamage rather than of Attack until Limit converts it.
    /// </summary>
    public float MeteorLandDamage;
    public float MeteorLandSize;
    public float MeteorLandTime;
    public float MeteorFSpeed;
    public float Ghost_P;
    public float GhostTime;
    public float GhostSpeed;
    public float GhostPSpeed;
    public float GhostExplosionArea;
    public float IceNova_P;
    public float IceNovaDamage;
    public float IceNovaTime;
    public float IceNovaFreezeTime;
    public float IceNovaArea;
    public float IceNovaPSpeed;
    public float Tornado_P;
    public float TornadoDamage;
    public float TornadoNum;
    public float TornadoTime;
    public float TornadoSize;
    public float TornadoSizeExpand;
    public float TornadoADelay;
    public float TornadoMoveSpeed;
    public float TornadoPSpeed;
    public float Electric_P;
    public float ElectricDamage;
    public int ElectricAttackNum;
    public int ElectricNum;
    public int ElectricNumMin;
    public float ElectricTime;
    public float ElectricPSpeed;
    public float ItemObtainArea;
    public float Armageddon_P;
    public float ArmageddonDelay;
    public float ArmageddonPSpeed;
    public float ArmageddonManaObtain;
    public float FireBullet_P;
    public float FireBulletArea;
    public float FireBulletArea_A;
    public float Incinerate_P;
    public float IncinerateDamage;
    public float IncinerateFireNum;
    public float IncinerateASpeed;
    public float IncinerateSize;
    public float IncineratePSpeed;
    public float IncinerateBSpeed;
    public float EnergyBullet_P;
    public float EnergyBulletDamage;
    public float EnergyBulletSize;
    public float EnergyBulletFireNum;
    public float EnergyBulletTime;
    public float EnergyBulletASpeed;
    public float EnergyBulletMSpeed;
    public float EnergyBulletPSpeed;
    public float EnergyBulletADelay;
    public float Blizzard_P;
    public float BlizzardFireON;
    public float BlizzardDamage;
    public float BlizzardNum;
    public float BlizzardASpeed;
    public float BlizzardArea;
    public float BlizzardPSpeed;
    public float MagicBullet_P;
    public float MagicBulletDamage;
    public float MagicBulletSize;
    public float MagicBulletMSpeed;
    public float AbilityRandomA_P;
    /// <summary>
    /// Seconds added to the random caster's base cooldown of 6, so a negative value shortens it: -2
    /// gives 4 seconds. Limit does not clamp it, and the caster reads it afresh at the start of
    /// each cooldown.
    /// </summary>
    public float AbilityRandomAPSpeed;
    public float ManaRegenRatio;
    public float Clockwork_P;
    public float ClockworkPSpeed;
    public float HitManaObtainRatio;
    public float EnemyDeathItemRatio;
    public float HpMax;
    public float ArmorMax;
    public float Evasion;
    public float HitDamageU;
    public float HitDamageD;
    public float HpRegenRate;
    public float ShootingMotionSpeed;
    public float BombAccuracyAim;
    /// <summary>
    /// Output only: Limit overwrites whatever is stored here with 1000 divided by Accuracy,
    /// rounded. Higher accuracy gives a smaller value: 30 gives 33, 400 gives 2.5 and so 2, and
    /// from 2000 upwards the result is 0.
    /// </summary>
    public float AccuracyAim;
    public float EnergyBulletExplosionArea;

    // The upper bound of every open-ended clamp; the wide range only cuts extreme values.
    private const float Cap = 9999999f;

    /// <summary>
    /// Clamps every field into the range the abilities can work with and derives the values that follow from
    /// others: the aim value, the motion time per shot, the absolute ability damages and the joystick's base
    /// speed. It converts damage percentages in place, so it runs exactly once per rebuild.
    /// </summary>
    public void Limit()
    {
        // Must stay ahead of every OfAttack call below, which reads this field. Clamped later, an
        // attack of 10 would scale the ability damages by 10 instead of by the floor of 33.
        Attack = AtLeast(Attack, 33f);
        Accuracy = AtLeast(Accuracy, 0f);
        // An accuracy of 0 would make the aim infinite and aimed angles NaN; the aim reads it as at least 1.
        AccuracyAim = MathF.Round(1000f / MathF.Max(Accuracy, 1f), MidpointRounding.ToEven);
        ShootingSpeed = Math.Clamp(ShootingSpeed, 0.05f, 4.5f);
        // The floor is -1 rather than 0, so code that reads the range can still meet a negative
        // value.
        ShootingRange = AtLeast(ShootingRange, -1f);
        AttackVar = AtLeast(AttackVar, 0f);
        CriRan = AtLeast(CriRan, 0f);
        CriMultiplier = AtLeast(CriMultiplier, 0f);
        DamageU = AtLeast(DamageU, 0f);
        DamageD = AtLeast(DamageD, 0f);
        PierceRan = AtLeast(PierceRan, 0f);
        DeathAttackRan = AtLeast(DeathAttackRan, 0f);
        BaseBulletAdditionalFireRan = AtLeast(BaseBulletAdditionalFireRan, 0f);
        Smite = AtLeast(Smite, 0f);
        // The floor of 1 also protects the division two lines down: a count of 0 would otherwise
        // give infinity, or NaN for 0 / 0, and Math.Clamp lets NaN through.
        BaseBulletNum = AtLeast(BaseBulletNum, 1f);
        BaseBulletShotNum = AtLeast(BaseBulletShotNum, 0f);
        // Shares the motion value among the bullets: 1.5 with three bullets becomes 0.5. The
        // result replaces the input, so a second call would divide again and give about 0.17.
        ShootingMotionSpeed = Math.Clamp(ShootingMotionSpeed / BaseBulletNum, 0.0000001f, Cap);
        BulletSize = AtLeast(BulletSize, 1f);
        BulletSpeed = AtLeast(BulletSpeed, 0.0001f);
        PierceDecreaseAttack = AtLeast(PierceDecreaseAttack, 0.01f);
        ShootingRangeDecreaseAttackMin = AtLeast(ShootingRangeDecreaseAttackMin, 0f);
        ShootingRangeDecreaseAttackMax = AtLeast(ShootingRangeDecreaseAttackMax, 0f);

        HpMax = AtLeast(HpMax, 0f);
        ArmorMax = AtLeast(ArmorMax, 0f);
        // However much evasion the effects add up to, 70 is the most that counts: 95 becomes 70.
        // HitDamageD has the same ceiling, while HitDamageU is bounded only by Cap.
        Evasion = Math.Clamp(Evasion, 0f, 70f);
        HitDamageU = AtLeast(HitDamageU, 0f);
        HitDamageD = Math.Clamp(HitDamageD, 0f, 70f);
        // One of the few values allowed below zero: the symmetric range keeps a negative rate and
        // cuts only extremes.
        HpRegenRate = Math.Clamp(HpRegenRate, -Cap, Cap);
        MoveSpeed = AtLeast(MoveSpeed, 0.0000001f);
        // A write outside the struct. Calling Limit on a copy, for example to preview a choice,
        // would still change the joystick's static speed. It follows the clamp so that the
        // joystick gets the limited value, which is never zero or negative.
        V_JoyStickController.UnitAlly_MoveSpeed = MoveSpeed;
        Vision = AtLeast(Vision, 0f);
        KnockBack = AtLeast(KnockBack, 0f);
        DotDamage = AtLeast(DotDamage, 0f);
        RanBulletNum = AtLeast(RanBulletNum, 0f);
        ItemObtainArea = Math.Clamp(ItemObtainArea, -Cap, Cap);
        PassON = Flag(PassON);
        TranscendenceON = Flag(TranscendenceON);
        BulletRandomRan = Math.Clamp(BulletRandomRan, 0, 100);

        Bomb_P = Flag(Bomb_P);
        // From here on the damage fields change unit in place, from percent to points. With an
        // attack of 200, a BombDamage of 150 becomes 300; converting it again would give 600.
        BombDamage = OfAttack(BombDamage);
        BombPierceNum = AtLeast(BombPierceNum, 0f);
        BombNum = AtLeast(BombNum, 0f);
        BombRandomON = Flag(BombRandomON);
        BombArea = AtLeast(BombArea, 0f);
        BombSize = AtLeast(BombSize, 1f);
        BombMSpeed = AtLeast(BombMSpeed, 0.0001f);
        // The PSpeed values clamped in this method have floors of their own, from 0.25 up to 15
        // for ArmageddonPSpeed. Effects that push one to zero or below leave it at its floor.
        BombPSpeed = AtLeast(BombPSpeed, 0.25f);

        Thunder_P = Flag(Thunder_P);
        ThunderDamage = OfAttack(ThunderDamage);
        ThunderNum = AtLeast(ThunderNum, 0f);
        ThunderArea = AtLeast(ThunderArea, 0f);
        ThunderPSpeed = AtLeast(ThunderPSpeed, 0.25f);
        ThunderDSpeed = AtLeast(ThunderDSpeed, 0f);

        Shield_P = Flag(Shield_P);
        ShieldNum = AtLeast(ShieldNum, 0f);
        ShieldPSpeed = AtLeast(ShieldPSpeed, 1.33f);
        ShieldDTime = AtLeast(ShieldDTime, 0f);
        ShieldHpRegenRate = Math.Clamp(ShieldHpRegenRate, -Cap, Cap);

        // The ability's other fields are limited whatever this switch says. The random caster
        // starts tsunami, meteor and tornado casts without checking their switches, so skipping
        // the clamps for an ability that is off would hand it raw percentages.
        Tsunami_P = Flag(Tsunami_P);
        TsunamiDamage = OfAttack(TsunamiDamage);
        TsunamiSize = AtLeast(TsunamiSize, 0f);
        TsunamiPSpeed = AtLeast(TsunamiPSpeed, 0.25f);

        Spirit_P = Flag(Spirit_P);
        SpiritNum = AtLeast(SpiritNum, 0f);
        SpiritDamage = OfAttack(SpiritDamage);
        SpiritBulletSize = AtLeast(SpiritBulletSize, 0.01f);
        SpiritBulletMSpeed = AtLeast(SpiritBulletMSpeed, 0.0001f);
        SpiritBulletNum = AtLeast(SpiritBulletNum, 0f);
        // Limited before the next line, which subtracts it.
        SpiritDSpeed = AtLeast(SpiritDSpeed, 0.04f);
        // Takes SpiritDSpeed out of the interval: 1 with a delay of 0.2 leaves 0.8. When the delay
        // uses up nearly all of it, or more, as with 0.3 and 0.25, the floor of 0.08 applies. The
        // subtraction would repeat on a second call.
        SpiritASpeed = Math.Clamp(SpiritASpeed - SpiritDSpeed, 0.08f, Cap);

        DetonateDeadRan = AtLeast(DetonateDeadRan, 0f);
        DetonateDeadDamage = OfAttack(DetonateDeadDamage);
        DetonateDeadArea = AtLeast(DetonateDeadArea, 0f);

        FlameZone_P = Flag(FlameZone_P);
        FlameZoneDamage = OfAttack(FlameZoneDamage);
        FlameZoneArea = AtLeast(FlameZoneArea, 0.05f);
        FlameZoneADelay = AtLeast(FlameZoneADelay, 0.25f);

        Satellite_P = Flag(Satellite_P);
        SatelliteDamage = OfAttack(SatelliteDamage);
        // The satellite ability tests this for exactly 1. Capping it means two stacked effects,
        // which add up to 2, still merge the satellites.
        SatelliteSumON = Flag(SatelliteSumON);
        SatelliteNum = AtLeast(SatelliteNum, 0f);
        SatelliteSpeed = AtLeast(SatelliteSpeed, 0f);
        SatelliteSize = AtLeast(SatelliteSize, 0f);
        SatelliteExplosionArea = AtLeast(SatelliteExplosionArea, 0f);

        Meteor_P = Flag(Meteor_P);
        MeteorDamage = OfAttack(MeteorDamage);
        MeteorNum = AtLeast(MeteorNum, 0f);
        MeteorArea = AtLeast(MeteorArea, 0f);
        MeteorPSpeed = AtLeast(MeteorPSpeed, 0.25f);
        // Needs MeteorDamage already converted to points by the lines above. With an attack of
        // 200, a MeteorDamage of 150 gives 300, and a land damage of 20 then gives 60. Before the
        // conversion it would be 20 percent of 150, which is 30.
        MeteorLandDamage = AtLeast(MathF.Round(MeteorDamage * MeteorLandDamage * 0.01f, MidpointRounding.ToEven), 0f);
        MeteorLandSize = AtLeast(MeteorLandSize, 0f);
        MeteorLandTime = AtLeast(MeteorLandTime, 0f);
        MeteorFSpeed = AtLeast(MeteorFSpeed, 0f);

        Ghost_P = Flag(Ghost_P);
        GhostTime = AtLeast(GhostTime, 0f);
        GhostSpeed = AtLeast(GhostSpeed, 0f);
        GhostPSpeed = AtLeast(GhostPSpeed, 2.33f);
        GhostExplosionArea = AtLeast(GhostExplosionArea, 0f);

        IceNova_P = Flag(IceNova_P);
        IceNovaDamage = OfAttack(IceNovaDamage);
        IceNovaTime = AtLeast(IceNovaTime, 0f);
        IceNovaFreezeTime = AtLeast(IceNovaFreezeTime, 0f);
        // Negative values pass here, unlike the other area fields of this kind such as MeteorArea,
        // which stop at 0.
        IceNovaArea = Math.Clamp(IceNovaArea, -Cap, Cap);
        IceNovaPSpeed = AtLeast(IceNovaPSpeed, 1.33f);

        Tornado_P = Flag(Tornado_P);
        TornadoDamage = OfAttack(TornadoDamage);
        TornadoNum = AtLeast(TornadoNum, 0f);
        TornadoTime = AtLeast(TornadoTime, 0f);
        TornadoSize = Math.Clamp(TornadoSize, -Cap, Cap);
        TornadoSizeExpand = AtLeast(TornadoSizeExpand, 0f);
        TornadoMoveSpeed = AtLeast(TornadoMoveSpeed, 0f);
        TornadoPSpeed = AtLeast(TornadoPSpeed, 0.25f);

        Electric_P = Flag(Electric_P);
        ElectricDamage = OfAttack(ElectricDamage);
        // These counts are integers, so the bound is cast. Cap is small enough for a float to hold
        // exactly, and the cast gives 9999999 with no rounding.
        ElectricAttackNum = Math.Clamp(ElectricAttackNum, 0, (int)Cap);
        ElectricNum = Math.Clamp(ElectricNum, 0, (int)Cap);
        ElectricNumMin = Math.Clamp(ElectricNumMin, 0, (int)Cap);
        ElectricTime = AtLeast(ElectricTime, 0f);
        ElectricPSpeed = AtLeast(ElectricPSpeed, 0.25f);

        Armageddon_P = Flag(Armageddon_P);
        ArmageddonDelay = AtLeast(ArmageddonDelay, 0f);
        // By far the highest floor of the PSpeed group: no stack of effects brings this value
        // under 15.
        ArmageddonPSpeed = AtLeast(ArmageddonPSpeed, 15f);
        ArmageddonManaObtain = AtLeast(ArmageddonManaObtain, 0f);

        FireBullet_P = Flag(FireBullet_P);
        FireBulletArea = AtLeast(FireBulletArea, 0f);

        Incinerate_P = Flag(Incinerate_P);
        IncinerateDamage = OfAttack(IncinerateDamage);
        IncinerateFireNum = AtLeast(IncinerateFireNum, 0f);
        IncinerateASpeed = Math.Clamp(IncinerateASpeed, 0.02f, 3f);
        IncinerateSize = Math.Clamp(IncinerateSize, -Cap, Cap);
        IncineratePSpeed = AtLeast(IncineratePSpeed, 1.33f);
        // Scaled to a tenth in place before clamping, so 5 becomes 0.5. The lower bound applies to
        // the scaled value, and a second call would scale it again.
        IncinerateBSpeed = Math.Clamp(IncinerateBSpeed * 0.1f, 0.0001f, Cap);

        EnergyBullet_P = Flag(EnergyBullet_P);
        EnergyBulletDamage = OfAttack(EnergyBulletDamage);
        EnergyBulletSize = AtLeast(EnergyBulletSize, 1f);
        EnergyBulletFireNum = AtLeast(EnergyBulletFireNum, 0f);
        EnergyBulletTime = AtLeast(EnergyBulletTime, 1f);
        EnergyBulletASpeed = Math.Clamp(EnergyBulletASpeed, 0.02f, 3f);
        EnergyBulletMSpeed = AtLeast(EnergyBulletMSpeed, 0.0001f);
        EnergyBulletPSpeed = AtLeast(EnergyBulletPSpeed, 0.28f);
        EnergyBulletADelay = AtLeast(EnergyBulletADelay, 0.02f);
        EnergyBulletExplosionArea = AtLeast(EnergyBulletExplosionArea, 0f);

        Blizzard_P = Flag(Blizzard_P);
        BlizzardFireON = Flag(BlizzardFireON);
        BlizzardDamage = OfAttack(BlizzardDamage);
        BlizzardNum = AtLeast(BlizzardNum, 0f);
        BlizzardASpeed = AtLeast(BlizzardASpeed, 0.025f);
        BlizzardArea = AtLeast(BlizzardArea, 0f);
        BlizzardPSpeed = AtLeast(BlizzardPSpeed, 2.33f);

        MagicBullet_P = Flag(MagicBullet_P);
        MagicBulletDamage = OfAttack(MagicBulletDamage);
        MagicBulletSize = AtLeast(MagicBulletSize, 1f);
        MagicBulletMSpeed = AtLeast(MagicBulletMSpeed, 0.0001f);
    }

    /// <summary>
    /// Bounds both ends despite its name: infinity comes back as Cap. NaN passes through unchanged,
    /// so divisions have to be guarded before their result gets here. A min above Cap would make
    /// Math.Clamp throw.
    /// </summary>
    private static float AtLeast(float value, float min) => Math.Clamp(value, min, Cap);

    /// <summary>
    /// Limits a switch to 0 to 1 without rounding it: 2 becomes 1 and -1 becomes 0, but 0.5 stays
    /// 0.5. Such a fraction counts as on where code tests against 0, as for Satellite_P, and as off
    /// where it tests for 1, as for SatelliteSumON.
    /// </summary>
    private static float Flag(float value) => Math.Clamp(value, 0f, 1f);

    // A percentage of the clamped attack as whole damage, halves to the even neighbour, in single precision.
    private readonly float OfAttack(float percent) => AtLeast(MathF.Round(Attack * percent * 0.01f, MidpointRounding.ToEven), 0f);
}
