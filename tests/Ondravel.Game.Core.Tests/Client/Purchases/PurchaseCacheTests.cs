/*
 * Checks both directions between the stored text and the manager's pending purchases. One test
 * puts a text into Preferences and then reads Manager.purchasingProducts; the others drive Buy and
 * read the stored JSON back. The seeding has to come before OpenShop, because the cache is read
 * when the store starts.
 */
using Ondravel.Engine.Device;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

using Ondravel.Game.Testing.Fixtures;

using Ondravel.Game.Testing;
using Ondravel.Game.Core.Accounts;

namespace Ondravel.Game.Core.Tests.Client.Purchases;

/// <summary>The pending-purchase cache as it is stored: per account, in its fixed JSON form, read leniently.</summary>
public sealed class PurchaseCacheTests : PurchaseTest
{
    private static string StoredKey(string uid) => IAPManager.PurchasingProductCacheKey + ":" + uid;

    // Columns: case, the stored text (null: no preference), the store ids read back.
    public static TheoryData<string, string?, string[]> Texts => new()
    {
        { "no preference", null, [] },
        { "an empty text", "", [] },
        { "an empty object", "{}", [] },
        { "an empty list", "{\"ListWrapper\":[]}", [] },
        { "not JSON at all", "{\"ListWrapper\":[", [] },
        {
            "entries, other keys ignored, one without its id skipped",
            "{\"Other\":1,\"ListWrapper\":[{\"StoreProductId\":\"a\",\"BuyContext\":{\"ProductId\":\"P\"},\"IsRestored\":false,\"Extra\":2},{\"BuyContext\":{}},{\"StoreProductId\":\"b\"}]}",
            ["a", "b"]
        },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheStoredCacheIsReadAtTheStoreStartWithEveryEntryRestored(string name, string? text, string[] ids)
    {
        // A null text leaves the key unset, which is a different case from a stored empty text.
        if (text is not null)
            Preferences.SetString(StoredKey("u1"), text);
        OpenShop();

        Assert.True(ids.SequenceEqual(Manager.purchasingProducts.Select(p => p.StoreProductId)), name + ": read " + string.Join(",", Manager.purchasingProducts.Select(p => p.StoreProductId)));
        // Entry a is stored with IsRestored false and b without the flag, yet both must come back
        // true: reading sets it, whatever the text says.
        Assert.All(Manager.purchasingProducts, p => Assert.True(p.IsRestored, name + ": an entry read at the start is not marked restored"));
        if (text == "{\"ListWrapper\":[")
            Assert.Contains(Warnings, w => w.Contains("pending-purchase cache", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCacheIsWrittenInItsFixedFormAndKeepsAnEmptyListAfterTheLastRemoval()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.PayLater);
        // The whole text is compared, so a renamed key, another key order or an extra field fails
        // here.
        Assert.Equal("{\"ListWrapper\":[{\"StoreProductId\":\"" + Gems + "\",\"BuyContext\":{\"ProductId\":\"SHOP003_1\"},\"IsRestored\":false}]}",
            Preferences.GetString(StoredKey("u1")));

        Buy(Gems, "SHOP003_1", LocalStoreChoice.Cancel);
        // No Gems entry may be left, neither from the purchase paid later nor from the cancelled
        // one, while the key itself stays.
        Assert.Equal("{\"ListWrapper\":[]}", Preferences.GetString(StoredKey("u1")));
    }

    [Fact]
    public void EveryWriteGoesToTheKeyOfTheAccountSignedInThen()
    {
        OpenShop();
        Buy(Gems, "SHOP003_1", LocalStoreChoice.PayLater);
        // The account changes without reopening the shop, so the key has to be worked out at each
        // write.
        AccountManager.SetUser(TestUsers.NewUser("u2"));
        Buy(GemChest, "SHOP003_2", LocalStoreChoice.PayLater);

        Assert.DoesNotContain(GemChest, Preferences.GetString(StoredKey("u1")));
        Assert.Contains(Gems, Preferences.GetString(StoredKey("u1")));
        Assert.Contains(GemChest, Preferences.GetString(StoredKey("u2")));
        Assert.False(Preferences.HasKey(IAPManager.PurchasingProductCacheKey), "the cache was stored without the account's uid");
    }
}
