namespace Torvin.IAPManager;

/// <summary>A product's kind with the store; stored as a 32-bit integer.</summary>
public enum IAPProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
