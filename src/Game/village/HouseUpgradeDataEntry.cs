/// <summary>One house level: what it costs to go on to the next level, and how many rooms it has.</summary>
public class HouseUpgradeDataEntry
{
    public int upgradeCost;
    public int roomCapacity;

    public HouseUpgradeDataEntry()
    {
    }

    public HouseUpgradeDataEntry(int upgradeCost, int roomCapacity)
    {
        this.upgradeCost = upgradeCost;
        this.roomCapacity = roomCapacity;
    }
}
