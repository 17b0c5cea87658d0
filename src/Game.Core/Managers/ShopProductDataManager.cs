using GameData;
using Ondravel.Engine;

/// <summary>
/// The shop's products (tab, cost, refresh and look) and what each grants. Purchases and their rewards are the
/// server's; this manager only describes products. Loaded once when the single instance starts up; it survives
/// scene loads.
/// </summary>
public sealed class ShopProductDataManager : SingletonComponent<ShopProductDataManager>
{
    private readonly OrderedDictionary<string, ProductList> products = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, ProductReward> rewards = new(StringComparer.Ordinal);

    /// <summary>Every product by id, in table order (a repeated id keeps its first place with the later row).</summary>
    public IReadOnlyDictionary<string, ProductList> GetProductList() => products;

    public ProductList? GetProduct(string productID) => products.GetValueOrDefault(productID);

    public IReadOnlyDictionary<string, ProductReward> GetProductReward() => rewards;

    public ProductReward? GetReward(string rewardId) => rewards.GetValueOrDefault(rewardId);

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void LoadTable()
    {
        products.Clear();
        rewards.Clear();
        foreach (ProductList row in Loader.GetData<ProductList>("ShopProduct_ProductList"))
            products[row.ProductId] = row;
        foreach (ProductReward row in Loader.GetData<ProductReward>("ShopProduct_ProductReward"))
            rewards[row.ProductRewardId] = row;
    }
}
