/*
 * Tests the save records and their owners in a bare World with scene objects built by hand,
 * without loading the game's scenes. Boot adds the owners and a level order; Restart quits and
 * replaces the world but keeps the store and the clock, so a second Boot sees what a next start
 * would load. The planet records need one more step: they load on a tick once a level manager
 * exists, so tests that read them back after a restart tick once first. Instances must be fetched
 * again after Restart, because the earlier ones belong to the disposed world.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.LevelManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// xUnit creates a new instance for each test and each theory row, so store, clock and world are
/// not shared between them. Dispose closes whichever world is current at the end.
/// </summary>
public sealed class SaveRecordsTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 8, 0, 0, DateTimeKind.Utc);
    private readonly InMemoryKeyValueStore _store = new();
    private readonly ManualWallClock _clock = new(Now);
    private World _world;

    public SaveRecordsTests() => _world = NewWorld();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each world gets the same store and clock, and only the app version may differ. With
    /// exceptions rethrown, a failure inside a component fails the test.
    /// </summary>
    private World NewWorld(string version = "1.0.0") =>
        new(new WorldOptions { Store = _store, WallClock = _clock, RethrowExceptions = true, App = new LocalAppEnvironment { Version = version } });

    /// <summary>The game-wide owners as the boot scene builds them: version check first, then the records.</summary>
    private SceneObject Boot(params int[] levelIds)
    {
        var obj = new SceneObject("services");
        obj.AddComponent(new GameSaveCheckController { appVersionsForClearSaveData = { "0.9.0" } });
        obj.AddComponent<SaveManager>();
        obj.AddComponent<GameSaveDataController>();
        obj.AddComponent<PlanetSaveManager>();
        var levels = new SceneObject("levels");
        var levelManager = levels.AddComponent(new LevelManagerBase());
        // Filled before the objects join the world, so the ids are there when the planet manager
        // looks for them. Boot(1, 2) gives the levels P1 and P2.
        foreach (var id in levelIds) levelManager.levelOrder.Add(new LevelOrderIndex(id, $"P{id}"));
        _world.Add(obj);
        _world.Add(levels);
        return obj;
    }

    private void Restart(string version = "1.0.0")
    {
        // The quit comes first because it counts as losing focus, which is when the owners write
        // their pending changes.
        _world.Quit();
        _world.Dispose();
        _world = NewWorld(version);
    }

    [Theory]
    [InlineData(null, "1.0.0", false, 1)] // records without a version: kept, and said so
    [InlineData("1.0.0", "1.0.0", false, 0)]
    [InlineData("0.8.0", "1.0.0", false, 0)] // unlisted old version keeps data
    [InlineData("0.9.0", "1.0.0", true, 0)] // listed version wipes
    public void Version_check(string? storedVersion, string current, bool wipes, int warnings)
    {
        // The constructor has already made a world with the default version, so it is replaced by
        // one running the version of this row.
        _world.Dispose();
        _world = NewWorld(current);
        // A null row leaves the key out altogether, which stands for records saved without a
        // version.
        if (storedVersion is not null) _store.SetString(GameSaveCheckController.AppVersionKey, storedVersion);
        // The contents are never decoded here; only whether the two keys survive matters.
        _store.SetString("ResourceData", "something");
        _store.SetString("GameSaveData", "more");

        var obj = new SceneObject("check");
        var check = obj.AddComponent(new GameSaveCheckController { appVersionsForClearSaveData = { "0.9.0" } });
        _world.Add(obj);

        Assert.Equal(wipes, check.ClearedOnThisStart);
        Assert.Equal(!wipes, _store.HasKey("ResourceData"));
        Assert.Equal(!wipes, _store.HasKey("GameSaveData"));
        Assert.Equal(current, _store.GetString(GameSaveCheckController.AppVersionKey));
        var warned = _world.Capture.TextsAt(LogLevel.Warning);
        // The number in the warning matches the two records planted above. Both fragments must be
        // in the same text for it to count.
        Assert.Equal(warnings, warned.Count(t => t.Contains("appVersion", StringComparison.Ordinal) && t.Contains("2 saved record(s)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_first_start_writes_the_version_and_warns_of_nothing()
    {
        var obj = new SceneObject("check");
        obj.AddComponent<GameSaveCheckController>();
        _world.Add(obj);

        // The store is empty, so a missing version is no reason to warn here, unlike the first row
        // of the theory above. Comparing the whole key list also proves that nothing else was
        // written.
        Assert.Equal([GameSaveCheckController.AppVersionKey], _store.Keys);
        Assert.Empty(_world.Capture.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void Game_record_survives_a_restart_and_focus_loss_stamps_utc()
    {
        Boot(1);
        GameSaveDataController.Instance!.SetNoAdsPurchased();
        // Moved after the purchase and before the quit, so the stamp found later can only have
        // been taken at the quit.
        _clock.Set(Now.AddMinutes(5));
        Restart();

        Boot(1);
        var record = GameSaveDataController.Instance!.GameSaveData;
        Assert.True(record.isNoAdsPurchased);
        Assert.Equal(Now.AddMinutes(5), record.applicationLastExitTime);
        Assert.Equal(DateTimeKind.Utc, record.applicationLastExitTime.Kind);
    }

    [Theory]
    [InlineData("\"2026-12-23T08:00:00.0000000Z\"", "2026-12-23T08:00:00Z")]
    [InlineData("\"2026-12-23T10:00:00.0000000+02:00\"", "2026-12-23T08:00:00Z")] // an older local time
    [InlineData("\"9999-12-31T23:59:59.9999999-05:00\"", null)] // past year 9999 once in UTC
    [InlineData("\"+10000-01-01T00:00:00Z\"", null)]
    [InlineData("\"1999-12-31T00:00:00Z\"", null)]
    [InlineData("\"not a date\"", null)]
    [InlineData("639000000000000000", "2025-11-29T08:00:00Z")] // UTC ticks
    [InlineData("-5", null)]
    [InlineData("{\"a\":1}", null)]
    [InlineData("null", null)]
    public void A_bad_exit_time_reads_as_never_and_keeps_the_rest_of_the_game_record(string storedDate, string? expectedUtc)
    {
        // The date goes in as raw JSON, so each row brings its own quotes, or a bare number,
        // object or null. The fields around it must still be read when the date is not usable.
        var json = "{\"isPlanetSelectionButtonActivated\":true,\"isHapticActive\":false,\"isNoAdsPurchased\":true,"
            + "\"isNoAdsOfferShown\":true,\"applicationLastExitTime\":" + storedDate + "}";
        // The serializer's text is JSON in UTF-8 wrapped in Base64, so the handmade record is
        // wrapped the same way.
        var record = new OSerializer().Deserialize<GameSaveData>(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)))!;

        Assert.True(record.isNoAdsPurchased);
        Assert.True(record.isPlanetSelectionButtonActivated);
        Assert.False(record.isHapticActive);
        // Parse turns a time ending in Z into local time, so it is converted back to UTC;
        // otherwise the result would depend on the machine's time zone.
        var expected = expectedUtc is null ? ExitTime.Never : DateTime.Parse(expectedUtc, System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime();
        Assert.Equal(expected, record.applicationLastExitTime);
        // Checked separately because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Utc, record.applicationLastExitTime.Kind);
    }

    [Fact]
    public void A_clock_at_the_end_of_time_writes_a_readable_clamped_date_and_the_bought_no_ads_survives()
    {
        // The clock stays at its maximum through the start and the quit, so the exit stamp is
        // taken from it; the second start runs with an ordinary time again.
        _clock.Set(DateTime.MaxValue);
        Boot(1);
        GameSaveDataController.Instance!.SetNoAdsPurchased();
        Restart();
        _clock.Set(Now);

        Boot(1);
        var record = GameSaveDataController.Instance!.GameSaveData;
        Assert.True(record.isNoAdsPurchased);
        // The stamp is held at the latest allowed value and not read as Never, so an extreme clock
        // costs neither the date nor the purchase.
        Assert.Equal(ExitTime.Latest, record.applicationLastExitTime);
        Assert.Equal(0, _world.Capture.ErrorCount);
        Assert.Equal(ExitTime.Never, new GameSaveData().applicationLastExitTime);
    }

    [Fact]
    public void Planet_records_are_batched_every_five_seconds_and_written_on_focus_loss()
    {
        Boot(1, 2);
        // One tick is enough to finish the load, as the level manager is already in the world.
        _world.Tick(1f / 60f);
        var planets = PlanetSaveManager.Instance!;
        Assert.True(planets.IsLoaded);

        planets.SetPlanetDomeScale(1, new Vector3(13, 7.8f, 13));
        // 240 frames make 4 seconds, short of the five-second batch. The 120 frames of the next
        // loop bring the total to 6, past it.
        for (var i = 0; i < 60 * 4; i++) _world.Tick(1f / 60f);
        Assert.False(_store.HasKey(PlanetSaveManager.SaveKey));
        for (var i = 0; i < 60 * 2; i++) _world.Tick(1f / 60f);
        Assert.True(_store.HasKey(PlanetSaveManager.SaveKey));

        // Changed just after a batch and followed by no tick, so only the write at the quit can
        // have stored it.
        planets.SetDomeFillRatio(1, 0.25f);
        Restart(); // quit counts as losing focus
        Boot(1, 2);
        _world.Tick(1f / 60f);
        Assert.Equal(0.25f, PlanetSaveManager.Instance!.GetDomeFillRatio(1));
        Assert.Equal(new Vector3(13, 7.8f, 13), PlanetSaveManager.Instance.GetPlanetDomeScale(1));
    }

    [Fact]
    public void A_focus_loss_before_the_delayed_load_writes_nothing()
    {
        Boot(1);
        _world.Tick(1f / 60f);
        PlanetSaveManager.Instance!.SetCivilizationTimer(1, 42f);
        Restart();

        // Built without a level manager, so the load keeps waiting. If the quit wrote now, the
        // manager's still unloaded state would replace the stored planets.
        var obj = new SceneObject("services");
        obj.AddComponent<SaveManager>();
        obj.AddComponent<PlanetSaveManager>();
        _world.Add(obj);
        _world.Tick(1f / 60f); // no level manager yet: the load waits
        _world.Quit();

        Boot(1);
        _world.Tick(1f / 60f);
        // The second run never set a timer, so 42 can only be the first run's record, left
        // untouched.
        Assert.Equal(42f, PlanetSaveManager.Instance!.GetCivilizationTimer(1));
    }

    [Fact]
    public void A_planet_removed_from_the_order_loses_its_record_at_the_next_start()
    {
        Boot(1, 2);
        _world.Tick(1f / 60f);
        PlanetSaveManager.Instance!.SetDomeFillRatio(2, 0.5f);
        // Planet 1 gets a value too, to show that the clean-up removes only the record whose id
        // has left the order.
        PlanetSaveManager.Instance.SetDomeFillRatio(1, 0.1f);
        Restart();

        Boot(1);
        _world.Tick(1f / 60f);
        Assert.Equal(1, PlanetSaveManager.Instance!.PlanetRecordCount);
        Assert.Equal(0.1f, PlanetSaveManager.Instance.GetDomeFillRatio(1));
    }

    /// <summary>
    /// The value is clamped as it is set, so it reads back corrected without any save or load. NaN
    /// has no nearest bound and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.42f, 0.42f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_ratio_is_clamped(float given, float stored)
    {
        Boot(1);
        PlanetSaveManager.Instance!.SetDomeFillRatio(1, given);
        Assert.Equal(stored, PlanetSaveManager.Instance.GetDomeFillRatio(1));
    }

    [Fact]
    public void Reading_an_unknown_planet_creates_a_default_record_without_marking_dirty()
    {
        Boot(1);
        var planets = PlanetSaveManager.Instance!;
        var record = planets.GetPlanetSaveDataByPlanetId(7);
        Assert.Equal(1, record.CivilizationLevel);
        Assert.Equal(Vector3.Zero, record.PlanetDomeScale);
        // Only the record for 7 exists: the world has not ticked, so planet 1 from the order has
        // none yet.
        Assert.Equal(1, planets.PlanetRecordCount);
        Assert.False(planets.IsDirty);

        planets.IncreaseCivilizationTimer(7, 3f);
        // Adding to the timer alone does not ask for a save, while the ad count on the next line
        // does and returns the new total.
        Assert.False(planets.IsDirty);
        Assert.Equal(1, planets.IncreaseCivilizationRewardedAdCount(7));
        Assert.True(planets.IsDirty);
    }

    [Fact]
    public void An_accepted_offer_is_stored_once_by_name()
    {
        Boot(1);
        var planets = PlanetSaveManager.Instance!;
        planets.AddAcceptedSpecialOfferPanelActivatorId(1, SpecialOfferActivatorId.MoneyOffer1);
        planets.AddAcceptedSpecialOfferPanelActivatorId(1, SpecialOfferActivatorId.MoneyOffer1);
        // The list holds the enum's name as text, so reordering the enum's members would not
        // change what a stored offer means. The second identical call adds nothing.
        Assert.Equal(new[] { "MoneyOffer1" }, planets.GetPlanetSaveDataByPlanetId(1).AcceptedSpecialOfferPanelActivatorIds);
        Assert.True(planets.IsAcceptedSpecialOfferPanelActivatorIdExists(1, SpecialOfferActivatorId.MoneyOffer1));
        Assert.False(planets.IsAcceptedSpecialOfferPanelActivatorIdExists(1, SpecialOfferActivatorId.MoneyOffer2));
    }

    [Fact]
    public void Player_record_loads_at_creation_and_saves_on_request()
    {
        Boot(1);
        var obj = new SceneObject("astronaut");
        var player = obj.AddComponent<Player>();
        _world.Add(obj);
        player.PlayerSaveData.ResourceBagResourceAmounts[ResourceType.Oxygen] = 4;
        // The dictionary was changed directly, so this call is what hands the bag to the save.
        player.SavePlayerData();
        Restart();

        Boot(1);
        var again = new SceneObject("astronaut");
        var reloaded = again.AddComponent<Player>();
        _world.Add(again);
        // Nothing runs between adding the astronaut and this read, so the record was loaded as the
        // component was created or joined the world.
        Assert.Equal(4, reloaded.PlayerSaveData.ResourceBagResourceAmounts[ResourceType.Oxygen]);
    }

    [Fact]
    public void Single_instances_keep_the_first_and_destroy_later_objects()
    {
        Boot(1);
        var first = GameSaveDataController.Instance;
        var dup = new SceneObject("dup");
        dup.AddComponent<GameSaveDataController>();
        _world.Add(dup);
        Assert.Same(first, GameSaveDataController.Instance);
        // The whole scene object goes, not just the extra component, and already while it is being
        // added, with no tick in between.
        Assert.True(dup.IsDestroyed);
    }
}
