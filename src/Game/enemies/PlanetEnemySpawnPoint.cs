using Domeworks.Engine;

/// <summary>A place where enemies appear once the dome reaches it.</summary>
public class PlanetEnemySpawnPoint : Component
{
    // Behaviour arrives with its subsystem.
}
