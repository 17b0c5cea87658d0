/*
 * Builds the character's applied stats and what hangs on them. StartInformation drives the
 * rebuild: ComputeApplyStat fills applyStat row by row from the base record and the AllyUnitVar
 * run variables, Limit runs on the result, then HP amounts, damage copies, pickup area, physics
 * and projectile variants are derived from it. Learned evolutions replace the default variants,
 * after which the bullet abilities are updated and HP is settled. The order matters, since later
 * steps read or adjust what earlier ones wrote. Adjustments made after the rows work on freshly
 * computed values, so repeated rebuilds do not add them up.
 */
using System.Numerics;
using Ondravel.Game.Core.Managers.Abilities;
using Ondravel.Game.Core.RunState;
using static Ondravel.Game.Core.RunState.Z_Database;
using BulletId = Ondravel.Game.Battle.Abilities.BattleProjectileBase.BulletId;

namespace Ondravel.Game.Battle.Ally;

/// <summary>
/// The stat rebuild: the applied stats from the base record and the run variables every effect of the run has been
/// added to, the projectile variants the learned evolutions select, the body's size, and on the first rebuild the
/// character's HP and its timed routines. It runs at the start of the run and after every choice, never per frame.
/// </summary>
public sealed partial class C_Battle_AllyUnit
{
    // The upper bound of every open-ended clamp of the rebuild.
    private const float Cap = 9999999f;

    /// <summary>The base record of the last rebuild.</summary>
    public UnitStatAlly? baseStat;

    /// <summary>The character's applied stats; every ability reads them.</summary>
    public AllyUnitStat applyStat;

    /// <summary>
    /// Unscaled ability damages, taken by CopyAbilityDamages at each rebuild. ScaleAbilityDamages
    /// multiplies from these and not from applyStat, so changing the factor twice does not
    /// compound. A rebuild writes applyStat afresh, so a factor set before it is gone until it is
    /// applied again.
    /// </summary>
    public float BUnitApply_BombDamage, BUnitApply_ThunderDamage, BUnitApply_TsunamiDamage, BUnitApply_SpiritDamage,
        BUnitApply_DetonateDeadDamage, BUnitApply_FlameZoneDamage, BUnitApply_SatelliteDamage, BUnitApply_MeteorDamage,
        BUnitApply_MeteorLandDamage, BUnitApply_IceNovaDamage, BUnitApply_TornadoDamage, BUnitApply_ElectricDamage,
        BUnitApply_IncinerateDamage, BUnitApply_EnergyBulletDamage, BUnitApply_BlizzardDamage, BUnitApply_MagicBulletDamage;

    /// <summary>The reach of the thunder abilities.</summary>
    public float ApplyThunderRange;

    /// <summary>Seconds of invincibility an accepted explosion hit grants.</summary>
    public float ApplyBombDivineTime;

    /// <summary>HP per regeneration tick.</summary>
    public int ApplyHpRegenNum;

    /// <summary>Duration of the high-spirit shots' electric effect.</summary>
    public float Spirit_ElectricTime;

    /// <summary>
    /// Set back to Normal at each rebuild, then replaced by Transcendence or Fire if the matching
    /// switch is on.
    /// </summary>
    public BulletId UnitBase_BulletID = BulletId.Normal;
    /// <summary>
    /// Written with the default variants at each rebuild before ApplyEvolutions replaces some of
    /// them; until the first rebuild they hold only the enum's default value.
    /// </summary>
    public BulletId BulletID_IceNova, BulletID_Spirit, BulletID_Thunder, BulletID_Bomb, BulletID_Tsunami, BulletID_Meteor,
        BulletID_Electric, BulletID_Incinerate, BulletID_EnergyBullet, BulletID_Blizzard;

    /// <summary>The number of the blizzard's falling sound.</summary>
    public int SoundID_BlizzardFall;

    /// <summary>The first rebuild has run (HP filled, routines started).</summary>
    public bool IsFirstInformation;

    /// <summary>The death-time hazard was started by this character.</summary>
    public bool IsEnemyDeathTime_P;

    /// <summary>The flash and the default sprite shaders of the hit, invincibility and death looks.</summary>
    public Ondravel.Engine.Rendering.Shader? ShaderGUItext, ShaderSpritesDefault;

    /// <summary>
    /// The first rebuild, then the ability manager's re-application of every effect, which rebuilds again with
    /// every effect in place. Called once by the run's start task after the class was set.
    /// </summary>
    public void Init()
    {
        // This first pass raises IsFirstInformation, so a rebuild reached from End_Ability takes
        // the later branch of ApplyFirstOrLaterHp: it adds the pending recovery and clamps, but
        // does not fill HP or start the routines again.
        StartInformation();
        VAbilityManager?.End_Ability();
    }

