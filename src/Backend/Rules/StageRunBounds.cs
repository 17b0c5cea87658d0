using System.Globalization;
using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>
/// What a played run of one stage can have brought in a given time of play, worked out once from the stage's
/// battle settings and the shipped tables: kills from the spawn clock alone (its delay as short as the level
/// ticks and rushes make it, whatever the cap on the living), the field pickups from their clock and the enemies'
/// drops (only when some effect of the tables lets enemies drop), coins, gems and potions from the pickup kinds'
/// shares and amounts, and levels from the mana of kills (19 at most each), mana orbs and hits taken. The draws of
/// kinds and amounts are luck: each counter's bound is the amount a played run passes only once in
/// <see cref="LuckOdds"/> of its tries; boxes (and the obelisk) from their clock. Play time is held to the longest
/// run the rage schedule allows.
/// </summary>
public sealed class StageRunBounds
{
    /// <summary>A played run goes past a bound of luck at most once in this many runs.</summary>
    public const double LuckOdds = 1e6;

    /// <summary>Mana a credited kill gives at the most (the game's cap, rounded).</summary>
    public const int KillManaCap = 19;

    /// <summary>The first level's mana, then the next level's after the paid level-up at level L: 2420 × 1.11^(L − 1).</summary>
    public const double FirstLevelCost = 2200, LevelCostBase = 2420, LevelCostGrowth = 1.11;

    // The spawn clock's floor and the rush's cut, the enemy drop's cooldown, the void pass's shortest wait and the
    // void zones' shortest wait between two zones: the battle's own constants.
    private const double ShortestSpawnDelay = 0.02, RushCut = 0.08, DropCooldown = 2, ShortestVoidPass = 4, ShortestZoneWait = 0.5;
    private const string RushWeather = "Play_Weather_Area02";
    private const double FrameSeconds = 1.0 / 60, RageStrikeSeconds = 0.333333;

    /// <summary>Seconds a run may last past the rage schedule's limit: the rages then come every frame, growing.</summary>
    public const int PastRageLimitSeconds = 5;

    private readonly List<(double Start, double Delay)> _spawnSegments = [];
    private readonly double _levelInterval;
    private readonly double _voidsFrom, _zonesFrom;
    private readonly int _voidsPerPass;
    private readonly bool _zones, _drops;
    private readonly double _itemDelay, _boxDelay;
    private readonly PickupTail _coins, _coinsAdFree, _gems, _potions, _orbs;
    private readonly int _gemCap;
    private readonly double _orbFixedMana, _orbLevelShare, _hitLevelShare, _regenLevelShare, _hitInterval;

