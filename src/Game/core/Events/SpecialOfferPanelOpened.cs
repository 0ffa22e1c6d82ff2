using Torvin.EventManager;

/// <summary>A special offer panel opened.</summary>
public class SpecialOfferPanelOpened : AEvent<SpecialOfferType>
{
}
