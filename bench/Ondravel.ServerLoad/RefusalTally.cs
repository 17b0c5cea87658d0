using System.Collections.Concurrent;
using System.Globalization;

namespace Ondravel.ServerLoad;

/// <summary>The answers of a load by function: how many, how many refused and why.</summary>
internal sealed class RefusalTally
{
    private readonly ConcurrentDictionary<string, int> _answered = new();
    private readonly ConcurrentDictionary<string, int> _refused = new();
    private readonly ConcurrentDictionary<string, int> _reasons = new();

    public void Add(string function, bool ok, string message)
    {
        _answered.AddOrUpdate(function, 1, (_, n) => n + 1);
        if (ok)
            return;
        _refused.AddOrUpdate(function, 1, (_, n) => n + 1);
        _reasons.AddOrUpdate(function + ": " + message, 1, (_, n) => n + 1);
    }

    public int Answered => _answered.Values.Sum();

    public int Refused => _refused.Values.Sum();

    /// <summary>The share refused, the functions by count with their refusals, and the reasons.</summary>
    public IEnumerable<string> Lines()
    {
        int answered = Answered;
        int refused = Refused;
        List<string> never = _answered.Keys.Where(f => _answered[f] == _refused.GetValueOrDefault(f)).Order().ToList();
        string nevers = never.Count > 0 ? string.Join(", ", never) : "none";
        yield return string.Create(CultureInfo.InvariantCulture,
            $"  refused: {refused} of {answered} answers of the load ({(answered == 0 ? 0 : 100.0 * refused / answered):0.00} %, its warm-up included); functions that never succeeded: {nevers}");
        foreach ((string function, int count) in _answered.OrderByDescending(p => p.Value))
        {
            int refusedHere = _refused.GetValueOrDefault(function);
            yield return $"  {function}: {count}" + (refusedHere > 0 ? $" ({refusedHere} refused)" : "");
        }
        foreach ((string reason, int count) in _reasons.OrderByDescending(p => p.Value).Take(8))
            yield return $"  refused {count}x, {reason}";
    }
}
