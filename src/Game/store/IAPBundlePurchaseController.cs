using Torvin.IAPManager;

/// <summary>Reports a bought bundle as such; what it holds is granted by the other controllers.</summary>
public class IAPBundlePurchaseController : IAPRewardController
{
    protected override void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        if (productId == IAPInGameProductID.None) return;
        if (Manager?.GetIAPProductInfoByInGameProductId(productId) is { isBundle: true })
            GameEventManager.Instance?.SendIAPPurchaseEvent(productId, IAPPurchaseSource.Bundle);
    }
}
