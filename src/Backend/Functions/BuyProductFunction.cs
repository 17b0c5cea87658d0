using GameData;
using Ondravel.Backend.Storage;
using Ondravel.Engine.Logging;
using Ondravel.Backend.Rules;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;

namespace Ondravel.Backend.Functions;

/// <summary>
/// "buyProduct": a shop product by its cost type. AD within the product's video charges (one charge returns
/// every "adRefreshValue" seconds, up to "adMaxStackCount"); GOLD (coins) or GEM (crystals) at the table's cost,
/// or once a day when the cost is below 1; CASH with a receipt of the local store for the product's store id,
/// signed by the store's key, whose payload is the caller. A receipt taken before answers as it did, with no
/// second grant. A paid receipt the account cannot have (the product not on offer to it) is never refused: it
/// is recorded as owed and answered so (<see cref="BuyProductResponse.Owed"/>), and the client has the store
/// refund it. What the store must keep (a stale session, another account's receipt, a server without the
/// store's key) is a transport error, never a refusal: the client consumes a refused purchase for good.
/// </summary>
internal sealed class BuyProductFunction : AccountFunction<BuyProductRequest, BuyProductResponse>
{
    /// <summary>The video charges an AD product holds now, and the time its charging counts from.</summary>
    public static (int Available, int CountsFrom) AdCharges(ProductList product, AdProductData? record, int now)
    {
        int max = Math.Max(0, product.AdMaxStackCount);
        if (record is null)
            return (max, now);
        long refresh = Math.Max(1, product.AdRefreshValue);
        long passed = Math.Max(0, (long)now - record.LastUpdatedAt);
        long returned = passed / refresh;
        long available = Math.Clamp(record.StackCount + returned, 0, max);
        // A full stack stops the clock; otherwise the partial charge in progress is kept.
        int countsFrom = available >= max ? now : (int)Math.Min(now, record.LastUpdatedAt + returned * refresh);
        return ((int)available, countsFrom);
    }

    protected override bool IsDurable(BuyProductRequest request) => request.Receipt.Length > 0;

    protected override void OnStaleSession(BuyProductRequest request)
    {
        if (request.Receipt.Length > 0)
            throw new FunctionsException(FunctionsErrorCode.Unauthenticated, "session expired; sign in again to deliver the purchase");
    }

    protected override BuyProductResponse Handle(RuleContext context, BuyProductRequest request)
    {
        MoveLegacyBoughtOnce(context);
        ProductList? product = context.Rules.Products.GetValueOrDefault(request.ProductId);
        // A receipt is judged before the product: once it is a payment of this account, it is delivered or owed.
        if (request.Receipt.Length > 0 || product?.ProductCostType == ProductList.Types.CostType.Cash)
            return Paid(context, product, request);
        if (product is null)
            throw new RefusedException("there is no such product");
        var response = new BuyProductResponse { Success = true };
        switch (product.ProductCostType)
        {
            case ProductList.Types.CostType.Ad:
                CheckOffered(context, product);
                (int available, int countsFrom) = AdCharges(product, context.User.AdProducts.GetValueOrDefault(product.ProductId), context.NowSeconds);
                if (available < 1)
                    throw new RefusedException("no video charge is left for this product");
                var charges = new AdProductData { StackCount = available - 1, LastUpdatedAt = countsFrom };
                context.User.AdProducts[product.ProductId] = charges;
                response.AdProductData = charges.Clone();
                break;
            case ProductList.Types.CostType.Gold:
            case ProductList.Types.CostType.Gem:
                CheckOffered(context, product);
                Wallet.Types.CurrencyType currency = product.ProductCostType == ProductList.Types.CostType.Gold
                    ? Wallet.Types.CurrencyType.Coin
                    : Wallet.Types.CurrencyType.Cash;
                if (product.Cost < 1)
                {
                    if (context.Account.FreeTakenToday.Contains(product.ProductId))
                        throw new RefusedException("today's free one was already taken");
                    context.Account.FreeTakenToday.Add(product.ProductId);
                }
                else if (!context.TrySpend(currency, product.Cost))
                {
                    throw new RefusedException("not enough to pay for this");
                }
                break;
            default:
                throw new RefusedException("this product cannot be bought");
        }
        Deliver(context, product, response);
        return Completed(context, response);
    }

