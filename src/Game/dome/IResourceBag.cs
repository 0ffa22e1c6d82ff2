/// <summary>
/// What a feeder needs of the bag a collector carries: taking delivered units out of it (a negative amount)
/// or counting gathered ones in. The astronaut's resource bag implements it.
/// </summary>
public interface IResourceBag
{
    void ChangeCurrentAmount(ResourceType resourceType, int amount);
}
