namespace Ondravel.Services.Store;

/// <summary>
/// A purchase the local store has not finished: paid and waiting for the game's confirmation (with its signed
/// receipt), or waiting for a payment made later (no receipt yet). Kept in the store's file until finished.
/// </summary>
public sealed record UnfinishedPurchase(string StoreId, string TransactionId, string Payload, bool Deferred, string Receipt);
