/// <summary>An amount of one resource kind: starting amounts, rewards, and the answer of amount queries.</summary>
public sealed class ResourceTypeResourceAmountEntry
{
    public ResourceType resourceType;
    public int amount;

    public ResourceTypeResourceAmountEntry()
    {
    }

    public ResourceTypeResourceAmountEntry(ResourceType resourceType, int amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }
}
