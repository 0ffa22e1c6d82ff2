using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// How many instances of each pooled kind are made at start-up (design data). Templates come from the
/// subsystems that own the kinds (items, effects, texts, enemies); a kind joins the pools as soon as its
/// template is handed in. To tune a count, change it here and in the design data page.
/// </summary>
public static class PoolDefinitions
{
    public static readonly IReadOnlyList<(Pools.Types Type, int MaximumInstances)> Entries =
    [
        (Pools.Types.Oxygen, 60),
        (Pools.Types.Iron, 40),
        (Pools.Types.Cobalt, 30),
        (Pools.Types.Silicon, 30),
        (Pools.Types.Carbon, 30),
        (Pools.Types.Money, 320),
        (Pools.Types.RockExplodeParticle, 8),
        (Pools.Types.RockLaserHitParticle, 4),
        (Pools.Types.PumpMachineOxygenBlastParticle, 4),
        (Pools.Types.FloatingResourceText, 30),
        (Pools.Types.PumpMachineShockWave, 4),
        (Pools.Types.Enemy1, 6),
        (Pools.Types.Enemy2, 4),
    ];

    /// <summary>The design count of a kind, or -1 for a kind that has no pool in the design.</summary>
    public static int MaximumInstancesOf(Pools.Types type)
    {
        foreach (var (kind, count) in Entries)
        {
            if (kind == type) return count;
        }

        return -1;
    }

    /// <summary>
    /// Adds a pool, in table order, for every kind that has a template in <paramref name="templates"/>;
    /// returns how many were added. A template for a kind the design gives no count is reported and skipped.
    /// </summary>
    public static int AddTo(PoolManager manager, IReadOnlyDictionary<Pools.Types, Template> templates)
    {
        var added = 0;
        foreach (var (kind, count) in Entries)
        {
            if (!templates.TryGetValue(kind, out var template)) continue;
            manager.Register(kind, template, count);
            added++;
        }

        foreach (var kind in templates.Keys)
        {
            if (MaximumInstancesOf(kind) < 0) Log.Error($"PoolDefinitions: {Pools.GetTypeStr(kind)} has a template but no pool count.");
        }

        return added;
    }
}
