/// <summary>Groups of unlock areas, as a bit set; reported when an area unlocks.</summary>
[Flags]
public enum UnlockAreaId
{
    None = 0,
    UpgradeBuildingUnlockArea = 1,
    ResourceSellBuildingUnlockArea = 2,
    CitizenHouseUnlockArea = 4,
}
