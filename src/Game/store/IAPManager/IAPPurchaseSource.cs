namespace Torvin.IAPManager;

/// <summary>Where a purchase was made; an analytics label only.</summary>
public enum IAPPurchaseSource
{
    None = 0,
    Bundle = 1,
    SpecialOffer = 2,
    Shop = 3,
}