    public StageRunBounds(StageData stage, StageBalanceData balance, SpawnData? spawn, IReadOnlyList<ItemInGame> pickups,
        RunEffectMaxima effects, double rageLimitSeconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(balance);
        ArgumentNullException.ThrowIfNull(pickups);
        ArgumentNullException.ThrowIfNull(effects);
        StageId = stage.Id;
        LongestRunSeconds = double.IsFinite(rageLimitSeconds) ? rageLimitSeconds + PastRageLimitSeconds : double.PositiveInfinity;

        // The spawn clock: a level tick at the start and then every interval shortens the delay by a step that
        // itself shrinks; a rush cuts it further for a while, and a bound takes it as always cut.
        _levelInterval = balance.EnemyLevelUpInterval > 0 ? balance.EnemyLevelUpInterval : FrameSeconds;
        bool rushes = string.Equals(balance.WeatherName, RushWeather, StringComparison.Ordinal);
        double delay = balance.EnemyCreateDelay, step = balance.EnemyCreateDelayDec;
        for (int level = 0; level < 100_000; level++)
        {
            delay = Math.Max(ShortestSpawnDelay, delay - step);
            step = Math.Max(0.001, step - balance.EnemyCreateDelayDecNum);
            double shortest = rushes ? Math.Max(ShortestSpawnDelay, delay - RushCut) : delay;
            _spawnSegments.Add((level * _levelInterval, shortest));
            if (shortest <= ShortestSpawnDelay)
                break;
        }

        // Voids come from their level on, a few a pass; void zones one at a time from their first level, which a
        // run draws down to 0.6 less the stage's crowd ratio of the table's.
        int[] voids = SpawnSlot(spawn?.Unit20);
        _voidsPerPass = voids[0];
        _voidsFrom = voids[2] * _levelInterval;
        _zones = balance.VoidZoneNumMax > 0 || balance.VoidZoneLevel2Num > 0;
        _zonesFrom = Math.Floor(Math.Max(0, 0.6 - balance.DecreaseEnemyMaxCountRatio) * balance.VoidZoneLevel1Num) * _levelInterval;

        _drops = effects.Most("AllyUnitVar_EnemyDeathItemRatio") > 0;
        _itemDelay = balance.ItemCreateDelay > 0 ? balance.ItemCreateDelay : FrameSeconds;
        _boxDelay = balance.ArtifactCreateDelay > 0 ? balance.ArtifactCreateDelay : FrameSeconds;

        // The common kinds' shares: a kind is drawn at the most when every other kind with a per-run cap is used up.
        List<ItemInGame> common = pickups.Where(p => p.Type == "A").ToList();
        double Share(ItemInGame kind)
        {
            double total = common.Where(p => p == kind || p.Max <= 0).Sum(p => Math.Max(0, p.Weight));
            return total > 0 ? Math.Max(0, kind.Weight) / total : 1.0 / Math.Max(1, common.Count);
        }
        double pointBonus = 100 + stage.BonusPointPercentage + effects.Most("AllyUnitVar_PointBonusRatio");
        _coins = PickupTail.Of(common, ItemRewardType.Enumeration.Coin, Share, MathF.Floor((float)pointBonus));
        _coinsAdFree = PickupTail.Of(common, ItemRewardType.Enumeration.Coin, Share, MathF.Floor((float)pointBonus * 1.25f));
        _gems = PickupTail.Of(common, ItemRewardType.Enumeration.Cash, Share, 100);
        // A kind with a per-run cap stops being placed once the run has taken that many.
        long gemCap = common.Where(p => Effect(p, ItemRewardType.Enumeration.Cash) is not null)
            .Select(p => p.Max > 0 ? (long)p.Max * Amounts(Effect(p, ItemRewardType.Enumeration.Cash)!, 100).Max() : int.MaxValue)
            .DefaultIfEmpty(0).Max();
        _gemCap = (int)Math.Min(int.MaxValue, gemCap);
        _potions = PickupTail.Counting(common, ItemRewardType.Enumeration.ExpPotion, Share);
        _orbs = PickupTail.Counting(common, ItemRewardType.Enumeration.Mana, Share);

        // An orb gives a share of the level's cost and a fixed amount, both raised by the run's mana ratios.
        double orbFactor = (1 + (effects.Most("AllyUnitVar_ManaObtainRatioU") + effects.Most("AllyUnitVar_GhostManaRatio")) / 100)
            * (1 + effects.Most("AllyUnitVar_ManaBallObtainRatio") / 100);
        ItemReward[] orbEffects = common.Select(p => Effect(p, ItemRewardType.Enumeration.Mana)).OfType<ItemReward>().ToArray();
        _orbLevelShare = orbEffects.Select(e => Math.Max(0, e.RewardParameter1)).DefaultIfEmpty(0).Max() * orbFactor;
        _orbFixedMana = orbEffects.Select(e => Math.Max(0, e.RewardParameter2)).DefaultIfEmpty(0).Max() * orbFactor;
        _hitLevelShare = effects.Most("AllyUnitVar_HitManaObtainRatio");
        // A hit leaves the character untouchable for a moment; the rage's strikes come a third of a second apart.
        _hitInterval = Math.Max(FrameSeconds, Math.Min(RageStrikeSeconds, effects.HitInvincibleSeconds));
        _regenLevelShare = effects.Most("AllyUnitVar_ManaRegenRatio") + effects.Most("AllyUnitVar_TimeRecovery") / 100;
    }

    public string StageId { get; }

    /// <summary>Seconds of play the longest run of the stage can last; infinite without a rage schedule.</summary>
    public double LongestRunSeconds { get; }

