using Torvin.IAPManager;

/// <summary>Pays the money of a bought money pack, or of every money pack a bought bundle holds.</summary>
public class IAPInGameCurrencyController : IAPRewardController
{
    public List<InGameProductIdCurrencyPurchaseInfoEntry> iapProductIdCurrencyPurchaseInfoEntries = new();

    protected override void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        if (productId == IAPInGameProductID.None) return;
        var entry = Manager?.GetIAPProductInfoByInGameProductId(productId);
        if (entry is null) return;

        foreach (var currency in iapProductIdCurrencyPurchaseInfoEntries)
        {
            if (currency is null) continue;
            var included = entry.isBundle ? entry.IsInGameProductIdExists(currency.productID) : currency.productID == productId;
            if (!included || currency.currencyType != InGameCurrencyType.Money) continue;
            ResourceController.Instance?.IncreaseResourceAmount(ResourceType.Money, currency.amount);
            GameEventManager.Instance?.SendIAPPurchaseEvent(currency.productID, source);
            // A single pack pays its first entry only.
            if (!entry.isBundle) return;
        }
    }
}
