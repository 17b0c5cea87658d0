using GameData;

namespace Ondravel.Game.Core.Client.Purchases;

/// <summary>
/// Whether the shop offers a product to the account as the server last described it: a daily offer that is on
/// today's list and not sold out, a one-shot product not bought yet, a fixed term not running. The shop opens the
/// store only for a product on offer, so a player never pays for what the server would not deliver.
/// </summary>
public static class ShopOffer
{
    public static bool IsOffered(ProductList product, User? user, long nowSeconds)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (user is null)
            return true;
        if (product.ShopType == ProductList.Types.ShopType.Daily)
        {
            DailyProductData.Types.State? state = user.DailyProducts?.States.FirstOrDefault(s => s.ProductId == product.ProductId);
            if (state is null || state.IsSoldOut)
                return false;
        }
        if (product.SellType == ProductList.Types.SellType.Oneshot && user.BoughtOnce.Contains(product.ProductId))
            return false;
        if (product.SellType == ProductList.Types.SellType.Maintain
            && user.FixedTermProducts.Any(t => t.ProductId == product.ProductId && t.Expiration > nowSeconds))
            return false;
        return true;
    }
}
