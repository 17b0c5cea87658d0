using System.Security.Cryptography;
using System.Text.Json;
using Ondravel.Engine.Device;
using Ondravel.Engine.Logging;

namespace Ondravel.Services.Store;

/// <summary>
/// The store of this machine, a sandbox: it sells the products of <see cref="LocalStoreCatalogue"/> that the game
/// registers. A purchase opens a sheet over every screen (<see cref="Screens"/>) with Buy, Cancel, Fail and
/// Pay later; tests queue the choice instead (<see cref="ScriptedChoices"/>). A bought purchase gets a unique
/// transaction id and a receipt signed with the installation's key (<see cref="StoreReceipt"/>), and stays in the
/// store's file until the game confirms it: it is delivered again at every start until then. A purchase paid
/// later waits in the same file and is delivered, paid, at the next start. A purchase the game has refunded (its
/// server could not deliver it) stays in the file marked refunded, as the record that the money went back, and is
/// never delivered again. The file is written whole on every change. The store starts and delivers in its own frame step (<see cref="Advance"/>), never inside a call of the game.
/// </summary>
public sealed class LocalStore : IStore, IStoreController, IStoreExtensions
{
    /// <summary>Environment variable that sets the store up for trying outcomes: "initfail" makes its start fail.</summary>
    public const string SettingsVariable = "ONDRAVEL_LOCAL_STORE";

    public const string PurchasesFileName = "purchases.json";

    public const string FolderName = "Store";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    private readonly ECDsa _key;
    private readonly string _file;
    private readonly List<UnfinishedPurchase> _unfinished = new();
    private readonly List<UnfinishedPurchase> _refunded = new();
    private readonly List<StoreProduct> _products = new();
    private readonly Dictionary<string, StoreProduct> _byId = new(StringComparer.Ordinal);
    private IStoreListener? _listener;
    private Action<StoreProduct>? _deferred;
    private IReadOnlyList<StoreProductDefinition>? _registered;
    private bool _startDue;
    private (StoreProduct Product, string Payload)? _open;
    private IServiceScreen? _sheet;

    public LocalStore(string folder, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
        _key = key ?? throw new ArgumentNullException(nameof(key));
        _file = Path.Combine(folder, PurchasesFileName);
        ReadFile();
    }

    public string Folder { get; }

    /// <summary>When set, the next start fails with this reason.</summary>
    public InitializationFailureReason? FailInitialization { get; set; }

    /// <summary>
    /// What steps the store every frame and shows its sheet in a program that draws; without it the store is stepped
    /// by hand and takes only scripted choices.
    /// </summary>
    public ILocalStoreScreens? Screens { get; set; }

    /// <summary>Whether a purchase without a scripted choice opens the sheet (on by default).</summary>
    public bool ShowSheet { get; set; } = true;

    /// <summary>Choices taken, in order, by the purchases that follow, one frame step after each opens.</summary>
    public Queue<LocalStoreChoice> ScriptedChoices { get; } = new();

    public bool IsStarted { get; private set; }

    /// <summary>The purchase waiting on the sheet, or null.</summary>
    public StoreProduct? OpenPurchase => _open?.Product;

    /// <summary>The purchases not yet finished, in the order they were made.</summary>
    public IReadOnlyList<UnfinishedPurchase> Unfinished => _unfinished;

    /// <summary>The purchases whose payment was given back, in the order they were refunded.</summary>
    public IReadOnlyList<UnfinishedPurchase> Refunded => _refunded;

    public IReadOnlyList<StoreProduct> Products => _products;

    public StoreSpecificErrorCode LastStoreSpecificPurchaseErrorCode { get; private set; }

    /// <summary>A store in the persistent data folder with the installation's key, set up as <see cref="SettingsVariable"/> says.</summary>
    public static LocalStore InPersistentFolder()
    {
        string folder = Path.Combine(AppPaths.PersistentDataFolder, FolderName);
        var store = new LocalStore(folder, StoreSigningKey.LoadOrCreate(folder));
        store.Configure(Environment.GetEnvironmentVariable(SettingsVariable));
        return store;
    }

