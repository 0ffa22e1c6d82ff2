/// <summary>What an upgrade improves; stored as a 32-bit integer, so the values never change.</summary>
public enum UpgradeType
{
    PumpMachinePumpSpeed = 0,
    PumpMachineCapacity = 1,
    PumpMachinePumpAmount = 2,
    PlayerMovementSpeed = 3,
    PlayerMovementRangeOutsideDome = 4,
    PlayerResourceBagCapacity = 5,
    LaserGunPower = 6,
    DomePopulation = 7,
    DomeIncome = 8,
    HouseCapacity = 9,
}
