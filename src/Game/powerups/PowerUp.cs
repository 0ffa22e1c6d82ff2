using Domeworks.Engine;

/// <summary>A running power-up on its own scene object; the boosted components react to its events.</summary>
public class PowerUp : Component
{
    public PowerUpID powerUpID;

    /// <summary>Total length in seconds; may grow while running.</summary>
    public float expireDuration;
}
