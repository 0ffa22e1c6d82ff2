using Torvin.EventManager;

/// <summary>The power-up offer panel closed.</summary>
public class PowerUpOfferPanelClosed : AEvent
{
}