    /// <summary>
    /// A real-money purchase. The receipt is checked first; a payment of this account is then delivered once, or,
    /// when the account cannot have the product (not on offer to it, not sold for money, not the receipt's
    /// product), taken and recorded as owed: nothing is granted and the client has the store refund it. Either way
    /// the receipt is known from then on, and sent again it gets the same outcome with no second grant.
    /// </summary>
    private static BuyProductResponse Paid(RuleContext context, ProductList? product, BuyProductRequest request)
    {
        StoreReceipt receipt = ReadReceipt(context, request.Receipt);
        if (context.Store.IsReceiptKnown(receipt.TransactionId))
        {
            OwedPurchase? owed = context.Account.OwedPurchases.FirstOrDefault(o => o.TransactionId == receipt.TransactionId);
            return owed is null ? Completed(context, new BuyProductResponse { Success = true }) : OwedAnswer(context, owed);
        }

        string? undeliverable = product is null ? "there is no such product"
            : product.ProductCostType != ProductList.Types.CostType.Cash || product.StoreId.Length == 0 ? "this product is not sold for money"
            : receipt.StoreId != product.StoreId ? "the store receipt is for another product"
            : WhyNotOffered(context, product);
        context.Store.AddReceipt(receipt.TransactionId, context.User.Uid, product?.ProductId ?? request.ProductId, context.Now);
        if (undeliverable is not null)
        {
            var owed = new OwedPurchase
            {
                TransactionId = receipt.TransactionId,
                ProductId = request.ProductId,
                StoreId = receipt.StoreId,
                TakenAt = context.Now,
                Outcome = undeliverable,
            };
            context.Account.OwedPurchases.Add(owed);
            Log.Warning("buyProduct: the paid receipt " + receipt.TransactionId + " of " + context.User.Uid + " for " + request.ProductId
                + " is owed back (" + undeliverable + ").");
            return OwedAnswer(context, owed);
        }
        var response = new BuyProductResponse { Success = true };
        Deliver(context, product!, response);
        return Completed(context, response);
    }

    // The account's state after the purchase, on a success or an owed answer alike.
    private static BuyProductResponse Completed(RuleContext context, BuyProductResponse response)
    {
        response.Wallet = context.WalletCopy();
        response.Level = context.User.Level;
        response.Exp = context.User.Exp;
        response.NewClearedJournalIds.AddRange(context.ClearedJournals);
        foreach ((int slot, DailyQuestData quest) in context.ChangedQuests)
            response.DailyQuests[slot] = quest;
        AddProductStates(context, response);
        return response;
    }

    private static BuyProductResponse OwedAnswer(RuleContext context, OwedPurchase owed) =>
        Completed(context, new BuyProductResponse
        {
            Success = false,
            Owed = true,
            Message = owed.Outcome + ": nothing was granted, and the payment is refunded",
        });

    protected override BuyProductResponse Refuse(string message, RuleContext? context, BuyProductRequest request)
    {
        BuyProductResponse refusal = Plain(message);
        if (context is not null)
            AddProductStates(context, refusal);
        return refusal;
    }

    private static void AddProductStates(RuleContext context, BuyProductResponse response)
    {
        response.DailyProducts = context.User.DailyProducts?.Clone();
        response.FixedTermProducts.AddRange(context.User.FixedTermProducts.Select(t => t.Clone()));
        response.BoughtOnce.AddRange(context.User.BoughtOnce);
    }

    private static void CheckOffered(RuleContext context, ProductList product)
    {
        if (WhyNotOffered(context, product) is { } reason)
            throw new RefusedException(reason);
    }

