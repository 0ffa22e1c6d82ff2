/*
 * Drives the upgrade panel through a complete game host and checks what the player sees and what a
 * purchase changes. A test usually brings the game to a playable planet, sets the money and
 * perhaps a level, opens the panel, clicks a row's money or rewarded button, and then reads the
 * row, the ledger, the levels, the analytics or the upgraded component. Money and levels are set
 * before opening because the rows take their texts and button states when they are refreshed, not
 * when the ledger changes. Helpers reach the ledger and upgrade manager through their static
 * instances, so they act on the running host.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Upgrades;

/// <summary>The upgrade panel in the real game on planet 1, bought from through its buttons.</summary>
public sealed class UpgradesPanelTests
{
    /// <summary>
    /// Advances the game until the scene is loaded and the planet can be played, since the tests go
    /// on to use the player, the current planet and the panel. The caller owns the host and
    /// disposes of it.
    /// </summary>
    private static GameHost Playing(DemoAdMode ads = DemoAdMode.Fill) =>
        new GameHost(ads: new DemoAdNetwork(ads)).UntilGameScene().UntilPlanetPlayable();

    private static UpgradesPanel Open(GameHost host)
    {
        host.Ui.ShowPanel(PanelType.Upgrade, false);
        return host.Ui.GetPanelByType<UpgradesPanel>(PanelType.Upgrade)!;
    }

    /// <summary>
    /// Single throws unless exactly one row on the panel has the type. That holds on planet 1,
    /// where no type is listed under two categories.
    /// </summary>
    private static UpgradeHolder Row(UpgradesPanel panel, UpgradeType type) =>
        panel.CategoryHolders.SelectMany(b => b.UpgradeHolders).Single(h => h.Upgrade!.upgradeType == type);

    private static ResourceController Ledger => ResourceController.Instance!;

    private static int Money => Ledger.GetResourceAmount(ResourceType.Money);

    /// <summary>
    /// Takes out the whole balance before paying in the amount, so the result does not depend on
    /// what the game starts with: from 30, a wanted 40 goes 30, 0, 40.
    /// </summary>
    private static void SetMoney(int amount)
    {
        Ledger.DecreaseResourceAmount(ResourceType.Money, Money);
        Ledger.IncreaseResourceAmount(ResourceType.Money, amount);
    }

    /// <summary>
    /// Raises through the manager, without touching money or the panel. A level already at or above
    /// the wanted one is left alone.
    /// </summary>
    private static void RaiseLevel(UpgradeTargetId target, UpgradeType type, int level)
    {
        while (GameUpgradesManager.Instance!.GetUpgradeLevel(target, type) < level) GameUpgradesManager.Instance.IncreaseUpgradeLevel(target, type);
    }

    private static int Level(UpgradeTargetId target, UpgradeType type) => GameUpgradesManager.Instance!.GetUpgradeLevel(target, type);

    /// <summary>
    /// A missing part counts as not shown, and so does an active part beneath an inactive parent.
    /// </summary>
    private static bool Shown(Component? part) => part is not null && part.SceneObject.ActiveInHierarchy;

    private static bool Shown(SceneObject? part) => part is not null && part.ActiveInHierarchy;

    private static Button MoneyButton(UpgradeHolder row) => row.upgradeWithMoneyButton!.Button!;

    private static Button RewardedButton(UpgradeHolder row) => row.upgradeWithRwButton!.Button!;

    /// <summary>
    /// Becomes true only if the first callback runs before HasRewarded returns. That makes it a
    /// plain yes or no, which RunUntil can poll until an advertisement has loaded.
    /// </summary>
    private static bool RewardedReady()
    {
        var ready = false;
        GameAdvertisementManager.Instance!.HasRewarded(() => ready = true, null);
        return ready;
    }

    [Fact]
    public void Opening_lists_the_planets_categories_in_order_each_as_tall_as_its_rows()
    {
        using var host = Playing();
        var panel = Open(host);

        Assert.Equal(["Astronaut", "Laser", "Pump", "Dome"], panel.CategoryHolders.Select(b => b.categoryHeaderText!.Value));
        Assert.Equal(
            [UpgradeTargetId.Player, UpgradeTargetId.LaserGun, UpgradeTargetId.PumpMachineP1, UpgradeTargetId.DomeP1],
            panel.CategoryHolders.Select(b => b.Entry!.UpgradeTargetId));
        // Player, laser, pump and dome have 3, 1, 3 and 2 upgrades, so the four expected heights
        // are not all alike and a fixed block height would fail below.
        Assert.Equal([3, 1, 3, 2], panel.CategoryHolders.Select(b => b.UpgradeHolders.Count));
        foreach (var block in panel.CategoryHolders)
        {
            var expected = UpgradesPanelUi.CategoryHeaderHeight + UpgradesPanelUi.RowHeight * block.UpgradeHolders.Count;
            Assert.Equal(expected, block.GetComponent<UiRect>()!.SizeDelta.Y);
        }

        var speed = Row(panel, UpgradeType.PlayerMovementSpeed);
        Assert.Equal("Speed", speed.upgradeNameText!.Value);
        Assert.Equal("级 1", speed.upgradeLevelText!.Value);
        Assert.Equal("Speed 5 → 5.5", speed.upgradeDescriptionText!.Value);
        Assert.Equal("50", speed.upgradeWithMoneyButton!.buttonTexts[0].Value);
        Assert.Equal("upgrade/PlayerMovementSpeed", speed.upgradeIconImage!.Sprite);

        // Reopening rebuilds rather than adding a second set.
        host.Ui.ShowPanel(PanelType.Game, false);
        host.Tick();
        panel = Open(host);
        host.Tick();
        // Four children are the four category blocks; a first set left in place would make eight.
        Assert.Equal(4, panel.upgradeCategoryHoldersContainer!.Children.Count);
        Assert.Equal(0, host.World.Capture.ErrorCount);
    }

    /// <summary>
    /// Around a cost of 40 the cases hold exactly 40, then 39, then 41. Exact money is enough and
    /// leaves 0, 41 leaves 1, and with 39 the click must change neither level nor balance.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void The_money_button_is_usable_exactly_when_the_money_covers_the_cost(int moneyBeyondCost, bool usable)
    {
        using var host = Playing();
        const int bagCost = 40;
        SetMoney(bagCost + moneyBeyondCost);
        var row = Row(Open(host), UpgradeType.PlayerResourceBagCapacity);

        Assert.True(Shown(row.upgradeWithMoneyButton));
        Assert.Equal(usable, MoneyButton(row).Interactable);

        MoneyButton(row).Click();
        Assert.Equal(usable ? 2 : 1, Level(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity));
        Assert.Equal(usable ? moneyBeyondCost : bagCost + moneyBeyondCost, Money);
    }

    [Fact]
    public void A_purchase_the_ledger_no_longer_covers_is_refused_and_the_row_refreshed()
    {
        using var host = Playing();
        SetMoney(40);
        var row = Row(Open(host), UpgradeType.PlayerResourceBagCapacity);
        Assert.True(MoneyButton(row).Interactable);

        // The row was refreshed with 40; the ledger now holds less, and it never refuses a payment.
        SetMoney(25);
        // The button is still interactable from the earlier refresh, so the click goes through and
        // the refusal has to come from a fresh check of the balance during the purchase.
        MoneyButton(row).Click();

        Assert.Equal(1, Level(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity));
        Assert.Equal(25, Money);
        // Turning unusable shows that the refused purchase refreshed the row, as nothing else here
        // has done so since the money dropped.
        Assert.False(MoneyButton(row).Interactable);
    }

    [Fact]
    public void A_purchase_refreshes_the_rows_of_every_block()
    {
        using var host = Playing();
        // 100 covers either speed at 50 or the laser at 60, but not both. Buying speed therefore
        // has to change the laser's button, although that row was not clicked.
        SetMoney(100);
        var panel = Open(host);
        var speed = Row(panel, UpgradeType.PlayerMovementSpeed);
        var laser = Row(panel, UpgradeType.LaserGunPower);
        Assert.True(MoneyButton(laser).Interactable);
        // Counted before the click and compared as a difference, so events raised earlier do not
        // matter.
        var raised = GameHost.Raised<UpgradeApplied>();

        MoneyButton(speed).Click();

        Assert.Equal(50, Money);
        Assert.Equal(raised + 1, GameHost.Raised<UpgradeApplied>());
        Assert.Equal("级 2", speed.upgradeLevelText!.Value);
        Assert.Equal("Speed 5.5 → 6", speed.upgradeDescriptionText!.Value);
        Assert.Equal("120", speed.upgradeWithMoneyButton!.buttonTexts[0].Value);
        Assert.False(MoneyButton(speed).Interactable);
        // Another target's block: 50 left no longer pays the laser's 60.
        Assert.False(MoneyButton(laser).Interactable);
        Assert.Equal(1, host.AnalyticsCount("UpgradeApplied:PlayerMovementSpeed:Player:1"));
        Assert.Equal(0, host.AnalyticsCount("UpgradeAppliedWithRewarded:PlayerMovementSpeed:Player:1"));
        Assert.Equal(0, host.AnalyticsCount("UpgradeReachedMaxLevel:PlayerMovementSpeed:Player:1"));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)] // the design's rewarded-only level of the laser
    [InlineData(5, true)]
    public void At_a_rewarded_only_level_only_the_rewarded_button_is_offered(int laserLevel, bool moneyOffered)
    {
        using var host = Playing();
        RaiseLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower, laserLevel);
        // Far more than any laser level costs, so a hidden money button can only come from the
        // level being rewarded-only, not from a lack of money.
        SetMoney(100_000);
        var row = Row(Open(host), UpgradeType.LaserGunPower);

        Assert.Equal(moneyOffered, Shown(row.upgradeWithMoneyButton));
        Assert.True(Shown(row.upgradeWithRwButton));
        Assert.False(Shown(row.maxLevelIndicator));
        Assert.Equal($"级 {laserLevel}", row.upgradeLevelText!.Value);
    }

    [Fact]
    public void Buying_the_last_level_shows_the_mark_hides_both_buttons_and_reports_the_maximum()
    {
        using var host = Playing();
        // Level 6 is one short of the maximum of 7. The last step costs 2000, which takes the 5000
        // down to 3000.
        RaiseLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 6);
        SetMoney(5000);
        var row = Row(Open(host), UpgradeType.PlayerMovementSpeed);
        Assert.False(Shown(row.maxLevelIndicator));

        MoneyButton(row).Click();

        Assert.Equal(7, Level(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
        Assert.Equal(3000, Money);
        Assert.True(Shown(row.maxLevelIndicator));
        Assert.False(Shown(row.upgradeWithMoneyButton));
        Assert.False(Shown(row.upgradeWithRwButton));
        Assert.Equal("Top speed", row.upgradeDescriptionText!.Value);
        Assert.Equal("级 7", row.upgradeLevelText!.Value);
        Assert.Equal(1, host.AnalyticsCount("UpgradeReachedMaxLevel:PlayerMovementSpeed:Player:1"));
        // Last picks the newest report, the one for the purchase just made. Its parameters are
        // text, hence the comparison with "True".
        var report = host.World.Analytics.Events.Last(e => e.Name == "UpgradeApplied");
        Assert.Equal("True", report.Parameters["isMaxLevelReached"]);
        Assert.Equal("Player", report.Parameters["upgradeTarget"]);
    }

    [Fact]
    public void The_population_row_before_any_house_stands_shows_why_and_offers_nothing()
    {
        using var host = Playing();
        // Ample money rules out the price as the reason for the hidden buttons. With no house
        // there is no room for a citizen, so the row shows the text for an upgrade that is not
        // valid.
        SetMoney(100_000);
        var row = Row(Open(host), UpgradeType.DomePopulation);

        Assert.Equal("All houses are full", row.upgradeDescriptionText!.Value);
        Assert.False(Shown(row.upgradeWithMoneyButton));
        Assert.False(Shown(row.upgradeWithRwButton));
        Assert.False(Shown(row.maxLevelIndicator));
        Assert.Equal("级 1", row.upgradeLevelText!.Value);
    }

    [Fact]
    public void A_rewarded_purchase_without_network_only_refreshes_the_row()
    {
        using var host = Playing();
        // An advertisement has to be loaded while the network is still up; otherwise the button
        // would be unusable from the start and the click would prove nothing.
        host.RunUntil(RewardedReady, 3f, "a rewarded advertisement to load");
        SetMoney(0);
        var row = Row(Open(host), UpgradeType.PlayerMovementSpeed);
        Assert.True(RewardedButton(row).Interactable);
        Assert.False(row.upgradeWithRwButton!.IsLoading);

        host.World.App.Reachability = NetworkReachability.NotReachable;
        RewardedButton(row).Click();
        // Runs a second longer than a whole advertisement, so one that had started in spite of the
        // missing network would have finished and raised the level by now.
        host.Run(DemoAdNetwork.RewardedSeconds + 1f);

        Assert.False(host.DemoAds!.IsShowing);
        Assert.Equal(1, Level(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
        // The row showed no loading state before the click, so this state comes from the refresh
        // that the failed attempt causes.
        Assert.True(row.upgradeWithRwButton.IsLoading);
        Assert.False(RewardedButton(row).Interactable);
        Assert.Equal(0, host.AnalyticsCount("UpgradeApplied"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_advertisement_raises_the_level_only_when_watched_to_the_end(bool closedEarly)
    {
        using var host = Playing();
        host.RunUntil(RewardedReady, 3f, "a rewarded advertisement to load");
        // 10 is less than the 50 that the level costs, so the raise cannot have been bought with
        // money, and the balance must still be 10 at the end.
        SetMoney(10);
        var row = Row(Open(host), UpgradeType.PlayerMovementSpeed);

        RewardedButton(row).Click();
        Assert.True(host.DemoAds!.IsShowing);
        // Two seconds in, the advertisement is still running and the level must not have moved:
        // the reward is due at the end, not at the start.
        host.Run(2f);
        Assert.Equal(1, Level(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
        if (closedEarly) host.DemoAds.CloseEarly();
        // Together with the two seconds above this goes past the full length, so the watched case
        // has ended by itself. The case closed early gets the same time, in which a late reward
        // would show up.
        host.Run(DemoAdNetwork.RewardedSeconds);

        Assert.False(host.DemoAds.IsShowing);
        Assert.Equal(closedEarly ? 1 : 2, Level(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
        Assert.Equal(closedEarly ? "级 1" : "级 2", row.upgradeLevelText!.Value);
        Assert.Equal(10, Money);
        Assert.Equal(closedEarly ? 0 : 1, host.AnalyticsCount("UpgradeAppliedWithRewarded:PlayerMovementSpeed:Player:1"));
        // The waiting state must clear on both outcomes, not just when the reward is paid.
        Assert.False(row.IsWaitingForRewarded);
    }

    /// <summary>The value each upgraded component holds; read straight from the component.</summary>
    private static float ComponentValue(GameHost host, UpgradeType type)
    {
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var planet = host.CurrentPlanet!.SceneObject;
        var pump = planet.GetComponentInChildren<PumpMachineBuilding>(includeInactive: true)!;
        return type switch
        {
            UpgradeType.PlayerMovementSpeed => astronaut.GetComponent<PlayerMovementController>()!.movementSpeed,
            UpgradeType.PlayerMovementRangeOutsideDome => astronaut.GetComponent<PlayerMovementController>()!.movementRange,
            UpgradeType.PlayerResourceBagCapacity => astronaut.GetComponent<ResourceBag>()!.Capacity,
            UpgradeType.LaserGunPower => astronaut.GetComponentInChildren<LaserGunWeapon>(includeInactive: true)!.Damage,
            UpgradeType.PumpMachinePumpSpeed => pump.pumpSpeed,
            UpgradeType.PumpMachinePumpAmount => pump.scaleIncreaseAmountForEachOxygenResource,
            UpgradeType.PumpMachineCapacity => pump.GetComponent<PumpMachineBuildingTankController>()!.capacity,
            UpgradeType.DomeIncome => planet.GetComponent<PlanetEconomyController>()!.incomeAmountForEachCitizen,
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    [Theory]
    [InlineData(UpgradeType.PlayerMovementSpeed, 5f, 5.5f)]
    [InlineData(UpgradeType.PlayerMovementRangeOutsideDome, 5f, 7f)]
    [InlineData(UpgradeType.PlayerResourceBagCapacity, 20f, 30f)]
    [InlineData(UpgradeType.LaserGunPower, 10f, 14f)]
    [InlineData(UpgradeType.PumpMachinePumpSpeed, 0.4f, 0.55f)]
    [InlineData(UpgradeType.PumpMachineCapacity, 50f, 75f)]
    [InlineData(UpgradeType.PumpMachinePumpAmount, 0.1f, 0.12f)]
    [InlineData(UpgradeType.DomeIncome, 1f, 2f)]
    public void A_purchase_reaches_its_component_at_once(UpgradeType type, float before, float after)
    {
        using var host = Playing();
        SetMoney(10_000);
        var row = Row(Open(host), type);
        // Level 1 is read before the click, so the value afterwards is known to come from the
        // purchase. No frame runs between the click and the second reading: the component has to
        // be updated within the click itself.
        Assert.Equal(before, ComponentValue(host, type), 4);

        MoneyButton(row).Click();

        Assert.Equal(after, ComponentValue(host, type), 4);
    }

    /// <summary>The largest distance of <paramref name="scale"/> from <paramref name="rest"/> over the next frames.</summary>
    private static float LargestSwing(GameHost host, Func<Vector3> scale, Func<Vector3> rest, float seconds)
    {
        var largest = 0f;
        for (var t = 0f; t < seconds; t += GameHost.Frame)
        {
            host.Tick();
            largest = MathF.Max(largest, Vector3.Distance(scale(), rest()));
        }

        return largest;
    }

    public static TheoryData<UpgradeType, string> PulsingParts => new()
    {
        { UpgradeType.PlayerResourceBagCapacity, "bag" },
        { UpgradeType.PumpMachineCapacity, "pump body" },
        { UpgradeType.PumpMachinePumpSpeed, "pump tank" },
    };

    [Theory]
    [MemberData(nameof(PulsingParts))]
    public void A_purchase_flashes_its_row_and_punches_the_upgraded_part_and_both_settle_back(UpgradeType type, string part)
    {
        using var host = Playing();
        SetMoney(10_000);
        var row = Row(Open(host), type);
        // Taken before the purchase, as the flash changes the colour and the row must return to
        // exactly this one.
        var restColor = row.backgroundImage!.Color;
        var astronaut = GameManager.Instance!.Player!.SceneObject;
        var bag = astronaut.GetComponent<PlayerResourceBagController>()!;
        var pump = host.CurrentPlanet!.SceneObject.GetComponentInChildren<PumpMachineBuilding>(includeInactive: true)!.SceneObject;
        // The bag is measured against its live TargetScale, while the pump parts are measured
        // against the scale they have now, before the purchase.
        var (transform, rest) = part switch
        {
            "bag" => (bag.resourceBagTransform!, (Func<Vector3>)(() => bag.TargetScale)),
            "pump body" => Fixed(pump.FindChild("Body")!.Transform),
            _ => Fixed(pump.FindChild("Tank")!.Transform),
        };

        MoneyButton(row).Click();
        host.Tick();
        Assert.NotEqual(restColor, row.backgroundImage.Color);
        Assert.True(LargestSwing(host, () => row.Transform.LocalScale, () => Vector3.One, 0.3f) > 0.03f, "the row did not punch");

        // Gives the flash and both punches time to run out. Row colour and scale must then match
        // exactly, the upgraded part to within a thousandth.
        host.Run(1.5f);
        Assert.Equal(restColor, row.backgroundImage.Color);
        Assert.Equal(Vector3.One, row.Transform.LocalScale);
        Assert.True(Vector3.Distance(transform.LocalScale, rest()) < 1e-3f, $"the {part} did not settle");

        // Pulses only on a purchase, and once more on the next one.
        Assert.True(LargestSwing(host, () => transform.LocalScale, rest, 0.3f) < 1e-3f);
        MoneyButton(row).Click();
        Assert.True(LargestSwing(host, () => transform.LocalScale, rest, 0.3f) > 0.1f, $"the {part} did not punch");

        // Vector3 is a value type, so the local keeps the scale of this moment and the returned
        // function goes on giving it while the transform moves.
        static (Transform, Func<Vector3>) Fixed(Transform t)
        {
            var scale = t.LocalScale;
            return (t, () => scale);
        }
    }

    [Fact]
    public void Laser_power_thickens_the_beam_and_a_dome_upgrade_sends_a_wave_over_the_glass()
    {
        using var host = Playing();
        SetMoney(10_000);
        var panel = Open(host);
        var beam = GameManager.Instance!.Player!.SceneObject.GetComponentInChildren<LaserGunWeapon>(includeInactive: true)!.laserRenderer!;
        var dome = host.CurrentPlanet!.PlanetDome!;
        Assert.Equal(LaserSetup.BeamWidth, beam.Width, 5);
        var idleRipple = dome.RippleForce;

        MoneyButton(Row(panel, UpgradeType.LaserGunPower)).Click();
        MoneyButton(Row(panel, UpgradeType.LaserGunPower)).Click();
        // Two purchases take the damage from 10 through 14 to 19, and the width grows with the
        // square root of that ratio: √1.9 is about 1.38 times the starting width.
        Assert.Equal(LaserSetup.BeamWidth * MathF.Sqrt(19f / 10f), beam.Width, 5);

        MoneyButton(Row(panel, UpgradeType.DomeIncome)).Click();
        host.Tick();
        // The wave has to show within one frame of the purchase, well above the idle level read
        // earlier. After the fade time and half a second more, the force must be back at that
        // level.
        Assert.True(dome.RippleForce > idleRipple + 1f, $"ripple {dome.RippleForce}");
        host.Run(Dome.RippleFadeDuration + 0.5f);
        Assert.Equal(idleRipple, dome.RippleForce, 3);
    }
}
