/*
 * Drives a purchase from the game's manager through a sandbox store and an in-process server, then
 * compares what the game, the store and the server each hold afterwards. The functions, the store
 * and the signed-in user are static state of the game, so each test sets them before it fetches
 * the manager and runs frames. A scripted choice answers the store in place of its sheet, and the
 * manager's receipt event reports the outcome. Watched hands the test the latest server call, so
 * the frame loop can wait for real work.
 */
using System.Security.Cryptography;
using GameData;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Game.Core.Accounts;
using Ondravel.Services.Functions;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

namespace Ondravel.Backend.Tests;

/// <summary>
/// The game's purchase manager and the sandbox store on the headless loop against the server inside the process,
/// over the shipped tables: the receipts the store signs are the ones the server takes.
/// </summary>
[Collection(GameLoopCollection.Name)]
public sealed class PurchaseFlowTests() : GameLoopTest("ondravel-purchase-flow-")
{
    /// <summary>
    /// Store id of the gem product, which differs from the shop product id passed in the
    /// BuyContext; both name the same purchase.
    /// </summary>
    private const string Gems = "com.quorvale.ondravel.consumable.tier1.01";

    // Columns: case, the shop product and its store id, whether the store signs with the key the server was given,
    // the outcome, the gems after it, and whether the account is then ad-free.
    public static TheoryData<string, string, string, bool, bool, int, bool> Purchases => new()
    {
        { "gems with a receipt of this installation's store", "SHOP003_1", Gems, true, true, 80, false },
        { "gems with a receipt signed by another key", "SHOP003_1", Gems, false, false, 0, false },
        { "the end of the ads", "SHOP006_1", "com.quorvale.ondravel.consumable.package.02", true, true, 0, true },
    };

