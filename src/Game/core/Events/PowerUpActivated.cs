using Torvin.EventManager;

/// <summary>A power-up started or was restored from saved data.</summary>
public class PowerUpActivated : AEvent<PowerUp>
{
}
