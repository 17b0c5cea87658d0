/*
 * Each new instance fills its own list with four entries, two for each platform, and the list
 * stays open to changes by whoever holds the instance.
 */
namespace Ondravel;

/// <summary>A small catalogue of test products, one consumable and one non-consumable per store; the purchases do not read it.</summary>
public sealed class InAppProduct
{
    public enum Platform
    {
        GooglePlay = 0,
        AppStore = 1,
    }

    public enum ProductType
    {
        Consumable = 0,
        Nonconsumable = 1,
    }

    public InAppProduct()
    {
        // Both passes add the same two ids, so an id alone matches two entries; it takes Platform
        // together with Type to pick out one.
        foreach (Platform platform in new[] { Platform.GooglePlay, Platform.AppStore })
        {
            Catalogue.Add(new Info { Platform = platform, Type = ProductType.Consumable, Id = "com.quorvale.ondravel.consumable.test.01", DefaultPriceTag = "$0.99" });
            Catalogue.Add(new Info { Platform = platform, Type = ProductType.Nonconsumable, Id = "com.quorvale.ondravel.nonconsumable.test.01", DefaultPriceTag = "$0.99" });
        }
    }

    public List<Info> Catalogue { get; } = new();

    [Serializable]
    public sealed class Info
    {
        public Platform Platform { get; set; }

        public ProductType Type { get; set; }

        public string Id { get; set; } = "com.quorvale.ondravel.undefined";

        public string DefaultPriceTag { get; set; } = "---";
    }
}