    /// <summary>Rebuilds <see cref="applyStat"/> and everything that follows from it.</summary>
    public void StartInformation()
    {
        UnitStatAlly b = AbilityManager.Instance.BaseStat;
        baseStat = b;
        PrepareFlashLooks();
        // Body and collider are put back to their active state on each rebuild, whatever turned
        // them off before; either may be absent.
        if (Rigidbody_ObjUnit is not null)
            Rigidbody_ObjUnit.IsKinematic = false;
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Enabled = true;
        UnitBase_BulletID = BulletId.Normal;
        // ComputeApplyStat has no row for FireBulletArea_A, and only the Transcendence and Fire
        // branches below set it. Without this reset the old area would stay after neither applies.
        applyStat.FireBulletArea_A = 0f;
        SpecialValue_GhostManaRatio = 0f;

        ComputeApplyStat(b);
        // Must follow the full set of rows and precede the derivations below, so that HP amounts,
        // damage copies and camera size come from the limited values. The body size and
        // ApplyThunderRange are already set inside ComputeApplyStat, from the values before this
        // call.
        applyStat.Limit();

        // Without a camera object or component the view simply keeps its size.
        if (Obj_MainCamera?.GetComponent<Ondravel.Engine.Rendering.Camera>() is { } camera)
            camera.OrthographicSize = applyStat.Vision;

        float hpMax = applyStat.HpMax;
        // The two rates have different units: the shield's is in ten-thousandths of maximum HP,
        // the plain regeneration's in thousandths. With 500 HP and a rate of 10, regeneration
        // gives 5, while the shield gives 0.5, which rounds to the even neighbour 0.
        ApplyShieldHpRegenNum = MathF.Round(hpMax * applyStat.ShieldHpRegenRate / 10000f);
        ApplyHpRegenNum = (int)MathF.Round(hpMax * applyStat.HpRegenRate / 1000f);
        // Comes from the run variable alone, in thousandths of maximum HP; the base record has no
        // share in it.
        ApplyStopHpRegenRateNum = MathF.Round(hpMax * AllyUnitVar_StopHpRegenRateNum / 1000f);

        // Taken after Limit and before the abilities are updated, so the copies hold this
        // rebuild's unscaled damages.
        CopyAbilityDamages();

        // The stat is a percentage on top of the object's normal size: 50 gives a scale of 1.5,
        // and 0 leaves it at 1.
        float obtain = 1f + applyStat.ItemObtainArea / 100f;
        if (Transform_ObjItemObtainArea is not null)
            Transform_ObjItemObtainArea.LocalScale = new Vector3(obtain, obtain, 1f);

        if (Rigidbody_ObjUnit is not null)
        {
            // With the pass switch on nothing pushes the character; otherwise enemies push it on the plane only.
            bool pass = applyStat.PassON == 1f;
            // The switch is compared with exactly 1, so a fractional sum counts as off. Both
            // properties are written in either case, which lets a rebuild undo the pass state as
            // well as set it.
            Rigidbody_ObjUnit.Mass = pass ? 0f : 1f;
            Rigidbody_ObjUnit.FreezePosition = pass;
        }

        // Transcendence is tested first and wins when both switches are on. It widens the fire
        // area by 0.24, so 1 becomes 1.24, and uses that area even if the fire bullet itself is
        // off. With neither switch on, the Normal variant and zero area from the reset above
        // remain.
        if (applyStat.TranscendenceON == 1f)
        {
            applyStat.FireBulletArea_A = applyStat.FireBulletArea + 0.24f;
            UnitBase_BulletID = BulletId.Transcendence;
        }
        else if (applyStat.FireBullet_P > 0f)
        {
            applyStat.FireBulletArea_A = applyStat.FireBulletArea;
            UnitBase_BulletID = BulletId.Fire;
        }

        // The defaults are written again at each rebuild and must come before ApplyEvolutions,
        // which changes only the variants whose evolution was learned. Placed after it, they would
        // wipe out the evolutions.
        BulletID_IceNova = BulletId.ICENOVA_EXPLOSION;
        BulletID_Spirit = BulletId.Spirit;
        BulletID_Thunder = BulletId.THUNDER_EXPLOSION;
        BulletID_Bomb = BulletId.Fireball;
        BulletID_Tsunami = BulletId.Tsunami;
        BulletID_Meteor = BulletId.METEOR_EXPLOSION;
        BulletID_Electric = BulletId.Electric;
        BulletID_Incinerate = BulletId.Incinerate;
        BulletID_EnergyBullet = BulletId.Energy;
        BulletID_Blizzard = BulletId.BLIZZARD_EXPLOSION;
        SoundID_BlizzardFall = 13;
        ApplyID_FlameZone = 1;
        ApplyID_Satellite = 4;
        // An area of zero means no explosion, so the extra 0.5 is added only to a positive one: a
        // computed 1 becomes 1.5. ComputeApplyStat recalculates the area at each rebuild, which
        // keeps the 0.5 from piling up.
        if (applyStat.SatelliteExplosionArea > 0f)
        {
            applyStat.SatelliteExplosionArea += 0.5f;
            ApplyID_Satellite = 5;
        }
        // Runs after the defaults and before the ability updates, so the abilities are updated
        // with the final variants and with the stats the evolutions change.
        ApplyEvolutions(V_Ability_Manager.List_AllyAbilityLearn);

        C_Battle_Manager? manager = BattleManager;
        if (manager is not null)
        {
            // Comes after the last change to stats and variants in the rebuild; without a battle
            // manager the abilities are not updated.
            foreach (AllyAbilityBase ability in bulletAbilities)
                ability.UpdateAbilitiy(manager, this);
        }

        if (AllyUnitVar_EnemyDeathTimeON == 1f && !IsEnemyDeathTime_P)
        {
            // Raised before the call, so neither a later rebuild nor one reached from within
            // EnemyDeathTime starts the hazard a second time.
            IsEnemyDeathTime_P = true;
            manager?.EnemyDeathTime();
        }

        ShaderGUItext = Ondravel.Engine.Rendering.Shader.FlatColor;
        ShaderSpritesDefault = Ondravel.Engine.Rendering.Shader.SpriteDefault;
        // Kept last because it needs the final HpMax and, on the first rebuild, starts routines
        // that should find finished stats.
        ApplyFirstOrLaterHp();
    }

    /// <summary>A projectile's payload: the given attack, special value, area and freeze time, the rest from the applied stats.</summary>
    public BattleProjectileBase.UnitApplyBullet ConverAllyStatToBulletStat(float attack, float specialVar, float explosionArea, float freezeTime) =>
        ConverAllyStatToBulletStat(new BattleProjectileBase.UnitApplyBullet(), attack, specialVar, explosionArea, freezeTime);

    /// <summary>
    /// The same payload written into <paramref name="into"/> (a projectile's own record), so a shot allocates
    /// nothing; the critical flag is cleared as a new record's would be. Returns <paramref name="into"/>.
    /// </summary>
    public BattleProjectileBase.UnitApplyBullet ConverAllyStatToBulletStat(BattleProjectileBase.UnitApplyBullet into, float attack, float specialVar,
        float explosionArea, float freezeTime)
    {
        ArgumentNullException.ThrowIfNull(into);
        // A reused record keeps whatever is not written here, so a field added to the payload also
        // needs a line in this method, or a shot would carry the previous one's value.
        into.Attack = attack;
        into.SpecialVar = specialVar;
        into.ExplosionArea = explosionArea;
        into.FreezeTime = freezeTime;
        // These are numbers copied at the moment of the call, so a later rebuild does not change a
        // payload that has already been filled.
        into.AttackVar = applyStat.AttackVar;
        into.CriRan = applyStat.CriRan;
        into.CriMultiplier = applyStat.CriMultiplier;
        into.DamageU = applyStat.DamageU;
        into.DamageD = applyStat.DamageD;
        into.DeathAttackRan = applyStat.DeathAttackRan;
        into.DotDamage = applyStat.DotDamage;
        into.IsCritical = false;
        return into;
    }

    /// <summary>
    /// Settles HP against the new maximum. IsFirstInformation separates the one-time start from
    /// later rebuilds. Math.Clamp throws when its upper bound is below the lower, so HpMax must not
    /// be negative when this runs.
    /// </summary>
    private void ApplyFirstOrLaterHp()
    {
        if (IsFirstInformation)
        {
            // Pending recovery is paid out here, once: with 80 HP, 50 pending and a maximum of
            // 100, HP becomes 100 and the pending amount is cleared, or the next rebuild would
            // heal again. If the maximum has dropped below the current HP, the clamp lowers HP to
            // it.
            Unit_Hp = Math.Clamp(Unit_Hp + Unit_HpRecovery, 0f, applyStat.HpMax);
            Unit_HpRecovery = 0f;
            Unit_StatBar();
            return;
        }
        // Unit_HpRecovery is not touched on this path, so an amount already pending is added by
        // the next rebuild.
        IsFirstInformation = true;
        Unit_IsLive = true;
        if (!Game_IsLoadAutoSave)
        {
            // A fresh run starts at full HP, at most 999999, and clears LastRevived; a restored
            // run keeps the LastRevived it has.
            Unit_Hp = Math.Clamp(applyStat.HpMax, 0f, 999999f);
            LastRevived = 0f;
        }
        else
        {
            // The restored HP, kept within the maximum of the stats it now has.
            Unit_Hp = Math.Clamp(Unit_Hp, 0f, applyStat.HpMax);
        }
        Unit_StatBar();
        // Reached only on the first rebuild, so later ones do not start second copies of these
        // routines, which would regenerate or hurt twice.
        StartTask(nameof(Play_HpRegen));
        StartTask(nameof(Play_ManaRegen));
        StartTask(nameof(Play_HurtGround));
        // Started only here: an effect that raises the recovery later in the run does not start it.
        if (AllyUnitVar_TimeRecovery > 0f)
            StartTask(nameof(Play_TimeRecovery));
    }

