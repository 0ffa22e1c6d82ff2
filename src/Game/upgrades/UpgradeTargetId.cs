/// <summary>Whose values an upgrade changes; the P1/P2 targets belong to the first and second planet.</summary>
public enum UpgradeTargetId
{
    Player = 0,
    LaserGun = 1,
    PumpMachineP1 = 2,
    DomeP1 = 3,
    PumpMachineP2 = 4,
    DomeP2 = 5,
}
