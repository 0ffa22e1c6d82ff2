using System.Globalization;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Upgrades;

/// <summary>How a definition reads its value, cost, maximum and texts at a level.</summary>
public sealed class UpgradeTests : IDisposable
{
    private readonly GameServicesHost _host = new();

    public UpgradeTests() => _host.Start(withUi: false);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Relies on Apply(1) raising the level on every call, also past the end of the lists. The
    /// final check catches an upgrade that already stood above the wanted level.
    /// </summary>
    private void ReachLevel(Upgrade upgrade, int level)
    {
        while (upgrade.GetCurrentLevel() < level) upgrade.Apply(1);
        Assert.Equal(level, upgrade.GetCurrentLevel());
    }

    /// <summary>
    /// Zero-length text is handled apart because Split would still return one piece, which cannot
    /// be converted to a number. The invariant culture keeps 1.5 readable on machines that write
    /// decimals with a comma.
    /// </summary>
    private static List<T> ListOf<T>(string csv) =>
        csv.Length == 0 ? [] : csv.Split(',').Select(s => (T)Convert.ChangeType(s, typeof(T), CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// At level n the value is entry n and both the next value and the cost are entry n + 1, each
    /// held to the last index. With costs 0,0,10,20, level 1 reads index 2 for 10, level 2 reads
    /// index 3 for 20, and level 6 would want index 7 but stays at 3. A maximum of 0 means no
    /// maximum. The rewarded list is matched against the current level: with 3 in it, level 2 can
    /// still be paid with money.
    /// </summary>
    [Theory]
    // costs            values           max rewarded level   value next  cost  max    money
    [InlineData("0,0,10,20", "", 0, "", 1, 0f, 0f, 10, false, true)]
    [InlineData("0,0,10,20", "", 0, "", 2, 0f, 0f, 20, false, true)]
    [InlineData("0,0,10,20", "", 0, "", 3, 0f, 0f, 20, false, true)] // past the list: the last cost again
    [InlineData("0,0,10,20", "", 0, "", 6, 0f, 0f, 20, false, true)]
    [InlineData("", "0,1,1.5,2", 3, "", 1, 1f, 1.5f, 0, false, true)] // no costs: free
    [InlineData("", "0,1,1.5,2", 3, "", 3, 2f, 2f, 0, true, true)]
    [InlineData("", "0,1,2", 0, "", 2, 2f, 2f, 0, false, true)] // the next value past the list is the last
    [InlineData("", "0,1,2", 0, "", 5, 2f, 2f, 0, false, true)]
    [InlineData("5", "7", 0, "", 1, 7f, 7f, 5, false, true)] // one-entry lists are reached through the clamp
    [InlineData("", "", 2, "3", 2, 0f, 0f, 0, true, true)]
    [InlineData("", "", 4, "3", 3, 0f, 0f, 0, false, false)] // rewarded only at level 3
    [InlineData("", "", 4, "3", 4, 0f, 0f, 0, true, true)]
    public void Reading_a_definition_at_a_level(string costs, string values, int maxLevel, string rewarded, int level,
        float value, float next, int cost, bool maxReached, bool withMoney)
    {
        var upgrade = new Upgrade
        {
            upgradeType = UpgradeType.PumpMachinePumpSpeed,
            targetId = UpgradeTargetId.PumpMachineP2,
            maxLevel = maxLevel,
            upgradeCosts = ListOf<int>(costs),
            upgradeValues = ListOf<float>(values),
            onlyRewardedLevels = ListOf<int>(rewarded),
        };
        ReachLevel(upgrade, level);

        Assert.Equal(value, upgrade.GetUpgradeValue());
        Assert.Equal(next, upgrade.GetNextUpgradeValue());
        Assert.Equal(cost, upgrade.CalculateUpgradeCost());
        Assert.Equal(maxReached, upgrade.IsMaxLevelReached());
        Assert.Equal(withMoney, upgrade.CanUpgradeWithMoney());
    }

    /// <summary>
    /// Missing values are decided before the maximum, which is why the last case shows raw
    /// placeholders at level 3 of 3. In the case before it, level 4 wants entries 4 and 5 of a
    /// three-entry list, and both fall back to the last value, 2.
    /// </summary>
    [Theory]
    [InlineData("0,1,1.5,2", 3, 1, "now 1, then 1.5")]
    [InlineData("0,1,1.5,2", 3, 2, "now 1.5, then 2")]
    [InlineData("0,1,1.5,2", 3, 3, "maxed")]
    [InlineData("0,0.25,2", 0, 4, "now 2, then 2")] // no maximum, run past the list
    [InlineData("", 3, 3, "now {x}, then {y}")] // no values: the plain text, even at the maximum
    public void The_description_fills_in_the_current_and_next_value(string values, int maxLevel, int level, string expected)
    {
        var upgrade = new Upgrade
        {
            upgradeType = UpgradeType.LaserGunPower,
            targetId = UpgradeTargetId.LaserGun,
            maxLevel = maxLevel,
            upgradeValues = ListOf<float>(values),
            upgradeDescription = "now {x}, then {y}",
            upgradeDescriptionMax = "maxed",
        };
        ReachLevel(upgrade, level);

        Assert.Equal(expected, upgrade.GetUpgradeDescription());
    }

    /// <summary>Stands in for the current planet's population.</summary>
    private sealed class FixedPopulation : Component, IPlanetPopulation
    {
        public bool IsPopulationCapacityMax { get; set; }

        /// <summary>
        /// Does nothing: the interface requires it, but validity depends on the capacity flag
        /// alone.
        /// </summary>
        public void GetIncomeForEachCitizen(int incomeAmount)
        {
        }
    }

    [Theory]
    [InlineData(false, false, false)] // no village yet: no room for anyone
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_population_upgrade_is_valid_only_while_a_house_has_room(bool withPopulation, bool full, bool valid)
    {
        // The planet joins the world after the host has started, so the checker has to reflect
        // what the world holds by the time IsValid is called. Without a planet the answer is no,
        // the same as for full houses.
        if (withPopulation)
        {
            var planet = new SceneObject("Planet1");
            planet.AddComponent(new FixedPopulation { IsPopulationCapacityMax = full });
            _host.World.Add(planet);
        }

        var population = _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomePopulation, UpgradeTargetId.DomeP1)!;
        var income = _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP1)!;

        Assert.Equal(valid, population.IsValid());
        Assert.Equal("All houses are full", population.upgradeDescriptionNotValid);
        Assert.True(income.IsValid()); // no checker
    }
}
