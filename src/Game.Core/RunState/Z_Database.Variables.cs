namespace Ondravel.Game.Core.RunState;

// The run variables that every effect is added to, and the enemy variables of the enemy clock. The names are
// part of the game-data format: effect records name them letter for letter, so they stay as they are.

public sealed partial class Z_Database
{
    // Character and general
    public static float
        AllyUnitVar_Attack, AllyUnitVar_AttackRatioU, AllyUnitVar_AttackRatioD, AllyUnitVar_Accuracy,
        AllyUnitVar_AccuracyRatioU, AllyUnitVar_AccuracyRatioD, AllyUnitVar_ShootingSpeed,
        AllyUnitVar_ShootingSpeedRatioU, AllyUnitVar_ShootingSpeedRatioD, AllyUnitVar_ShootingRange,
        AllyUnitVar_ShootingRangeRatioU, AllyUnitVar_ShootingRangeRatioD, AllyUnitVar_AttackVarRatioU,
        AllyUnitVar_AttackVarRatioD, AllyUnitVar_CriRan, AllyUnitVar_CriMultiplier, AllyUnitVar_DeathAttackRan,
        AllyUnitVar_BaseBulletAdditionalFireRan, AllyUnitVar_DamageU, AllyUnitVar_DamageD, AllyUnitVar_PierceRan,
        AllyUnitVar_Smite, AllyUnitVar_MagicAreaRatio, AllyUnitVar_MagicSizeRatio, AllyUnitVar_MagicCooltimeRatio,
        AllyUnitVar_MagicDurationRatio, AllyUnitVar_MagicCountRatio, AllyUnitVar_BaseBulletNum,
        AllyUnitVar_BaseBulletShotNum, AllyUnitVar_BulletSizeRatioU, AllyUnitVar_BulletSizeRatioD,
        AllyUnitVar_BulletSpeedRatioU, AllyUnitVar_BulletSpeedRatioD, AllyUnitVar_WaitingTimeNum,
        AllyUnitVar_WaitingTimeRatioU, AllyUnitVar_WaitingTimeRatioD, AllyUnitVar_PierceDecreaseAttack,
        AllyUnitVar_ShootingRangeDecreaseAttackMin, AllyUnitVar_ShootingRangeDecreaseAttackMax, AllyUnitVar_HpMax,
        AllyUnitVar_HpMaxRatioU, AllyUnitVar_HpMaxRatioD, AllyUnitVar_ArmorMax, AllyUnitVar_Evasion,
        AllyUnitVar_HitDamageU, AllyUnitVar_HitDamageD, AllyUnitVar_HpRegenRateNum, AllyUnitVar_MoveSpeed,
        AllyUnitVar_MoveSpeedRatioU, AllyUnitVar_MoveSpeedRatioD, AllyUnitVar_UnitSizeRatioU,
        AllyUnitVar_UnitSizeRatioD, AllyUnitVar_VisionRatioU, AllyUnitVar_VisionRatioD, AllyUnitVar_KnockBackRatioU,
        AllyUnitVar_KnockBackRatioD, AllyUnitVar_DotDamage, AllyUnitVar_RanBulletNum, AllyUnitVar_HpRecoveryRatioU,
        AllyUnitVar_HpRecoveryRatioD, AllyUnitVar_ManaObtainRatioU, AllyUnitVar_ManaObtainRatioD,
        AllyUnitVar_ItemObtainAreaU, AllyUnitVar_ItemObtainAreaD, AllyUnitVar_PassON, AllyUnitVar_TranscendenceON,
        AllyUnitVar_EnemyManaObtainRatio, AllyUnitVar_ManaBallObtainRatio, AllyUnitVar_DivineTimeRatio,
        AllyUnitVar_AttackSpeedDamageON, AllyUnitVar_TimeSpeedRatio, AllyUnitVar_EnemyTouchDeathON,
        AllyUnitVar_AriseRatio, AllyUnitVar_EnemyDeathTimeON, AllyUnitVar_DeadlyBombON, AllyUnitVar_TimeDamageON,
        AllyUnitVar_OneHitDamageON, AllyUnitVar_EnemyHpRatio, AllyUnitVar_PointBonusRatio,
        AllyUnitVar_FreezeDamageRatio, AllyUnitVar_AbilitySelectNum, AllyUnitVar_ManaBallHpNum, AllyUnitVar_LevelHpNum,
        AllyUnitVar_ManaRepayNum, AllyUnitVar_StopHpRegenRateNum, AllyUnitVar_BombDivineTime,
        AllyUnitVar_DeathdoorDamageRatio, AllyUnitVar_TimeRecovery, AllyUnitVar_StartArtifactLevel,
        AllyUnitVar_BulletRandomRatio, AllyUnitVar_AbilityRandomA, AllyUnitVar_AbilityRandomAPSpeed,
        AllyUnitVar_ManaRegenRatio, AllyUnitVar_Clockwork, AllyUnitVar_ClockworkPSpeed, AllyUnitVar_HitManaObtainRatio,
        AllyUnitVar_EnemyDeathItemRatio;

