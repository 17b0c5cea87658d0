namespace Ondravel.ServerLoad;

/// <summary>
/// One account's planned send times, added by the arrival thread and taken in order by the account; a closed queue
/// answers -1 once it is empty.
/// </summary>
internal sealed class DueQueue
{
    private readonly Queue<long> _planned = new();
    private readonly SemaphoreSlim _count = new(0);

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
