namespace Domeworks.Engine;

public enum StoreProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product as the game registers it: its id with the store, its kind, and its list price in USD.</summary>
public readonly record struct StoreProductDefinition(string Id, StoreProductType Type, decimal ListPrice = 0m, string Title = "");

/// <summary>A product as the store knows it once initialised: its localised price and whether it can be bought now.</summary>
public sealed record StoreProduct(string Id, StoreProductType Type, string Title, decimal Price, string PriceText, string CurrencyCode,
    bool AvailableToPurchase);

public enum StoreInitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum StorePurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>How a successful transaction reaches the game.</summary>
public enum StoreDelivery
{
    /// <summary>Just bought through <see cref="IStore.Purchase"/>.</summary>
    Purchased,

    /// <summary>Paid earlier but never finished by the game (it quit or crashed first); delivered again at start.</summary>
    Pending,

    /// <summary>A finished non-consumable handed back by <see cref="IStore.RestorePurchases"/>; nothing was charged.</summary>
    Restored,
}

public enum StoreEventKind
{
    Initialized,
    InitializeFailed,
    PurchaseSucceeded,
    PurchaseFailed,

    /// <summary>Every restored purchase has been delivered; <see cref="StoreEvent.Succeeded"/> says whether the restore worked.</summary>
    RestoreFinished,
}

/// <summary>One answer of the store, always delivered on a later frame than the call that caused it.</summary>
public readonly record struct StoreEvent(
    StoreEventKind Kind,
    string ProductId = "",
    string TransactionId = "",
    StoreDelivery Delivery = StoreDelivery.Purchased,
    StorePurchaseFailureReason PurchaseFailure = StorePurchaseFailureReason.Unknown,
    StoreInitializationFailureReason InitializationFailure = StoreInitializationFailureReason.PurchasingUnavailable,
    bool Succeeded = false);

/// <summary>
/// The platform store as the game sees it. A successful transaction stays pending, and is delivered again at
/// the next start, until the game calls <see cref="FinishTransaction"/>: the game does that only once what
/// was bought is granted and saved. Answers come through <see cref="StoreEventRaised"/> during
/// <see cref="Update"/> on the main thread, never inside the call that asked for them.
/// </summary>
public interface IStore
{
    string Name { get; }

    bool IsInitialized { get; }

    /// <summary>The store's own purchase screen covers the game; input belongs to it until it closes.</summary>
    bool IsShowing { get; }

    event Action<StoreEvent>? StoreEventRaised;

    /// <summary>Registers the products; answers with <see cref="StoreEventKind.Initialized"/> or a failure, then re-delivers pending transactions.</summary>
    void Initialize(IReadOnlyList<StoreProductDefinition> products);

    /// <summary>The product as the store knows it, or none before initialisation or for an unknown id.</summary>
    StoreProduct? GetProduct(string productId);

    void Purchase(string productId);

    /// <summary>The game has granted and saved what the transaction bought; the store stops delivering it.</summary>
    void FinishTransaction(string transactionId);

    void RestorePurchases();

    /// <summary>Called once a frame by the world with the frame's unscaled seconds.</summary>
    void Update(float deltaSeconds);
}
