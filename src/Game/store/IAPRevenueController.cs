using Torvin.IAPManager;
using Torvin.VelkoSdk;

/// <summary>Tells the attribution service what a purchase earned, at its US dollar list price.</summary>
public class IAPRevenueController : IAPRewardController
{
    public const string Currency = "USD";

    public string attributionRevenueToken = "";

    protected override void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        // A restore (no product) was paid for long ago; counting it again would report money nobody spent.
        if (productId == IAPInGameProductID.None) return;
        var entry = Manager?.GetIAPProductInfoByInGameProductId(productId);
        if (entry is null) return;
        VelkoSdk.ATTRIBUTION_TrackRevenue(attributionRevenueToken, entry.usdPrice, Currency);
    }
}
