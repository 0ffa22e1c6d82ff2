using Domeworks.Engine;

/// <summary>
/// Counts of the creatures over the whole game (every planet): how many were spawned, how many the laser
/// killed, how many are out now, and the loot they dropped and the astronaut picked up. Read by the run report.
/// </summary>
public sealed class EnemyStatistics
{
    private readonly Dictionary<ResourceType, int> _lootDropped = new();
    private readonly Dictionary<ResourceType, int> _lootCollected = new();
    private readonly Action<Collectable> _onLootCollected;
    private readonly Action<Collectable> _onLootGone;

    private EnemyStatistics()
    {
        _onLootCollected = OnLootCollected;
        _onLootGone = OnLootGone;
    }

    /// <summary>The counts of the running game; a fresh world starts from zero.</summary>
    public static EnemyStatistics Current
    {
        get
        {
            var current = WorldStatic<EnemyStatistics>.Value;
            if (current is not null) return current;
            current = new EnemyStatistics();
            WorldStatic<EnemyStatistics>.Value = current;
            return current;
        }
    }

    public int Spawned { get; private set; }

    public int Killed { get; private set; }

    /// <summary>Creatures out on a planet now.</summary>
    public int Alive { get; private set; }

    /// <summary>Units of each resource dropped by dying creatures.</summary>
    public IReadOnlyDictionary<ResourceType, int> LootDropped => _lootDropped;

    /// <summary>Units of each resource from creatures that reached the astronaut.</summary>
    public IReadOnlyDictionary<ResourceType, int> LootCollected => _lootCollected;

    public void EnemySpawned()
    {
        Spawned++;
        Alive++;
    }

    /// <summary>A creature went back to its pool, killed or not.</summary>
    public void EnemyDespawned() => Alive = Math.Max(0, Alive - 1);

    public void EnemyKilled() => Killed++;

    /// <summary>Counts a dropped item and watches whether it reaches the astronaut.</summary>
    public void LootDroppedItem(Collectable item)
    {
        if (item is null || Component.IsGone(item)) return;
        Add(_lootDropped, item.ResourceType);
        item.Collected += _onLootCollected;
        item.Despawned += _onLootGone;
    }

    private void OnLootCollected(Collectable item)
    {
        Add(_lootCollected, item.ResourceType);
        OnLootGone(item);
    }

    private void OnLootGone(Collectable item)
    {
        item.Collected -= _onLootCollected;
        item.Despawned -= _onLootGone;
    }

    private static void Add(Dictionary<ResourceType, int> counts, ResourceType type) => counts[type] = counts.GetValueOrDefault(type) + 1;
}
