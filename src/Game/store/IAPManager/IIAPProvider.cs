namespace Torvin.IAPManager;

/// <summary>What the purchase manager needs from a store: set-up, purchases, restores, prices, and the answers.</summary>
public interface IIAPProvider
{
    void Initialize(List<IAPProductIDProductInfoEntry> products);

    void Purchase(IAPProductIDProductInfoEntry entry);

    void RestorePurchases();

    decimal GetPrice(IAPProductIDProductInfoEntry entry);

    string? GetPriceString(IAPProductIDProductInfoEntry entry);

    string? GetCurrencyType(IAPProductIDProductInfoEntry entry);

    /// <summary>A product was bought (or handed back); called with its cross-platform id once the game may grant it.</summary>
    event Action<string, IAPDelivery>? PurchaseSuccess;

    /// <summary>Called with the cross-platform id and the reason.</summary>
    event Action<string, string>? PurchaseFailed;

    event Action<string>? RestoreFailed;
}
