using Torvin.EventManager;

/// <summary>A special offer was accepted; no component raises it.</summary>
public class SpecialOfferAccepted : AEvent<SpecialOfferAcceptedData>
{
}
