namespace Ondravel.Backend;

/// <summary>
/// Per-account token buckets: each account may send <c>rate</c> requests a second, with a burst of the same size.
/// Buckets of accounts gone quiet are dropped now and then so the table does not grow without end.
/// </summary>
internal sealed class RateLimiter
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _rate;
    private long _lastSweepMs;

    public RateLimiter(int requestsPerSecond)
    {
        _rate = Math.Max(1, requestsPerSecond);
    }

    /// <summary>Takes one request for the account; false when it has used its share of this second.</summary>
    public bool TryTake(string key, long nowMs)
    {
        lock (_gate)
        {
            if (nowMs - _lastSweepMs > 60_000)
                Sweep(nowMs);
            if (!_buckets.TryGetValue(key, out Bucket? bucket))
            {
                bucket = new Bucket { Tokens = _rate, AtMs = nowMs };
                _buckets[key] = bucket;
            }
            double refill = Math.Max(0, nowMs - bucket.AtMs) / 1000.0 * _rate;
            bucket.Tokens = Math.Min(_rate, bucket.Tokens + refill);
            bucket.AtMs = Math.Max(bucket.AtMs, nowMs);
            if (bucket.Tokens < 1)
                return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private void Sweep(long nowMs)
    {
        _lastSweepMs = nowMs;
        var quiet = new List<string>();
        foreach ((string key, Bucket bucket) in _buckets)
        {
            if (nowMs - bucket.AtMs > 10_000)
                quiet.Add(key);
        }
        foreach (string key in quiet)
            _buckets.Remove(key);
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long AtMs;
    }
}
