namespace Ondravel.Services.Store;

/// <summary>How the store sells a product: used up when confirmed, or owned for good.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
}
