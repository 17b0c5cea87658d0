namespace Ondravel.Game.Core.Client.Purchases;

/// <summary>
/// The shop page as the purchase hand-over sees it: a purchase of an earlier run of the game is given to the page
/// open now, which starts its cash purchase of that shop product so it receives the outcome.
/// </summary>
public interface IShopPurchasePage
{
    /// <summary>Starts the cash purchase of every product cell whose shop product id is <paramref name="buyContext"/>'s.</summary>
    void ContinuePendedCashPurchase(Ondravel.BuyContext buyContext);
}