    // Why the shop does not offer the product to this account now, or null when it does: daily offers sold out,
    // one-shot products and characters owned, fixed terms running.
    private static string? WhyNotOffered(RuleContext context, ProductList product)
    {
        if (product.ShopType == ProductList.Types.ShopType.Daily)
        {
            DailyProductData.Types.State? state = context.User.DailyProducts?.States.FirstOrDefault(s => s.ProductId == product.ProductId);
            if (state is null || state.IsSoldOut)
                return "this daily offer is sold out";
        }
        if (product.SellType == ProductList.Types.SellType.Oneshot && context.User.BoughtOnce.Contains(product.ProductId))
            return "this product can be bought only once";
        if (product.SellType == ProductList.Types.SellType.Maintain
            && context.User.FixedTermProducts.Any(t => t.ProductId == product.ProductId && t.Expiration > context.Now))
            return "this product is still running";
        if (context.Rules.RewardOf(product) is { } reward
            && reward.ProductReward_.Count > 0
            && reward.ProductReward_.All(r => r.RewardType == RewardType.Enumeration.Character && context.HasCharacter((int)r.RewardParameter2)))
            return "you already have this character";
        return null;
    }

    // One-shot purchases of accounts written before the user record carried them move there, where the client sees them.
    private static void MoveLegacyBoughtOnce(RuleContext context)
    {
        if (context.Account.BoughtOnce.Count == 0)
            return;
        foreach (string productId in context.Account.BoughtOnce)
        {
            if (!context.User.BoughtOnce.Contains(productId))
                context.User.BoughtOnce.Add(productId);
        }
        context.Account.BoughtOnce.Clear();
    }

    private static void Deliver(RuleContext context, ProductList product, BuyProductResponse response)
    {
        if (product.ShopType == ProductList.Types.ShopType.Daily && context.User.DailyProducts is { } daily)
        {
            foreach (DailyProductData.Types.State state in daily.States.Where(s => s.ProductId == product.ProductId))
                state.IsSoldOut = true;
        }
        if (product.SellType == ProductList.Types.SellType.Oneshot)
            context.User.BoughtOnce.Add(product.ProductId);
        if (product.SellType == ProductList.Types.SellType.Maintain)
        {
            // A fixed term runs for its days from the day turn after the purchase; its rewards come by the daily claim.
            FixedTermProductData? held = context.User.FixedTermProducts.FirstOrDefault(t => t.ProductId == product.ProductId);
            if (held is null)
            {
                held = new FixedTermProductData { ProductId = product.ProductId };
                context.User.FixedTermProducts.Add(held);
            }
            held.BuyTime = context.NowSeconds;
            held.Expiration = (int)Math.Min(int.MaxValue, context.NextDayTurn + (Math.Max(1, product.MaintainDays) - 1L) * 86400);
            held.HasReward = true;
            return;
        }
        if (context.Rules.RewardOf(product) is { } reward)
            response.RewardPacks.AddRange(context.GrantPacks(reward.ProductReward_));
        var rewards = new List<Reward>();
        context.EvaluateUnlocks(rewards);
        context.EvaluateJournals(rewards, journal => JournalRules.StandingMet(context, journal));
        if (rewards.Count > 0)
        {
            var pack = new RewardPack { Tag = RewardPack.Types.Tag.Single };
            pack.Rewards.AddRange(rewards);
            response.RewardPacks.Add(pack);
        }
    }

    // The receipt when it is a payment of this account. Throws a refusal for a receipt that is bad for good (no
    // payment of the store's), a transport error for what the store must keep and try again.
    private static StoreReceipt ReadReceipt(RuleContext context, string receiptText)
    {
        if (!StoreReceipt.TryParse(receiptText, out StoreReceipt? receipt) || receipt is null)
            throw new RefusedException("the store receipt cannot be read");
        if (context.StoreKey is null)
            throw new FunctionsException(FunctionsErrorCode.FailedPrecondition, "this server does not know the store's key; the purchase is kept");
        if (!receipt.Verify(context.StoreKey))
            throw new RefusedException("the store receipt is not signed by the store");
        if (receipt.Payload != context.User.Uid)
            throw new FunctionsException(FunctionsErrorCode.PermissionDenied, "the store receipt belongs to another account");
        return receipt;
    }
}
