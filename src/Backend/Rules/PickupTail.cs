using System.Collections.Concurrent;
using System.Globalization;
using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>
/// The sum a run's pickups of one kind bring over n pickups, at the odds of <see cref="StageRunBounds.LuckOdds"/>:
/// each pickup is the kind with its share and then one of its amounts, all equally likely. Worked out exactly for
/// up to <see cref="ExactPickups"/> pickups and with the Chernoff bound beyond; kept once per distribution for the
/// process, so servers built on the same tables share it.
/// </summary>
internal sealed class PickupTail
{
    public const int ExactPickups = 512;

    private static readonly ConcurrentDictionary<string, PickupTail> s_known = new(StringComparer.Ordinal);

    private readonly double _share;
    private readonly int[] _amounts;
    private readonly Lazy<long[]> _exact;
    private readonly ConcurrentDictionary<int, long> _beyond = new();

    private PickupTail(double share, int[] amounts)
    {
        _share = share;
        _amounts = amounts;
        _exact = new Lazy<long[]>(Exact);
    }

    /// <summary>The kind's coins or gems; none when no kind gives them.</summary>
    public static PickupTail Of(List<ItemInGame> kinds, ItemRewardType.Enumeration reward, Func<ItemInGame, double> share, float ratePercent)
    {
        ItemInGame? kind = kinds.Where(k => StageRunBounds.Effect(k, reward) is not null).MaxBy(share);
        return kind is null ? Get(0, [0]) : Get(share(kind), StageRunBounds.Amounts(StageRunBounds.Effect(kind, reward)!, ratePercent));
    }

    /// <summary>The number of pickups of the kind.</summary>
    public static PickupTail Counting(List<ItemInGame> kinds, ItemRewardType.Enumeration reward, Func<ItemInGame, double> share)
    {
        double most = kinds.Where(k => StageRunBounds.Effect(k, reward) is not null).Select(share).DefaultIfEmpty(0).Max();
        return Get(most, [1]);
    }

    private static PickupTail Get(double share, int[] amounts)
    {
        string key = share.ToString("R", CultureInfo.InvariantCulture) + ":" + string.Join(',', amounts);
        return s_known.GetOrAdd(key, _ => new PickupTail(share, amounts));
    }

    /// <summary>The most <paramref name="pickups"/> pickups bring but at the odds of luck.</summary>
    public long Most(int pickups)
    {
        if (pickups <= 0 || _share <= 0 || _amounts.Max() <= 0)
            return 0;
        if (_share >= 1 && _amounts.Length == 1)
            return (long)pickups * _amounts[0];
        if (pickups <= ExactPickups)
            return _exact.Value[pickups];
        return _beyond.GetOrAdd(pickups, Chernoff);
    }

    // The sum's distribution pickup after pickup; for each count the least sum that luck passes only at the odds.
    private long[] Exact()
    {
        double limit = 1 / StageRunBounds.LuckOdds;
        int top = _amounts.Max();
        var most = new long[ExactPickups + 1];
        var sums = new double[ExactPickups * top + 1];
        var next = new double[sums.Length];
        sums[0] = 1;
        double each = _share / _amounts.Length;
        for (int n = 1; n <= ExactPickups; n++)
        {
            int reach = (n - 1) * top;
            Array.Clear(next, 0, reach + top + 1);
            for (int s = 0; s <= reach; s++)
            {
                double p = sums[s];
                if (p == 0)
                    continue;
                next[s] += p * (1 - _share);
                foreach (int amount in _amounts)
                    next[s + amount] += p * each;
            }
            (sums, next) = (next, sums);
            double tail = 0;
            int bound = reach + top;
            for (; bound > 0; bound--)
            {
                tail += sums[bound];
                if (tail > limit)
                    break;
            }
            most[n] = bound;
        }
        return most;
    }

    // P(sum ≥ s) ≤ e^(−θs) M(θ)^n for every θ > 0: the least such s at the odds, over a range of θ.
    private long Chernoff(int pickups)
    {
        double logOdds = Math.Log(StageRunBounds.LuckOdds);
        int top = _amounts.Max();
        double best = (double)pickups * top;
        for (int i = 1; i <= 400; i++)
        {
            double theta = i * 0.025 / top;
            double m = 1 - _share + _share * _amounts.Average(a => Math.Exp(theta * a));
            best = Math.Min(best, (pickups * Math.Log(m) + logOdds) / theta);
        }
        return (long)Math.Ceiling(best);
    }
}
