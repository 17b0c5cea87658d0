namespace Ondravel.Backend;

/// <summary>
/// Token buckets by key: each key may take <c>perSecond</c> a second on average, with a burst of <c>burst</c>.
/// A bucket may remember the session it last saw checked, so a request of that session can be counted before
/// the store is asked. Buckets that have filled up again are dropped now and then so the table does not grow
/// without end (a dropped bucket is a full one, so dropping it gives nobody more than waiting would).
/// </summary>
internal sealed class RateLimiter
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _perSecond;
    private readonly double _burst;
    private long _lastSweepMs;

    public RateLimiter(double perSecond, double burst)
    {
        _perSecond = Math.Max(1e-6, perSecond);
        _burst = Math.Max(1, burst);
    }

    /// <summary>Takes one for the key; false when it has used its share. A non-zero <paramref name="session"/> is remembered as checked.</summary>
    public bool TryTake(string key, long nowMs, int session = 0)
    {
        lock (_gate)
        {
            Bucket bucket = Refilled(key, nowMs);
            if (session != 0)
                bucket.Session = session;
            return Take(bucket);
        }
    }

    /// <summary>
    /// Takes one for the key when <paramref name="session"/> is the one last seen checked for it; null (nothing
    /// taken) when it is not known, so the request is counted once its session has been checked.
    /// </summary>
    public bool? TryTakeKnown(string key, int session, long nowMs)
    {
        lock (_gate)
        {
            if (session == 0 || !_buckets.TryGetValue(key, out Bucket? held) || held.Session != session)
                return null;
            return Take(Refilled(key, nowMs));
        }
    }

    /// <summary>Remembers a session just issued, taking nothing.</summary>
    public void Remember(string key, int session, long nowMs)
    {
        lock (_gate)
            Refilled(key, nowMs).Session = session;
    }

    private Bucket Refilled(string key, long nowMs)
    {
        if (nowMs - _lastSweepMs > 60_000)
            Sweep(nowMs);
        if (!_buckets.TryGetValue(key, out Bucket? bucket))
        {
            bucket = new Bucket { Tokens = _burst, AtMs = nowMs };
            _buckets[key] = bucket;
        }
        double refill = Math.Max(0, nowMs - bucket.AtMs) / 1000.0 * _perSecond;
        bucket.Tokens = Math.Min(_burst, bucket.Tokens + refill);
        bucket.AtMs = Math.Max(bucket.AtMs, nowMs);
        return bucket;
    }

    private static bool Take(Bucket bucket)
    {
        if (bucket.Tokens < 1)
            return false;
        bucket.Tokens -= 1;
        return true;
    }

    private void Sweep(long nowMs)
    {
        _lastSweepMs = nowMs;
        var full = new List<string>();
        foreach ((string key, Bucket bucket) in _buckets)
        {
            if (bucket.Tokens + Math.Max(0, nowMs - bucket.AtMs) / 1000.0 * _perSecond >= _burst)
                full.Add(key);
        }
        foreach (string key in full)
            _buckets.Remove(key);
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long AtMs;
        public int Session;
    }
}
