/// <summary>A village's saved money stack: the bills on it and whether its pallet is shown.</summary>
public sealed class PlanetVillageSaveData
{
    public int stackAmount;
    public bool isMoneyStackActivated;
}
