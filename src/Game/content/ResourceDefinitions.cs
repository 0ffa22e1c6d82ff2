using Torvin.PoolManager;

/// <summary>The ledger's design data: the kinds that exist with their starting amounts, and each kind's facts.</summary>
public static class ResourceDefinitions
{
    /// <summary>Every kind starts at 0; the order is the order of the counters.</summary>
    public static List<ResourceTypeResourceAmountEntry> StartingResources() =>
    [
        new(ResourceType.Money, 0),
        new(ResourceType.Oxygen, 0),
        new(ResourceType.Iron, 0),
        new(ResourceType.Cobalt, 0),
        new(ResourceType.Silicon, 0),
        new(ResourceType.Carbon, 0),
    ];

    /// <summary>Item pools, bag flags and sale prices (0: not for sale).</summary>
    public static List<ResourceTypeResourceInfoEntry> ResourceInfos() =>
    [
        Info(ResourceType.Money, Pools.Types.Money, storedInBag: false, value: 0, "resource_money"),
        Info(ResourceType.Oxygen, Pools.Types.Oxygen, storedInBag: true, value: 0, "resource_oxygen"),
        Info(ResourceType.Iron, Pools.Types.Iron, storedInBag: true, value: 3, "resource_iron"),
        Info(ResourceType.Carbon, Pools.Types.Carbon, storedInBag: true, value: 2, "resource_carbon"),
        Info(ResourceType.Cobalt, Pools.Types.Cobalt, storedInBag: true, value: 6, "resource_cobalt"),
        Info(ResourceType.Silicon, Pools.Types.Silicon, storedInBag: true, value: 10, "resource_silicon"),
    ];

    /// <summary>The ledger as the game scene places it, with the design data above.</summary>
    public static ResourceController CreateResourceController() =>
        new() { resources = StartingResources(), resourceInfos = ResourceInfos() };

    private static ResourceTypeResourceInfoEntry Info(ResourceType type, Pools.Types poolType, bool storedInBag, int value, string sprite) =>
        new(type, new ResourceInfo { resourcePoolType = poolType, storedInResourceBag = storedInBag, value = value, resourceSprite = sprite });
}
