/// <summary>How much of which currency a product pays.</summary>
public class InGameProductIdCurrencyPurchaseInfoEntry
{
    public IAPInGameProductID productID;
    public InGameCurrencyType currencyType = InGameCurrencyType.Money;
    public int amount;
}
