using Torvin.IAPManager;

/// <summary>Removes advertisements for good when the no-ads product, or a bundle holding it, is bought or restored.</summary>
public class IAPNoAdsController : IAPRewardController
{
    protected override void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        if (!IsNoAds(productId, crossPlatformId)) return;
        GameSaveDataController.Instance?.SetNoAdsPurchased();
        GameAdvertisementManager.Instance?.NoAdsPurchased();
        // A restore charged nothing, so it is no purchase to report.
        if (productId != IAPInGameProductID.None) GameEventManager.Instance?.SendIAPPurchaseEvent(IAPInGameProductID.NoAds, source);
    }

    private static bool IsNoAds(IAPInGameProductID productId, string crossPlatformId)
    {
        if (productId == IAPInGameProductID.NoAds) return true;
        var manager = Manager;
        if (manager is null) return false;
        var byStoreId = manager.GetInAppGameProductIDByCrossPlatformProductId(crossPlatformId);
        if (byStoreId == IAPInGameProductID.NoAds) return true;
        var entry = manager.GetIAPProductInfoByInGameProductId(byStoreId);
        return entry is { isBundle: true } && entry.IsInGameProductIdExists(IAPInGameProductID.NoAds);
    }
}
