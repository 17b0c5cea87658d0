/*
 * Passes each store transaction to a wrapped store, but can make the account save inside it fail.
 * Run delegates to the inner store and, while Failing is set, gives the work a Session that
 * forwards every call except SaveAccount, which throws. Writes made before that point have already
 * reached the inner session, so what becomes of them depends on how the inner store treats work
 * that throws.
 */
using Ondravel.Backend.Storage;

namespace Ondravel.Backend.Tests.Fixtures;

/// <summary>A store whose transactions fail at the account's save while <see cref="Failing"/> is set, after the rule did its writes.</summary>
internal sealed class FaultyStore : IGameStore
{
    private readonly IGameStore _inner;

    public FaultyStore(IGameStore inner)
    {
        _inner = inner;
    }

    public bool Failing { get; set; }

    /// <summary>
    /// Failing is read when the inner store invokes the work, not when the fixture is built, so a
    /// test can switch it between two calls on one store. The exception passes out of the work into
    /// the inner Run; nothing here catches it.
    /// </summary>
    public T Run<T>(bool durable, Func<IStoreSession, T> work) => _inner.Run(durable, session => work(Failing ? new Session(session) : session));

    /// <summary>
    /// The wrapper owns the store it was given: disposing it ends the inner store too.
    /// </summary>
    public void Dispose() => _inner.Dispose();

    private sealed class Session : IStoreSession
    {
        private readonly IStoreSession _inner;

        public Session(IStoreSession inner)
        {
            _inner = inner;
        }

        public StoredAccount? FindAccountByDevice(string deviceId) => _inner.FindAccountByDevice(deviceId);
        public StoredAccount? FindAccountByGameService(string subject) => _inner.FindAccountByGameService(subject);
        public StoredAccount? FindAccount(string uid) => _inner.FindAccount(uid);
        public void InsertAccount(StoredAccount account) => _inner.InsertAccount(account);
        /// <summary>
        /// Throws before touching the inner session, so the account row is never handed on.
        /// </summary>
        public void SaveAccount(StoredAccount account) => throw new IOException("the disk is full");
        public int? FindSession(string uid) => _inner.FindSession(uid);
        public void SetSession(string uid, int uxt, long issuedAt) => _inner.SetSession(uid, uxt, issuedAt);
        public StoredRun? FindRun(string runId) => _inner.FindRun(runId);
        public void SaveRun(StoredRun run) => _inner.SaveRun(run);
        public bool IsReceiptKnown(string transactionId) => _inner.IsReceiptKnown(transactionId);
        public void AddReceipt(string transactionId, string uid, string productId, long takenAt) => _inner.AddReceipt(transactionId, uid, productId, takenAt);
        public string? FindNicknameOwner(string nickname) => _inner.FindNicknameOwner(nickname);
        public void SetNickname(string uid, string nickname) => _inner.SetNickname(uid, nickname);
        public ScoreRow? FindScore(int seasonId, string worldId, string uid) => _inner.FindScore(seasonId, worldId, uid);
        public void SaveScore(ScoreRow row) => _inner.SaveScore(row);
        public List<ScoreRow> TopScores(int seasonId, string worldId, int count) => _inner.TopScores(seasonId, worldId, count);
        public int CountBetter(ScoreRow row) => _inner.CountBetter(row);
    }
}