    /// <summary>The projectile variants of the learned evolutions; a later line overrides an earlier one.</summary>
    private void ApplyEvolutions(List<int> learned)
    {
        if (learned.Contains(47))
            BulletID_Meteor = BulletId.VOLCANO_EXPLOSION;
        // Number 51 writes the same field further down, so with both learned the ElectricBall
        // variant is used.
        if (learned.Contains(48))
            BulletID_EnergyBullet = BulletId.MagmaOrb;
        if (learned.Contains(49))
        {
            // Variant and falling sound change together; the sound goes back to 13 at the next
            // rebuild unless 49 is still in the list.
            BulletID_Blizzard = BulletId.SHOOTINGSTAR_EXPLOSION;
            SoundID_BlizzardFall = 16;
        }
        if (learned.Contains(50))
            BulletID_IceNova = BulletId.ICEAGE_EXPLOSION;
        if (learned.Contains(51))
            BulletID_EnergyBullet = BulletId.ElectricBall;
        if (learned.Contains(52))
            BulletID_Tsunami = BulletId.BigEruption;
        if (learned.Contains(53))
        {
            // The thunder switch is turned off here, after its row set it, so this has to be
            // repeated at each rebuild. Learning 56 as well replaces only the projectile variant
            // below; the switch stays at 0.
            applyStat.Thunder_P = 0f;
            BulletID_Thunder = BulletId.THUNDERSTORM_EXPLOSION;
        }
        if (learned.Contains(55))
            BulletID_Electric = BulletId.EMP;
        if (learned.Contains(56))
            BulletID_Thunder = BulletId.ORBITALBOMB_EXPLOSION;
        if (learned.Contains(58))
            BulletID_Bomb = BulletId.MagicMissile;
        if (learned.Contains(59))
            BulletID_Incinerate = BulletId.HellFire;
        // Number 46 excludes 57: with both learned the spirit uses VisionTorrent and its bullet
        // size is not doubled.
        if (learned.Contains(46))
        {
            BulletID_Spirit = BulletId.VisionTorrent;
        }
        else if (learned.Contains(57))
        {
            // Doubles the size just computed in this rebuild, so a size of 1 becomes 2 each time
            // and never 4.
            applyStat.SpiritBulletSize *= 2f;
            BulletID_Spirit = BulletId.HighSpirit;
        }
    }

    /// <summary>
    /// Must list the same abilities as ScaleAbilityDamages. One missing here would be scaled from
    /// an old or zero copy, one missing there would ignore the factor.
    /// </summary>
    private void CopyAbilityDamages()
    {
        BUnitApply_BombDamage = applyStat.BombDamage;
        BUnitApply_ThunderDamage = applyStat.ThunderDamage;
        BUnitApply_TsunamiDamage = applyStat.TsunamiDamage;
        BUnitApply_SpiritDamage = applyStat.SpiritDamage;
        BUnitApply_DetonateDeadDamage = applyStat.DetonateDeadDamage;
        BUnitApply_FlameZoneDamage = applyStat.FlameZoneDamage;
        BUnitApply_SatelliteDamage = applyStat.SatelliteDamage;
        BUnitApply_MeteorDamage = applyStat.MeteorDamage;
        BUnitApply_MeteorLandDamage = applyStat.MeteorLandDamage;
        BUnitApply_IceNovaDamage = applyStat.IceNovaDamage;
        BUnitApply_TornadoDamage = applyStat.TornadoDamage;
        BUnitApply_ElectricDamage = applyStat.ElectricDamage;
        BUnitApply_IncinerateDamage = applyStat.IncinerateDamage;
        BUnitApply_EnergyBulletDamage = applyStat.EnergyBulletDamage;
        BUnitApply_BlizzardDamage = applyStat.BlizzardDamage;
        BUnitApply_MagicBulletDamage = applyStat.MagicBulletDamage;
    }

    /// <summary>Every ability damage from its copy times the factor (1 restores the copies).</summary>
    private void ScaleAbilityDamages(float factor)
    {
        // The result is rounded, with an exact half going to the even neighbour: a copy of 15
        // times 1.5 is 22.5 and gives 22. A following call with 1 gives 15 again, because it
        // starts from the copy and not from 22.
        applyStat.BombDamage = MathF.Round(BUnitApply_BombDamage * factor);
        applyStat.ThunderDamage = MathF.Round(BUnitApply_ThunderDamage * factor);
        applyStat.TsunamiDamage = MathF.Round(BUnitApply_TsunamiDamage * factor);
        applyStat.SpiritDamage = MathF.Round(BUnitApply_SpiritDamage * factor);
        applyStat.DetonateDeadDamage = MathF.Round(BUnitApply_DetonateDeadDamage * factor);
        applyStat.FlameZoneDamage = MathF.Round(BUnitApply_FlameZoneDamage * factor);
        applyStat.SatelliteDamage = MathF.Round(BUnitApply_SatelliteDamage * factor);
        applyStat.MeteorDamage = MathF.Round(BUnitApply_MeteorDamage * factor);
        applyStat.MeteorLandDamage = MathF.Round(BUnitApply_MeteorLandDamage * factor);
        applyStat.IceNovaDamage = MathF.Round(BUnitApply_IceNovaDamage * factor);
        applyStat.TornadoDamage = MathF.Round(BUnitApply_TornadoDamage * factor);
        applyStat.ElectricDamage = MathF.Round(BUnitApply_ElectricDamage * factor);
        applyStat.IncinerateDamage = MathF.Round(BUnitApply_IncinerateDamage * factor);
        applyStat.EnergyBulletDamage = MathF.Round(BUnitApply_EnergyBulletDamage * factor);
        applyStat.BlizzardDamage = MathF.Round(BUnitApply_BlizzardDamage * factor);
        applyStat.MagicBulletDamage = MathF.Round(BUnitApply_MagicBulletDamage * factor);
    }

