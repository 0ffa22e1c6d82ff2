using Domeworks.Engine;
using Torvin.IAPManager;
using Torvin.SaveManager;

/// <summary>
/// The purchase manager's provider over the platform store. A successful transaction is handed to the game
/// only when what it grants can be saved (records read, saving on, no failed commit waiting), each
/// transaction id once: the id is saved in the same frame as the grant, so both land in one commit. The
/// store is told to finish the transaction only after that commit, so a crash before it gets the
/// transaction delivered again and a crash after it cannot grant it twice.
/// </summary>
public class StoreIAPProvider : Component, IIAPProvider
{
    public const string SaveKey = "IAPTransactions";
    public const string NotInitializedText = "IAP Provider Not Initialized!";
    public const string NotAvailableText = "Not purchasing product, either is not found or is not available for purchase.";
    public const string RestoreFailedText = "Something went wrong. Try Again Later!";

    private readonly Dictionary<string, IAPProductIDProductInfoEntry> _entries = new(StringComparer.Ordinal);
    private readonly Queue<(string ProductId, string TransactionId, IAPDelivery Delivery)> _deliveries = new();
    private readonly List<(string TransactionId, int CommitsBefore)> _toFinish = new();
    private readonly Dictionary<string, int> _grantedThisRun = new(StringComparer.Ordinal);
    private IAPTransactionsSaveData _record = new();
    private IStore? _store;
    private bool _isInitialized;
    private bool _storeSubscribed;
    private bool _recordLoaded;
    private Action<StoreEvent>? _onStoreEvent;

    public event Action<string, IAPDelivery>? PurchaseSuccess;

    public event Action<string, string>? PurchaseFailed;

    public event Action<string>? RestoreFailed;

    public bool IsInitialized => _isInitialized;

    /// <summary>Transactions the store answered that wait until the game can save what they grant.</summary>
    public int WaitingDeliveries => _deliveries.Count;

    public IReadOnlyList<string> GrantedTransactionIds => _record.GrantedTransactionIds;

    protected override void Awake()
    {
        _onStoreEvent = OnStoreEvent;
        LoadRecord();
    }

    protected override void OnEnable()
    {
        if (_store is not null) SubscribeStore();
    }

    protected override void OnDisable() => UnsubscribeStore();

    protected override void Update()
    {
        if (_toFinish.Count > 0) FinishCommitted();
        if (_deliveries.Count == 0 || !CanGrantNow()) return;
        while (_deliveries.Count > 0) Deliver(_deliveries.Dequeue());
    }

    public void Initialize(List<IAPProductIDProductInfoEntry> products)
    {
        Log.Info("Init started iap provider");
        var definitions = new List<StoreProductDefinition>();
        _entries.Clear();
        foreach (var entry in products ?? [])
        {
            if (entry is null || string.IsNullOrEmpty(entry.crossPlatformProductID)) continue;
            _entries[entry.crossPlatformProductID] = entry;
            // This store knows every product by its cross-platform id; the store-specific ids are for the phone stores.
            definitions.Add(new StoreProductDefinition(entry.crossPlatformProductID, (StoreProductType)entry.productType,
                (decimal)MathF.Round(entry.usdPrice, 2), StoreContent.TitleOf(entry.inGameProductID)));
        }

        Log.Info("builder");
        _store = World.Current.Purchasing;
        SubscribeStore();
        _store.Initialize(definitions);
    }

    public void Purchase(IAPProductIDProductInfoEntry entry)
    {
        var id = entry?.crossPlatformProductID ?? "";
        if (!_isInitialized || _store is null)
        {
            Log.Info(NotInitializedText);
            PurchaseFailed?.Invoke(id, NotInitializedText);
            return;
        }

        Log.Info("IAP Provider Purchase");
        var product = _store.GetProduct(id);
        if (product is { AvailableToPurchase: true })
        {
            Log.Info($"Purchasing product asychronously: '{product.Id}'");
            _store.Purchase(product.Id);
            return;
        }

        Log.Info(NotAvailableText);
        PurchaseFailed?.Invoke(id, NotAvailableText);
    }

    public void RestorePurchases()
    {
        if (!_isInitialized || _store is null)
        {
            Log.Info(NotInitializedText);
            return;
        }

        if (!RestoreSupported(World.Current.App.Platform))
        {
            Log.Info("Not supported on this platform.");
            return;
        }

        Log.Info("RestorePurchases started ...");
        _store.RestorePurchases();
    }

    public decimal GetPrice(IAPProductIDProductInfoEntry entry) => Product(entry)?.Price ?? 0m;

    public string? GetPriceString(IAPProductIDProductInfoEntry entry) => Product(entry)?.PriceText;

    public string? GetCurrencyType(IAPProductIDProductInfoEntry entry) => Product(entry)?.CurrencyCode;

    public override string ToString() => "StoreIAPProvider(" + (_store?.Name ?? "no store") + ")";

