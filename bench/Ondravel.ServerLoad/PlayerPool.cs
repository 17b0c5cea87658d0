using System.Diagnostics;

namespace Ondravel.ServerLoad;

/// <summary>
/// The players of a load, each either ready to send or waiting for its own time (a run in progress, a second
/// between two choices of a run). A sender takes a ready player, sends its request and gives it back; a player
/// whose next request is not due yet waits apart until it is. Players are taken in the order they became ready.
/// </summary>
internal sealed class PlayerPool
{
    private readonly Queue<LoadPlayer> _ready = new();
    private readonly PriorityQueue<LoadPlayer, long> _waiting = new();
    private readonly SemaphoreSlim _readyCount = new(0);
    private readonly object _gate = new();
    private bool _closed;

    public PlayerPool(IEnumerable<LoadPlayer> players)
    {
        foreach (LoadPlayer player in players)
            Return(player);
        var mover = new Thread(MoveDue) { IsBackground = true, Name = "Players due" };
        mover.Start();
    }

    /// <summary>A ready player, or null once the pool is closed.</summary>
    public async Task<LoadPlayer?> TakeAsync()
    {
        await _readyCount.WaitAsync().ConfigureAwait(false);
        lock (_gate)
        {
            if (_ready.Count > 0)
                return _ready.Dequeue();
            // Closed: let any other waiter see it too.
            _readyCount.Release();
            return null;
        }
    }

    public void Return(LoadPlayer player)
    {
        lock (_gate)
        {
            if (player.ReadyAt > Stopwatch.GetTimestamp())
            {
                _waiting.Enqueue(player, player.ReadyAt);
                return;
            }
            _ready.Enqueue(player);
        }
        _readyCount.Release();
    }

    public void Close()
    {
        lock (_gate)
            _closed = true;
        _readyCount.Release();
    }

    // A millisecond's sleep is as fine as the system's timers go; spinning would take a shared core.
    private void MoveDue()
    {
        while (true)
        {
            int moved = 0;
            lock (_gate)
            {
                if (_closed)
                    return;
                long now = Stopwatch.GetTimestamp();
                while (_waiting.TryPeek(out LoadPlayer? player, out long due) && due <= now)
                {
                    _waiting.Dequeue();
                    _ready.Enqueue(player);
                    moved++;
                }
            }
            if (moved > 0)
                _readyCount.Release(moved);
            Thread.Sleep(1);
        }
    }
}