    // The rows of the applied stats in the order the rebuild computes them; the ratios come first because later rows use them.
    private void ComputeApplyStat(UnitStatAlly b)
    {
        // The ref makes the rows write into the applyStat field itself and not into a local copy.
        // A stat without a row here keeps its value from the previous rebuild.
        ref AllyUnitStat s = ref applyStat;

        // Percentage points added to the attack's up ratio by the two switches below; both can
        // count at once.
        float extraAttack = 0f;
        // One point for each full 60 of Game_DeathTime, at most 25: 610 gives 10, and 1500 or more
        // gives 25.
        if (AllyUnitVar_TimeDamageON == 1f)
            extraAttack += Math.Clamp(MathF.Floor(Game_DeathTime / 60f), 0f, 25f);
        // Five points plus 0.6 for each net point of shooting speed, floored: 50 up and 20 down
        // give 5 + 18 = 23. A net loss of 20 would give -7, which the clamp turns into 0, so slow
        // shooting never lowers the attack.
        if (AllyUnitVar_AttackSpeedDamageON == 1f)
            extraAttack += Math.Clamp(MathF.Floor(5f + (AllyUnitVar_ShootingSpeedRatioU - AllyUnitVar_ShootingSpeedRatioD) * 0.6f), 0f, 99999f);
        // The flat amount stands outside the ratios. Up points add together, while the down ratio
        // multiplies separately: flat 5, base 100, 20 up, 10 extra and 50 down give 5 + 100 * 1.3
        // * 0.5 = 70. With 100 or more down, only the flat amount is left.
        s.Attack = R(AllyUnitVar_Attack + b.Attack * (100f + AllyUnitVar_AttackRatioU + extraAttack) / 100f * Dn(AllyUnitVar_AttackRatioD));
        s.Accuracy = R(AllyUnitVar_Accuracy + b.Accuracy * Up(AllyUnitVar_AccuracyRatioU) * Dn(AllyUnitVar_AccuracyRatioD));
        s.ShootingMotionSpeed = 0.12f;
        // Behaves as an interval: smaller means faster. It starts from a fixed 0.4 and not from
        // the base record. The up ratio divides, so 100 gives 0.2 and it must stay above -100; 50
        // down gives 0.6, and each flat point adds 0.1.
        s.ShootingSpeed = AllyUnitVar_ShootingSpeed / 10f + 0.4f / Up(AllyUnitVar_ShootingSpeedRatioU) * Math.Clamp((100f + AllyUnitVar_ShootingSpeedRatioD) / 100f, 0.01f, 100f);
        // A base range of zero or less gives -1 and ignores the run's range effects. Otherwise the
        // rounded range is mapped to 0.5 plus 0.068 a point, so 100 becomes 7.3.
        s.ShootingRange = b.ShootingRange > 0f
            ? 0.5f + 0.068f * R(AllyUnitVar_ShootingRange + b.ShootingRange * Up(AllyUnitVar_ShootingRangeRatioU) * Math.Clamp((100f - AllyUnitVar_ShootingRangeRatioD) / 100f, 0.01f, 100f))
            : -1f;
        // Uses the range just computed, so 7.3 gives about 5.99, and the -1 case gives a negative
        // reach too.
        ApplyThunderRange = s.ShootingRange * 0.82f;
        s.AttackVar = R(b.AttackVar * Up(AllyUnitVar_AttackVarRatioU) * Math.Clamp((100f - AllyUnitVar_AttackVarRatioD) / 100f, 0f, 100f));
        s.CriRan = R(b.CriRan + AllyUnitVar_CriRan);
        s.DamageU = R(b.DamageU + AllyUnitVar_DamageU);
        s.DamageD = R(b.DamageD + AllyUnitVar_DamageD);
        s.PierceRan = R(b.PierceRan + AllyUnitVar_PierceRan);
        s.DeathAttackRan = R(b.DeathAttackRan + AllyUnitVar_DeathAttackRan);
        s.BaseBulletAdditionalFireRan = R(b.AdditionalFireRan + AllyUnitVar_BaseBulletAdditionalFireRan);
        s.Smite = R(b.Smite + AllyUnitVar_Smite);
        // The run variable counts from 100: at 100 it leaves the base multiplier unchanged, at 130
        // it adds 30.
        s.CriMultiplier = R(b.CriMultiplier + AllyUnitVar_CriMultiplier - 100f);
        // Area, size and cooldown become factors where 1 is neutral, so 20 gives 1.2, and they
        // never fall below 0.01. Duration and count stay in percentage points, because later rows
        // add them to their own up ratio before dividing by 100.
        s.MagicAreaRatio = Math.Clamp((100f + AllyUnitVar_MagicAreaRatio) / 100f, 0.01f, Cap);
        s.MagicSizeRatio = Math.Clamp((100f + AllyUnitVar_MagicSizeRatio) / 100f, 0.01f, Cap);
        s.MagicCooltimeRatio = Math.Clamp((100f + AllyUnitVar_MagicCooltimeRatio) / 100f, 0.01f, Cap);
        s.MagicDurationRatio = AllyUnitVar_MagicDurationRatio;
        s.MagicCountRatio = AllyUnitVar_MagicCountRatio;
        float a = s.MagicAreaRatio, sz = s.MagicSizeRatio, c = s.MagicCooltimeRatio, t = s.MagicDurationRatio, k = s.MagicCountRatio;

        s.BaseBulletNum = R(b.BulletNum + AllyUnitVar_BaseBulletNum);
        s.BaseBulletShotNum = R(b.BulletShotNum + AllyUnitVar_BaseBulletShotNum);
        // Rounding happens before the division, so the size moves in steps of 0.01. The speed in
        // the next row is left unrounded.
        s.BulletSize = R(b.BulletSize * Up(AllyUnitVar_BulletSizeRatioU) * Dn1(AllyUnitVar_BulletSizeRatioD)) / 100f;
        s.BulletSpeed = b.BulletSpeed * Up(AllyUnitVar_BulletSpeedRatioU) * Dn1(AllyUnitVar_BulletSpeedRatioD) / 100f;
        s.WaitingTime = R(b.WaitingTime * Up(AllyUnitVar_WaitingTimeRatioU) * Dn1(AllyUnitVar_WaitingTimeRatioD));
        // Turned from a loss into the share that is kept: a total of 30 becomes 0.7. The two range
        // values below stay as entered and are only divided, so 30 becomes 0.3.
        s.PierceDecreaseAttack = (100f - R(b.PierceDecreaseAttack + AllyUnitVar_PierceDecreaseAttack)) / 100f;
        s.ShootingRangeDecreaseAttackMin = R(b.ShootingRangeDecreaseAttackMin + AllyUnitVar_ShootingRangeDecreaseAttackMin) / 100f;
        s.ShootingRangeDecreaseAttackMax = R(b.ShootingRangeDecreaseAttackMax + AllyUnitVar_ShootingRangeDecreaseAttackMax) / 100f;
        s.HpMax = R(AllyUnitVar_HpMax + b.HpMax * Up(AllyUnitVar_HpMaxRatioU) * Dn(AllyUnitVar_HpMaxRatioD));
        s.ArmorMax = R(b.ArmorMax + AllyUnitVar_ArmorMax);
        s.HitDamageU = R(b.HitDamageU + AllyUnitVar_HitDamageU);
        s.HitDamageD = R(b.HitDamageD + AllyUnitVar_HitDamageD);
        s.Evasion = b.Evasion + AllyUnitVar_Evasion;
        s.HpRegenRate = R(b.HpRegenRate + AllyUnitVar_HpRegenRateNum);
        ApplyEnemyHpRatio = (100f + AllyUnitVar_EnemyHpRatio) / 100f;
        ApplyBombDivineTime = AllyUnitVar_BombDivineTime / 100f;
        // Rounded to a whole speed first and then scaled, so 100 becomes 3.2.
        s.MoveSpeed = R(AllyUnitVar_MoveSpeed + b.MoveSpeed * Up(AllyUnitVar_MoveSpeedRatioU) * Dn(AllyUnitVar_MoveSpeedRatioD)) * 0.032f;
        s.UnitSize = R(b.UnitSize * Up(AllyUnitVar_UnitSizeRatioU) * Dn(AllyUnitVar_UnitSizeRatioD)) / 100f;
        // Resizes the body at once, from the size as computed here, before Limit has run.
        SizeBody(s.UnitSize);
        s.Vision = b.Vision * Up(AllyUnitVar_VisionRatioU) * Dn(AllyUnitVar_VisionRatioD);
        s.KnockBack = b.KnockBack * Up(AllyUnitVar_KnockBackRatioU) * Dn(AllyUnitVar_KnockBackRatioD);
        s.DotDamage = (b.DotDamage + AllyUnitVar_DotDamage) / 100f;
        s.RanBulletNum = R(b.RanBulletNum + AllyUnitVar_RanBulletNum);
        // Each net point of the run counts as four: 10 on a base of 0 gives 40, which
        // StartInformation turns into a pickup scale of 1.4.
        s.ItemObtainArea = R(b.ItemObtainArea + 4f * (AllyUnitVar_ItemObtainAreaU - AllyUnitVar_ItemObtainAreaD));
        s.PassON = Switch(b.PassON, AllyUnitVar_PassON);
        s.TranscendenceON = Switch(b.TranscendenceON, AllyUnitVar_TranscendenceON);
        s.BulletRandomRan = (int)R(AllyUnitVar_BulletRandomRatio + b.BulletRandomRan);

        // An ability is on if the base record or the run grants it; having both still gives 1, as
        // Switch clamps the sum.
        s.Bomb_P = Switch(b.BombP, AllyUnitVar_Bomb_P);
        s.BombRandomON = Switch(b.BombRandomON, AllyUnitVar_BombRandomON);
        s.Thunder_P = Switch(b.ThunderP, AllyUnitVar_Thunder_P);
        s.Shield_P = Switch(b.ShieldP, AllyUnitVar_Shield_P);
        s.Tsunami_P = Switch(b.TsunamiP, AllyUnitVar_Tsunami_P);
        s.Spirit_P = Switch(b.SpiritP, AllyUnitVar_Spirit_P);
        s.FlameZone_P = Switch(b.FlameZoneP, AllyUnitVar_FlameZone_P);
        s.Satellite_P = Switch(b.SatelliteP, AllyUnitVar_Satellite_P);
        s.SatelliteSumON = Switch(b.SatelliteSumON, AllyUnitVar_SatelliteSumON);
        s.Meteor_P = Switch(b.MeteorP, AllyUnitVar_Meteor_P);
        s.Ghost_P = Switch(b.GhostP, AllyUnitVar_Ghost_P);
        s.IceNova_P = Switch(b.IceNovaP, AllyUnitVar_IceNova_P);
        s.Tornado_P = Switch(b.TornadoP, AllyUnitVar_Tornado_P);
        s.Electric_P = Switch(b.ElectricP, AllyUnitVar_Electric_P);
        s.Armageddon_P = Switch(b.ArmageddonP, AllyUnitVar_Armageddon_P);
        s.FireBullet_P = Switch(b.FireBulletP, AllyUnitVar_FireBullet_P);
        s.Incinerate_P = Switch(b.IncinerateP, AllyUnitVar_Incinerate_P);
        s.EnergyBullet_P = Switch(b.EnergyBulletP, AllyUnitVar_EnergyBullet_P);
        s.Blizzard_P = Switch(b.BlizzardP, AllyUnitVar_Blizzard_P);
        s.BlizzardFireON = Switch(b.BlizzardFireON, AllyUnitVar_BlizzardFireON);
        s.MagicBullet_P = Switch(b.MagicBulletP, AllyUnitVar_MagicBullet_P);

        // The run variable is a percentage of the base damage, so an ability whose base is 0 stays
        // at 0 whatever the run adds.
        s.BombDamage = Percent(b.BombDamage, AllyUnitVar_BombDamage);
        s.ThunderDamage = Percent(b.ThunderDamage, AllyUnitVar_ThunderDamage);
        s.TsunamiDamage = Percent(b.TsunamiDamage, AllyUnitVar_TsunamiDamage);
        s.SpiritDamage = Percent(b.SpiritDamage, AllyUnitVar_SpiritDamage);
        s.DetonateDeadDamage = Percent(b.DetonateDeadDamage, AllyUnitVar_DetonateDeadDamage);
        s.FlameZoneDamage = Percent(b.FlameZoneDamage, AllyUnitVar_FlameZoneDamage);
        s.SatelliteDamage = Percent(b.SatelliteDamage, AllyUnitVar_SatelliteDamage);
        s.MeteorDamage = Percent(b.MeteorDamage, AllyUnitVar_MeteorDamage);
        s.MeteorLandDamage = Percent(b.MeteorLandDamage, AllyUnitVar_MeteorLandDamage);
        s.IceNovaDamage = Percent(b.IceNovaDamage, AllyUnitVar_IceNovaDamage);
        s.TornadoDamage = Percent(b.TornadoDamage, AllyUnitVar_TornadoDamage);
        s.ElectricDamage = Percent(b.ElectricDamage, AllyUnitVar_ElectricDamage);
        s.IncinerateDamage = Percent(b.IncinerateDamage, AllyUnitVar_IncinerateDamage);
        s.EnergyBulletDamage = Percent(b.EnergyBulletDamage, AllyUnitVar_EnergyBulletDamage);
        s.BlizzardDamage = Percent(b.BlizzardDamage, AllyUnitVar_BlizzardDamage);
        s.MagicBulletDamage = Percent(b.MagicBulletDamage, AllyUnitVar_MagicBulletDamage);

        s.BombPierceNum = R(b.BombPierceNum + AllyUnitVar_BombPierceNum);
        s.SpiritNum = R(b.SpiritNum + AllyUnitVar_SpiritNum);
        s.SpiritBulletNum = R(b.SpiritBulletNum + AllyUnitVar_SpiritBulletNum);
        s.DetonateDeadRan = R(b.DetonateDeadRan + AllyUnitVar_DetonateDeadRan);
        s.SatelliteNum = R(b.SatelliteNum + AllyUnitVar_SatelliteNum);
        // Flat extras are added first, then the percentages are summed and the result is floored:
        // (2 + 1) with 50 percent is 4.5 and gives 4. A single projectile therefore needs a full
        // 100 percent to become two.
        s.BombNum = MathF.Floor((b.BombNum + AllyUnitVar_BombNum) * (100f + AllyUnitVar_BombRatioNum + k) / 100f);
        s.ThunderNum = MathF.Floor((b.ThunderNum + AllyUnitVar_ThunderNum) * (100f + AllyUnitVar_ThunderRatioNum + k) / 100f);
        s.EnergyBulletFireNum = MathF.Floor((b.EnergyBulletFireNum + AllyUnitVar_EnergyBulletFireNum) * (100f + AllyUnitVar_EnergyBulletFireRatioNum + k) / 100f);
        s.TsunamiNum = MathF.Floor((b.TsunamiNum + AllyUnitVar_TsunamiNum) * (100f + k) / 100f);
        s.MeteorNum = MathF.Floor((b.MeteorNum + AllyUnitVar_MeteorNum) * (100f + k) / 100f);
        s.TornadoNum = MathF.Floor((b.TornadoNum + AllyUnitVar_TornadoNum) * (100f + k) / 100f);
        s.ElectricNum = (int)MathF.Floor((b.ElectricNum + AllyUnitVar_ElectricNum) * (100f + k) / 100f);
        // The two whole-number rows here take only base and flat amount; the count ratio does not
        // reach them.
        s.ElectricAttackNum = (int)MathF.Floor(AllyUnitVar_ElectricAttackNum + b.ElectricAttackNum);
        s.ElectricNumMin = (int)MathF.Floor(AllyUnitVar_ElectricNumMin + b.ElectricNumMin);
        // Here a down ratio multiplies the count as well, and at 100 or more it brings the count
        // to zero.
        s.IncinerateFireNum = MathF.Floor(Dn(AllyUnitVar_IncinerateFireNumRatioD) * (b.IncinerateFireNum + AllyUnitVar_IncinerateFireNum) * (100f + AllyUnitVar_IncinerateFireNumRatioU + k) / 100f);
        s.BlizzardNum = MathF.Floor(Dn(AllyUnitVar_BlizzardNumRatioD) * (b.BlizzardNum + AllyUnitVar_BlizzardNum) * (100f + AllyUnitVar_BlizzardNumRatioU + k) / 100f);

        // In these five rows the magic area multiplies the result: a base of 100, 50 up and a
        // factor of 1.2 give 180, so 1.8.
        s.BombArea = R(a * b.BombArea * Up(AllyUnitVar_BombAreaU) * Dn(AllyUnitVar_BombAreaD)) / 100f;
        s.ThunderArea = R(a * b.ThunderArea * Up(AllyUnitVar_ThunderAreaU) * Dn(AllyUnitVar_ThunderAreaD)) / 100f;
        s.MeteorArea = R(a * b.MeteorArea * Up(AllyUnitVar_MeteorAreaU) * Dn(AllyUnitVar_MeteorAreaD)) / 100f;
        s.FireBulletArea = R(a * b.FireBulletArea * Up(AllyUnitVar_FireBulletAreaU) * Dn(AllyUnitVar_FireBulletAreaD)) / 100f;
        s.BlizzardArea = R(a * b.BlizzardArea * Up(AllyUnitVar_BlizzardAreaU) * Dn(AllyUnitVar_BlizzardAreaD)) / 100f;
        // From here to IncinerateSize the parts are added and not multiplied. The factor is turned
        // back into points, so a base of 100, 50 up and 1.2 give 100 + 50 + 20 = 170, so 1.7. The
        // last three of these rows take the size factor and not the area factor.
        s.DetonateDeadArea = R(b.DetonateDeadArea + AllyUnitVar_DetonateDeadAreaU - AllyUnitVar_DetonateDeadAreaD + (a - 1f) * 100f) / 100f;
        s.IceNovaArea = R(b.IceNovaArea + AllyUnitVar_IceNovaAreaU - AllyUnitVar_IceNovaAreaD + (a - 1f) * 100f) / 100f;
        s.FlameZoneArea = R(b.FlameZoneArea + AllyUnitVar_FlameZoneAreaU - AllyUnitVar_FlameZoneAreaD + (sz - 1f) * 100f) / 100f;
        s.TornadoSize = R(b.TornadoSize + AllyUnitVar_TornadoSizeU - AllyUnitVar_TornadoSizeD + (sz - 1f) * 100f) / 100f;
        s.IncinerateSize = R(b.IncinerateSize + AllyUnitVar_IncinerateSizeU - AllyUnitVar_IncinerateSizeD + (sz - 1f) * 100f) / 100f;
        s.BombSize = R(b.BombSize * Up(AllyUnitVar_BombSizeRatioU) * Dn1(AllyUnitVar_BombSizeRatioD)) / 100f;
        s.SpiritBulletSize = R(b.SpiritBulletSize * Up(AllyUnitVar_SpiritBulletSizeRatioU) * Dn1(AllyUnitVar_SpiritBulletSizeRatioD)) / 100f;
        s.MagicBulletSize = R(b.MagicBulletSize * Up(AllyUnitVar_MagicBulletSizeRatioU) * Dn1(AllyUnitVar_MagicBulletSizeRatioD)) / 100f;
        s.TsunamiSize = R(sz * b.TsunamiSize * Up(AllyUnitVar_TsunamiSizeRatioU) * Dn1(AllyUnitVar_TsunamiSizeRatioD)) / 100f;
        // The size factor is applied after the rounding in this row and the next, so their results
        // need not be whole hundredths, unlike TsunamiSize above.
        s.MeteorLandSize = R(b.MeteorLandSize * Up(AllyUnitVar_MeteorLandSizeRatioU) * Dn1(AllyUnitVar_MeteorLandSizeRatioD)) / 100f * sz;
        s.EnergyBulletSize = R(b.EnergyBulletSize * Up(AllyUnitVar_EnergyBulletSizeRatioU) * Dn1(AllyUnitVar_EnergyBulletSizeRatioD)) / 100f * sz;
        s.SatelliteSize = sz * Dn(AllyUnitVar_SatelliteSizeD) * b.SatelliteSize / 100f * Up(AllyUnitVar_SatelliteSizeU);

        // These four speeds build on BulletSpeed, so its row must come first; a faster basic
        // bullet speeds them up as well.
        s.BombMSpeed = s.BulletSpeed * b.BombMSpeed * Up(AllyUnitVar_BombMSpeedRatioU) * Dn(AllyUnitVar_BombMSpeedRatioD) / 10f;
        s.SpiritBulletMSpeed = s.BulletSpeed * b.SpiritBulletMSpeed * Up(AllyUnitVar_SpiritBulletMSpeedRatioU) * Dn(AllyUnitVar_SpiritBulletMSpeedRatioD) / 10f;
        s.EnergyBulletMSpeed = s.BulletSpeed * b.EnergyBulletMSpeed * Up(AllyUnitVar_EnergyBulletMSpeedRatioU) * Dn(AllyUnitVar_EnergyBulletMSpeedRatioD) / 10f;
        s.MagicBulletMSpeed = s.BulletSpeed * b.MagicBulletMSpeed * Up(AllyUnitVar_MagicBulletMSpeedRatioU) * Dn(AllyUnitVar_MagicBulletMSpeedRatioD) / 10f;
        s.ThunderDSpeed = b.ThunderDSpeed * Up(AllyUnitVar_ThunderDSpeedRatioU) * Dn(AllyUnitVar_ThunderDSpeedRatioD);
        s.SpiritDSpeed = b.SpiritDSpeed * Up(AllyUnitVar_SpiritDSpeedRatioU) * Dn(AllyUnitVar_SpiritDSpeedRatioD);
        s.FlameZoneADelay = b.FlameZoneADelay * Up(AllyUnitVar_FlameZoneADelayRatioU) * Dn(AllyUnitVar_FlameZoneADelayRatioD);
        s.IceNovaFreezeTime = b.IceNovaFreezeTime * Up(AllyUnitVar_IceNovaFreezeTimeRatioU) * Dn(AllyUnitVar_IceNovaFreezeTimeRatioD);
        s.TornadoADelay = b.TornadoADelay * Up(AllyUnitVar_TornadoADelayRatioU) * Dn(AllyUnitVar_TornadoADelayRatioD);
        s.EnergyBulletADelay = b.EnergyBulletADelay * Up(AllyUnitVar_EnergyBulletADelayRatioU) * Dn(AllyUnitVar_EnergyBulletADelayRatioD);
        s.TornadoSizeExpand = b.TornadoSizeExpand * Up(AllyUnitVar_TornadoSizeExpandU) * Dn(AllyUnitVar_TornadoSizeExpandD);
        s.TornadoMoveSpeed = R(b.TornadoMoveSpeed * Up(AllyUnitVar_TornadoMoveSpeedRatioU) * Dn1(AllyUnitVar_TornadoMoveSpeedRatioD)) / 10f;

        // The general duration points join the row's own up ratio and the down ratio multiplies: a
        // base of 2 with 20 up and 30 general points gives 2 * 1.5 = 3.
        s.IceNovaTime = Dn(AllyUnitVar_IceNovaTimeRatioD) * b.IceNovaTime * (100f + AllyUnitVar_IceNovaTimeRatioU + t) / 100f;
        s.ElectricTime = Dn(AllyUnitVar_ElectricTimeRatioD) * b.ElectricTime * (100f + AllyUnitVar_ElectricTimeRatioU + t) / 100f;
        s.EnergyBulletTime = Dn(AllyUnitVar_EnergyBulletTimeRatioD) * b.EnergyBulletTime * (100f + AllyUnitVar_EnergyBulletTimeRatioU + t) / 100f;
        s.MeteorLandTime = Dn1(AllyUnitVar_MeteorLandTimeRatioD) * b.MeteorLandTime * (100f + AllyUnitVar_MeteorLandTimeRatioU + t) / 100f;
        // The flat amount is in hundredths and is added before the percentages, so 50 lengthens
        // the base by 0.5 and is then scaled with it.
        s.GhostTime = Dn(AllyUnitVar_GhostTimeRatioD) * (b.GhostTime + AllyUnitVar_GhostTimeNum / 100f) * (100f + AllyUnitVar_GhostTimeRatioU + t) / 100f;
        s.TornadoTime = Dn(AllyUnitVar_TornadoTimeRatioD) * (b.TornadoTime + AllyUnitVar_TornadoTimeNum / 100f) * (100f + AllyUnitVar_TornadoTimeRatioU + t) / 100f;

        // The up ratio is subtracted, not divided by, so 100 brings the time to zero. With a
        // factor of 0.8, a base of 5, a flat -50, 20 up and 10 down, the result is 0.8 * 1.1 * 4.5
        // * 0.8 = 3.168.
        s.BombPSpeed = Cooldown(c, b.BombPSpeed, AllyUnitVar_BombPSpeedNum, AllyUnitVar_BombPSpeedRatioU, AllyUnitVar_BombPSpeedRatioD);
        s.ThunderPSpeed = Cooldown(c, b.ThunderPSpeed, AllyUnitVar_ThunderPSpeedNum, AllyUnitVar_ThunderPSpeedRatioU, AllyUnitVar_ThunderPSpeedRatioD);
        s.ShieldPSpeed = Cooldown(c, b.ShieldPSpeed, AllyUnitVar_ShieldPSpeedNum, AllyUnitVar_ShieldPSpeedRatioU, AllyUnitVar_ShieldPSpeedRatioD);
        s.TsunamiPSpeed = Cooldown(c, b.TsunamiPSpeed, AllyUnitVar_TsunamiPSpeedNum, AllyUnitVar_TsunamiPSpeedRatioU, AllyUnitVar_TsunamiPSpeedRatioD);
        s.MeteorPSpeed = Cooldown(c, b.MeteorPSpeed, AllyUnitVar_MeteorPSpeedNum, AllyUnitVar_MeteorPSpeedRatioU, AllyUnitVar_MeteorPSpeedRatioD);
        s.GhostPSpeed = Cooldown(c, b.GhostPSpeed, AllyUnitVar_GhostPSpeedNum, AllyUnitVar_GhostPSpeedRatioU, AllyUnitVar_GhostPSpeedRatioD);
        s.IceNovaPSpeed = Cooldown(c, b.IceNovaPSpeed, AllyUnitVar_IceNovaPSpeedNum, AllyUnitVar_IceNovaPSpeedRatioU, AllyUnitVar_IceNovaPSpeedRatioD);
        s.TornadoPSpeed = Cooldown(c, b.TornadoPSpeed, AllyUnitVar_TornadoPSpeedNum, AllyUnitVar_TornadoPSpeedRatioU, AllyUnitVar_TornadoPSpeedRatioD);
        s.ElectricPSpeed = Cooldown(c, b.ElectricPSpeed, AllyUnitVar_ElectricPSpeedNum, AllyUnitVar_ElectricPSpeedRatioU, AllyUnitVar_ElectricPSpeedRatioD);
        s.ArmageddonPSpeed = Cooldown(c, b.ArmageddonPSpeed, AllyUnitVar_ArmageddonPSpeedNum, AllyUnitVar_ArmageddonPSpeedRatioU, AllyUnitVar_ArmageddonPSpeedRatioD);
        s.IncineratePSpeed = Cooldown(c, b.IncineratePSpeed, AllyUnitVar_IncineratePSpeedNum, AllyUnitVar_IncineratePSpeedRatioU, AllyUnitVar_IncineratePSpeedRatioD);
        s.EnergyBulletPSpeed = Cooldown(c, b.EnergyBulletPSpeed, AllyUnitVar_EnergyBulletPSpeedNum, AllyUnitVar_EnergyBulletPSpeedRatioU, AllyUnitVar_EnergyBulletPSpeedRatioD);
        s.BlizzardPSpeed = Cooldown(c, b.BlizzardPSpeed, AllyUnitVar_BlizzardPSpeedNum, AllyUnitVar_BlizzardPSpeedRatioU, AllyUnitVar_BlizzardPSpeedRatioD);
        // These four rows pass 1 as the ratio, which keeps the general cooldown factor out of
        // them; the last three have no flat amount either.
        s.SpiritASpeed = Cooldown(1f, b.SpiritASpeed, AllyUnitVar_SpiritASpeedNum, AllyUnitVar_SpiritASpeedRatioU, AllyUnitVar_SpiritASpeedRatioD);
        s.SatelliteSpeed = Cooldown(1f, b.SatelliteSpeed, 0f, AllyUnitVar_SatelliteSpeedRatioU, AllyUnitVar_SatelliteSpeedRatioD);
        s.IncinerateASpeed = Cooldown(1f, b.IncinerateASpeed, 0f, AllyUnitVar_IncinerateASpeedRatioU, AllyUnitVar_IncinerateASpeedRatioD);
        s.BlizzardASpeed = Cooldown(1f, b.BlizzardASpeed, 0f, AllyUnitVar_BlizzardASpeedRatioU, AllyUnitVar_BlizzardASpeedRatioD);

        s.ShieldNum = b.ShieldNum + AllyUnitVar_ShieldNum;
        s.MeteorFSpeed = b.MeteorFSpeed + AllyUnitVar_MeteorFSpeedNum;
        s.ShieldHpRegenRate = b.ShieldHpRegenRate + AllyUnitVar_ShieldHpRegenRateNum;
        s.ShieldDTime = (b.ShieldDTime + AllyUnitVar_ShieldDTimeNum) / 100f;
        s.SatelliteExplosionArea = (b.SatelliteExplosionArea + AllyUnitVar_SatelliteExplosionAreaNum) / 100f;
        s.GhostSpeed = (b.GhostSpeed + AllyUnitVar_GhostSpeedNum) / 100f;
        s.ArmageddonManaObtain = (b.ArmageddonManaObtain + AllyUnitVar_ArmageddonManaObtainNum) / 100f;
        s.GhostExplosionArea = a * (b.GhostExplosionArea + AllyUnitVar_GhostExplosionAreaNum) / 100f;
        // Only the run's part is in hundredths, unlike the rows above that divide the whole sum: a
        // base of 3 and 50 from the run give 3.5. It cannot go below zero.
        s.ArmageddonDelay = Math.Clamp(b.ArmageddonDelay + AllyUnitVar_ArmageddonDelayNum / 100f, 0f, Cap);
        s.IncinerateBSpeed = b.IncinerateBSpeed;
        s.EnergyBulletASpeed = b.EnergyBulletASpeed;
        // Holds the area factor itself, with no base value, so 1 is the neutral result.
        s.EnergyBulletExplosionArea = a;
        // From here to EnemyDeathItemRatio the run variables alone decide, without the base
        // record. The lower bounds of the two speeds apply even when nothing was learned: a
        // variable of 0 gives 0.02 and 4.
        s.AbilityRandomA_P = Math.Clamp(AllyUnitVar_AbilityRandomA, 0f, 1f);
        s.AbilityRandomAPSpeed = Math.Clamp(AllyUnitVar_AbilityRandomAPSpeed, 0.02f, Cap);
        s.Clockwork_P = Math.Clamp(AllyUnitVar_Clockwork, 0f, 1f);
        s.ClockworkPSpeed = Math.Clamp(AllyUnitVar_ClockworkPSpeed, 4f, Cap);
        s.ManaRegenRatio = Math.Clamp(AllyUnitVar_ManaRegenRatio / 100f, 0f, 1f);
        s.HitManaObtainRatio = Math.Clamp(AllyUnitVar_HitManaObtainRatio / 100f, 0f, 1f);
        s.EnemyDeathItemRatio = Math.Clamp(AllyUnitVar_EnemyDeathItemRatio, 0f, 100f);
        // Starts at 0.03 and grows with the duration points: 100 gives 0.06. Below about -33
        // points the minimum of 0.02 holds.
        Spirit_ElectricTime = Math.Clamp((100f + t) * 0.03f / 100f, 0.02f, Cap);
    }