    // Bomb
    public static float
        AllyUnitVar_Bomb_P, AllyUnitVar_BombDamage, AllyUnitVar_BombPierceNum, AllyUnitVar_BombNum,
        AllyUnitVar_BombRatioNum, AllyUnitVar_BombRandomON, AllyUnitVar_BombAreaU, AllyUnitVar_BombAreaD,
        AllyUnitVar_BombSizeRatioU, AllyUnitVar_BombSizeRatioD, AllyUnitVar_BombMSpeedRatioU,
        AllyUnitVar_BombMSpeedRatioD, AllyUnitVar_BombPSpeedNum, AllyUnitVar_BombPSpeedRatioU,
        AllyUnitVar_BombPSpeedRatioD;

    // Thunder
    public static float
        AllyUnitVar_Thunder_P, AllyUnitVar_ThunderDamage, AllyUnitVar_ThunderNum, AllyUnitVar_ThunderRatioNum,
        AllyUnitVar_ThunderAreaU, AllyUnitVar_ThunderAreaD, AllyUnitVar_ThunderPSpeedNum,
        AllyUnitVar_ThunderPSpeedRatioU, AllyUnitVar_ThunderPSpeedRatioD, AllyUnitVar_ThunderDSpeedRatioU,
        AllyUnitVar_ThunderDSpeedRatioD;

    // Shield
    public static float
        AllyUnitVar_Shield_P, AllyUnitVar_ShieldNum, AllyUnitVar_ShieldPSpeedNum, AllyUnitVar_ShieldPSpeedRatioU,
        AllyUnitVar_ShieldPSpeedRatioD, AllyUnitVar_ShieldproductNum, AllyUnitVar_ShieldDTimeNum,
        AllyUnitVar_ShieldHpRegenRateNum;

    // Tsunami
    public static float
        AllyUnitVar_Tsunami_P, AllyUnitVar_TsunamiDamage, AllyUnitVar_TsunamiNum, AllyUnitVar_TsunamiSizeRatioU,
        AllyUnitVar_TsunamiSizeRatioD, AllyUnitVar_TsunamiPSpeedNum, AllyUnitVar_TsunamiPSpeedRatioU,
        AllyUnitVar_TsunamiPSpeedRatioD;

    // Spirit
    public static float
        AllyUnitVar_Spirit_P, AllyUnitVar_SpiritNum, AllyUnitVar_SpiritDamage, AllyUnitVar_SpiritBulletSizeRatioU,
        AllyUnitVar_SpiritBulletSizeRatioD, AllyUnitVar_SpiritBulletMSpeedRatioU, AllyUnitVar_SpiritBulletMSpeedRatioD,
        AllyUnitVar_SpiritBulletNum, AllyUnitVar_SpiritASpeedNum, AllyUnitVar_SpiritASpeedRatioU,
        AllyUnitVar_SpiritASpeedRatioD, AllyUnitVar_SpiritDSpeedRatioU, AllyUnitVar_SpiritDSpeedRatioD;

    // Detonation of the dead
    public static float
        AllyUnitVar_DetonateDeadRan, AllyUnitVar_DetonateDeadDamage, AllyUnitVar_DetonateDeadAreaU,
        AllyUnitVar_DetonateDeadAreaD;

    // Flame zone
    public static float
        AllyUnitVar_FlameZone_P, AllyUnitVar_FlameZoneDamage, AllyUnitVar_FlameZoneAreaU, AllyUnitVar_FlameZoneAreaD,
        AllyUnitVar_FlameZoneADelayRatioU, AllyUnitVar_FlameZoneADelayRatioD;

