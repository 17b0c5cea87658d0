namespace Ondravel.ServerLoad;

/// <summary>
/// One account's planned send times, added by the arrival thread and taken in order by the account; a closed queue
/// answers -1 once it is empty.
/// </summary>
internal sealed class DueQueue
{
    private readonly Queue<long> _planned = new();
    private readonly SemaphoreSlim _count = new(0);

    /// <summary>
    /// Starts the thread that plans the arrivals: the k-th request of the whole load is due at k / (accounts x rate)
    /// seconds, for account k mod accounts, until <paramref name="bounded"/> says enough; then every queue is closed.
    /// </summary>
    public static Thread StartArrivals(DueQueue[] due, int rate, Func<bool> bounded)
    {
        var arrivals = new Thread(() =>
        {
            double ticksPerArrival = (double)System.Diagnostics.Stopwatch.Frequency / ((double)due.Length * rate);
            long first = System.Diagnostics.Stopwatch.GetTimestamp();
            for (long k = 0; !bounded();)
            {
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                for (long next = first + (long)(k * ticksPerArrival); next <= now; next = first + (long)(k * ticksPerArrival))
                    due[k++ % due.Length].Add(next);
                // A millisecond's sleep is as fine as the system's timers go; spinning would take a shared core.
                Thread.Sleep(1);
            }
            foreach (DueQueue queue in due)
                queue.Close();
        }) { IsBackground = true, Name = "Arrivals" };
        arrivals.Start();
        return arrivals;
    }

    public void Add(long planned)
    {
        lock (_planned)
            _planned.Enqueue(planned);
        _count.Release();
    }

    public void Close()
    {
        _count.Release();
    }

    public async Task<long> NextAsync()
    {
        await _count.WaitAsync().ConfigureAwait(false);
        lock (_planned)
        {
            if (_planned.Count > 0)
                return _planned.Dequeue();
            // Closed: let any other waiter see it too.
            _count.Release();
            return -1;
        }
    }
}
