using Domeworks.Engine;

/// <summary>A place where a planet character appears once the dome reaches it.</summary>
public class PlanetCharacterSpawnPoint : Component
{
    // Behaviour arrives with its subsystem.
}
