/// <summary>A house's saved level and how many citizens live in it.</summary>
public sealed class CitizenHouseSaveData
{
    public int upgradeLevel = 1;
    public int citizenAmount;
}
