/// <summary>The planet's functional buildings; values are design data.</summary>
public enum BuildingId
{
    PumpMachine = 0,
    ResourceSell = 1,
    Upgrade = 2,
}
