using Domeworks.Engine;
using Torvin.IAPManager;

/// <summary>
/// The store's products as agreed in the design data (ids, kinds, US dollar prices, bundle contents and the
/// money of the packs), and the purchase manager with its provider and reward controllers.
/// </summary>
public static class StoreContent
{
    public const string AttributionRevenueToken = "iap_revenue";

    /// <summary>The products in the store window's order: the bundles and the removal of advertisements first.</summary>
    public static List<IAPProductIDProductInfoEntry> CreateProducts() =>
    [
        Product(IAPInGameProductID.Bundle1, IAPProductType.NonConsumable, "bundle_starter", 4.99f,
            IAPInGameProductID.NoAds, IAPInGameProductID.Money1000, IAPInGameProductID.InfiniteBag10Min),
        Product(IAPInGameProductID.Bundle2, IAPProductType.NonConsumable, "bundle_mega", 9.99f,
            IAPInGameProductID.NoAds, IAPInGameProductID.Money5000, IAPInGameProductID.InfiniteBag10Min),
        Product(IAPInGameProductID.NoAds, IAPProductType.NonConsumable, "noads", 2.99f),
        Product(IAPInGameProductID.Money1000, IAPProductType.Consumable, "money_1000", 0.99f),
        Product(IAPInGameProductID.Money5000, IAPProductType.Consumable, "money_5000", 3.99f),
        Product(IAPInGameProductID.InfiniteBag10Min, IAPProductType.Consumable, "infinite_bag_10min", 0.99f),
    ];

    /// <summary>The product's name as the store window and the store show it.</summary>
    public static string TitleOf(IAPInGameProductID id) => id switch
    {
        IAPInGameProductID.Bundle1 => "Starter bundle",
        IAPInGameProductID.Bundle2 => "Mega bundle",
        IAPInGameProductID.NoAds => "No ads",
        IAPInGameProductID.Money1000 => "Money pack",
        IAPInGameProductID.Money5000 => "Big money pack",
        IAPInGameProductID.InfiniteBag10Min => "Unlimited bag",
        _ => id.ToString(),
    };

    public static List<InGameProductIdCurrencyPurchaseInfoEntry> CreateCurrencyEntries() =>
    [
        new() { productID = IAPInGameProductID.Money1000, currencyType = InGameCurrencyType.Money, amount = 1000 },
        new() { productID = IAPInGameProductID.Money5000, currencyType = InGameCurrencyType.Money, amount = 5000 },
    ];

    /// <summary>Adds the purchase manager, its provider and the reward controllers on one object, the manager first.</summary>
    public static InAppPurchaseManager AddServices(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = new SceneObject("InAppPurchaseManager");
        var manager = obj.AddComponent(new InAppPurchaseManager { productsAndIds = CreateProducts() });
        obj.AddComponent<StoreIAPProvider>();
        obj.AddComponent<IAPNoAdsController>();
        obj.AddComponent(new IAPInGameCurrencyController { iapProductIdCurrencyPurchaseInfoEntries = CreateCurrencyEntries() });
        obj.AddComponent<IAPPowerUpController>();
        obj.AddComponent<IAPBundlePurchaseController>();
        obj.AddComponent(new IAPRevenueController { attributionRevenueToken = AttributionRevenueToken });
        world.Add(obj);
        return manager;
    }

    private static IAPProductIDProductInfoEntry Product(IAPInGameProductID id, IAPProductType type, string storeId, float usd,
        params IAPInGameProductID[] contents) => new()
    {
        inGameProductID = id,
        productType = type,
        crossPlatformProductID = storeId,
        isBundle = contents.Length > 0,
        usdPrice = usd,
        bundleProductIds = [.. contents],
    };
}