    // Satellite
    public static float
        AllyUnitVar_Satellite_P, AllyUnitVar_SatelliteDamage, AllyUnitVar_SatelliteSumON, AllyUnitVar_SatelliteNum,
        AllyUnitVar_SatelliteSpeedRatioU, AllyUnitVar_SatelliteSpeedRatioD, AllyUnitVar_SatelliteSizeU,
        AllyUnitVar_SatelliteSizeD, AllyUnitVar_SatelliteExplosionAreaNum;

    // Meteor
    public static float
        AllyUnitVar_Meteor_P, AllyUnitVar_MeteorDamage, AllyUnitVar_MeteorNum, AllyUnitVar_MeteorAreaU,
        AllyUnitVar_MeteorAreaD, AllyUnitVar_MeteorPSpeedNum, AllyUnitVar_MeteorPSpeedRatioU,
        AllyUnitVar_MeteorPSpeedRatioD, AllyUnitVar_MeteorLandDamage, AllyUnitVar_MeteorLandSizeRatioU,
        AllyUnitVar_MeteorLandSizeRatioD, AllyUnitVar_MeteorLandTimeRatioU, AllyUnitVar_MeteorLandTimeRatioD,
        AllyUnitVar_MeteorFSpeedNum;

    // Ghost
    public static float
        AllyUnitVar_Ghost_P, AllyUnitVar_GhostTimeNum, AllyUnitVar_GhostTimeRatioU, AllyUnitVar_GhostTimeRatioD,
        AllyUnitVar_GhostSpeedNum, AllyUnitVar_GhostPSpeedNum, AllyUnitVar_GhostPSpeedRatioU,
        AllyUnitVar_GhostPSpeedRatioD, AllyUnitVar_GhostExplosionAreaNum, AllyUnitVar_GhostManaRatio;

    // Ice nova
    public static float
        AllyUnitVar_IceNova_P, AllyUnitVar_IceNovaDamage, AllyUnitVar_IceNovaTimeRatioU, AllyUnitVar_IceNovaTimeRatioD,
        AllyUnitVar_IceNovaFreezeTimeRatioU, AllyUnitVar_IceNovaFreezeTimeRatioD, AllyUnitVar_IceNovaAreaU,
        AllyUnitVar_IceNovaAreaD, AllyUnitVar_IceNovaPSpeedNum, AllyUnitVar_IceNovaPSpeedRatioU,
        AllyUnitVar_IceNovaPSpeedRatioD;

    // Tornado
    public static float
        AllyUnitVar_Tornado_P, AllyUnitVar_TornadoDamage, AllyUnitVar_TornadoNum, AllyUnitVar_TornadoTimeNum,
        AllyUnitVar_TornadoTimeRatioU, AllyUnitVar_TornadoTimeRatioD, AllyUnitVar_TornadoSizeU,
        AllyUnitVar_TornadoSizeD, AllyUnitVar_TornadoSizeExpandU, AllyUnitVar_TornadoSizeExpandD,
        AllyUnitVar_TornadoADelayRatioU, AllyUnitVar_TornadoADelayRatioD, AllyUnitVar_TornadoMoveSpeedRatioU,
        AllyUnitVar_TornadoMoveSpeedRatioD, AllyUnitVar_TornadoPSpeedNum, AllyUnitVar_TornadoPSpeedRatioU,
        AllyUnitVar_TornadoPSpeedRatioD;

    // Electric
    public static float
        AllyUnitVar_Electric_P, AllyUnitVar_ElectricDamage, AllyUnitVar_ElectricAttackNum, AllyUnitVar_ElectricNum,
        AllyUnitVar_ElectricTimeRatioU, AllyUnitVar_ElectricTimeRatioD, AllyUnitVar_ElectricPSpeedRatioU,
        AllyUnitVar_ElectricPSpeedRatioD, AllyUnitVar_ElectricPSpeedNum, AllyUnitVar_ElectricNumMin;

    // Armageddon
    public static float
        AllyUnitVar_Armageddon_P, AllyUnitVar_ArmageddonDelayNum, AllyUnitVar_ArmageddonPSpeedNum,
        AllyUnitVar_ArmageddonPSpeedRatioU, AllyUnitVar_ArmageddonPSpeedRatioD, AllyUnitVar_ArmageddonHpRatioNum,
        AllyUnitVar_ArmageddonManaObtainNum;

