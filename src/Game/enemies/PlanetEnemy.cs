using Domeworks.Engine;

/// <summary>The root of every enemy.</summary>
public class PlanetEnemy : Component
{
    // Behaviour arrives with its subsystem.
}