    /// <summary>Whether what a purchase grants is saved at once if granted now.</summary>
    public bool CanGrantNow()
    {
        var saves = SaveManager.Instance;
        if (!_recordLoaded || saves is null || IsGone(saves) || !saves.CanSave || saves.IsFailing) return false;
        if (ResourceController.Instance is null || GameSaveDataController.Instance is null) return false;
        // Running power-ups are read a moment after start; a bag granted before that would wait for the read to be saved.
        var powerUps = PowerUpsController.Instance;
        return powerUps is null || powerUps.IsLoaded;
    }

    private StoreProduct? Product(IAPProductIDProductInfoEntry entry) =>
        _isInitialized && entry is not null ? _store?.GetProduct(entry.crossPlatformProductID) : null;

    private static bool RestoreSupported(string platform) => platform is "Desktop" or "IPhonePlayer" or "OSXPlayer";

    private void OnStoreEvent(StoreEvent e)
    {
        switch (e.Kind)
        {
            case StoreEventKind.Initialized:
                _isInitialized = true;
                Log.Info("OnInitialized: PASS");
                break;
            case StoreEventKind.InitializeFailed:
                Log.Info("OnInitializeFailed InitializationFailureReason: " + e.InitializationFailure);
                break;
            case StoreEventKind.PurchaseSucceeded:
                _deliveries.Enqueue((e.ProductId, e.TransactionId, DeliveryOf(e.Delivery)));
                break;
            case StoreEventKind.PurchaseFailed:
                Log.Info($"OnPurchaseFailed: FAIL. Product: '{e.ProductId}', PurchaseFailureReason: {e.PurchaseFailure}");
                PurchaseFailed?.Invoke(e.ProductId, e.PurchaseFailure.ToString());
                break;
            case StoreEventKind.RestoreFinished:
                Log.Info("RestorePurchases continuing: " + (e.Succeeded ? "True" : "False") + ". If no further messages, no purchases available to restore.");
                if (!e.Succeeded) RestoreFailed?.Invoke(RestoreFailedText);
                break;
        }
    }

    private void Deliver((string ProductId, string TransactionId, IAPDelivery Delivery) delivery)
    {
        var (productId, transactionId, kind) = delivery;
        if (!_entries.ContainsKey(productId))
        {
            // Left with the store: a version that knows the product can still grant it.
            Log.Error($"StoreIAPProvider: the store delivered '{productId}', which this game does not sell; it is left unfinished.");
            return;
        }

        // A restore only hands back what is owned for good, so it may pass again; anything else is granted once.
        var granted = _record.GrantedTransactionIds.Contains(transactionId);
        if (!granted || kind == IAPDelivery.Restored) PurchaseSuccess?.Invoke(productId, kind);
        var saves = SaveManager.Instance!;
        if (!granted)
        {
            _record.GrantedTransactionIds.Add(transactionId);
            saves.SaveData(SaveKey, _record);
            _grantedThisRun[transactionId] = saves.CommitCount;
        }

        // Granted in an earlier run, it was committed then; granted in this one, its commit is awaited.
        _toFinish.Add((transactionId, _grantedThisRun.TryGetValue(transactionId, out var commitsBefore) ? commitsBefore : -1));
    }

    /// <summary>Finishes the transactions whose grant has been committed: a commit went through since it was saved.</summary>
    private void FinishCommitted()
    {
        var saves = SaveManager.Instance;
        if (saves is null || IsGone(saves)) return;
        var commits = saves.CommitCount;
        for (var i = _toFinish.Count - 1; i >= 0; i--)
        {
            var (transactionId, commitsBefore) = _toFinish[i];
            if (commits <= commitsBefore) continue;
            _toFinish.RemoveAt(i);
            _store?.FinishTransaction(transactionId);
        }
    }

    private void LoadRecord()
    {
        var saves = SaveManager.Instance;
        if (saves is null)
        {
            Log.Error("StoreIAPProvider: no save manager; purchases are kept with the store until one can be saved.");
            return;
        }

        _record = saves.LoadSaveData<IAPTransactionsSaveData>(SaveKey) ?? new IAPTransactionsSaveData();
        _record.GrantedTransactionIds ??= new List<string>();
        _recordLoaded = true;
    }

    private static IAPDelivery DeliveryOf(StoreDelivery delivery) => delivery switch
    {
        StoreDelivery.Pending => IAPDelivery.Redelivered,
        StoreDelivery.Restored => IAPDelivery.Restored,
        _ => IAPDelivery.Purchased,
    };

    private void SubscribeStore()
    {
        if (_storeSubscribed || _store is null || _onStoreEvent is null) return;
        _store.StoreEventRaised += _onStoreEvent;
        _storeSubscribed = true;
    }

    private void UnsubscribeStore()
    {
        if (!_storeSubscribed || _store is null) return;
        _store.StoreEventRaised -= _onStoreEvent;
        _storeSubscribed = false;
    }
}
