namespace Ondravel.Services.Store;

/// <summary>
/// What the store tells about a product in the player's own terms: the price as the store writes it ("$0.99"), the
/// price as a number, the ISO code of its currency, and the title. An empty record stands for "not known yet".
/// </summary>
public sealed record StoreProductMetadata(string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode, string LocalizedTitle)
{
    public static StoreProductMetadata Empty { get; } = new("", 0m, "", "");
}
