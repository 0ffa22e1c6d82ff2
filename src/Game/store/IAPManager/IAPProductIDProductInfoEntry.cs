namespace Torvin.IAPManager;

/// <summary>One product of the store: the game's id for it, its ids with the stores, its list price and, for a bundle, what it holds.</summary>
public class IAPProductIDProductInfoEntry
{
    public IAPInGameProductID inGameProductID;
    public IAPProductType productType;

    /// <summary>The id the product is registered under with the store and reported back with on success.</summary>
    public string crossPlatformProductID = "";

    public string appleAppStoreProductID = "";
    public string googlePlayStoreProductID = "";
    public bool isBundle;

    /// <summary>List price in US dollars, for revenue attribution.</summary>
    public float usdPrice;

    public List<IAPInGameProductID> bundleProductIds = new();

    public bool IsInGameProductIdExists(IAPInGameProductID id) => bundleProductIds.Contains(id);
}
