namespace Ondravel.Backend.Storage;

/// <summary>
/// One account's best run on one season's board of one world. <see cref="Nickname"/> is read with the row (the
/// account's current name) and not stored with it.
/// </summary>
public sealed record ScoreRow(int SeasonId, string WorldId, string Uid, string PublicId, int Score, long Timestamp,
    int CharacterId, int CharacterLevel, string Nickname = "");
