using Torvin.UIManager;

/// <summary>A special offer spot on the planet, with the mechanics of the power-up spots; it opens the panel of <see cref="panelType"/>.</summary>
public abstract class SpecialOfferPanelActivator : OfferSpotActivator
{
    public SpecialOfferType specialOfferType;
    public PanelType panelType = PanelType.MoneySpecialOffer;
}
