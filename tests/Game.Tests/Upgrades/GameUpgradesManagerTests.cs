/*
 * Checks how upgrade levels are read, raised, stored and restored, and how an UpgradableObject
 * hears of applied upgrades. Both test classes work through a GameServicesHost, whose store
 * outlives Restart, so a test can buy, restart and read back what was saved. Restart leaves an
 * empty world, so Start has to follow it before Upgrades is used, unless the test places its own
 * manager.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Upgrades;

public sealed class GameUpgradesManagerTests : IDisposable
{
    private readonly GameServicesHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the record through the save manager instead of asking the upgrades manager, so it
    /// shows what was really stored. It needs a save manager in the current world.
    /// </summary>
    private Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>? StoredLevels() =>
        SaveManager.Instance!.LoadSaveData<Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>>(GameUpgradesManager.SaveKey);

    /// <summary>
    /// Turns the map into tuples sorted by target, type and level, so comparisons don't depend on
    /// the order of the dictionary or its lists. It can't take a map with null lists or entries.
    /// </summary>
    private static List<(UpgradeTargetId, UpgradeType, int)> Flatten(Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>> map) =>
        map.SelectMany(kv => kv.Value.Select(e => (kv.Key, e.UpgradeType, e.Level))).OrderBy(x => x).ToList();

    [Fact]
    public void A_fresh_game_reads_level_one_and_purchases_store_only_levels_above_it()
    {
        _host.Start(withUi: false);
        var manager = _host.Upgrades;
        foreach (var target in Enum.GetValues<UpgradeTargetId>())
        {
            // Each pair of target and type is asked, including pairs without a definition, such as
            // a pump machine with laser gun power.
            foreach (var type in Enum.GetValues<UpgradeType>()) Assert.Equal(1, manager.GetUpgradeLevel(target, type));
        }

        // Reading levels must not create a record; the first purchase does.
        Assert.False(_host.Store.HasKey(GameUpgradesManager.SaveKey));

        manager.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        Assert.Equal([(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 2)], Flatten(StoredLevels()!));

        manager.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        manager.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity);
        manager.IncreaseUpgradeLevel(UpgradeTargetId.DomeP2, UpgradeType.DomeIncome);

        // Movement speed was bought twice and so went from 1 to 3, the other two once each. Pairs
        // still at level one must not appear.
        Assert.Equal(
            [
                (UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, 3),
                (UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity, 2),
                (UpgradeTargetId.DomeP2, UpgradeType.DomeIncome, 2),
            ],
            Flatten(StoredLevels()!));
        Assert.Equal(1, manager.GetUpgradeLevel(UpgradeTargetId.DomeP1, UpgradeType.DomeIncome)); // levels are per target
    }

    [Theory]
    [InlineData(true)] // a normal quit
    [InlineData(false)] // the process ends right after the purchase
    public void Levels_survive_a_restart(bool quit)
    {
        _host.Start(withUi: false);
        // One level is raised through the upgrade's own Apply and the other through the manager,
        // so both ways have to reach the store.
        _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.LaserGunPower, UpgradeTargetId.LaserGun)!.Apply(1);
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity);
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity);

        // Without a quit the world is just disposed, so the levels survive only if each purchase
        // was written at once.
        _host.Restart(quit);

        _host.Start(withUi: false);

        Assert.Equal(2, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower));
        Assert.Equal(3, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity));
        Assert.Equal(100f, _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.PumpMachineCapacity, UpgradeTargetId.PumpMachineP1)!.GetUpgradeValue());
    }

    [Fact]
    public void Unreadable_or_hollow_stored_levels_read_as_level_one()
    {
        _host.Start(withUi: false);
        // The record holds a null list for one target and a null entry ahead of a good one for
        // another. The null list must read as level one, and the null entry must not keep level 4
        // behind it from loading.
        SaveManager.Instance!.SaveData(GameUpgradesManager.SaveKey, new Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>
        {
            [UpgradeTargetId.Player] = null!,
            [UpgradeTargetId.LaserGun] = [null!, new UpgradeTypeUpgradeLevelEntry(UpgradeType.LaserGunPower, 4)],
        });
        _host.Restart(quit: false); // a quit would save the live (empty) levels over the hand-made record
        _host.Start(withUi: false);

        Assert.Equal(1, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
        Assert.Equal(4, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower));
        // Buying must also work for the target whose stored list was null, and goes from 1 to 2.
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        Assert.Equal(2, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));

        _host.Restart();
        // Written after the restart, because the quit in it could save over the text, and before
        // Start, which reads it.
        _host.Store.SetString(GameUpgradesManager.SaveKey, "garbage");
        _host.Start(withUi: false);

        Assert.Contains(_host.World.Capture.TextsAt(LogLevel.Error), t => t.StartsWith("Save Data Corrupt, Treated As Absent! Key => GameUpgrades", StringComparison.Ordinal));
        Assert.Equal(1, _host.Upgrades.GetUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower));
    }

    [Fact]
    public void Without_a_save_manager_at_wake_no_purchase_overwrites_the_stored_levels()
    {
        _host.Start(withUi: false);
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        _host.Restart();
        // The raw text is kept, so that any later write of different levels would show.
        var stored = _host.Store.GetString(GameUpgradesManager.SaveKey);

        // The upgrades manager wakes before there is a save manager and so can't load the stored
        // levels. If it saved later, its nearly empty levels would replace the player's record;
        // neither the purchase nor the focus loss below may do that.
        var early = new SceneObject("EarlyUpgrades");
        early.AddComponent(new GameUpgradesManager());
        _host.World.Add(early);
        var late = new SceneObject("LateSaveManager");
        late.AddComponent<SaveManager>();
        _host.World.Add(late);
        GameUpgradesManager.Instance!.IncreaseUpgradeLevel(UpgradeTargetId.LaserGun, UpgradeType.LaserGunPower);
        _host.World.LoseFocus();

        Assert.Equal(stored, _host.Store.GetString(GameUpgradesManager.SaveKey));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_in_use()
    {
        _host.Start(withUi: false);
        var first = _host.Upgrades;
        var second = new SceneObject("SecondUpgrades");
        second.AddComponent(new GameUpgradesManager());
        _host.World.Add(second);

        // The whole object goes, not just the component, and the first manager must still answer
        // lookups afterwards.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameUpgradesManager.Instance);
        Assert.NotNull(GameUpgradesManager.Instance!.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP1));
    }

    [Fact]
    public void The_first_definition_in_list_order_wins()
    {
        var first = new Upgrade { upgradeType = UpgradeType.DomeIncome, targetId = UpgradeTargetId.DomeP1, upgradeName = "first" };
        var second = new Upgrade { upgradeType = UpgradeType.DomeIncome, targetId = UpgradeTargetId.DomeP1, upgradeName = "second" };
        // Both definitions share type and target, so only their order in the list decides. The
        // list replaces the standard definitions, which is why DomeP2 has none.
        _host.Start(withUi: false, upgrades: [first, second]);

        Assert.Same(first, _host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP1));
        Assert.Null(_host.Upgrades.GetUpgradeByUpgradeType(UpgradeType.DomeIncome, UpgradeTargetId.DomeP2));
    }
}

public sealed class UpgradableObjectTests : IDisposable
{
    private readonly GameServicesHost _host = new();

    /// <summary>
    /// xUnit creates an instance for each test and each theory row, so every case begins with
    /// freshly started services and an empty store.
    /// </summary>
    public UpgradableObjectTests() => _host.Start(withUi: false);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Subscribes before the object enters the world, so nothing passed on from waking onwards is
    /// missed. The returned list keeps filling as upgrades arrive.
    /// </summary>
    private (SceneObject Object, UpgradableObject Upgradable, List<UpgradeType> Received) Place(UpgradeTargetId target, params UpgradeType[] types)
    {
        var obj = new SceneObject("Dome");
        var upgradable = obj.AddComponent(new UpgradableObject { upgradeId = target, upgradeTypes = [.. types] });
        var received = new List<UpgradeType>();
        upgradable.UpgradeApplied += received.Add;
        _host.World.Add(obj);
        return (obj, upgradable, received);
    }

    /// <summary>
    /// Sends the event directly without a purchase, so no level changes. A pair without a
    /// definition gets a bare Upgrade, so that the event can be raised for it too.
    /// </summary>
    private void Raise(UpgradeTargetId target, UpgradeType type)
    {
        var upgrade = _host.Upgrades.GetUpgradeByUpgradeType(type, target) ?? new Upgrade { upgradeType = type, targetId = target };
        EventManager.Get<UpgradeApplied>().Execute(target, upgrade);
    }

    [Theory]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomeIncome, true)]
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, true)]
    [InlineData(UpgradeTargetId.DomeP2, UpgradeType.DomeIncome, false)] // another planet's dome
    [InlineData(UpgradeTargetId.DomeP1, UpgradeType.PumpMachineCapacity, false)] // a type it does not handle
    [InlineData(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed, false)]
    public void Only_its_own_target_and_handled_types_are_passed_on(UpgradeTargetId target, UpgradeType type, bool passed)
    {
        var (_, _, received) = Place(UpgradeTargetId.DomeP1, UpgradeType.DomePopulation, UpgradeType.DomeIncome);

        Raise(target, type);

        // Compares the whole list, so an upgrade passed on twice would fail as well.
        Assert.Equal(passed ? [type] : [], received);
    }

    [Fact]
    public void An_inactive_object_hears_nothing_until_it_is_active_again()
    {
        var (obj, _, received) = Place(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        // An upgrade raised while the object is inactive is lost, not kept for later: after
        // reactivation only the second one arrives.
        obj.SetActive(false);
        Raise(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        Assert.Empty(received);

        obj.SetActive(true);
        Raise(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        Assert.Single(received);

        // Destroying the object must end its listening, so the count stays at one.
        Component.Destroy(obj);
        Raise(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed);
        Assert.Single(received);
    }

    [Fact]
    public void Values_and_levels_are_read_for_its_own_target_and_zero_without_a_definition()
    {
        var (_, pump, _) = Place(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachineCapacity);
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.PumpMachineP2, UpgradeType.PumpMachineCapacity);
        // The other pump machine is raised to level 3, so reading the wrong target would give 3
        // instead of 2 and a value other than 90.
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity);
        _host.Upgrades.IncreaseUpgradeLevel(UpgradeTargetId.PumpMachineP1, UpgradeType.PumpMachineCapacity);

        Assert.Equal(2, pump.GetUpgradeLevel(UpgradeType.PumpMachineCapacity));
        Assert.Equal(90f, pump.GetUpgradeValue(UpgradeType.PumpMachineCapacity));
        Assert.Equal(0f, pump.GetUpgradeValue(UpgradeType.LaserGunPower)); // no such definition: the user keeps its own value
        Assert.Equal(0f, pump.GetUpgradeValue(UpgradeType.HouseCapacity));
    }
}
