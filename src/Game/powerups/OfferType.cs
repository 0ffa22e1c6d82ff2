/// <summary>The analytics label of an offer pop-up.</summary>
public enum OfferType
{
    IAP = 0,
    PowerUp = 1,
    SpecialOffer = 2,
}
