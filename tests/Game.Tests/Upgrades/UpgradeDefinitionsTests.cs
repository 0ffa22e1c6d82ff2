/*
 * Pins the authored upgrade definitions: what each level is worth, what the next one costs and how
 * it reads to the player. Single levels are checked by fetching a definition from the host's
 * upgrade manager and calling Apply(1) until the wanted level is reached. Structural rules are
 * checked over the whole list from UpgradeDefinitions.CreateAll, and the categories of each planet
 * are matched against the types of the upgradable objects. Each test case starts its own host,
 * since levels are raised in place and the checks count from level 1.
 */
namespace Domeworks.Game.Tests.Upgrades;

/// <summary>The authored upgrades as the player meets them, level by level.</summary>
public sealed class UpgradeDefinitionsTests : IDisposable
{
    private readonly GameServicesHost _host = new();

    public UpgradeDefinitionsTests() => _host.Start(withUi: false);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Value and next belong to the level named, while cost is the price of the step to the level
    /// after it. At the maximum there is no further step, so next repeats value and cost repeats
    /// the last price, as for player speed at level 7 with 8, 8 and 2000. Population reads 0 and 0
    /// because it carries costs but no values. The laser at level 4 still has a price of 600, yet
    /// its money flag is false.
    /// </summary>
    [Theory]
    // target                       type                                    level value next   cost  max    money
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 1, 5f, 5.5f, 50, false, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 4, 6.5f, 7f, 500, false, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 7, 8f, 8f, 2000, true, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementRangeOutsideDome, 1, 5f, 7f, 50, false, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementRangeOutsideDome, 6, 15f, 15f, 1040, true, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity, 1, 20f, 30f, 40, false, true)]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity, 8, 120f, 120f, 3200, true, true)]
    [InlineData(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower, 3, 19f, 25f, 300, false, true)]
    [InlineData(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower, 4, 25f, 32f, 600, false, false)]
    [InlineData(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower, 5, 32f, 40f, 1200, false, true)]
    [InlineData(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpSpeed, 1, 0.4f, 0.55f, 50, false, true)]
    [InlineData(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpSpeed, 5, 1f, 1f, 400, true, true)]
    [InlineData(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity, 2, 75f, 100f, 80, false, true)]
    [InlineData(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpAmount, 1, 0.1f, 0.12f, 50, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 1, 0f, 0f, 10, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 9, 0f, 0f, 60, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 17, 0f, 0f, 150, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 24, 0f, 0f, 255, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 25, 0f, 0f, 255, true, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomeIncome, 1, 1f, 2f, 100, false, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomeIncome, 5, 5f, 5f, 900, true, true)]
    [InlineData(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachinePumpSpeed, 6, 1.2f, 1.2f, 1600, true, true)]
    [InlineData(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachineCapacity, 1, 60f, 90f, 150, false, true)]
    [InlineData(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachinePumpAmount, 5, 0.22f, 0.25f, 2000, false, false)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomePopulation, 1, 0f, 0f, 40, false, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomePopulation, 2, 0f, 0f, 55, false, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomePopulation, 36, 0f, 0f, 565, false, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomePopulation, 37, 0f, 0f, 565, true, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomeIncome, 1, 2f, 3f, 400, false, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomeIncome, 6, 8f, 8f, 3200, true, true)]
    public void Design_values_and_costs_per_level(UpgradeTargetId target, UpgradeType type, int level, float value, float next,
        int cost, bool maxReached, bool withMoney)
    {
        var upgrade = _host.Upgrades.GetUpgradeByUpgradeType(type, target)!;
        // An upgrade starts at level 1, so level 7 takes six calls and level 1 takes none.
        for (var i = 1; i < level; i++) upgrade.Apply(1);

        Assert.Equal(level, upgrade.GetCurrentLevel());
        Assert.Equal(value, upgrade.GetUpgradeValue());
        Assert.Equal(next, upgrade.GetNextUpgradeValue());
        Assert.Equal(cost, upgrade.CalculateUpgradeCost());
        Assert.Equal(maxReached, upgrade.IsMaxLevelReached());
        Assert.Equal(withMoney, upgrade.CanUpgradeWithMoney());
    }

    [Fact]
    public void Every_definition_prices_and_values_each_level_up_to_its_maximum()
    {
        var all = UpgradeDefinitions.CreateAll();
        // Three player upgrades and one for the laser, then three pump and two dome upgrades for
        // each of two planets: 3 + 1 + 2 × 5 = 14. Adding a definition means raising this count.
        Assert.Equal(14, all.Count);
        // A type may recur under several targets, as pump speed does on both pumps, so only the
        // pair of target and type identifies a definition.
        Assert.Equal(all.Count, all.Select(u => (u.targetId, u.upgradeType)).Distinct().Count());
        foreach (var upgrade in all)
        {
            var what = upgrade.ToString();
            Assert.True(upgrade.maxLevel > 0, what);
            // The lists are indexed by level and carry an extra entry 0, so a maximum of 7 needs 8
            // entries. Values may be missing altogether; costs may not.
            Assert.True(upgrade.upgradeCosts.Count == upgrade.maxLevel + 1, what);
            Assert.True(upgrade.upgradeValues.Count is 0 || upgrade.upgradeValues.Count == upgrade.maxLevel + 1, what);
            // Level 1 is where an upgrade starts, so nothing is paid to get there. The first real
            // price stands at index 2 and is read while at level 1.
            Assert.Equal([0, 0], upgrade.upgradeCosts.Take(2));
            // Starting at 2 compares the first real price with the 0 at index 1, which also forces
            // it to be positive. For the values below, the same start leaves entry 0 out of the
            // comparison.
            for (var i = 2; i < upgrade.upgradeCosts.Count; i++) Assert.True(upgrade.upgradeCosts[i] > upgrade.upgradeCosts[i - 1], what);
            for (var i = 2; i < upgrade.upgradeValues.Count; i++) Assert.True(upgrade.upgradeValues[i] > upgrade.upgradeValues[i - 1], what);
            Assert.NotEmpty(upgrade.upgradeName);
            Assert.NotEmpty(upgrade.upgradeDescriptionMax);
            // This binds in both directions: a definition with values needs both placeholders, and
            // one without values must not hold both, because its text is shown without
            // replacement.
            Assert.Equal(upgrade.upgradeValues.Count > 0, upgrade.upgradeDescription.Contains("{x}") && upgrade.upgradeDescription.Contains("{y}"));
            Assert.Equal(upgrade.upgradeType == UpgradeType.DomePopulation, upgrade.validityChecker is CreateCitizenUpgradeValidityChecker);
        }
    }

    [Theory]
    [InlineData(1, UpgradeTargetId.PumpMachineP1, UpgradeTargetId.DomeP1)]
    [InlineData(2, UpgradeTargetId.PumpMachineP2, UpgradeTargetId.DomeP2)]
    public void Every_panel_row_and_every_upgradable_type_has_a_definition(int planetId, UpgradeTargetId pump, UpgradeTargetId dome)
    {
        // Player and laser are shared by both planets, while pump and dome change with the planet.
        // The comparisons below are by position, so reordering the categories fails as surely as
        // dropping one.
        var categories = UpgradeDefinitions.CategoriesForPlanet(planetId);

        Assert.Equal(["Astronaut", "Laser", "Pump", "Dome"], categories.Select(c => c.CategoryHeaderName));
        Assert.Equal([UpgradeTargetId.Player, UpgradeTargetId.LaserGun, pump, dome], categories.Select(c => c.UpgradeTargetId));
        foreach (var category in categories)
        {
            // The panel's rows and the upgradable object of a target cover the same types, each defined.
            Assert.Equal(UpgradeDefinitions.UpgradableObjectTypes(category.UpgradeTargetId), category.UpgradeTypes);
            // The lookup goes through the running manager, so a type must be found there under
            // this very target, not merely under some other one.
            foreach (var type in category.UpgradeTypes) Assert.NotNull(_host.Upgrades.GetUpgradeByUpgradeType(type, category.UpgradeTargetId));
        }
    }

    /// <summary>
    /// Speed at level 1 shows both numbers, at its maximum of 7 it switches to the closing text,
    /// and population keeps its plain sentence because it has no values to fill in.
    /// </summary>
    [Theory]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 1, "Speed 5 → 5.5")]
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 7, "Top speed")]
    [InlineData(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachinePumpAmount, 2, "Growth per oxygen 0.12 → 0.14")]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, 1, "Invite a citizen")]
    public void Design_descriptions(UpgradeTargetId target, UpgradeType type, int level, string text)
    {
        var upgrade = _host.Upgrades.GetUpgradeByUpgradeType(type, target)!;
        for (var i = 1; i < level; i++) upgrade.Apply(1);

        Assert.Equal(text, upgrade.GetUpgradeDescription());
    }
}
