/*
 * Checks when and how saved records reach the store: encryption, the moment of the commit, retries
 * after failures and the reading of damaged values. SaveData puts the text into the store at once
 * and leaves a commit pending, which a later frame end, a focus loss or a quit carries out. Tests
 * therefore compare the live store with its committed copy and count flushes frame by frame. Most
 * use one shared in-memory store and world; where a busy store or a full game start is needed, the
 * test builds its own.
 */
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();
    private readonly World _world;

    public SaveManagerTests() => _world = new World(new WorldOptions { Store = _store, RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The manager's encryption setting and its holders are in place before the object enters the
    /// world, so a test must not rely on adding them later. Holders keep the order in which they
    /// are passed.
    /// </summary>
    private SaveManager MakeManager(bool useEncryption = true, params SaveDataHolder[] holders)
    {
        var obj = new SceneObject("save");
        var manager = obj.AddComponent(new SaveManager { useEncryption = useEncryption });
        foreach (var h in holders) obj.AddComponent(h);
        _world.Add(obj);
        return manager;
    }

    private sealed class CounterHolder : SaveDataHolder
    {
        public GameSaveData Record = new();

        /// <summary>
        /// Hands out the live record, whereas restoring replaces it with the loaded one. Tests must
        /// read Record again after a load.
        /// </summary>
        public override object GetSaveData() => Record;

        public override void RestoreSaveData(object saveData) => Record = (GameSaveData)saveData;
    }

    /// <summary>
    /// The save is made between frames, so the very next frame end commits it. A save made inside a
    /// frame's Update waits one frame longer.
    /// </summary>
    [Fact]
    public void A_record_round_trips_encrypted_and_is_committed_at_the_end_of_the_frame()
    {
        var manager = MakeManager();
        var record = new PlayerSaveData { ResourceBagResourceAmounts = { [ResourceType.Oxygen] = 7, [ResourceType.Iron] = 3 } };

        manager.SaveData("PlayerSaveData", record);

        Assert.Equal(0, _store.FlushCount);
        Assert.True(manager.HasPendingFlush);
        var stored = _store.GetString("PlayerSaveData")!;
        Assert.DoesNotContain("ResourceBag", Base64Text(stored)); // encrypted, not plain JSON
        // Loading works before any commit, since it reads the live store.
        var back = manager.LoadSaveData<PlayerSaveData>("PlayerSaveData")!;
        Assert.Equal(record.ResourceBagResourceAmounts, back.ResourceBagResourceAmounts);

        _world.Tick(1f / 60f);
        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(stored, _store.CommittedCopy().GetString("PlayerSaveData"));
        _world.Tick(1f / 60f);
        Assert.Equal(1, _store.FlushCount); // nothing new, no commit
    }

    /// <summary>Saves a record from its Update in each of the next <see cref="Frames"/> frames, as game events do.</summary>
    private sealed class FrameSaver : Component
    {
        public int Frames;

        protected override void Update()
        {
            // Saves in exactly the given number of frames and then falls silent, which lets a test
            // watch the frames after the last save.
            if (Frames <= 0) return;
            Frames--;
            // The flag alternates with the countdown, so saves in neighbouring frames differ and a
            // commit that missed the last one would be noticed.
            SaveManager.Instance!.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = Frames % 2 == 0 });
        }
    }

    private FrameSaver Saver(int frames)
    {
        var obj = new SceneObject("saver");
        var saver = obj.AddComponent(new FrameSaver { Frames = frames });
        _world.Add(obj);
        return saver;
    }

    /// <summary>
    /// With six saving frames, frame 2 commits the saves of frames 1 and 2, frame 3 starts a new
    /// wait that frame 4 ends, and frame 6 commits the last two. Frame 7 has nothing left to do.
    /// </summary>
    [Theory]
    // The frame that saves does not also pay for the commit: it lands at the end of the next frame.
    [InlineData(1, "0 1 1")]
    // A save in every frame still reaches the disk every other frame.
    [InlineData(6, "0 1 1 2 2 3 3")]
    public void A_frame_that_saves_is_committed_at_the_end_of_the_next_frame(int savingFrames, string flushesAfterEachFrame)
    {
        MakeManager();
        Saver(savingFrames);
        var flushes = new List<int>();
        for (var frame = 0; frame < flushesAfterEachFrame.Split(' ').Length; frame++)
        {
            _world.Tick(1f / 60f);
            flushes.Add(_store.FlushCount);
        }

        Assert.Equal(flushesAfterEachFrame, string.Join(" ", flushes));
        // The last save has been committed as well, not just an earlier one with the same key.
        Assert.Equal(_store.GetString("GameSaveData"), _store.CommittedCopy().GetString("GameSaveData"));
    }

    [Fact]
    public void A_focus_loss_commits_the_frame_s_saves_at_once()
    {
        var manager = MakeManager();
        Saver(1);
        _world.Tick(1f / 60f);
        // The frame's own end leaves the save pending, so the flush counted below comes from the
        // focus loss.
        Assert.Equal(0, _store.FlushCount);

        _world.LoseFocus();

        Assert.Equal(1, _store.FlushCount);
        Assert.False(manager.HasPendingFlush);
    }

    [Fact]
    public void A_store_busy_with_its_journal_has_the_commit_put_off_to_a_later_frame_end_and_a_focus_loss_waits()
    {
        // Needs a store that can refuse a commit, and so a world of its own. Two refusals use up
        // the first two frame ends, and the third commits.
        var store = new CommitWatchingStore { BusyForTryFlushes = 2 };
        using var world = new World(new WorldOptions { Store = store, RethrowExceptions = true });
        var obj = new SceneObject("save");
        var manager = obj.AddComponent(new SaveManager());
        world.Add(obj);
        var commits = 0;
        store.Committed += _ => commits++;

        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
        var afterEachFrame = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            world.Tick(1f / 60f);
            afterEachFrame.Add(commits);
        }

        Assert.Equal(new[] { 0, 0, 1 }, afterEachFrame);
        // Being busy is not a failure: it is neither counted nor does it start the growing retry
        // delay.
        Assert.Equal(0, manager.FailureCount);
        Assert.False(manager.IsFailing);

        // A focus loss does not take no for an answer.
        store.BusyForTryFlushes = 5;
        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = false });
        world.LoseFocus();
        Assert.Equal(2, commits);
    }

    [Fact]
    public void Forty_saves_in_one_frame_are_one_commit()
    {
        var manager = MakeManager();
        var ledger = new ResourceControllerSaveData();
        ledger.ResourceTypesAndAmounts[ResourceType.Money] = new ResourceSaveData();
        for (var i = 0; i < 40; i++)
        {
            // The same ledger object is changed and saved again each time, so the committed amount
            // shows which save won: it must be 40, the last.
            ledger.ResourceTypesAndAmounts[ResourceType.Money].amount++;
            manager.SaveData("ResourceData", ledger);
            manager.SaveData("PlayerSaveData", new PlayerSaveData());
        }

        _world.Tick(1f / 60f);

        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(1, manager.CommitCount);
        var committed = _store.CommittedCopy().GetString("ResourceData");
        // Decrypts the committed text by hand, because LoadSaveData would read the live store and
        // prove nothing about the commit.
        Assert.Equal(40, new OSerializer().Deserialize<ResourceControllerSaveData>(new Md5Encryptor(manager.hashKeyForEncryption).Decrypt(committed!))!
            .ResourceTypesAndAmounts[ResourceType.Money].amount);
    }

    [Fact]
    public void Without_encryption_the_stored_text_is_the_serializer_output()
    {
        var manager = MakeManager(useEncryption: false);
        var record = new GameSaveData { isNoAdsPurchased = true };
        manager.SaveData("GameSaveData", record);
        Assert.Equal(new OSerializer().Serialize(record), _store.GetString("GameSaveData"));
    }

    [Fact]
    public void Saving_switched_off_keeps_the_old_value_and_loading_still_works()
    {
        // While saving is off, SaveData leaves the stored value untouched and does not throw. A
        // key that was never written loads as null.
        var manager = MakeManager();
        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
        manager.SetCanSave(false);

        manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = false });

        Assert.True(manager.LoadSaveData<GameSaveData>("GameSaveData")!.isNoAdsPurchased);
        Assert.Null(manager.LoadSaveData<GameSaveData>("never-written"));
    }

    [Theory]
    [InlineData("not base64 at all !!")]
    [InlineData("AAAAAAAAAAA=")]
    [InlineData("")]
    public void A_corrupt_value_is_logged_once_and_reads_as_absent(string stored)
    {
        var manager = MakeManager();
        _store.SetString("GameSaveData", stored);

        Assert.Null(manager.LoadSaveData<GameSaveData>("GameSaveData"));
        // Loading a second time checks that the error is not logged again for the same damaged
        // value.
        Assert.Null(manager.LoadSaveData<GameSaveData>("GameSaveData"));
        Assert.Equal(1, _world.Capture.ErrorCount);
    }

    [Fact]
    public void A_damaged_record_is_kept_aside_and_committed_together_with_what_replaces_it()
    {
        // The damaged text is planted before the game starts, so the resource controller meets it
        // in its normal load.
        using var host = new Domeworks.Game.Tests.Flow.GameHost(beforeBoot: w => w.Store.SetString(ResourceController.SaveKey, "damaged!"));
        host.UntilGameScene();
        // The damaged record counts as absent, so the amount starts from zero and ends at 5.
        ResourceController.Instance!.IncreaseResourceAmount(ResourceType.Money, 5);
        host.Tick();

        var committed = host.Store.CommittedCopy();
        // The old text and the new record are in the same committed copy, so replacing the damaged
        // value did not lose it.
        var kept = Assert.Single(committed.ReadDamaged());
        Assert.Equal((ResourceController.SaveKey, "damaged!"), (kept.Key, kept.Value));
        Assert.NotEqual("damaged!", committed.GetString(ResourceController.SaveKey));
        Assert.Equal(5, SaveManager.Instance!.LoadSaveData<ResourceControllerSaveData>(ResourceController.SaveKey)!.ResourceTypesAndAmounts[ResourceType.Money].amount);
    }

    [Fact]
    public void A_value_of_another_record_type_reads_as_absent()
    {
        // The value itself is intact, but it is asked for as another type. That gives null and one
        // logged error, not an exception.
        var manager = MakeManager();
        manager.SaveData("k", new PlayerSaveData());
        Assert.Null(manager.LoadSaveData<Dictionary<int, PlanetSaveData>>("k"));
        Assert.Equal(1, _world.Capture.ErrorCount);
    }

    /// <summary>
    /// Four flushes fail and the fifth succeeds. At 60 frames a second the waits of 1, 2, 4 and 8 s
    /// are 60, 120, 240 and 480 frames, so from frame 1 the attempts fall on 61, 181, 421 and 901.
    /// </summary>
    [Fact]
    public void A_failing_store_is_retried_on_a_growing_timer_never_every_frame_and_reported_once()
    {
        var manager = MakeManager();
        var notices = 0;
        manager.SaveStateChanged += () => notices++;
        _store.FailNextFlushes = 4;

        manager.SaveData("GameSaveData", new GameSaveData { isHapticActive = false });
        var attempts = new List<int>(); // frames (at 1/60 s) at which a commit was tried
        for (var frame = 1; frame <= 60 * 20 && manager.HasPendingFlush; frame++)
        {
            // An attempt raises either the failure or the commit count, so comparing both around
            // the tick finds the frames in which one was made.
            var failures = manager.FailureCount;
            var commits = manager.CommitCount;
            _world.Tick(1f / 60f);
            if (manager.FailureCount != failures || manager.CommitCount != commits) attempts.Add(frame);
            if (frame == 2) Assert.True(manager.IsFailing);
        }

        // The first try at the frame's end, then after 1, 2, 4 and 8 seconds.
        Assert.Equal([1, 61, 181, 421, 901], attempts);
        Assert.False(manager.HasPendingFlush);
        Assert.False(manager.IsFailing);
        Assert.Equal(4, manager.FailureCount);
        Assert.NotNull(_store.CommittedCopy().GetString("GameSaveData"));
        Assert.Equal(1, _world.Capture.ErrorCount); // one report, not one per retry
        Assert.Equal(2, notices); // failing, then working again
    }

    [Fact]
    public void The_retry_delay_stops_growing_at_its_cap_and_a_quit_tries_at_once()
    {
        var manager = MakeManager();
        _store.FailNextFlushes = int.MaxValue;
        manager.SaveData("GameSaveData", new GameSaveData());
        // 200 s of frames. With waits of 1, 2, 4, 8 and 16 s and then 32 s each, the attempts come
        // near 0, 1, 3, 7, 15, 31, 63, 95, 127, 159 and 191 s, which is 11.
        for (var i = 0; i < 60 * 200; i++) _world.Tick(1f / 60f);

        Assert.Equal(SaveManager.MaxRetryDelay, manager.RetryDelay);
        Assert.InRange(manager.FailureCount, 7, 12); // 1, 2, 4 ... 32, 32 ... over 200 s, never one per frame
        Assert.Equal("Simulated storage failure: the flush was not committed", manager.FailureReason);

        var failures = manager.FailureCount;
        _store.FailNextFlushes = 0;
        // Does not wait for the retry timer to run out. The unchanged failure count shows that
        // this attempt succeeded at once.
        _world.Quit();
        Assert.Equal(failures, manager.FailureCount);
        Assert.False(manager.HasPendingFlush);
        Assert.NotNull(_store.CommittedCopy().GetString("GameSaveData"));
    }

    [Fact]
    public void Holders_load_and_save_and_the_first_of_a_type_wins_the_lookup()
    {
        var first = new CounterHolder();
        var second = new CounterHolder();
        var manager = MakeManager(true, first, second);
        // Each holder changes a different flag, so after the load the flags tell whose record was
        // stored.
        first.Record.isNoAdsOfferShown = true;
        second.Record.isHapticActive = false;

        manager.SaveAllDataHolders();
        Assert.Same(first, manager.GetSaveDataHolderBySaveDataType<GameSaveData>());

        // Both holders share their type's key, so the one saved last is what both load back.
        manager.LoadAllDataHolders();
        Assert.False(first.Record.isHapticActive);
        Assert.False(first.Record.isNoAdsOfferShown);
        // Both load the same stored value, but each gets its own object, so changing one does not
        // alter the other.
        Assert.NotSame(first.Record, second.Record);
    }

    [Fact]
    public void A_second_manager_removes_only_its_component()
    {
        var manager = MakeManager();
        var other = new SceneObject("other");
        var second = other.AddComponent<SaveManager>();
        _world.Add(other);

        Assert.Same(manager, SaveManager.Instance);
        // Only the surplus component goes, because its scene object may carry other components;
        // the first manager stays the instance.
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
    }

    /// <summary>
    /// Lets one check cover both plain and Base64-wrapped JSON: text that is not Base64 comes back
    /// as it is. Decoded bytes that are not valid UTF-8 turn into replacement characters and do not
    /// throw.
    /// </summary>
    private static string Base64Text(string s)
    {
        try
        {
            return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(s));
        }
        catch (FormatException)
        {
            return s;
        }
    }
}
