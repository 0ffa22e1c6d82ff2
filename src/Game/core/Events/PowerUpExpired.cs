using Torvin.EventManager;

/// <summary>A power-up's time ran out.</summary>
public class PowerUpExpired : AEvent<PowerUp>
{
}
