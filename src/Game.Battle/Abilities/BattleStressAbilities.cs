namespace Ondravel.Game.Battle.Abilities;

/// <summary>
/// The full ability set of the battle benchmark and its drawn stress scene: every projectile, strike, zone, shield,
/// satellite and cooldown ability at the levels a late run holds, with the evolutions that add blasts (volcano,
/// shooting stars, ice age, thunderstorm, fire ring), learned at the run's start so the real abilities cast. Left
/// out: the levels that stop for a specialisation choice, and armageddon, whose strike would clear the crowd the
/// benchmark measures.
/// </summary>
public static class BattleStressAbilities
{
    private static readonly (int Id, int Levels)[] s_set =
    [
        (1, 2), (2, 2), (4, 5), (5, 5), (10, 5), (11, 5), (13, 5), (15, 5),
        (3, 5), (6, 5), (7, 5), (8, 5), (12, 5), (14, 5), (16, 5), (302, 3), (303, 3),
        (47, 1), (49, 1), (50, 1), (53, 1), (60, 1),
    ];

    /// <summary>The set as learned ids, one entry per level.</summary>
    public static List<int> Ids()
    {
        var ids = new List<int>();
        foreach ((int id, int levels) in s_set)
        {
            for (int i = 0; i < levels; i++)
                ids.Add(id);
        }
        return ids;
    }

    /// <summary>Makes the next run start with the whole set learned.</summary>
    public static void LearnAtNextStart()
    {
        V_Ability_Manager.ExtraStartAbilities.Clear();
        V_Ability_Manager.ExtraStartAbilities.AddRange(Ids());
    }

    /// <summary>Free objects every kind of the pool gets at the least, used so far or not.</summary>
    public const int SpareAtLeast = 48;

    /// <summary>
    /// Fills the pool for the set's load once it has cast for a while: every kind gets spare objects queued beside
    /// those it holds (half as many again as it has made so far, at least <see cref="SpareAtLeast"/>), the kinds not
    /// used yet too (the evolutions' blasts come later in the fight), so a later, higher peak takes objects from the
    /// queue instead of making them in the middle of a frame.
    /// </summary>
    public static void FillPoolForLoad(C_ObjectPoolBullet pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        foreach (BattleProjectileBase.BulletId kind in pool.Kinds)
        {
            int free = pool.pools.TryGetValue(kind, out Queue<BattleProjectileBase>? queue) ? queue.Count : 0;
            s_kinds.Add((kind, free + Math.Max(SpareAtLeast, pool.MadeOf(kind) / 2)));
        }
        foreach ((BattleProjectileBase.BulletId kind, int count) in s_kinds)
            pool.Prewarm(kind, count);
        s_kinds.Clear();
    }

    private static readonly List<(BattleProjectileBase.BulletId, int)> s_kinds = new();
}
