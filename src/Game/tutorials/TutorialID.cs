/// <summary>Tutorials and tutorial chains share this id space; the stored values never change.</summary>
public enum TutorialID
{
    CollectOxygens = 0,
    GiveOxygensToPumpMachine = 1,
    BreakResourceProviders = 2,
    UnlockSellBuilding = 3,
    Orientation = 4,
    BreakTree = 5,
}
