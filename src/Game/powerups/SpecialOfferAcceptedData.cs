/// <summary>What was accepted, where, and on which planet.</summary>
public class SpecialOfferAcceptedData
{
    public SpecialOfferType SpecialOfferType;
    public SpecialOfferActivatorId SpecialOfferActivatorId;
    public int PlanetId;
    public SpecialOfferData? SpecialOfferData;
}
