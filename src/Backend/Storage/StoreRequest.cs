using System.Runtime.ExceptionServices;

namespace Ondravel.Backend.Storage;

/// <summary>
/// One request's work waiting for the store's writer. The writer runs it inside a group's transaction; its caller
/// waits until the group has committed (or failed) and only then sees the result.
/// </summary>
internal abstract class StoreRequest
{
    private readonly ManualResetEventSlim _done = new(false, spinCount: 0);
    private ExceptionDispatchInfo? _error;

    protected StoreRequest(bool durable)
    {
        Durable = durable;
    }

    public bool Durable { get; }

    /// <summary>Runs the work; false when it threw, so its savepoint is rolled back.</summary>
    public bool Execute(IStoreSession session)
    {
        try
        {
            Run(session);
            return true;
        }
        catch (Exception e)
        {
            _error = ExceptionDispatchInfo.Capture(e);
            return false;
        }
    }

    /// <summary>The group committed: the caller may have its result (or its own error).</summary>
    public void Answer() => _done.Set();

    /// <summary>The group did not commit: nothing of this request was kept.</summary>
    public void Fail(Exception error)
    {
        _error ??= ExceptionDispatchInfo.Capture(error);
        _done.Set();
    }

    protected abstract void Run(IStoreSession session);

    protected void WaitForCommit()
    {
        _done.Wait();
        _done.Dispose();
        _error?.Throw();
    }
}

/// <summary>A store request that answers a <typeparamref name="T"/>.</summary>
internal sealed class StoreRequest<T> : StoreRequest
{
    private readonly Func<IStoreSession, T> _work;
    private T? _result;

    public StoreRequest(bool durable, Func<IStoreSession, T> work)
        : base(durable)
    {
        _work = work;
    }

    public T Await()
    {
        WaitForCommit();
        return _result!;
    }

    protected override void Run(IStoreSession session) => _result = _work(session);
}
