using Torvin.EventManager;

/// <summary>An enemy died after dropping its loot.</summary>
public class EnemyDied : AEvent<PlanetEnemy>
{
}
