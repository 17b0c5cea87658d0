using GameData;

namespace Ondravel.Game.Testing.Fixtures;

/// <summary>A small account record: level 1 with some coins and mastery points, its daily products expiring at 1,000.</summary>
internal static class TestUsers
{
    public static User NewUser(string uid = "u1") => new()
    {
        Uid = uid,
        Uxt = 7,
        Level = 1,
        Exp = 50,
        Wallet = new Wallet
        {
            Currencies =
            {
                new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Coin, Amount = 120 },
                new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.MasteryPoint, Amount = 4 },
            },
        },
        DailyProducts = new DailyProductData { Expiration = 1_000 },
    };
}
