/// <summary>What the astronaut carries in its bag, saved under "PlayerSaveData".</summary>
public sealed class PlayerSaveData
{
    public Dictionary<ResourceType, int> ResourceBagResourceAmounts = new();
}
