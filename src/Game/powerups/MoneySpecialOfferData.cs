/// <summary>A money offer: how much it pays.</summary>
public class MoneySpecialOfferData : SpecialOfferData
{
    public int offerAmount;
}
