/*
 * Tests that moving the encoding of save records onto background work changes neither the stored
 * text nor its order, and loses nothing at a quit. A SaveManager component lives in a World that
 * is given an in-memory store and an IBackgroundWork; saves queue jobs, and a later tick, focus
 * loss or quit commits the results to the store. Most tests use the shared fixture, whose HeldWork
 * keeps jobs until a test runs them or the manager waits, which makes the timing exact. The two
 * that need other work, inline or a real thread, build their own world.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>Records encoded off the frame: the same stored text as before, in order, and nothing lost at a quit.</summary>
public sealed class SaveWorkTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();
    /// <summary>
    /// Held in a field because the world only borrows it: Dispose below ends the world first, while
    /// the work it was given still exists, and then the work itself.
    /// </summary>
    private readonly IBackgroundWork _work;
    private readonly World _world;
    private readonly SaveManager _manager;

    public SaveWorkTests() : this(new HeldWork())
    {
    }

    /// <summary>
    /// Takes the work as a parameter so that one object reaches both the field and the world
    /// options; the public constructor always passes a HeldWork.
    /// </summary>
    private SaveWorkTests(IBackgroundWork work)
    {
        _work = work;
        _world = new World(new WorldOptions { Store = _store, Work = work, RethrowExceptions = true });
        var obj = new SceneObject("save");
        _manager = obj.AddComponent(new SaveManager());
        _world.Add(obj);
    }

    public void Dispose()
    {
        _world.Dispose();
        _work.Dispose();
    }

    /// <summary>
    /// The cast holds because the only constructor the test runner can call passes a HeldWork.
    /// </summary>
    private HeldWork Held => (HeldWork)_work;

    /// <summary>Runs nothing until told to, like a worker that has not got round to it yet.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        /// <summary>
        /// First in, first out, so jobs run in the order they were saved; the save-then-delete test
        /// depends on that.
        /// </summary>
        private readonly Queue<IBackgroundJob> _queue = new();

        public bool RunsInline => false;

        public int Waits { get; private set; }

        public void Post(IBackgroundJob job) => _queue.Enqueue(job);

        /// <summary>
        /// Reads Count again after each job, so a job posted by a running one is run as well.
        /// </summary>
        public void RunAll()
        {
            while (_queue.Count > 0) _queue.Dequeue().Run();
        }

        public void WaitIdle()
        {
            // Counted even when the queue is empty, so a test can tell a commit that had to wait
            // (1) from one that found its records ready (0).
            Waits++;
            RunAll();
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory names the kind of work here and creates
    /// the object inside the test.
    /// </summary>
    public enum Work
    {
        Inline,
        Thread,
    }

    // Largest first, so a buffer grown for one record and reused for a smaller one shows any bytes left over.
    private static object[] Records() =>
    [
        new Dictionary<int, PlanetSaveData>
        {
            // The last id is not ASCII, so its length in characters differs from its length in
            // UTF-8 bytes; a mix-up of the two would show in the stored text.
            [1] = new() { DomeFillRatio = 0.4375f, PlanetDomeScale = new Vector3(3, 1.5f, 3), AcceptedSpecialOfferPanelActivatorIds = { "offer-a", "offer-b", "贈り物" } },
            [2] = new() { CivilizationLevel = 3, CurrentPopulation = 12, PopulationCapacity = 24, CivilizationTimer = 17.25f },
        },
        new PlayerSaveData { ResourceBagResourceAmounts = { [ResourceType.Oxygen] = 7, [ResourceType.Iron] = 3 } },
        new ObjectSaveData { guid = "g-1", position = new Vector3(1, 0, -2), rotation = Quaternion.Identity },
        new GameSaveData { isNoAdsPurchased = true },
    ];

    [Theory]
    [InlineData(Work.Inline, true)]
    [InlineData(Work.Inline, false)]
    [InlineData(Work.Thread, true)]
    [InlineData(Work.Thread, false)]
    public void Stored_text_is_what_the_serializer_and_the_cipher_give_directly(Work kind, bool encrypt)
    {
        var store = new InMemoryKeyValueStore();
        using IBackgroundWork work = kind == Work.Inline ? new InlineBackgroundWork() : new BackgroundWorker();
        using var world = new World(new WorldOptions { Store = store, Work = work, RethrowExceptions = true });
        var obj = new SceneObject("save");
        var manager = obj.AddComponent(new SaveManager { useEncryption = encrypt });
        world.Add(obj);
        var cipher = new Md5Encryptor(manager.hashKeyForEncryption);
        var records = Records();

        // The second round saves the same records again under new keys, so the largest record also
        // follows the smallest one, and both rounds must give identical text.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < records.Length; i++) manager.SaveData($"r{round}-{i}", records[i]);
        }

        // Runs one tick more than the longest delay, by which time the commit must have happened
        // even if the worker was slow. All eight saves are expected in a single flush.
        for (var frame = 0; frame <= SaveManager.MaxCommitDelayFrames; frame++) world.Tick(1f / 60f);

        Assert.Equal(1, store.FlushCount);
        var committed = store.CommittedCopy();
        for (var i = 0; i < records.Length; i++)
        {
            // A fresh serializer and a separate cipher with the manager's key give the expected
            // text without going through the manager's background path.
            var plain = new OSerializer().Serialize(records[i]);
            var expected = encrypt ? cipher.Encrypt(plain) : plain;
            Assert.Equal(expected, committed.GetString($"r0-{i}"));
            Assert.Equal(expected, committed.GetString($"r1-{i}"));
        }
    }

    [Fact]
    public void A_record_still_encoding_holds_the_commit_back_a_few_frames_at_most_and_keeps_save_order()
    {
        // Two saves under one key, then a save and a delete under another: the later call must win
        // in both, although no job has run yet.
        _manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = false });
        _manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
        _manager.SaveData("PlayerSaveData", new PlayerSaveData());
        _manager.DeleteSaveData("PlayerSaveData");

        // Nothing runs the held jobs, so these ticks use up the whole allowed delay without a
        // flush and without a blocking wait.
        for (var frame = 0; frame < SaveManager.MaxCommitDelayFrames; frame++)
        {
            _world.Tick(1f / 60f);
            Assert.Equal(0, _store.FlushCount);
            Assert.True(_manager.HasPendingFlush);
        }

        Assert.Equal(0, Held.Waits);

        // Then the frame end waits for what the worker still has, and commits.
        _world.Tick(1f / 60f);
        Assert.Equal(1, Held.Waits);
        Assert.Equal(1, _store.FlushCount);
        var committed = _store.CommittedCopy();
        Assert.Equal(_manager.Encode(new GameSaveData { isNoAdsPurchased = true }), committed.GetString("GameSaveData"));
        Assert.False(committed.HasKey("PlayerSaveData"));
        Assert.False(_manager.HasPendingFlush);
    }

    [Fact]
    public void A_record_that_finished_encoding_goes_out_with_its_own_frame()
    {
        _manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
        // With the job already run before the tick, the commit needs neither the delay nor a wait.
        Held.RunAll();

        _world.Tick(1f / 60f);

        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(0, Held.Waits);
    }

    [Fact]
    public void A_record_saved_a_moment_ago_loads_as_saved()
    {
        // No tick and no RunAll come between save and load, so the load has to cope with a record
        // whose job was never run by the test.
        _manager.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });

        Assert.True(_manager.LoadSaveData<GameSaveData>("GameSaveData")!.isNoAdsPurchased);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saves_made_at_a_quit_or_a_focus_loss_are_encoded_and_committed_before_it_returns(bool quit)
    {
        var holder = new SceneObject("saves at focus loss");
        holder.AddComponent(new SaveOnFocusLoss());
        _world.Add(holder);

        // No tick follows, so the flush must happen inside the call. The only save is made by the
        // component's focus-loss callback, which a quit is therefore expected to raise too.
        if (quit) _world.Quit();
        else _world.LoseFocus();

        Assert.Equal(1, _store.FlushCount);
        Assert.Equal(_manager.Encode(new GameSaveData { isNoAdsPurchased = true }), _store.CommittedCopy().GetString("GameSaveData"));
    }

    private sealed class SaveOnFocusLoss : Component
    {
        protected override void OnApplicationFocusLost() => SaveManager.Instance!.SaveData("GameSaveData", new GameSaveData { isNoAdsPurchased = true });
    }

    [Fact]
    public void A_quit_right_after_many_saves_on_the_worker_thread_loses_none()
    {
        var store = new InMemoryKeyValueStore();
        using var work = new BackgroundWorker();
        using var world = new World(new WorldOptions { Store = store, Work = work, RethrowExceptions = true });
        var obj = new SceneObject("save");
        var manager = obj.AddComponent(new SaveManager());
        world.Add(obj);
        var ledger = new ResourceControllerSaveData();
        ledger.ResourceTypesAndAmounts[ResourceType.Money] = new ResourceSaveData();

        for (var i = 1; i <= 300; i++)
        {
            // The same ledger object is changed and saved 300 times while the worker may still be
            // busy with earlier saves. The stored text must match its last state, with an amount
            // of 300.
            ledger.ResourceTypesAndAmounts[ResourceType.Money].amount = i;
            manager.SaveData("ResourceData", ledger);
            manager.SaveData($"slot{i}", new GameSaveData { isNoAdsPurchased = i % 2 == 0 });
        }

        world.Quit();

        var committed = store.CommittedCopy();
        // 300 slot keys plus the one ledger key, which was overwritten each time.
        Assert.Equal(301, committed.Keys.Count);
        Assert.Equal(manager.Encode(ledger), committed.GetString("ResourceData"));
    }
}
