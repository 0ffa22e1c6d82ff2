/// <summary>Labels a group of upgrades in the upgrade panel; stored as a 32-bit integer.</summary>
public enum UpgradeCategory
{
    Player = 0,
    LaserGun = 1,
    PumpMachine = 2,
    Dome = 3,
}
