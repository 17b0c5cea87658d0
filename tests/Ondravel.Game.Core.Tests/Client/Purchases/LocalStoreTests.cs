/*
 * Exercises the sandbox store without the game's purchase manager, using a listener that records
 * what the store reports. Start builds a store over the test's folder and key, and calling it
 * again in the same test acts as a restart, since what the first store wrote is read by the next.
 * Purchases are decided either through the sheet's buttons or by a choice queued in advance. The
 * last test covers the signing key files, which are separate from the key the stores here are
 * given.
 */
using System.Security.Cryptography;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;
using Ondravel.Game.Testing;
using Ondravel.Services.Screens;
using Ondravel.Services.Store;

namespace Ondravel.Game.Core.Tests.Client.Purchases;

/// <summary>The sandbox store on its own, with the sheet the game shows it with: its catalogue, its sheet, its file of unfinished purchases and its key.</summary>
public sealed class LocalStoreTests : GameTest
{
    private const string Gems = "com.quorvale.ondravel.consumable.tier1.01";

    /// <summary>
    /// xUnit makes a new instance for each test, so stores started within one test share this
    /// folder while different tests do not.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ondravel-store-tests", Guid.NewGuid().ToString("N"));
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    private sealed class Listener : IStoreListener
    {
        /// <summary>
        /// Pending by default, so the store keeps a delivered purchase on file until
        /// ConfirmPendingPurchase is called; the restart test depends on this.
        /// </summary>
        public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Pending;

        public List<StoreProduct> Delivered { get; } = new();

        public List<PurchaseFailureReason> Failed { get; } = new();

        public bool Started { get; private set; }

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => Started = true;

        /// <summary>
        /// Nothing is recorded here: a failed start leaves Started false, and the assertion in
        /// Start reports it.
        /// </summary>
        public void OnInitializeFailed(InitializationFailureReason reason)
        {
        }

        public PurchaseProcessingResult ProcessPurchase(StoreProduct purchased)
        {
            Delivered.Add(purchased);
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason) => Failed.Add(reason);
    }

    /// <summary>
    /// The single step both starts the store and delivers what an earlier store left, so callers
    /// can look at Delivered right away.
    /// </summary>
    private (LocalStore Store, Listener Listener) Start()
    {
        var store = new LocalStore(_folder, _key).WithScreens();
        var listener = new Listener();
        store.Initialize(Schema.StoreProductIds.Consumable.Select(id => new StoreProductDefinition(id, StoreProductType.Consumable)).ToList(), listener);
        Host.Step();
        Assert.True(listener.Started, "the store did not start in its first step");
        return (store, listener);
    }

    [Fact]
    public void TheCatalogueSellsEveryStoreProductOfTheGameWithATitleAndAPrice()
    {
        // The comparison includes the order, so the catalogue must list the products in the same
        // sequence as the schema.
        Assert.Equal(Schema.StoreProductIds.Consumable, LocalStoreCatalogue.Items.Select(i => i.Id));
        Assert.All(LocalStoreCatalogue.Items, i =>
        {
            Assert.True(i.Title.Length > 0 && i.Price > 0m && i.Currency == "USD", i.Id + " has no title or price");
            Assert.StartsWith("$", i.PriceText);
        });
    }

    [Fact]
    public void TheSheetShowsTheProductAndItsButtonsDecide()
    {
        (LocalStore store, Listener listener) = Start();
        // With the sheet on, the purchase waits for a button instead of taking a scripted choice.
        store.ShowSheet = true;
        store.InitiatePurchase(store.WithId(Gems)!, "u1");
        Host.Step();

        Entity sheet = SceneManager.FindEntity("LocalStoreSheet")!;
        Assert.NotNull(sheet);
        var labels = new List<Label>();
        sheet.GetComponentsInChildren(labels);
        List<string> texts = labels.Select(l => l.Text).ToList();
        Assert.Contains("Sandbox", texts);
        Assert.Contains("Gems, tier 1", texts);
        Assert.Contains("$0.99", texts);
        var buttons = new List<Button>();
        sheet.GetComponentsInChildren(buttons);
        // The order is checked before the click below, which picks Buy by its position.
        Assert.Equal(["Buy", "Pay later", "Fail", "Cancel"], buttons.Select(b => b.Entity.Name));

        buttons[0].OnClick.Invoke();
        Host.Step();
        Assert.False(sheet.IsAlive(), "the sheet stayed up after Buy");
        Assert.Single(listener.Delivered);
        // The receipt must parse and carry a signature made with the key this store was given.
        Assert.True(StoreReceipt.TryParse(listener.Delivered[0].Receipt, out StoreReceipt? receipt) && receipt!.Verify(_key));
    }

