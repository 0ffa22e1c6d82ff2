/// <summary>Ids of the special-offer spots on a planet; stored as 32-bit integers.</summary>
public enum SpecialOfferActivatorId
{
    None = 0,
    MoneyOffer1 = 1,
    MoneyOffer2 = 2,
    MoneyOffer3 = 3,
}