    /// <summary>The most a played run holds after <paramref name="gameSeconds"/> of play.</summary>
    public ReportBound At(double gameSeconds, bool adFree)
    {
        double t = Math.Clamp(gameSeconds, 0, LongestRunSeconds);
        long kills = Kills(t);
        long drops = _drops ? Math.Min(kills, (long)Math.Floor(t / DropCooldown) + 1) : 0;
        int common = Clip((long)Math.Floor(t / _itemDelay) + 1 + drops);
        int boxes = Clip((long)Math.Floor(t / _boxDelay) + 1);
        long orbs = _orbs.Most(common);
        long hits = _hitLevelShare > 0 ? (long)Math.Floor(t / _hitInterval) + 1 : 0;
        // An orb's mana is rounded to the nearest whole: half a point more at the most.
        double fixedMana = kills * (double)KillManaCap + orbs * (_orbFixedMana + 1);
        double levelShares = orbs * _orbLevelShare + hits * _hitLevelShare + Math.Floor(t) * _regenLevelShare;
        long levels = (long)Math.Floor(levelShares + LevelsBought(fixedMana));
        return new ReportBound(
            PlaySeconds: Clip((long)Math.Floor(t)),
            Kills: Clip(kills),
            Coins: Clip((adFree ? _coinsAdFree : _coins).Most(common)),
            Gems: Math.Min(_gemCap, Clip(_gems.Most(common))),
            Potions: Clip(_potions.Most(common)),
            Pickups: Clip((long)common + boxes),
            Boxes: boxes,
            // A box offers one artifact, and a run may start with one offered.
            Artifacts: Clip((long)boxes + 1),
            LevelsGained: Clip(levels));
    }

    /// <summary>Enemies placed in the first <paramref name="t"/> seconds at the most: every one a kill.</summary>
    public long Kills(double t)
    {
        double total = 0;
        for (int i = 0; i < _spawnSegments.Count; i++)
        {
            (double start, double delay) = _spawnSegments[i];
            if (start >= t)
                break;
            double end = i + 1 < _spawnSegments.Count ? Math.Min(t, _spawnSegments[i + 1].Start) : t;
            total += Math.Floor((end - start) / delay) + 1;
        }
        if (_voidsPerPass > 0 && t > _voidsFrom)
            total += _voidsPerPass * (Math.Floor((t - _voidsFrom) / ShortestVoidPass) + 1);
        if (_zones && t > _zonesFrom)
            total += Math.Floor((t - _zonesFrom) / ShortestZoneWait) + 1;
        return (long)Math.Min(int.MaxValue, total);
    }

    /// <summary>Levels, and the share of the next, the mana buys from the first level on, each at its cost.</summary>
    public static double LevelsBought(double mana)
    {
        long levels = 0;
        double cost = FirstLevelCost;
        while (mana >= cost && levels < int.MaxValue)
        {
            mana -= cost;
            cost = LevelCostBase * Math.Pow(LevelCostGrowth, levels);
            levels++;
        }
        return levels + mana / cost;
    }

    private static int Clip(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    internal static ItemReward? Effect(ItemInGame record, ItemRewardType.Enumeration kind) =>
        record.ItemEffect.FirstOrDefault(e => e.RewardType == kind);

    /// <summary>The amounts a coin or gem pickup gives, as the game rolls them: floor(p1) up to but not floor(p2), times the rate.</summary>
    internal static int[] Amounts(ItemReward effect, float ratePercent)
    {
        int low = (int)Math.Floor(effect.RewardParameter1), high = (int)Math.Floor(effect.RewardParameter2);
        IEnumerable<int> rolls = high > low ? Enumerable.Range(low, high - low) : [low];
        return rolls.Select(roll => Math.Max(0, (int)MathF.Floor(ratePercent / 100f * roll))).ToArray();
    }

    /// <summary>A spawn slot "{increment, cap, level}"; zeros when it is missing or unreadable.</summary>
    internal static int[] SpawnSlot(string? text)
    {
        var values = new int[3];
        if (string.IsNullOrWhiteSpace(text))
            return values;
        string[] parts = text.Trim().TrimStart('{').TrimEnd('}').Split(',');
        for (int i = 0; i < Math.Min(3, parts.Length); i++)
            values[i] = int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return values;
    }
}
