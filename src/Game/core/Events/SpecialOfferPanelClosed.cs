using Torvin.EventManager;

/// <summary>A special offer panel closed after a decline or a rewarded acceptance.</summary>
public class SpecialOfferPanelClosed : AEvent
{
}
