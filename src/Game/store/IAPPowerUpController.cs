using Torvin.EventManager;
using Torvin.IAPManager;

/// <summary>Grants the power-up of a bought product, or of every product a bought bundle holds.</summary>
public class IAPPowerUpController : IAPRewardController
{
    public const float InfiniteBagDuration = 600f;

    protected override void OnPurchaseSuccess(IAPInGameProductID productId, string crossPlatformId, IAPPurchaseSource source)
    {
        if (productId == IAPInGameProductID.None) return;
        var entry = Manager?.GetIAPProductInfoByInGameProductId(productId);
        if (entry is null) return;

        if (!entry.isBundle)
        {
            if (Grant(productId)) GameEventManager.Instance?.SendIAPPurchaseEvent(productId, source);
            return;
        }

        foreach (var item in entry.bundleProductIds)
        {
            if (Grant(item)) GameEventManager.Instance?.SendIAPPurchaseEvent(item, source);
        }
    }

    /// <summary>Only the ten minutes of unlimited bag is a power-up; the power-up controller saves it at once.</summary>
    private static bool Grant(IAPInGameProductID productId)
    {
        if (productId != IAPInGameProductID.InfiniteBag10Min) return false;
        EventManager.Get<PowerUpCollected>().Execute(PowerUpID.UnlimitedBagCapacity, InfiniteBagDuration);
        return true;
    }
}
