/// <summary>
/// The game's upgrade definitions, categories and the types each upgradable object reacts to.
/// Value lists run from index 0 to the maximum level (index 1 is the level-1 base value); cost lists are
/// indexed by the level a purchase reaches (indexes 0 and 1 are padding). Player and laser levels are shared
/// by both planets: levels 2–4 are priced for planet 1, 5 and up for planet 2.
/// </summary>
public static class UpgradeDefinitions
{
    public const int FirstPlanetId = 1;
    public const int SecondPlanetId = 2;

    /// <summary>Icons of the upgrade rows are "upgrade/&lt;UpgradeType&gt;", e.g. "upgrade/PlayerMovementSpeed".</summary>
    public const string IconKeyPrefix = "upgrade/";

    public static string IconKeyOf(UpgradeType type) => IconKeyPrefix + type;

    /// <summary>Fresh definitions each call: they are handed to a manager that may be torn down with its world.</summary>
    public static List<Upgrade> CreateAll()
    {
        var population = new CreateCitizenUpgradeValidityChecker();
        return new List<Upgrade>
        {
            Define(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 7,
                V(5, 5, 5.5f, 6, 6.5f, 7, 7.5f, 8), C(0, 0, 50, 120, 250, 500, 1000, 2000),
                "Speed", "Speed {x} → {y}", "Top speed"),
            Define(UpgradeTargetId.Player, UpgradeType.PlayerMovementRangeOutsideDome, 6,
                V(5, 5, 7, 9, 11, 13, 15), C(0, 0, 50, 130, 260, 520, 1040),
                "Range", "Range outside the dome {x} → {y}", "Longest range"),
            Define(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity, 8,
                V(20, 20, 30, 40, 50, 65, 80, 100, 120), C(0, 0, 40, 100, 200, 400, 800, 1600, 3200),
                "Bag", "Bag capacity {x} → {y}", "Biggest bag"),
            Define(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower, 7,
                V(10, 10, 14, 19, 25, 32, 40, 50), C(0, 0, 60, 150, 300, 600, 1200, 2400),
                "Laser power", "Damage {x} → {y}", "Strongest laser", onlyRewarded: [4]),

            Define(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpSpeed, 5,
                V(0.4f, 0.4f, 0.55f, 0.7f, 0.85f, 1.0f), C(0, 0, 50, 120, 240, 400),
                "Pump speed", "Pump speed {x} → {y}", "Fastest pump"),
            Define(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity, 5,
                V(50, 50, 75, 100, 150, 200), C(0, 0, 30, 80, 160, 280),
                "Tank", "Tank capacity {x} → {y}", "Biggest tank"),
            Define(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpAmount, 5,
                V(0.1f, 0.1f, 0.12f, 0.14f, 0.16f, 0.18f), C(0, 0, 50, 130, 260, 450),
                "Dome growth", "Growth per oxygen {x} → {y}", "Best growth"),
            Population(UpgradeTargetId.DomeP1, 25, FirstPlanetPopulationCosts(), population),
            Define(UpgradeTargetId.DomeP1, UpgradeType.DomeIncome, 5,
                V(1, 1, 2, 3, 4, 5), C(0, 0, 100, 250, 500, 900),
                "Income", "Income per citizen {x} → {y}", "Highest income"),

            Define(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachinePumpSpeed, 6,
                V(0.4f, 0.4f, 0.55f, 0.7f, 0.85f, 1.0f, 1.2f), C(0, 0, 200, 400, 700, 1100, 1600),
                "Pump speed", "Pump speed {x} → {y}", "Fastest pump"),
            Define(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachineCapacity, 6,
                V(60, 60, 90, 120, 160, 220, 300), C(0, 0, 150, 300, 500, 800, 1200),
                "Tank", "Tank capacity {x} → {y}", "Biggest tank"),
            Define(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachinePumpAmount, 6,
                V(0.1f, 0.1f, 0.13f, 0.16f, 0.19f, 0.22f, 0.25f), C(0, 0, 250, 500, 900, 1400, 2000),
                "Dome growth", "Growth per oxygen {x} → {y}", "Best growth", onlyRewarded: [5]),
            Population(UpgradeTargetId.DomeP2, 37, SecondPlanetPopulationCosts(), population),
            Define(UpgradeTargetId.DomeP2, UpgradeType.DomeIncome, 6,
                V(2, 2, 3, 4, 5, 6, 8), C(0, 0, 400, 800, 1400, 2200, 3200),
                "Income", "Income per citizen {x} → {y}", "Highest income"),
        };
    }

    /// <summary>The pump's target on a planet; planets past the second have no pump upgrades of their own.</summary>
    public static UpgradeTargetId PumpMachineTargetOf(int planetId) =>
        planetId == SecondPlanetId ? UpgradeTargetId.PumpMachineP2 : UpgradeTargetId.PumpMachineP1;

