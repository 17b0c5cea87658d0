namespace Ondravel.Services.Store;

/// <summary>What the player does on the local store's purchase sheet.</summary>
public enum LocalStoreChoice
{
    /// <summary>Pays: the purchase is delivered with a signed receipt.</summary>
    Buy = 0,

    /// <summary>Closes the sheet without paying.</summary>
    Cancel = 1,

    /// <summary>The payment is declined.</summary>
    Fail = 2,

    /// <summary>Pays later: the purchase waits, and is delivered at the store's next start.</summary>
    PayLater = 3,
}
