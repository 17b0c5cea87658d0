namespace Ondravel.Backend.Storage;

/// <summary>What one transaction of the store can read and write.</summary>
public interface IStoreSession
{
    /// <summary>The guest account of this device; never an account of the game service.</summary>
    StoredAccount? FindAccountByDevice(string deviceId);

    /// <summary>The account of the game service's player <paramref name="subject"/>; never a guest account.</summary>
    StoredAccount? FindAccountByGameService(string subject);

    StoredAccount? FindAccount(string uid);

    /// <summary>A new account, found later by its device (a guest) or by its game-service subject: exactly one of the two is set.</summary>
    void InsertAccount(StoredAccount account);

    void SaveAccount(StoredAccount account);

    /// <summary>The uxt of the account's current session, or null when it never logged in.</summary>
    int? FindSession(string uid);

    void SetSession(string uid, int uxt, long issuedAt);

    StoredRun? FindRun(string runId);

    void SaveRun(StoredRun run);

    /// <summary>True when a receipt with this store transaction id was already taken (by anyone).</summary>
    bool IsReceiptKnown(string transactionId);

    void AddReceipt(string transactionId, string uid, string productId, long takenAt);

    /// <summary>The uid that holds the name (ignoring case), or null.</summary>
    string? FindNicknameOwner(string nickname);

    /// <summary>Gives the account this name, releasing the one it held.</summary>
    void SetNickname(string uid, string nickname);

    ScoreRow? FindScore(int seasonId, string worldId, string uid);

    void SaveScore(ScoreRow row);

    /// <summary>The best rows of one board, best first (higher score, then the earlier time).</summary>
    List<ScoreRow> TopScores(int seasonId, string worldId, int count);

    /// <summary>How many rows of the board stand before this one.</summary>
    int CountBetter(ScoreRow row);

    /// <summary>
    /// The board's first <paramref name="count"/> rows and the caller's own row with its place, read together;
    /// without a row of its own the caller is placed as <paramref name="placeAs"/>.
    /// </summary>
    BoardView ReadBoard(int seasonId, string worldId, string uid, int count, ScoreRow placeAs)
    {
        List<ScoreRow> top = TopScores(seasonId, worldId, count);
        ScoreRow? own = FindScore(seasonId, worldId, uid);
        return new BoardView(top, own, CountBetter(own ?? placeAs));
    }
}