    /// <summary>Applies settings in the form of <see cref="SettingsVariable"/>.</summary>
    public void Configure(string? settings)
    {
        if (string.IsNullOrWhiteSpace(settings))
            return;
        foreach (string part in settings.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "initfail")
                FailInitialization = InitializationFailureReason.PurchasingUnavailable;
            else
                Log.Warning(SettingsVariable + ": \"" + part + "\" is not a setting of the local store (initfail).");
        }
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(listener);
        if (_listener is not null)
        {
            Log.Warning("The local store was started twice; the second start is ignored.");
            return;
        }
        _listener = listener;
        _registered = products.ToList();
        _startDue = true;
        Screens?.Drive(this);
    }

    public StoreProduct? WithId(string id) => id is null ? null : _byId.GetValueOrDefault(id);

    public void InitiatePurchase(StoreProduct product, string payload)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(payload);
        if (_listener is null || !IsStarted)
        {
            Fail(product, PurchaseFailureReason.PurchasingUnavailable, StoreSpecificErrorCode.StoreNotReady);
            return;
        }
        if (_open is not null)
        {
            Fail(product, PurchaseFailureReason.ExistingPurchasePending, StoreSpecificErrorCode.PurchaseAlreadyOpen);
            return;
        }
        StoreProduct? known = WithId(product.Id);
        if (known is null || !known.AvailableToPurchase || payload.Length == 0)
        {
            Fail(product, PurchaseFailureReason.ProductUnavailable, StoreSpecificErrorCode.ProductUnavailable);
            return;
        }
        _open = (known, payload);
        if (ScriptedChoices.Count == 0 && ShowSheet)
            _sheet = Screens?.OpenSheet(this, known, LocalStoreCatalogue.Find(known.Id));
    }

    /// <summary>The player's choice on the open purchase (the sheet's buttons call it); nothing when none is open.</summary>
    public void Choose(LocalStoreChoice choice)
    {
        if (_open is not { } open || _listener is null)
            return;
        _open = null;
        _sheet?.Close();
        _sheet = null;
        switch (choice)
        {
            case LocalStoreChoice.Buy:
                Deliver(Keep(Paid(open.Product.Id, NewTransactionId(), open.Payload)));
                break;
            case LocalStoreChoice.PayLater:
                Keep(new UnfinishedPurchase(open.Product.Id, NewTransactionId(), open.Payload, true, ""));
                _deferred?.Invoke(open.Product);
                break;
            case LocalStoreChoice.Fail:
                Fail(open.Product, PurchaseFailureReason.PaymentDeclined, StoreSpecificErrorCode.PaymentDeclined);
                break;
            default:
                Fail(open.Product, PurchaseFailureReason.UserCancelled, StoreSpecificErrorCode.UserCancelled);
                break;
        }
    }

    public void ConfirmPendingPurchase(StoreProduct purchased)
    {
        ArgumentNullException.ThrowIfNull(purchased);
        int at = _unfinished.FindIndex(p => !p.Deferred && p.TransactionId == purchased.TransactionId);
        if (at < 0)
        {
            Log.Warning("The local store has no unfinished purchase " + purchased + " to confirm.");
            return;
        }
        _unfinished.RemoveAt(at);
        WriteFile();
    }

    public void RefundPendingPurchase(StoreProduct purchased)
    {
        ArgumentNullException.ThrowIfNull(purchased);
        int at = _unfinished.FindIndex(p => !p.Deferred && p.TransactionId == purchased.TransactionId);
        if (at < 0)
        {
            Log.Warning("The local store has no unfinished purchase " + purchased + " to refund.");
            return;
        }
        _refunded.Add(_unfinished[at]);
        _unfinished.RemoveAt(at);
        WriteFile();
        Log.Info("The local store refunded the purchase " + purchased + ".");
    }

    /// <summary>The local store keeps nothing elsewhere to restore: everything unfinished comes back at the start.</summary>
    public void RestoreTransactions(Action<bool> done) => done?.Invoke(true);

    public void RegisterDeferredPurchaseListener(Action<StoreProduct> deferred) => _deferred += deferred;

    /// <summary>One step of the store: the start when it is due, then a scripted choice for the open purchase.</summary>
    public void Advance()
    {
        if (_startDue)
        {
            _startDue = false;
            Start();
        }
        if (_open is not null && ScriptedChoices.Count > 0)
            Choose(ScriptedChoices.Dequeue());
    }

    private void Start()
    {
        if (FailInitialization is { } reason)
        {
            Log.Warning("The local store did not start: " + reason);
            _listener!.OnInitializeFailed(reason);
            return;
        }
        foreach (StoreProductDefinition definition in _registered!)
        {
            if (_byId.ContainsKey(definition.Id))
                continue;
            LocalStoreItem? item = LocalStoreCatalogue.Find(definition.Id);
            // A product the store does not sell is known but cannot be bought.
            var product = new StoreProduct(definition, item is not null, item?.Metadata ?? StoreProductMetadata.Empty);
            _products.Add(product);
            _byId[definition.Id] = product;
        }
        IsStarted = true;
        _listener!.OnInitialized(this, this);

        // What was paid later is paid now; then everything unfinished is delivered again.
        bool changed = false;
        for (int i = 0; i < _unfinished.Count; i++)
        {
            UnfinishedPurchase p = _unfinished[i];
            if (p.Deferred)
            {
                _unfinished[i] = Paid(p.StoreId, p.TransactionId, p.Payload);
                changed = true;
            }
        }
        if (changed)
            WriteFile();
        foreach (UnfinishedPurchase p in _unfinished.ToList())
            Deliver(p);
    }

    private UnfinishedPurchase Paid(string storeId, string transactionId, string payload)
    {
        long time = new DateTimeOffset(WallClock.UtcNow).ToUnixTimeSeconds();
        string receipt = StoreReceipt.Sign(_key, storeId, transactionId, payload, time).ToText();
        return new UnfinishedPurchase(storeId, transactionId, payload, false, receipt);
    }

    private UnfinishedPurchase Keep(UnfinishedPurchase purchase)
    {
        _unfinished.Add(purchase);
        WriteFile();
        return purchase;
    }

    private void Deliver(UnfinishedPurchase purchase)
    {
        StoreProduct? known = WithId(purchase.StoreId);
        StoreProductDefinition definition = known?.Definition ?? new StoreProductDefinition(purchase.StoreId, StoreProductType.Consumable);
        StoreProductMetadata metadata = known?.Metadata ?? LocalStoreCatalogue.Find(purchase.StoreId)?.Metadata ?? StoreProductMetadata.Empty;
        var delivered = new StoreProduct(definition, known?.AvailableToPurchase ?? false, metadata, purchase.Receipt, purchase.TransactionId);
        if (_listener!.ProcessPurchase(delivered) == PurchaseProcessingResult.Complete)
        {
            _unfinished.Remove(purchase);
            WriteFile();
        }
    }

    private void Fail(StoreProduct product, PurchaseFailureReason reason, StoreSpecificErrorCode code)
    {
        LastStoreSpecificPurchaseErrorCode = code;
        _listener?.OnPurchaseFailed(product, reason);
    }

    private static string NewTransactionId() => "SANDBOX." + Guid.NewGuid().ToString("N").ToUpperInvariant();

    private void ReadFile()
    {
        if (!File.Exists(_file))
            return;
        try
        {
            List<StoredPurchase>? stored = JsonSerializer.Deserialize<List<StoredPurchase>>(File.ReadAllBytes(_file), s_json);
            foreach (StoredPurchase p in stored ?? [])
            {
                if (string.IsNullOrEmpty(p.StoreId) || string.IsNullOrEmpty(p.TransactionId) || p.Payload is null)
                    throw new JsonException("an entry lacks its product, transaction or payload");
                var purchase = new UnfinishedPurchase(p.StoreId, p.TransactionId, p.Payload, p.Deferred, p.Receipt ?? "");
                (p.Refunded ? _refunded : _unfinished).Add(purchase);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The player may have paid for what the file holds: keep it for a person to look at, never delete it.
            _unfinished.Clear();
            _refunded.Clear();
            string? aside = AtomicFile.KeepAside(_file);
            Log.Error("The local store's purchases file could not be read (" + e.Message + "); it was kept as " + (aside ?? _file) + ".");
        }
    }

    private void WriteFile()
    {
        var stored = _unfinished.Select(p => Stored(p, false)).Concat(_refunded.Select(p => Stored(p, true))).ToList();
        AtomicFile.WriteAllBytes(_file, JsonSerializer.SerializeToUtf8Bytes(stored, s_json));
    }

    private static StoredPurchase Stored(UnfinishedPurchase p, bool refunded) => new()
    {
        StoreId = p.StoreId, TransactionId = p.TransactionId, Payload = p.Payload, Deferred = p.Deferred, Receipt = p.Receipt, Refunded = refunded,
    };

    private sealed class StoredPurchase
    {
        public string? StoreId { get; set; }
        public string? TransactionId { get; set; }
        public string? Payload { get; set; }
        public bool Deferred { get; set; }
        public string? Receipt { get; set; }

        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingDefault)]
        public bool Refunded { get; set; }
    }
}
