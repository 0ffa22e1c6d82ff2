/// <summary>One authored resource info, keyed by its kind.</summary>
public sealed class ResourceTypeResourceInfoEntry
{
    public ResourceType resourceType;
    /// <summary>
    /// Starts as a blank info, so an entry built without arguments holds a non-null one;
    /// ResourceController passes over entries whose info is null.
    /// </summary>
    public ResourceInfo resourceInfo = new();

    public ResourceTypeResourceInfoEntry()
    {
    }

    public ResourceTypeResourceInfoEntry(ResourceType resourceType, ResourceInfo resourceInfo)
    {
        this.resourceType = resourceType;
        this.resourceInfo = resourceInfo;
    }
}