    // Fire bullet
    public static float AllyUnitVar_FireBullet_P, AllyUnitVar_FireBulletAreaU, AllyUnitVar_FireBulletAreaD;

    // Incinerate
    public static float
        AllyUnitVar_Incinerate_P, AllyUnitVar_IncinerateDamage, AllyUnitVar_IncinerateFireNum,
        AllyUnitVar_IncinerateFireNumRatioU, AllyUnitVar_IncinerateFireNumRatioD, AllyUnitVar_IncinerateASpeedRatioU,
        AllyUnitVar_IncinerateASpeedRatioD, AllyUnitVar_IncinerateSizeU, AllyUnitVar_IncinerateSizeD,
        AllyUnitVar_IncinerateRangeRatio, AllyUnitVar_IncineratePSpeedNum, AllyUnitVar_IncineratePSpeedRatioU,
        AllyUnitVar_IncineratePSpeedRatioD;

    // Energy bullet
    public static float
        AllyUnitVar_EnergyBullet_P, AllyUnitVar_EnergyBulletDamage, AllyUnitVar_EnergyBulletSizeRatioU,
        AllyUnitVar_EnergyBulletSizeRatioD, AllyUnitVar_EnergyBulletFireNum, AllyUnitVar_EnergyBulletFireRatioNum,
        AllyUnitVar_EnergyBulletTimeRatioU, AllyUnitVar_EnergyBulletTimeRatioD, AllyUnitVar_EnergyBulletMSpeedRatioU,
        AllyUnitVar_EnergyBulletMSpeedRatioD, AllyUnitVar_EnergyBulletPSpeedNum, AllyUnitVar_EnergyBulletPSpeedRatioU,
        AllyUnitVar_EnergyBulletPSpeedRatioD, AllyUnitVar_EnergyBulletADelayRatioU,
        AllyUnitVar_EnergyBulletADelayRatioD;

    // Blizzard
    public static float
        AllyUnitVar_Blizzard_P, AllyUnitVar_BlizzardFireON, AllyUnitVar_BlizzardDamage, AllyUnitVar_BlizzardNum,
        AllyUnitVar_BlizzardNumRatioU, AllyUnitVar_BlizzardNumRatioD, AllyUnitVar_BlizzardAreaU,
        AllyUnitVar_BlizzardAreaD, AllyUnitVar_BlizzardPSpeedNum, AllyUnitVar_BlizzardPSpeedRatioU,
        AllyUnitVar_BlizzardPSpeedRatioD, AllyUnitVar_BlizzardASpeedRatioU, AllyUnitVar_BlizzardASpeedRatioD;

    // Magic bullet
    public static float
        AllyUnitVar_MagicBullet_P, AllyUnitVar_MagicBulletDamage, AllyUnitVar_MagicBulletSizeRatioU,
        AllyUnitVar_MagicBulletSizeRatioD, AllyUnitVar_MagicBulletMSpeedRatioU, AllyUnitVar_MagicBulletMSpeedRatioD;

    // Enemy variables: set back and summed again at every enemy level.
    public static float
        EnemyUnitVar_Attack, EnemyUnitVar_AttackRatioU, EnemyUnitVar_AttackRatioD, EnemyUnitVar_Accuracy,
        EnemyUnitVar_AccuracyRatioU, EnemyUnitVar_AccuracyRatioD, EnemyUnitVar_CriRan, EnemyUnitVar_CriMultiplier,
        EnemyUnitVar_DamageU, EnemyUnitVar_DamageD, EnemyUnitVar_ExplosionArea, EnemyUnitVar_ExplosionAreaRatioU,
        EnemyUnitVar_ExplosionAreaRatioD, EnemyUnitVar_HpMax, EnemyUnitVar_HpMaxRatioU, EnemyUnitVar_HpMaxRatioD,
        EnemyUnitVar_HitDamageU, EnemyUnitVar_HitDamageD, EnemyUnitVar_MoveSpeed, EnemyUnitVar_MoveSpeedRatioU,
        EnemyUnitVar_MoveSpeedRatioD, EnemyUnitVar_UnitSizeRatioU, EnemyUnitVar_UnitSizeRatioD;
}
