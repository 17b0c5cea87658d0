using System.Security.Cryptography;
using GameData;
using Google.Protobuf;
using Ondravel.Engine;
using Ondravel.Game.Core.Accounts;
using Ondravel.Game.Core.Client;
using Ondravel.Game.Core.Client.Purchases;
using Ondravel.Game.Core.Foundation.Overlay;
using Ondravel.Game.Testing;
using Ondravel.Game.Testing.Fixtures;
using Ondravel.Services.Functions;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;
using IAPManager = Ondravel.IAPManager;

namespace Ondravel.Game.Testing;

/// <summary>
/// Base of the purchase tests: the local store in a temporary folder with a key of its own and scripted choices
/// (no sheet), a game server whose answers the test gives, a signed-in account, a shop table with two real-money
/// products, one-button popups recorded, and a shop page that takes over restored purchases as the shop does.
/// <see cref="Restart"/> stands for the next start of the program: the store and the manager start again over the
/// same folder and preferences.
/// </summary>
public abstract class PurchaseTest : GameTest
{
    public const string Gems = "com.quorvale.ondravel.consumable.tier1.01";
    public const string GemChest = "com.quorvale.ondravel.consumable.tier10.01";
    public const string Unsold = "com.quorvale.ondravel.consumable.package.12";
    public const string NetworkingError = "${error.networking}";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-store-tests", Guid.NewGuid().ToString("N"));

    protected PurchaseTest()
    {
        Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        UseEnglishTexts((NetworkingError, "The connection was lost."), (IAPManager.StoreErrorNoticeKey, "Please tell our support."));
        global::Ondravel.Game.Core.Client.Server.Functions = Functions;
        ClientOverlay.ShowOneButtonPopup = (text, _, _, _) => Popups.Add(text);
        AccountManager.SetUser(TestUsers.NewUser("u1"));
        Table("ShopProduct_ProductList",
            Product("SHOP003_1", Gems),
            Product("SHOP003_2", GemChest),
            new ProductList { ProductId = "SHOP001_1", ProductCostType = ProductList.Types.CostType.Gold, Cost = 100 });
        Table("ShopProduct_ProductReward");
        Store = NewStore();
    }

    protected ECDsa Key { get; }

    protected LocalStore Store { get; private set; }

    internal FakeFunctions Functions { get; } = new();

    protected List<string> Popups { get; } = new();

    protected TestShopPage Page { get; set; } = null!;

    protected static IAPManager Manager => IAPManager.Instance;

    /// <summary>Opens the shop page: the holder makes the manager, which starts the store in the next steps.</summary>
    protected void OpenShop()
    {
        Page = new Entity("Shop").AddComponent<TestShopPage>();
        ApplicationController.RunTask(IAPManagerHolder.InitializeIAP(Page));
        Host.RunFrames(3);
        Assert.True(Manager.IsInitialized(), "the store did not start when the shop opened");
    }

    /// <summary>Buys as the shop's cash cell does, the store taking <paramref name="choice"/>, and runs until the purchase was handled.</summary>
    protected void Buy(string storeId, string productId, LocalStoreChoice choice)
    {
        Store.ScriptedChoices.Enqueue(choice);
        Page.Buy(storeId, productId);
        Host.RunFrames(3);
    }

    /// <summary>The next start of the program over the same store folder and preferences.</summary>
    protected void Restart()
    {
        SceneManager.FindEntity("LocalStore")?.Destroy();
        IAPManager.PickInstance?.Entity.Destroy();
        IAPManagerHolder.PickInstance?.Entity.Destroy();
        Page.Entity.Destroy();
        Host.Step();
        IAPManagerHolder.InAppPurchaseManagerInstance = null;
        IAPManager.ResetStore();
        Store = NewStore();
        OpenShop();
    }

    /// <summary>Answers the oldest unanswered call of the server with <paramref name="response"/>.</summary>
    protected void Answer(IMessage response)
    {
        Open().Reply.SetResult(Convert.ToBase64String(response.ToByteArray()));
        Host.Step();
    }

    /// <summary>Fails the oldest unanswered call of the server as a transport failure.</summary>
    protected void Fail(FunctionsErrorCode code)
    {
        Open().Reply.SetException(new FunctionsException(code, "the test's failure"));
        Host.RunFrames(2);
    }

    internal (string Name, string Argument, TaskCompletionSource<string> Reply) Open() =>
        Functions.Calls.First(c => !c.Reply.Task.IsCompleted);

    internal static BuyProductRequest RequestOf((string Name, string Argument, TaskCompletionSource<string> Reply) call)
    {
        Assert.Equal("buyProduct", call.Name);
        return BuyProductRequest.Parser.ParseFrom(Convert.FromBase64String(call.Argument));
    }

    protected static BuyProductResponse Granted(int gems) => new()
    {
        Success = true,
        Wallet = new Wallet { Currencies = { new Wallet.Types.CurrencyPair { Type = Wallet.Types.CurrencyType.Cash, Amount = gems } } },
    };

    protected static ProductList Product(string productId, string storeId) => new()
    {
        ProductId = productId,
        ProductCostType = ProductList.Types.CostType.Cash,
        StoreId = storeId,
    };

    /// <summary>Writes the store's file as an earlier run left it, and opens the store over it.</summary>
    protected void LeaveInStore(params UnfinishedPurchase[] purchases)
    {
        Directory.CreateDirectory(_folder);
        string json = System.Text.Json.JsonSerializer.Serialize(purchases.Select(p => new
        {
            p.StoreId, p.TransactionId, p.Payload, p.Deferred, p.Receipt,
        }));
        File.WriteAllText(Path.Combine(_folder, LocalStore.PurchasesFileName), json);
        Store = NewStore();
    }

    protected UnfinishedPurchase PaidEarlier(string storeId, string transactionId) =>
        new(storeId, transactionId, "u1", false, StoreReceipt.Sign(Key, storeId, transactionId, "u1", 1_700_000_000).ToText());

    private LocalStore NewStore()
    {
        var store = new LocalStore(_folder, Key) { ShowSheet = false }.WithScreens();
        IAPManager.Store = store;
        return store;
    }
}
