namespace Ondravel;

/// <summary>
/// Outcomes of a shop purchase. The client itself only makes <see cref="StoreFail"/>, <see cref="InvalidProduct"/>
/// and <see cref="LocalCacheDataBroken"/>, whose names open the message of the responses it builds.
/// </summary>
public enum BuyShopProductResponseCode
{
    Success = 0,
    ShopNotOpened = 1,
    InvalidProductIndex = 2,
    NotEnoughCurrency = 3,
    InvalidRewardPool = 4,
    AlreadySoldout = 5,
    AlreadyClosed = 6,
    NotEnoughAd = 7,
    NotEnoughFree = 8,
    BrokenPurchaseCache = 80,
    WeirdError1 = 81,
    StoreFail = 96,
    InvalidProduct = 97,
    InvalidProductId = 98,
    SystemError = 99,
    ServerException = 1000,
    LocalCacheDataBroken = 1001,
}