    /// <summary>
    /// Both the sheet and the page beneath it listen for the back key; one press must close just
    /// the upper one and count as a cancelled purchase.
    /// </summary>
    [Fact]
    public void TheBackKeyCancelsTheSheetBeforeThePageUnderIt()
    {
        (LocalStore store, Listener listener) = Start();
        bool pressed = false;
        // The delegate reads the local variable each time it is asked, so switching that variable
        // plays the key down for one step and up for the next.
        BackButtonListener.IsBackKeyDown = () => pressed;
        var pageClosed = false;
        Canvas lobby = Canvas.Create("Lobby");
        RectTransform page = lobby.RectTransform.CreateChild("ShopPage", stretch: true);
        page.Entity.AddComponent<BackButton>().OnClick.AddListener(() => pageClosed = true);
        store.ShowSheet = true;
        store.InitiatePurchase(store.WithId(Gems)!, "u1");
        Host.Step();
        Entity sheet = SceneManager.FindEntity("LocalStoreSheet")!;

        pressed = true;
        Host.Step();
        pressed = false;
        Host.Step();

        Assert.False(sheet.IsAlive(), "the back key left the store's sheet up");
        Assert.False(pageClosed, "the back key closed the page under the sheet");
        Assert.Equal([PurchaseFailureReason.UserCancelled], listener.Failed);
    }

    [Fact]
    public void UnfinishedPurchasesOutliveTheStoreUntilConfirmed()
    {
        (LocalStore store, Listener listener) = Start();
        // Queued before the purchase begins, so the store can decide without showing a sheet.
        store.ScriptedChoices.Enqueue(LocalStoreChoice.Buy);
        store.InitiatePurchase(store.WithId(Gems)!, "u1");
        Host.Step();
        string transaction = listener.Delivered.Single().TransactionId!;

        (LocalStore again, Listener second) = Start();
        Assert.Equal(transaction, second.Delivered.Single().TransactionId);
        // Confirming through the second store removes the entry from the shared file, so the third
        // store has nothing to deliver.
        again.ConfirmPendingPurchase(second.Delivered[0]);

        (_, Listener third) = Start();
        Assert.Empty(third.Delivered);
        Assert.False(File.Exists(Path.Combine(_folder, LocalStore.PurchasesFileName + ".tmp")), "a temporary file was left beside the purchases");
    }

    /// <summary>
    /// An unreadable purchases file must not stop the store: it starts with no deliveries, logs an
    /// error and keeps the damaged file under a new name.
    /// </summary>
    [Fact]
    public void ADamagedFileIsKeptAsideNotDeleted()
    {
        Directory.CreateDirectory(_folder);
        // JSON cut off in the middle of an object, as an interrupted write would leave it.
        File.WriteAllText(Path.Combine(_folder, LocalStore.PurchasesFileName), "[{\"StoreId\":");
        // Declared before the start, because the error is logged while the store reads its file.
        ExpectErrors();

        (_, Listener listener) = Start();

        Assert.Empty(listener.Delivered);
        Assert.Contains(Directory.GetFiles(_folder), f => Path.GetFileName(f).StartsWith(LocalStore.PurchasesFileName + ".damaged-", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("purchases file could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first call creates the key and the second loads it, while the third reads only the
    /// public file, as a server would.
    /// </summary>
    [Fact]
    public void TheKeyIsMadeOnceKeptPrivateAndItsPublicHalfWrittenBeside()
    {
        using ECDsa first = StoreSigningKey.LoadOrCreate(_folder);
        using ECDsa second = StoreSigningKey.LoadOrCreate(_folder);
        using ECDsa server = StoreReceipt.ReadPublicKey(File.ReadAllText(Path.Combine(_folder, StoreSigningKey.PublicKeyFileName)));

        // Signed with the first key and checked with the other two, so both checks pass only if
        // all three belong to the same pair.
        StoreReceipt receipt = StoreReceipt.Sign(first, Gems, "T1", "u1", 1);
        Assert.True(receipt.Verify(second), "a second start made another key, so earlier receipts no longer verify");
        Assert.True(receipt.Verify(server));
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(Path.Combine(_folder, StoreSigningKey.PublicKeyFileName)));
        // Unix file modes are not available on Windows, so the check for owner-only read and write
        // runs elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, StoreSigningKey.FileName)));
    }
}
