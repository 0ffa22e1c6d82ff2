using Torvin.EventManager;

/// <summary>A power-up was granted for a duration in seconds (0 or less: its data's duration).</summary>
public class PowerUpCollected : AEvent<PowerUpID, float>
{
}
