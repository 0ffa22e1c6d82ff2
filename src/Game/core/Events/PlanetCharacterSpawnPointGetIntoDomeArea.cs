using Torvin.EventManager;

/// <summary>The dome's growth reached a character spawn point.</summary>
public class PlanetCharacterSpawnPointGetIntoDomeArea : AEvent<PlanetCharacterSpawnPoint>
{
}
