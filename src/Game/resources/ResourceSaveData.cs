/// <summary>One resource kind in the ledger's record.</summary>
public sealed class ResourceSaveData
{
    /// <summary>Units owned, never below 0.</summary>
    public int amount;

    /// <summary>The player has owned at least one unit at some time; its counter is shown.</summary>
    public bool isDiscovered;
}

/// <summary>The ledger's record, saved under "ResourceData".</summary>
public sealed class ResourceControllerSaveData
{
    public Dictionary<ResourceType, ResourceSaveData> ResourceTypesAndAmounts = new();
}