    public static UpgradeTargetId DomeTargetOf(int planetId) =>
        planetId == SecondPlanetId ? UpgradeTargetId.DomeP2 : UpgradeTargetId.DomeP1;

    /// <summary>The categories of the upgrade panel on a planet, in display order.</summary>
    public static List<UpgradeCategoryUpgradeCategoryInfoEntry> CategoriesForPlanet(int planetId) =>
    [
        Category(UpgradeCategory.Player, "Astronaut", UpgradeTargetId.Player,
            UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerMovementRangeOutsideDome, UpgradeType.PlayerResourceBagCapacity),
        Category(UpgradeCategory.LaserGun, "Laser", UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower),
        Category(UpgradeCategory.PumpMachine, "Pump", PumpMachineTargetOf(planetId),
            UpgradeType.PumpMachinePumpSpeed, UpgradeType.PumpMachineCapacity, UpgradeType.PumpMachinePumpAmount),
        Category(UpgradeCategory.Dome, "Dome", DomeTargetOf(planetId), UpgradeType.DomePopulation, UpgradeType.DomeIncome),
    ];

    /// <summary>The types the upgradable object of a target reacts to.</summary>
    public static List<UpgradeType> UpgradableObjectTypes(UpgradeTargetId target) => target switch
    {
        UpgradeTargetId.Player =>
            [UpgradeType.PlayerMovementSpeed, UpgradeType.PlayerMovementRangeOutsideDome, UpgradeType.PlayerResourceBagCapacity],
        UpgradeTargetId.LaserGun => [UpgradeType.LaserGunPower],
        UpgradeTargetId.PumpMachineP1 or UpgradeTargetId.PumpMachineP2 =>
            [UpgradeType.PumpMachinePumpSpeed, UpgradeType.PumpMachineCapacity, UpgradeType.PumpMachinePumpAmount],
        UpgradeTargetId.DomeP1 or UpgradeTargetId.DomeP2 => [UpgradeType.DomePopulation, UpgradeType.DomeIncome],
        _ => [],
    };

    /// <summary>The upgradable object a template puts on the astronaut, the laser gun, a pump or a dome.</summary>
    public static UpgradableObject CreateUpgradableObject(UpgradeTargetId target) =>
        new() { upgradeId = target, upgradeTypes = UpgradableObjectTypes(target) };

    /// <summary>0, 0, 10, 15 … 40, 50, then 60 to 130 in steps of 10, then 150 to 255 in steps of 15 (levels up to 25).</summary>
    internal static List<int> FirstPlanetPopulationCosts()
    {
        var costs = new List<int> { 0, 0, 10, 15, 20, 25, 30, 35, 40, 50 };
        for (var cost = 60; cost <= 130; cost += 10) costs.Add(cost);
        for (var cost = 150; cost <= 255; cost += 15) costs.Add(cost);
        return costs;
    }

    /// <summary>0, 0, then 40 + 15·(L − 2) for the level L = 2 … 37 a purchase reaches.</summary>
    internal static List<int> SecondPlanetPopulationCosts()
    {
        var costs = new List<int> { 0, 0 };
        for (var level = 2; level <= 37; level++) costs.Add(40 + 15 * (level - 2));
        return costs;
    }

    private static Upgrade Define(UpgradeTargetId target, UpgradeType type, int maxLevel, List<float> values, List<int> costs,
        string name, string description, string descriptionMax, List<int>? onlyRewarded = null) => new()
    {
        upgradeType = type,
        targetId = target,
        upgradeName = name,
        upgradeDescription = description,
        upgradeDescriptionMax = descriptionMax,
        upgradeIcon = IconKeyOf(type),
        maxLevel = maxLevel,
        upgradeValues = values,
        upgradeCosts = costs,
        onlyRewardedLevels = onlyRewarded ?? new List<int>(),
    };

    /// <summary>Population has no value: each level bought invites one citizen, while a house has room.</summary>
    private static Upgrade Population(UpgradeTargetId target, int maxLevel, List<int> costs, UpgradeValidityChecker checker) => new()
    {
        upgradeType = UpgradeType.DomePopulation,
        targetId = target,
        upgradeName = "Population",
        upgradeDescription = "Invite a citizen",
        upgradeDescriptionMax = "Every citizen has arrived",
        upgradeDescriptionNotValid = "All houses are full",
        upgradeIcon = IconKeyOf(UpgradeType.DomePopulation),
        maxLevel = maxLevel,
        upgradeCosts = costs,
        validityChecker = checker,
    };

    private static UpgradeCategoryUpgradeCategoryInfoEntry Category(UpgradeCategory category, string header, UpgradeTargetId target,
        params UpgradeType[] types) => new()
    {
        UpgradeCategory = category,
        CategoryHeaderName = header,
        UpgradeTargetId = target,
        UpgradeTypes = [.. types],
    };

    private static List<float> V(params float[] values) => [.. values];

    private static List<int> C(params int[] costs) => [.. costs];
}
