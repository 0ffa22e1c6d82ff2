using Torvin.EventManager;

/// <summary>The power-up offer panel opened.</summary>
public class PowerUpOfferPanelOpened : AEvent<PowerUpID>
{
}
