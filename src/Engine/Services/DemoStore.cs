using System.Globalization;

namespace Domeworks.Engine;

public enum DemoStoreMode
{
    /// <summary>The confirmation waits for the player's Buy or Cancel.</summary>
    Ask,

    /// <summary>The confirmation shows for a moment and buys by itself.</summary>
    Ok,

    /// <summary>The confirmation shows for a moment and is cancelled, as a player who changed their mind.</summary>
    Decline,

    /// <summary>The store cannot be reached: it never initialises.</summary>
    Unavailable,
}

/// <summary>
/// A local stand-in for a platform store. Nothing is ever charged: a purchase opens a confirmation that the
/// front end draws (<see cref="Current"/>) and answers with <see cref="Confirm"/> or <see cref="Cancel"/>.
/// A confirmed purchase is written to the ledger as pending before the game hears of it, and stays pending
/// until the game finishes it, so a game that dies in between gets it again at its next start. Finished
/// non-consumables are handed back by a restore. Every answer comes on a later <see cref="Update"/>.
/// </summary>
public sealed class DemoStore : IStore
{
    public const string StoreName = "DemoStore";
    public const string CurrencyCode = "USD";

    /// <summary>How long the confirmation stays up before answering by itself in <see cref="DemoStoreMode.Ok"/> and <see cref="DemoStoreMode.Decline"/>.</summary>
    public const float DefaultAutoAnswerSeconds = 1.2f;

    private readonly IDemoStoreLedger _ledger;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<StoreEvent> _next = new();
    private readonly List<StoreEvent> _due = new();
    private List<DemoStoreTransaction> _transactions;
    private bool _initializing;

    public DemoStore(DemoStoreMode mode = DemoStoreMode.Ok, IDemoStoreLedger? ledger = null)
    {
        Mode = mode;
        _ledger = ledger ?? new InMemoryDemoStoreLedger();
        _transactions = LoadLedger();
    }

    public DemoStoreMode Mode { get; set; }

    public float AutoAnswerSeconds { get; set; } = DefaultAutoAnswerSeconds;

    public string Name => StoreName;

    public bool IsInitialized { get; private set; }

    /// <summary>The confirmation on screen, if any.</summary>
    public DemoStorePrompt? Current { get; private set; }

    public bool IsShowing => Current is not null;

    /// <summary>What the ledger holds now, oldest first.</summary>
    public IReadOnlyList<DemoStoreTransaction> Transactions => _transactions;

    /// <summary>Set when the ledger could not be read at start; the store then begins with none.</summary>
    public string? LedgerWarning { get; private set; }

    public event Action<StoreEvent>? StoreEventRaised;

    public void Initialize(IReadOnlyList<StoreProductDefinition> products)
    {
        ArgumentNullException.ThrowIfNull(products);
        if (IsInitialized || _initializing) return;
        if (Mode == DemoStoreMode.Unavailable)
        {
            _next.Add(new StoreEvent(StoreEventKind.InitializeFailed, InitializationFailure: StoreInitializationFailureReason.PurchasingUnavailable));
            return;
        }

        foreach (var definition in products)
        {
            if (string.IsNullOrEmpty(definition.Id)) continue;
            var price = Math.Max(0m, definition.ListPrice);
            _products[definition.Id] = new StoreProduct(definition.Id, definition.Type, definition.Title, price, PriceText(price), CurrencyCode, true);
        }

        _initializing = true;
        _next.Add(new StoreEvent(StoreEventKind.Initialized, Succeeded: true));
        // Paid but never finished: the game gets them again, as a real store does at every start.
        foreach (var transaction in _transactions)
        {
            if (transaction.State == DemoStoreTransactionState.Pending)
                _next.Add(Success(transaction, StoreDelivery.Pending));
        }
    }

    public StoreProduct? GetProduct(string productId) =>
        IsInitialized && productId is not null && _products.TryGetValue(productId, out var product) ? product : null;

    public void Purchase(string productId)
    {
        productId ??= "";
        if (!IsInitialized)
        {
            _next.Add(Failure(productId, StorePurchaseFailureReason.PurchasingUnavailable));
            return;
        }

        if (Current is not null)
        {
            _next.Add(Failure(productId, StorePurchaseFailureReason.ExistingPurchasePending));
            return;
        }

        if (!_products.TryGetValue(productId, out var product))
        {
            _next.Add(Failure(productId, StorePurchaseFailureReason.ProductUnavailable));
            return;
        }

        if (product.Type != StoreProductType.Consumable && Owns(productId))
        {
            _next.Add(Failure(productId, StorePurchaseFailureReason.DuplicateTransaction));
            return;
        }

        Current = new DemoStorePrompt(product);
    }

