namespace Ondravel.Schema;

/// <summary>
/// The game's store products, the same ids in every store: what the purchase manager registers and what the shop
/// table's store column may name. The content tool refuses a shop row that names another.
/// </summary>
public static class StoreProductIds
{
    public static readonly IReadOnlyList<string> Consumable =
    [
        "com.quorvale.ondravel.consumable.tier1.01",
        "com.quorvale.ondravel.consumable.tier2.01",
        "com.quorvale.ondravel.consumable.tier10.01",
        "com.quorvale.ondravel.consumable.tier50.01",
        "com.quorvale.ondravel.consumable.tier60.01",
        "com.quorvale.ondravel.consumable.monthly.01",
        "com.quorvale.ondravel.consumable.monthly.02",
        "com.quorvale.ondravel.consumable.package.01",
        "com.quorvale.ondravel.consumable.package.02",
        "com.quorvale.ondravel.consumable.package.03",
        "com.quorvale.ondravel.consumable.package.04",
        "com.quorvale.ondravel.consumable.package.05",
        "com.quorvale.ondravel.consumable.package.06",
        "com.quorvale.ondravel.consumable.package.07",
        "com.quorvale.ondravel.consumable.package.08",
        "com.quorvale.ondravel.consumable.package.09",
        "com.quorvale.ondravel.consumable.package.10",
        "com.quorvale.ondravel.consumable.package.11",
        "com.quorvale.ondravel.consumable.package.12",
    ];
}
