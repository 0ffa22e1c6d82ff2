/// <summary>What one money offer spot pays.</summary>
public class MoneyOfferActivatorIdOfferAmountEntry
{
    public SpecialOfferActivatorId activatorId;
    public int offerAmount;

    /// <summary>
    /// Leaves the id at its enum's zero value and the amount at 0 until the fields are set.
    /// </summary>
    public MoneyOfferActivatorIdOfferAmountEntry()
    {
    }

    public MoneyOfferActivatorIdOfferAmountEntry(SpecialOfferActivatorId activatorId, int offerAmount)
    {
        this.activatorId = activatorId;
        this.offerAmount = offerAmount;
    }
}
