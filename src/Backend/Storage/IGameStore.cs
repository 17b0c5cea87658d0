namespace Ondravel.Backend.Storage;

/// <summary>
/// Where the server keeps its accounts. Every request runs as one transaction: <see cref="Run{T}"/> commits when
/// the work returns and rolls back when it throws, and the answer leaves only after the commit.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>Runs <paramref name="work"/> in one transaction; <paramref name="durable"/> asks for a write that survives a power cut (purchases).</summary>
    T Run<T>(bool durable, Func<IStoreSession, T> work);

    /// <summary>How many transactions the store runs side by side (one for a file that takes one writer at a time).</summary>
    int ParallelTransactions => 1;
}
