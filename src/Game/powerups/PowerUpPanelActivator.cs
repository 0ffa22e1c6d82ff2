/// <summary>An offer spot for a power-up.</summary>
public abstract class PowerUpPanelActivator : OfferSpotActivator
{
    public PowerUpID powerUpID;
}
