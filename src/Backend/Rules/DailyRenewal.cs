using GameData;

namespace Ondravel.Backend.Rules;

/// <summary>
/// What a day turn (00:00 UTC) renews, applied whenever an account is read on a later day: the daily shop's
/// offers, the daily claim of every fixed-term product still running, and the free daily products.
/// </summary>
public static class DailyRenewal
{
    public static void Apply(RuleContext context)
    {
        if (context.Account.Day == context.Today && context.User.DailyProducts is not null && context.User.DailyProducts.Expiration > context.Now)
            return;
        context.Account.Day = context.Today;
        var daily = new DailyProductData { Expiration = context.NextDayTurn };
        foreach (ProductList product in context.Rules.Tables.Products)
        {
            if (product.ShopType == ProductList.Types.ShopType.Daily)
                daily.States.Add(new DailyProductData.Types.State { ProductId = product.ProductId, IsSoldOut = false });
        }
        context.User.DailyProducts = daily;
        foreach (FixedTermProductData term in context.User.FixedTermProducts)
            term.HasReward = term.Expiration > context.Now;
        context.Account.FreeTakenToday.Clear();
    }
}
