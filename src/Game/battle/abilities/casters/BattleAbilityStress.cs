using Ondravel.Engine;

/// <summary>
/// The projectile abilities for measuring and looking at a late run: once the run plays, the character learns the
/// bomb, energy orb, tornado, incinerate, electric, tsunami and spirit abilities at their highest level beside its
/// basic attack, through the same choice path as a run, with a late run's boosts to their counts, waits and pierce,
/// and they cast at their own rates at the crowd. Their damage and instant-kill chance are set to 0, so the crowd is
/// hit without thinning and no level-up page stops time.
/// </summary>
public sealed class BattleAbilityStress : Component
{
    /// <summary>The abilities learned, each at its highest level (5).</summary>
    public static readonly int[] Abilities = [1, 13, 10, 15, 11, 4, 5];

    public const int Level = 5;

    public C_Battle_Manager? Manager { get; private set; }

    /// <summary>The abilities have been learned.</summary>
    public bool IsCasting { get; private set; }

    protected override void Update()
    {
        if (IsCasting)
            return;
        Manager ??= SceneManager.FindFirst<C_Battle_Manager>();
        if (Manager is { StartStopGame: true } manager && C_Battle_Manager.Battle_IsPlay && manager.AllyUnit is { } unit && manager.VAbilityManager is { } abilities)
            Begin(manager, unit, abilities);
    }

    private void Begin(C_Battle_Manager manager, C_Battle_AllyUnit unit, V_Ability_Manager abilities)
    {
        IsCasting = true;
        foreach (int id in Abilities)
        {
            for (int level = 0; level < Level; level++)
                V_Ability_Manager.List_AllyAbilityLearn.Add(id);
        }
        abilities.End_Ability(false);
        // The stats stay as this rebuild left them: nothing kills, so no later choice rebuilds them.
        ref AllyUnitStat stat = ref unit.applyStat;
        stat.Attack = stat.MagicBulletDamage = stat.BombDamage = stat.EnergyBulletDamage = stat.TornadoDamage = 0f;
        stat.IncinerateDamage = stat.TsunamiDamage = stat.SpiritDamage = stat.DeathAttackRan = 0f;
        // What a late run's artifacts, masteries and upgrades add: more projectiles, shorter waits, more pierce.
        stat.BaseBulletNum = 3f;
        stat.BaseBulletShotNum = 3f;
        stat.ShootingSpeed = 0.05f;
        stat.ShootingMotionSpeed = 0.04f;
        stat.BulletRandomRan = 100;
        stat.PierceRan = 80f;
        stat.BombNum = 8f;
        stat.BombPSpeed = 0.5f;
        stat.EnergyBulletFireNum = 12f;
        stat.EnergyBulletASpeed = 0.03f;
        stat.EnergyBulletPSpeed = 0.3f;
        stat.TornadoNum = 8f;
        stat.TornadoPSpeed = 1f;
        stat.IncinerateFireNum = 20f;
        stat.IncinerateASpeed = 0.05f;
        stat.IncineratePSpeed = 1.33f;
        stat.ElectricNum = 6;
        stat.ElectricNumMin = 4;
        stat.ElectricAttackNum = 4;
        stat.ElectricPSpeed = 1f;
        stat.TsunamiNum = 20f;
        stat.TsunamiPSpeed = 1.5f;
        stat.SpiritNum = 6f;
        stat.SpiritBulletNum = 3f;
        stat.SpiritDSpeed = 0.05f;
        stat.SpiritASpeed = 0.1f;
        foreach (AllyAbilityBase ability in unit.bulletAbilities)
            ability.UpdateAbilitiy(manager, unit);
        // The stick is never touched here: the flames follow a steering to the right.
        V_JoyStickController._moveVectorLast = new System.Numerics.Vector3(1f, 0f, 0f);
    }
}
