/// <summary>
/// One resource an unlock area asks for. <see cref="price"/> starts as the full price and every payment
/// takes from it, so once paying has begun it holds what is still owed.
/// </summary>
public class AreaRequirement
{
    public ResourceType resourceType;
    public int price;
    public bool isCompleted;

    public AreaRequirement()
    {
    }

    public AreaRequirement(ResourceType resourceType, int price)
    {
        this.resourceType = resourceType;
        this.price = price;
    }
}
