/// <summary>
/// What an enemy reads of the player's character and how it hurts it. The character's applied stats come with
/// the character itself; until then the enemy reads them as a character without effects (enemy-HP factor 1,
/// every other bonus 0) and hurts it through its HP and its refresh, which also runs its death check.
/// </summary>
public partial class C_Battle_EnemyUnit
{
    /// <summary>The character's factor on enemy HP; 1 without effects.</summary>
    protected static float AllyEnemyHpRatio => 1f;

    /// <summary>The ghost ability's mana bonus of kills; 0 while it is not active.</summary>
    protected static float AllyGhostManaRatio => 0f;

    /// <summary>The character's chance of a death detonation, in percent.</summary>
    protected static float AllyDetonateDeadRan => 0f;

    /// <summary>The character's drop chance of a credited kill, in percent.</summary>
    protected static float AllyEnemyDeathItemRatio => 0f;

    /// <summary>The armageddon's share of a kill's mana.</summary>
    protected static float AllyArmageddonManaObtain => 0f;

    /// <summary>
    /// A hit on the character of this enemy's values (type 0 a touch, 1 a blast): its damage-up and damage-down
    /// shape it, halves to even; the run's invincibility switch keeps its HP.
    /// </summary>
    protected void HurtAlly(float attack, float attackVar, float criRan, float criMultiplier, float damageU, float damageD, int damageType) =>
        HurtAlly(battleManager, attack, damageU, damageD);

    /// <summary>The character's HP falls by the hit and its refresh runs its death check.</summary>
    public static void HurtAlly(C_Battle_Manager? manager, float attack, float damageU, float damageD)
    {
        C_Battle_AllyUnit? ally = manager?.AllyUnit;
        if (manager is null || ally is null || manager.IsInvincible || !ally.Unit_IsLive)
            return;
        float hit = Nearest((100f + damageU) * 0.01f * attack * Math.Clamp((100f - damageD) * 0.01f, 0f, UnitStat.Max));
        ally.Unit_Hp = Math.Clamp(ally.Unit_Hp - hit, 0f, UnitStat.Max);
        ally.Unit_StatBar();
    }
}
