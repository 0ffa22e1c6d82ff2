/*
 * Checks the resource ledger: amounts, discovery of kinds, the counters on the game panel, the
 * saved record and the static info per kind. Tests start a GameServicesHost, change amounts
 * through its Ledger, and compare three views of the result: the ledger itself, the shown counters
 * and the stored record. Restart followed by Start boots a new session over the same store, which
 * is how persistence is tested. Several tests pass their own list of start amounts, since that
 * list decides which kinds the ledger holds.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Upgrades;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.Resources;

public sealed class ResourceControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so each case begins with its own
    /// host and an empty store.
    /// </summary>
    private readonly GameServicesHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the scene's list of kinds and start amounts. A kind left out of it is one the ledger
    /// does not hold.
    /// </summary>
    private static List<ResourceTypeResourceAmountEntry> Ledger(params (ResourceType Type, int Amount)[] kinds) =>
        kinds.Select(k => new ResourceTypeResourceAmountEntry(k.Type, k.Amount)).ToList();

    [Fact]
    public void First_start_shows_no_counter_and_the_first_unit_discovers_its_kind()
    {
        _host.Start();

        Assert.Empty(_host.ShownCounters());
        var stored = _host.StoredLedger()!;
        // The record is written on the first start and already holds every kind, so being stored
        // does not mean being discovered.
        Assert.Equal(Enum.GetValues<ResourceType>().Order(), stored.ResourceTypesAndAmounts.Keys.Order());
        Assert.All(stored.ResourceTypesAndAmounts.Values, d => Assert.False(d.isDiscovered));

        var increased = new List<(ResourceType, int)>();
        _host.Ledger.ResourceAmountIncreased += (t, n) => increased.Add((t, n));
        Assert.Equal(1, _host.Ledger.IncreaseResourceAmount(ResourceType.Iron, 1));

        Assert.Equal([ResourceType.Iron], _host.ShownCounters());
        Assert.Equal(1, _host.CounterText(ResourceType.Iron));
        Assert.Equal([(ResourceType.Iron, 1)], increased);
        // Read again with no tick since the increase, so the change must have been saved by the
        // call itself.
        var iron = _host.StoredLedger()!.ResourceTypesAndAmounts[ResourceType.Iron];
        Assert.True(iron.isDiscovered);
        Assert.Equal(1, iron.amount);
    }

    /// <summary>
    /// A kind counts as discovered from the start only if its amount is above zero. With -4, 1 and
    /// 0, only Oxygen gets a counter and Money is held as 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new ResourceType[0])]
    [InlineData(new[] { 25, 0, 3 }, new[] { ResourceType.Money, ResourceType.Iron })]
    [InlineData(new[] { -4, 1, 0 }, new[] { ResourceType.Oxygen })] // a negative start is no amount
    public void First_start_shows_the_counters_of_kinds_that_start_owned(int[] startAmounts, ResourceType[] shown)
    {
        _host.Start(Ledger((ResourceType.Money, startAmounts[0]), (ResourceType.Oxygen, startAmounts[1]), (ResourceType.Iron, startAmounts[2])));

        Assert.Equal(shown, _host.ShownCounters());
        Assert.Equal(Math.Max(0, startAmounts[0]), _host.Ledger.GetResourceAmount(ResourceType.Money));
        foreach (var type in shown) Assert.True(_host.StoredLedger()!.ResourceTypesAndAmounts[type].isDiscovered);
    }

    /// <summary>
    /// Owning 3 and debiting 5 leaves 0, yet the event reports 5, so a listener cannot take the
    /// reported number as the amount really removed.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0)] // floored at 0, the full request reported
    [InlineData(10, 4, 6)]
    [InlineData(0, 1, 0)] // never refused, even from nothing
    [InlineData(7, 7, 0)]
    public void A_debit_floors_at_zero_and_reports_what_was_asked(int owned, int debit, int left)
    {
        _host.Start();
        _host.Ledger.IncreaseResourceAmount(ResourceType.Cobalt, owned);
        var decreased = new List<(ResourceType, int)>();
        _host.Ledger.ResourceAmountDecreased += (t, n) => decreased.Add((t, n));

        Assert.Equal(left, _host.Ledger.DecreaseResourceAmount(ResourceType.Cobalt, debit));

        Assert.Equal(left, _host.Ledger.GetResourceAmount(ResourceType.Cobalt));
        Assert.Equal([(ResourceType.Cobalt, debit)], decreased);
        Assert.Equal(left, _host.StoredLedger()!.ResourceTypesAndAmounts[ResourceType.Cobalt].amount);
        // A counter that is not shown has no text. The fallback to 0 covers the case that starts
        // from nothing, where the kind may never have been discovered.
        Assert.Equal(left, _host.CounterText(ResourceType.Cobalt) ?? 0);
    }

    [Fact]
    public void A_kind_back_at_zero_keeps_its_counter_also_after_a_restart()
    {
        _host.Start();
        _host.Ledger.IncreaseResourceAmount(ResourceType.Money, 40);
        _host.Ledger.IncreaseResourceAmount(ResourceType.Carbon, 5);
        // Spends Money down to exactly 0. Discovery is kept apart from the amount, so the counter
        // has to stay.
        _host.Ledger.DecreaseResourceAmount(ResourceType.Money, 40);
        Assert.Equal([ResourceType.Money, ResourceType.Carbon], _host.ShownCounters());

        _host.Restart();
        _host.Start();

        // The counters come back from the stored discovery flags. Going by amount alone would lose
        // Money, which is stored as 0.
        Assert.Equal([ResourceType.Money, ResourceType.Carbon], _host.ShownCounters());
        Assert.Equal(0, _host.CounterText(ResourceType.Money));
        Assert.Equal(5, _host.CounterText(ResourceType.Carbon));
        Assert.Equal(5, _host.Ledger.GetResourceAmount(ResourceType.Carbon));
        Assert.True(_host.Ledger.IsResourceDiscovered(ResourceType.Money));
        Assert.False(_host.Ledger.IsResourceDiscovered(ResourceType.Iron));
    }

    /// <summary>
    /// Silicon is missing from the start list, so calls for it must return 0 and leave no trace: no
    /// event, no save, no log line and no counter.
    /// </summary>
    [Fact]
    public void A_kind_the_ledger_does_not_hold_changes_nothing()
    {
        _host.Start(Ledger((ResourceType.Money, 0), (ResourceType.Iron, 2)));
        // Taken after the start, which itself writes the record and may log, so only the calls
        // under test can cause a difference.
        var stored = _host.Store.GetString(ResourceController.SaveKey);
        var events = 0;
        _host.Ledger.ResourceAmountIncreased += (_, _) => events++;
        _host.Ledger.ResourceAmountDecreased += (_, _) => events++;
        var logLines = _host.World.Capture.Lines.Count;

        Assert.Equal(0, _host.Ledger.IncreaseResourceAmount(ResourceType.Silicon, 3));
        Assert.Equal(0, _host.Ledger.DecreaseResourceAmount(ResourceType.Silicon, 3));
        Assert.Equal(0, _host.Ledger.GetResourceAmount(ResourceType.Silicon));

        Assert.Equal(0, events);
        Assert.Equal(stored, _host.Store.GetString(ResourceController.SaveKey));
        Assert.Equal(logLines, _host.World.Capture.Lines.Count);
        Assert.False(_host.IsCounterShown(ResourceType.Silicon));
        Assert.Equal(2, _host.Ledger.GetResourceAmount(ResourceType.Iron));
    }

    [Fact]
    public void A_stored_kind_the_scene_no_longer_lists_is_dropped_and_a_new_one_joins()
    {
        _host.Start(Ledger((ResourceType.Money, 0), (ResourceType.Carbon, 0)));
        _host.Ledger.IncreaseResourceAmount(ResourceType.Money, 12);
        _host.Ledger.IncreaseResourceAmount(ResourceType.Carbon, 4);
        _host.Restart();

        // Carbon left the scene's list; Silicon (owned at start) and Iron were added to it since.
        _host.Start(Ledger((ResourceType.Money, 0), (ResourceType.Iron, 0), (ResourceType.Silicon, 3)));

        Assert.True(_host.World.Capture.Contains("Removed => Carbon", LogLevel.Info));
        Assert.Equal(0, _host.Ledger.GetResourceAmount(ResourceType.Carbon));
        // For a kind found in both places the stored 12 wins over the scene's 0. The scene's
        // amount is used only for kinds with no stored entry, such as Silicon with its 3.
        Assert.Equal(12, _host.Ledger.GetResourceAmount(ResourceType.Money));
        Assert.Equal(3, _host.Ledger.GetResourceAmount(ResourceType.Silicon));
        Assert.Equal([ResourceType.Money, ResourceType.Silicon], _host.ShownCounters());

        // The joined kinds are written at once, undiscovered unless owned.
        var stored = _host.StoredLedger()!.ResourceTypesAndAmounts;
        // Sorted by enum value before comparing, so the order inside the record does not matter.
        Assert.Equal([ResourceType.Money, ResourceType.Iron, ResourceType.Silicon], stored.Keys.Order());
        Assert.False(stored[ResourceType.Iron].isDiscovered);
        Assert.Equal(0, stored[ResourceType.Iron].amount);
        Assert.True(stored[ResourceType.Silicon].isDiscovered);

        // A joined kind behaves like an original one: its first units discover it and bring up its
        // counter.
        Assert.Equal(2, _host.Ledger.IncreaseResourceAmount(ResourceType.Iron, 2));
        Assert.True(_host.IsCounterShown(ResourceType.Iron));
    }

    [Fact]
    public void A_corrupt_stored_ledger_is_logged_and_read_as_a_first_start()
    {
        _host.Start();
        _host.Ledger.IncreaseResourceAmount(ResourceType.Money, 9);
        _host.Restart();
        // The text is planted between sessions, so the next start is the first to read it.
        _host.Store.SetString(ResourceController.SaveKey, "not a record");

        _host.Start();

        Assert.Contains(_host.World.Capture.TextsAt(LogLevel.Error), t => t.StartsWith("Save Data Corrupt, Treated As Absent! Key => ResourceData", StringComparison.Ordinal));
        Assert.Equal(0, _host.Ledger.GetResourceAmount(ResourceType.Money));
        // The unreadable record has been replaced by a fresh one holding all six kinds, and the 9
        // Money are gone.
        Assert.Equal(6, _host.StoredLedger()!.ResourceTypesAndAmounts.Count);
    }

    /// <summary>
    /// A ledger that could not load must not save either, or its unloaded amounts would replace
    /// real progress.
    /// </summary>
    [Fact]
    public void Without_a_save_manager_at_wake_the_ledger_never_overwrites_the_stored_one()
    {
        _host.Start();
        _host.Ledger.IncreaseResourceAmount(ResourceType.Money, 30);
        _host.Restart();
        var stored = _host.Store.GetString(ResourceController.SaveKey);

        // The ledger is built by hand instead of through Start so that it joins the world ahead of
        // the save manager.
        var early = new SceneObject("EarlyLedger");
        early.AddComponent(ResourceDefinitions.CreateResourceController());
        _host.World.Add(early);
        var late = new SceneObject("LateSaveManager");
        late.AddComponent<Torvin.SaveManager.SaveManager>();
        _host.World.Add(late);
        // A save manager exists by now, but the ledger woke without one. Saving here would
        // overwrite the stored 30 with a ledger that never read it.
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 1);

        Assert.Equal(stored, _host.Store.GetString(ResourceController.SaveKey));
    }

    [Fact]
    public void Owned_kinds_are_listed_in_the_order_asked()
    {
        _host.Start();
        _host.Ledger.IncreaseResourceAmount(ResourceType.Iron, 4);
        _host.Ledger.IncreaseResourceAmount(ResourceType.Silicon, 2);

        // Cobalt is not owned and drops out of the result instead of appearing with 0.
        var ironCobalt = _host.Ledger.GetResourceTypeAmountEntryByTypes([ResourceType.Iron, ResourceType.Cobalt]);
        var siliconIron = _host.Ledger.GetResourceTypeAmountEntryByTypes([ResourceType.Silicon, ResourceType.Iron]);

        Assert.Equal([(ResourceType.Iron, 4)], ironCobalt.Select(e => (e.resourceType, e.amount)));
        // Silicon comes first because it was asked for first, although Iron precedes it in the
        // enum.
        Assert.Equal([(ResourceType.Silicon, 2), (ResourceType.Iron, 4)], siliconIron.Select(e => (e.resourceType, e.amount)));
    }

    /// <summary>
    /// Pins the pool, the bag flag and the value per kind. Money is the only one kept out of the
    /// bag, and both Money and Oxygen have value 0.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Money, Pools.Types.Money, false, 0)]
    [InlineData(ResourceType.Oxygen, Pools.Types.Oxygen, true, 0)]
    [InlineData(ResourceType.Iron, Pools.Types.Iron, true, 3)]
    [InlineData(ResourceType.Carbon, Pools.Types.Carbon, true, 2)]
    [InlineData(ResourceType.Cobalt, Pools.Types.Cobalt, true, 6)]
    [InlineData(ResourceType.Silicon, Pools.Types.Silicon, true, 10)]
    public void Resource_infos_follow_the_design(ResourceType type, Pools.Types pool, bool inBag, int value)
    {
        _host.Start();

        var info = _host.Ledger.GetResourceInfo(type)!;

        Assert.Equal((pool, inBag, value), (info.resourcePoolType, info.storedInResourceBag, info.value));
    }

    /// <summary>
    /// Takes Carbon's info away and adds a second one for Iron. The added value of 99 differs from
    /// the designed 3, so the result tells which entry was kept.
    /// </summary>
    [Fact]
    public void A_kind_without_an_info_reads_none_and_a_doubled_info_keeps_the_first()
    {
        var doubled = new ResourceInfo { value = 99 };
        _host.Start(configureLedger: l =>
        {
            l.resourceInfos.RemoveAll(e => e.resourceType == ResourceType.Carbon);
            l.resourceInfos.Add(new ResourceTypeResourceInfoEntry(ResourceType.Iron, doubled));
        });

        Assert.Null(_host.Ledger.GetResourceInfo(ResourceType.Carbon));
        Assert.Equal(3, _host.Ledger.GetResourceInfo(ResourceType.Iron)!.value);
        // One error in total is expected for the two irregular entries.
        Assert.Equal(1, _host.World.Capture.ErrorCount);
    }

    /// <summary>
    /// The first session has no panel to show a counter on, so the counter seen in the second can
    /// only come from the saved discovery.
    /// </summary>
    [Fact]
    public void The_game_panel_may_be_missing_and_discovery_still_counts()
    {
        _host.Start(withUi: false);
        _host.Ledger.IncreaseResourceAmount(ResourceType.Oxygen, 2);
        _host.Restart();

        _host.Start();

        Assert.Equal([ResourceType.Oxygen], _host.ShownCounters());
        Assert.Equal(2, _host.CounterText(ResourceType.Oxygen));
    }

    [Fact]
    public void A_second_ledger_removes_its_own_object()
    {
        _host.Start();
        var first = _host.Ledger;
        var second = new SceneObject("SecondLedger");
        second.AddComponent(ResourceDefinitions.CreateResourceController());
        _host.World.Add(second);
        // Gives the world a frame to carry out the removal before it is checked.
        _host.World.Tick(GameServicesHost.Frame);

        Assert.True(second.IsDestroyed);
        // The newcomer must step aside without taking over the static instance, or callers would
        // end up with a destroyed ledger.
        Assert.Same(first, ResourceController.Instance);
    }
}
