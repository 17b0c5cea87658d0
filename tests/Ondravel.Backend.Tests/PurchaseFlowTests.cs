using System.Security.Cryptography;
using GameData;
using Ondravel.Backend.Hosting;
using Ondravel.Backend.Tests.Fixtures;
using Ondravel.Engine;
using Ondravel.Engine.Device;
using Ondravel.Services.Functions;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

namespace Ondravel.Backend.Tests;

/// <summary>
/// The game's purchase manager and the sandbox store on the headless loop against the server inside the process,
/// over the shipped tables: the receipts the store signs are the ones the server takes.
/// </summary>
[Collection(GameLoopCollection.Name)]
public sealed class PurchaseFlowTests : IDisposable
{
    private const string Gems = "com.quorvale.ondravel.consumable.tier1.01";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-purchase-flow-" + Guid.NewGuid().ToString("N"));

    public PurchaseFlowTests()
    {
        EngineState.Reset();
        AppPaths.PersistentDataFolder = _folder;
    }

    public void Dispose()
    {
        global::Server.Functions = null;
        EngineState.Reset();
        AppPaths.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Columns: case, whether the store signs with the key the server was given, the outcome, the gems after it.
    public static TheoryData<string, bool, bool, int> Purchases => new()
    {
        { "a receipt of this installation's store", true, true, 80 },
        { "a receipt signed by another key", false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public async Task AStorePurchaseIsJudgedByTheServerAndFinishedEitherWay(string name, bool sameKey, bool granted, int gems)
    {
        using var server = new TestServer(TestServer.ShippedTables(), start: DateTimeOffset.FromUnixTimeSeconds(1_790_000_000));
        using var worker = new InProcessFunctions(server.Server);
        var functions = new Watched(worker);
        global::Server.Functions = functions;
        var host = new HeadlessHost();
        using ECDsa forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var store = new LocalStore(Path.Combine(_folder, LocalStore.FolderName), sameKey ? server.StoreKey : forger) { ShowSheet = false };
        IAPManager.Store = store;
        AccountManager.SetUser(server.Login("purchase-device"));
        int gemsBefore = AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash);

        IAPManager manager = IAPManager.Instance;
        var outcomes = new List<(string StoreId, bool Ok, string Message)>();
        manager.OnValidateReceipt += (id, ok, response) => outcomes.Add((id, ok, response.Message));
        host.RunFrames(3);
        Assert.True(manager.IsInitialized(), "the store did not start");

        store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
        manager.AcceptedPurchaseRestore = true;
        manager.BuyConsumable(Gems, new Ondravel.BuyContext("SHOP003_1"));
        for (int i = 0; i < 60 && outcomes.Count == 0; i++)
        {
            host.Step();
            // The worker answers in real time; the loop's frames take none, so wait for it rather than race it.
            if (functions.Last is { } last)
                await Task.WhenAny(last, Task.Delay(TimeSpan.FromSeconds(10)));
        }

        (string storeId, bool ok, string message) = Assert.Single(outcomes);
        Assert.True(ok == granted, name + ": " + message);
        Assert.Equal(Gems, storeId);
        Assert.Equal(gemsBefore + gems, AccountManager.CurrentUser!.GetCurrency(Wallet.Types.CurrencyType.Cash));
        Assert.Equal(server.Stored(AccountManager.CurrentUser.Data!.Uid).User.Wallet, AccountManager.CurrentUser.Data.Wallet);
        Assert.True(store.Unfinished.Count == 0, name + ": the judged purchase was left unfinished in the store");
        Assert.False(manager.IsPurchaseInProgress);
    }

    private sealed class Watched(ICloudFunctions inner) : ICloudFunctions
    {
        public Task<string>? Last { get; private set; }

        public Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default) =>
            Last = inner.CallAsync(name, base64Argument, cancellationToken);
    }
}