    /// <summary>The player pressed Buy: the purchase is charged (in the ledger) and reported on the next update.</summary>
    public void Confirm()
    {
        var prompt = Current;
        if (prompt is null) return;
        Current = null;
        var product = prompt.Product;
        var transaction = new DemoStoreTransaction("demo-" + Guid.NewGuid().ToString("N"), product.Id, product.Type, product.Price,
            DateTime.UtcNow, DemoStoreTransactionState.Pending);
        var before = _transactions;
        _transactions = new List<DemoStoreTransaction>(before) { transaction };
        if (!TrySaveLedger())
        {
            // Nothing may be granted that the store could not record.
            _transactions = before;
            _next.Add(Failure(product.Id, StorePurchaseFailureReason.Unknown));
            return;
        }

        _next.Add(Success(transaction, StoreDelivery.Purchased));
    }

    /// <summary>The player pressed Cancel: nothing is charged.</summary>
    public void Cancel()
    {
        var prompt = Current;
        if (prompt is null) return;
        Current = null;
        _next.Add(Failure(prompt.Product.Id, StorePurchaseFailureReason.UserCancelled));
    }

    public void FinishTransaction(string transactionId)
    {
        var index = _transactions.FindIndex(t => t.TransactionId == transactionId);
        if (index < 0 || _transactions[index].State == DemoStoreTransactionState.Finished) return;
        _transactions[index] = _transactions[index] with { State = DemoStoreTransactionState.Finished };
        // A finish that could not be written is delivered again at the next start; the game knows it was granted.
        TrySaveLedger();
    }

    public void RestorePurchases()
    {
        if (!IsInitialized)
        {
            _next.Add(new StoreEvent(StoreEventKind.RestoreFinished, Succeeded: false));
            return;
        }

        foreach (var transaction in _transactions)
        {
            if (transaction.State == DemoStoreTransactionState.Finished && transaction.Type != StoreProductType.Consumable)
                _next.Add(Success(transaction, StoreDelivery.Restored));
        }

        _next.Add(new StoreEvent(StoreEventKind.RestoreFinished, Succeeded: true));
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) deltaSeconds = 0f;
        _due.Clear();
        _due.AddRange(_next);
        _next.Clear();

        var prompt = Current;
        if (prompt is not null)
        {
            prompt.ShownSeconds += deltaSeconds;
            if (prompt.ShownSeconds >= AutoAnswerSeconds)
            {
                if (Mode == DemoStoreMode.Ok) Confirm();
                else if (Mode == DemoStoreMode.Decline) Cancel();
            }
        }

        var handlers = StoreEventRaised;
        for (var i = 0; i < _due.Count; i++)
        {
            if (_due[i].Kind == StoreEventKind.Initialized)
            {
                IsInitialized = true;
                _initializing = false;
            }

            handlers?.Invoke(_due[i]);
        }

        _due.Clear();
    }

    /// <summary>"$4.99", as the confirmation and the store's price text show it.</summary>
    public static string PriceText(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    private bool Owns(string productId)
    {
        foreach (var transaction in _transactions)
        {
            if (transaction.ProductId == productId) return true;
        }

        return false;
    }

    private List<DemoStoreTransaction> LoadLedger()
    {
        try
        {
            return new List<DemoStoreTransaction>(_ledger.Load());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            LedgerWarning = "The demo store's ledger could not be read; it starts empty: " + ex.Message;
            return new List<DemoStoreTransaction>();
        }
    }

    private bool TrySaveLedger()
    {
        try
        {
            _ledger.Save(_transactions);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LedgerWarning = "The demo store's ledger could not be written: " + ex.Message;
            return false;
        }
    }

    private static StoreEvent Success(DemoStoreTransaction transaction, StoreDelivery delivery) =>
        new(StoreEventKind.PurchaseSucceeded, transaction.ProductId, transaction.TransactionId, delivery, Succeeded: true);

    private static StoreEvent Failure(string productId, StorePurchaseFailureReason reason) =>
        new(StoreEventKind.PurchaseFailed, productId, PurchaseFailure: reason);
}

/// <summary>The demo store's confirmation on screen: the product and its price, and how long it has been up.</summary>
public sealed class DemoStorePrompt
{
    public DemoStorePrompt(StoreProduct product) => Product = product;

    public StoreProduct Product { get; }

    public float ShownSeconds { get; internal set; }
}