    /// <summary>
    /// A refused receipt must end as cleanly as a granted one: one outcome, nothing left unfinished
    /// in the store and no purchase in progress.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public async Task AStorePurchaseIsJudgedByTheServerAndFinishedEitherWay(string name, string productId, string storeProductId, bool sameKey,
        bool granted, int gems, bool adFree)
    {
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        using var worker = new InProcessFunctions(server.Server);
        var functions = new Watched(worker);
        global::Ondravel.Game.Core.Client.Server.Functions = functions;
        var host = new HeadlessHost();
        using ECDsa forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The server knows only its own StoreKey, so signing with the forger's key gives a receipt
        // in the usual form that it has to refuse.
        var store = new LocalStore(Path.Combine(DataFolder, LocalStore.FolderName), sameKey ? server.StoreKey : forger) { ShowSheet = false }.WithScreens();
        IAPManager.Store = store;
        AccountManager.SetUser(server.Login("purchase-device"));
        // The balance is noted before the purchase, so the gems column holds a gain and not a
        // total.
        int gemsBefore = AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash);

        IAPManager manager = IAPManager.Instance;
        var outcomes = new List<(string StoreId, bool Ok, string Message)>();
        // Each judged receipt adds an entry here, which ends the frame loop below and lets
        // Assert.Single catch a purchase that was reported twice.
        manager.OnValidateReceipt += (id, ok, response) => outcomes.Add((id, ok, response.Message));
        host.RunFrames(3);
        Assert.True(manager.IsInitialized(), "the store did not start");

        // The choice is queued before the purchase starts, because with the sheet off nobody is
        // there to answer the store.
        store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
        manager.AcceptedPurchaseRestore = true;
        manager.BuyConsumable(storeProductId, new Ondravel.BuyContext(productId));
        // Stops at the first outcome or after 60 steps; without an outcome the Assert.Single below
        // fails instead of the test hanging.
        for (int i = 0; i < 60 && outcomes.Count == 0; i++)
        {
            host.Step();
            // The worker answers in real time; the loop's frames take none, so wait for it rather than race it.
            if (functions.Last is { } last)
                await Task.WhenAny(last, Task.Delay(TimeSpan.FromSeconds(10)));
        }

        (string storeId, bool ok, string message) = Assert.Single(outcomes);
        Assert.True(ok == granted, name + ": " + message);
        Assert.Equal(storeProductId, storeId);
        Assert.Equal(gemsBefore + gems, AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash));
        // The game's wallet must equal the stored one, so a gain shown only on the client fails
        // here.
        Assert.Equal(server.Stored(AccountManager.CurrentUser.Data!.Uid).User.Wallet, AccountManager.CurrentUser.Data.Wallet);
        Assert.True(store.Unfinished.Count == 0, name + ": the judged purchase was left unfinished in the store");
        Assert.False(manager.IsPurchaseInProgress);
        // Being ad-free is read from the account on the server: one of its unlock ids must belong
        // to a table row of the ad removal type.
        bool unlocked = server.Rules.Tables.Unlocks.Any(u => u.Type == ContentsUnlock.Types.ContentType.Adremove
            && server.Stored(AccountManager.CurrentUser.Data.Uid).User.UnlockIds.Contains(u.UnlockId));
        Assert.True(unlocked == adFree, name + (adFree ? ": the account is not ad-free after buying it" : ": the account became ad-free"));
    }

    /// <summary>
    /// The second purchase is paid for but cannot be granted, so the store has to give the money
    /// back and the server has to note the debt, both under one transaction id.
    /// </summary>
    [Fact]
    public async Task ASecondOneShotPackPaidFromAnotherShopIsRefundedByTheStoreNotConfirmedAndNotGrantedTwice()
    {
        const string Pack = "com.quorvale.ondravel.consumable.package.01";
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        using var worker = new InProcessFunctions(server.Server);
        var functions = new Watched(worker);
        global::Ondravel.Game.Core.Client.Server.Functions = functions;
        var host = new HeadlessHost();
        // Kept in a variable because a second store is opened on the same folder at the end.
        string storeFolder = Path.Combine(DataFolder, LocalStore.FolderName);
        var store = new LocalStore(storeFolder, server.StoreKey) { ShowSheet = false }.WithScreens();
        IAPManager.Store = store;
        AccountManager.SetUser(server.Login("purchase-device"));
        IAPManager manager = IAPManager.Instance;
        var outcomes = new List<(bool Ok, BuyProductResponse Response)>();
        manager.OnValidateReceipt += (_, ok, response) => outcomes.Add((ok, response));
        host.RunFrames(3);

        // The manager buys whatever it is asked to, as a second device's shop that has not heard of the first
        // purchase would; the server is the one that knows the pack is taken.
        for (int purchase = 1; purchase <= 2; purchase++)
        {
            // One choice is queued for each purchase, so the second does not find an empty queue.
            store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
            manager.AcceptedPurchaseRestore = true;
            manager.BuyConsumable(Pack, new Ondravel.BuyContext("SHOP004_1"));
            // Waits for as many outcomes as purchases made so far; the second pass goes on until
            // there are two.
            for (int i = 0; i < 60 && outcomes.Count < purchase; i++)
            {
                host.Step();
                if (functions.Last is { } last)
                    await Task.WhenAny(last, Task.Delay(TimeSpan.FromSeconds(10)));
            }
            // Further frames let the loop work off what follows the outcome before the next
            // purchase starts or the checks run.
            host.RunFrames(2);
        }

        Assert.Equal(2, outcomes.Count);
        Assert.True(outcomes[0].Ok, outcomes[0].Response.Message);
        Assert.Contains("SHOP004_1", AccountManager.CurrentUser!.Data!.BoughtOnce);
        Assert.False(outcomes[1].Ok, "a second one-shot pack was granted");
        // Owed tells a paid purchase that cannot be granted from a plain refusal, such as that of
        // a bad receipt.
        Assert.True(outcomes[1].Response.Owed, "the second pack got a plain refusal: " + outcomes[1].Response.Message);
        Assert.Empty(store.Unfinished);
        string refunded = Assert.Single(store.Refunded).TransactionId;
        // The refund in the store and the debt on the server must name the same transaction, or
        // they could not be matched.
        Assert.Equal(refunded, Assert.Single(server.Stored(AccountManager.CurrentUser.Data.Uid).OwedPurchases).TransactionId);
        // The purchases file keeps the refund, and a later start delivers nothing again.
        Assert.Contains("\"Refunded\":true", File.ReadAllText(Path.Combine(storeFolder, LocalStore.PurchasesFileName)), StringComparison.Ordinal);
        // A new store on the same folder stands for a later start: it can know the refund only
        // from what was saved there.
        var reopened = new LocalStore(storeFolder, server.StoreKey);
        Assert.Empty(reopened.Unfinished);
        Assert.Equal(refunded, Assert.Single(reopened.Refunded).TransactionId);
        Assert.Equal(server.Stored(AccountManager.CurrentUser.Data.Uid).User.Wallet, AccountManager.CurrentUser.Data.Wallet);
    }

    /// <summary>
    /// Passes every call on unchanged and remembers its task, so a test can wait for the server
    /// between frames.
    /// </summary>
    private sealed class Watched(ICloudFunctions inner) : ICloudFunctions
    {
        /// <summary>
        /// Null until the first call, which is why the loops test it before waiting.
        /// </summary>
        public Task<string>? Last { get; private set; }

        /// <summary>
        /// The assignment is also the return value, so the game and the test hold the same task; a
        /// newer call replaces the older one.
        /// </summary>
        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default) =>
            Last = inner.CallAsync(name, base64Argument, cancellationToken);
    }
}
