using Torvin.EventManager;

/// <summary>The dome's growth reached an enemy spawn point.</summary>
public class PlanetEnemySpawnPointGetIntoDomeArea : AEvent<PlanetEnemySpawnPoint>
{
}
