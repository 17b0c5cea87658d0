using System.Globalization;

namespace Ondravel.Services.Store;

/// <summary>
/// What the local store sells: the game's nineteen store products, each with the title, price and currency the
/// store shows. This is the store's own data, not the game's: the shop table names these ids in its store column.
/// </summary>
public static class LocalStoreCatalogue
{
    public const string Currency = "USD";

    public static readonly IReadOnlyList<LocalStoreItem> Items =
    [
        Item("com.quorvale.ondravel.consumable.tier1.01", "Gems, tier 1", 0.99m),
        Item("com.quorvale.ondravel.consumable.tier2.01", "Gems, tier 2", 1.99m),
        Item("com.quorvale.ondravel.consumable.tier10.01", "Gems, tier 10", 9.99m),
        Item("com.quorvale.ondravel.consumable.tier50.01", "Gems, tier 50", 49.99m),
        Item("com.quorvale.ondravel.consumable.tier60.01", "Gems, tier 60", 59.99m),
        Item("com.quorvale.ondravel.consumable.monthly.01", "Monthly pass", 4.99m),
        Item("com.quorvale.ondravel.consumable.monthly.02", "Monthly pass, large", 9.99m),
        Item("com.quorvale.ondravel.consumable.package.01", "Package 1", 4.99m),
        Item("com.quorvale.ondravel.consumable.package.02", "Package 2", 2.99m),
        Item("com.quorvale.ondravel.consumable.package.03", "Package 3", 1.99m),
        Item("com.quorvale.ondravel.consumable.package.04", "Package 4", 2.99m),
        Item("com.quorvale.ondravel.consumable.package.05", "Package 5", 4.99m),
        Item("com.quorvale.ondravel.consumable.package.06", "Package 6", 7.99m),
        Item("com.quorvale.ondravel.consumable.package.07", "Package 7", 9.99m),
        Item("com.quorvale.ondravel.consumable.package.08", "Package 8", 14.99m),
        Item("com.quorvale.ondravel.consumable.package.09", "Package 9", 19.99m),
        Item("com.quorvale.ondravel.consumable.package.10", "Package 10", 29.99m),
        Item("com.quorvale.ondravel.consumable.package.11", "Package 11", 49.99m),
        Item("com.quorvale.ondravel.consumable.package.12", "Package 12", 99.99m),
    ];

    private static readonly Dictionary<string, LocalStoreItem> s_byId = Items.ToDictionary(i => i.Id, StringComparer.Ordinal);

    /// <summary>The item of that store id, or null when the store does not sell it.</summary>
    public static LocalStoreItem? Find(string id) => s_byId.GetValueOrDefault(id);

    private static LocalStoreItem Item(string id, string title, decimal price) =>
        new(id, title, price, Currency, "$" + price.ToString("0.00", CultureInfo.InvariantCulture));
}
