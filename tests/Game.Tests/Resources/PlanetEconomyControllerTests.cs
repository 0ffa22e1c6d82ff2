/*
 * Checks how PlanetEconomyController pays citizens on a ten-second clock and where the amount
 * comes from. Planet builds a small planet by hand, with a recording population in place of the
 * real one and an upgradable dome as a child, and adds it to the host's world. Tests start the
 * host first, so its upgrades exist when the planet joins, then run time forward and read the
 * recorded payments.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Upgrades;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Resources;

public sealed class PlanetEconomyControllerTests : IDisposable
{
    private readonly GameServicesHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Stands in for the planet's population controller and records every payment.</summary>
    private sealed class RecordingPopulation : Component, IPlanetPopulation
    {
        public readonly List<int> Payments = new();

        public bool IsPopulationCapacityMax { get; set; }

        public void GetIncomeForEachCitizen(int incomeAmount) => Payments.Add(incomeAmount);
    }

    /// <summary>
    /// Without population the returned recorder is attached to nothing, so the economy cannot find
    /// it and its list stays empty.
    /// </summary>
    private (SceneObject Root, PlanetEconomyController Economy, RecordingPopulation Population) Planet(int authoredIncome = 1,
        bool withPopulation = true)
    {
        var root = new SceneObject("Planet1");
        root.AddComponent(new Planet { planetName = "Planet1" });
        var economy = root.AddComponent(new PlanetEconomyController { incomeAmountForEachCitizen = authoredIncome });
        var population = withPopulation ? root.AddComponent(new RecordingPopulation()) : new RecordingPopulation();
        var dome = new SceneObject("Dome", root);
        dome.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeTargetId.DomeP1));
        // The tree is added only when complete, so components waking in the world find the
        // population and the dome in place.
        _host.World.Add(root);
        return (root, economy, population);
    }

    /// <summary>
    /// Values are indexed by level and a fresh upgrade is at level 1, so the second value is the
    /// one in force: Income(0, 2.9f) yields 2.9, paid as 2.
    /// </summary>
    private static Upgrade Income(params float[] values) => new()
    {
        upgradeType = UpgradeType.DomeIncome,
        targetId = UpgradeTargetId.DomeP1,
        upgradeValues = [.. values],
    };

    [Fact]
    public void Citizens_are_paid_once_every_ten_seconds_of_play_on_the_planet()
    {
        _host.Start();
        var (root, _, population) = Planet();

        // The clock stands at 9.9, then 10.1 with one payment, then 29.9 with two.
        _host.Run(9.9f);
        Assert.Empty(population.Payments);
        _host.Run(0.2f);
        Assert.Single(population.Payments);

        _host.Run(19.8f);
        Assert.Equal(2, population.Payments.Count);

        // Away from the planet the clock stands still.
        root.SetActive(false);
        _host.Run(30f);
        root.SetActive(true);
        // The clock resumes from 29.9 and reaches 30.3, which gives the third payment. Had the 30
        // seconds away counted, there would be more than three.
        _host.Run(0.4f);
        Assert.Equal(3, population.Payments.Count);
        Assert.All(population.Payments, amount => Assert.Equal(1, amount));
    }

    public static TheoryData<string, Upgrade?, int> IncomeCases => new()
    {
        { "design level 1", null, 1 },
        { "2.9 truncates", Income(0, 2.9f), 2 },
        { "0 keeps authored", Income(0, 0), 7 },
        { "no values keeps authored", Income(), 7 },
    };

    [Theory]
    [MemberData(nameof(IncomeCases))]
    public void The_income_upgrade_replaces_the_authored_income_when_above_zero(string name, Upgrade? definition, int paid)
    {
        // The name only labels the case in the test output.
        _ = name;
        _host.Start(upgrades: definition is null ? UpgradeDefinitions.CreateAll() : [definition]);
        // No definition in the table yields 7, so a payment of 7 can only be the authored income.
        var (_, _, population) = Planet(authoredIncome: definition is null ? 1 : 7);

        _host.Run(10.1f);

        Assert.Equal([paid], population.Payments);
    }

    [Fact]
    public void A_bought_income_level_pays_from_the_next_payment_and_other_targets_do_not()
    {
        _host.Start();
        var (_, economy, population) = Planet();
        var p1 = _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP1)!;
        var p2 = _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP2)!;
        _host.Run(0.1f);

        p2.Apply(1);
        // The event carries another dome's target, so this planet's income must stay at 1.
        EventManager.Get<UpgradeApplied>().Execute(UpgradeTargetId.DomeP2, p2);
        Assert.Equal(1, economy.incomeAmountForEachCitizen);

        // Two applied levels are followed by a single event, and income goes from 1 straight to 3:
        // the amount is read from the upgrade, not counted up per event.
        p1.Apply(1);
        p1.Apply(1);
        EventManager.Get<UpgradeApplied>().Execute(UpgradeTargetId.DomeP1, p1);
        Assert.Equal(3, economy.incomeAmountForEachCitizen);

        // Together with the 0.1 seconds above this passes the ten-second mark once, so the list
        // also shows that nothing was paid at the old amount.
        _host.Run(10f);
        Assert.Equal([3], population.Payments);
    }

    [Fact]
    public void A_planet_without_population_pays_nothing_and_keeps_running()
    {
        _host.Start();
        var (_, economy, _) = Planet(withPopulation: false);

        _host.Run(25f);

        // The timer keeps wrapping with nobody to pay: 25 seconds are two full rounds of ten plus
        // 5.
        Assert.InRange(economy.CitizenIncomeTimer, 4.9f, 5.1f);
    }
}
