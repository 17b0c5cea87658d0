using System.Collections.Concurrent;
using Ondravel.Services.Functions;

namespace Ondravel.Backend.Hosting;

/// <summary>
/// The App's default transport: calls go to the game server inside the process, one at a time on a worker
/// thread of their own (or on several, for a store that runs transactions side by side), so the frame loop never
/// waits on the store; the call layer sees each answer on a later frame. Errors arrive as faulted tasks holding a
/// <see cref="FunctionsException"/>, as over HTTP.
/// </summary>
public sealed class InProcessFunctions : ICloudFunctions, IDisposable
{
    private readonly GameServer _server;
    private readonly BlockingCollection<Work> _queue = new();
    private readonly Thread[] _workers;

    public InProcessFunctions(GameServer server, int workers = 1)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _workers = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Serve) { IsBackground = true, Name = "Game server" };
            _workers[i].Start();
        }
    }

    public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default) =>
        CallAsync(name, base64Argument, RequestAdmission.InProcessSource, cancellationToken);

    /// <summary>A call that came from <paramref name="source"/> (a connection's address), which limits what it may cost others.</summary>
    public Task<string> CallAsync(string name, string base64Argument, string source, CancellationToken cancellationToken = default)
    {
        var work = new Work(name, base64Argument, source, cancellationToken);
        try
        {
            _queue.Add(work, cancellationToken);
        }
        catch (InvalidOperationException)
        {
            return Task.FromException<string>(new FunctionsException(FunctionsErrorCode.Unavailable, "the game server has stopped"));
        }
        catch (OperationCanceledException)
        {
            return Task.FromCanceled<string>(cancellationToken);
        }
        return work.Completion.Task;
    }

    /// <summary>Finishes the calls already queued, then stops the workers.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (Thread worker in _workers)
            worker.Join();
        _queue.Dispose();
    }

    private void Serve()
    {
        foreach (Work work in _queue.GetConsumingEnumerable())
        {
            if (work.Cancellation.IsCancellationRequested)
            {
                work.Completion.TrySetCanceled(work.Cancellation);
                continue;
            }
            try
            {
                work.Completion.TrySetResult(_server.Call(work.Name, work.Argument, work.Source));
            }
            catch (FunctionsException e)
            {
                work.Completion.TrySetException(e);
            }
            catch (Exception e)
            {
                work.Completion.TrySetException(new FunctionsException(FunctionsErrorCode.Internal, "the game server failed", e));
            }
        }
    }

    private sealed class Work
    {
        public Work(string name, string argument, string source, CancellationToken cancellation)
        {
            Name = name;
            Argument = argument;
            Source = source;
            Cancellation = cancellation;
        }

        public string Name { get; }
        public string Argument { get; }
        public string Source { get; }
        public CancellationToken Cancellation { get; }

        // Continuations run on the pool, never on the worker, so a caller cannot stall the server.
        public TaskCompletionSource<string> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