    /// <summary>The body sprite and the shield take the unit size; the body box follows it, never below 0.15 a side.</summary>
    private void SizeBody(float unitSize)
    {
        // Parts that do not exist are skipped. At size 1 the box is 0.23 by 0.2; at 0.5 it would
        // be 0.115 by 0.1, so both sides stay at 0.15 while the sprite goes on shrinking.
        var scale = new Vector3(unitSize, unitSize, 1f);
        if (Transform_ObjUnitSprite is not null)
            Transform_ObjUnitSprite.LocalScale = scale;
        if (Obj_Shield is not null)
            Obj_Shield.Transform.LocalScale = scale;
        if (BoxCollider_ObjUnit is not null)
            BoxCollider_ObjUnit.Size = new Vector2(Math.Clamp(unitSize * 0.23f, 0.15f, 99f), Math.Clamp(unitSize * 0.2f, 0.15f, 99f));
    }

    // Plain arithmetic of the rows: R rounds an exact half to the even neighbour.
    private static float R(float x) => MathF.Round(x);

    /// <summary>
    /// Not clamped, unlike the down factors: 50 gives 1.5, and -100 gives 0.
    /// </summary>
    private static float Up(float u) => (100f + u) / 100f;

    /// <summary>
    /// Reaches zero at 100 and stays there for more, so a stat cannot turn negative through it. A
    /// negative ratio raises the stat: -50 gives 1.5.
    /// </summary>
    private static float Dn(float d) => Math.Clamp((100f - d) / 100f, 0f, Cap);

    /// <summary>The down factor of the rows that never let a stat fall below a hundredth.</summary>
    private static float Dn1(float d) => Math.Clamp((100f - d) / 100f, 0.01f, Cap);

    /// <summary>
    /// The sum is held between 0 and 1, so a run variable of -1 can also turn off what the base
    /// record grants.
    /// </summary>
    private static float Switch(float b, float v) => Math.Clamp(b + v, 0f, 1f);

    /// <summary>
    /// A base of 50 with 30 percent gives 65; the result is a whole number.
    /// </summary>
    private static float Percent(float b, float v) => R(b * (1f + v / 100f));

    /// <summary>Seconds between casts: the down ratio lengthens, the up ratio shortens, the flat amount adds hundredths.</summary>
    private static float Cooldown(float ratio, float b, float n, float u, float d) =>
        ratio * Math.Clamp((100f + d) / 100f, 0f, Cap) * (b + n / 100f) * ((100f - u) / 100f);
}
