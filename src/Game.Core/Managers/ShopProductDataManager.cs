using GameData;
using Ondravel.Engine;

namespace Ondravel.Game.Core.Managers;

/// <summary>
/// The shop's products (tab, cost, refresh and look) and what each grants. Purchases and their rewards are the
/// server's; this manager only describes products. Loaded once when the single instance starts up; it survives
/// scene loads.
/// </summary>
public sealed class ShopProductDataManager : SingletonComponent<ShopProductDataManager>
{
    private readonly OrderedDictionary<string, ProductList> _products = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, ProductReward> _rewards = new(StringComparer.Ordinal);

    /// <summary>Every product by id, in table order (a repeated id keeps its first place with the later row).</summary>
    public IReadOnlyDictionary<string, ProductList> GetProductList() => _products;

    public ProductList? GetProduct(string productID) => _products.GetValueOrDefault(productID);

    public IReadOnlyDictionary<string, ProductReward> GetProductReward() => _rewards;

    public ProductReward? GetReward(string rewardId) => _rewards.GetValueOrDefault(rewardId);

    protected override void OnAwake()
    {
        LoadTable();
        SceneManager.KeepAcrossLoads(Entity);
    }

    private void LoadTable()
    {
        _products.Clear();
        _rewards.Clear();
        foreach (ProductList row in Loader.GetData<ProductList>("ShopProduct_ProductList"))
            _products[row.ProductId] = row;
        foreach (ProductReward row in Loader.GetData<ProductReward>("ShopProduct_ProductReward"))
            _rewards[row.ProductRewardId] = row;
    }
}
