using System.Globalization;

namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// Checkpoints handed to a worker: a flush only posts one, the journal stays bounded when the worker falls
/// behind, and every committed value is in the file when it is opened again.
/// </summary>
public sealed class SqliteCheckpointTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string SavePath => _dir.File(SqliteKeyValueStore.FileName);

    /// <summary>Keeps posted jobs until the test runs them, as a worker that has not been scheduled yet.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        public readonly Queue<IBackgroundJob> Queue = new();

        public bool RunsInline => false;

        public void Post(IBackgroundJob job) => Queue.Enqueue(job);

        public void RunAll()
        {
            while (Queue.TryDequeue(out var job)) job.Run();
        }

        public void WaitIdle() => RunAll();

        public void Dispose() => RunAll();
    }

    private static string Value(int i) => i.ToString("d6", CultureInfo.InvariantCulture) + new string('v', 3000);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Flushes_leave_checkpoints_to_the_worker_and_the_journal_stays_bounded(bool workerKeepsUp)
    {
        var work = new HeldWork();
        var expected = new Dictionary<string, string>();
        long longest = 0;
        var store = new SqliteKeyValueStore(SavePath);
        store.CheckpointOn(work);
        for (int i = 0; i < 1600; i++)
        {
            string key = "k" + (i % 40).ToString(CultureInfo.InvariantCulture);
            expected[key] = Value(i);
            store.SetString(key, expected[key]);
            store.Flush();
            longest = Math.Max(longest, new FileInfo(SavePath + "-wal").Length);
            if (workerKeepsUp) work.RunAll();
        }

        Assert.True(store.BackgroundCheckpoints >= 1, "the journal should have reached a checkpoint");
        if (workerKeepsUp)
        {
            Assert.Equal(0, store.InlineCheckpoints);
            Assert.True(longest < SqliteKeyValueStore.CheckpointJournalBytes + 64 * 1024, $"journal reached {longest} bytes");
        }
        else
        {
            // Only one run is ever waiting, and the flush takes over once the journal is far too long.
            Assert.Equal(1, store.BackgroundCheckpoints);
            Assert.Single(work.Queue);
            Assert.True(store.InlineCheckpoints >= 1);
            Assert.True(longest < SqliteKeyValueStore.MaxJournalBytes + 64 * 1024, $"journal reached {longest} bytes");
        }

        store.Dispose();
        work.RunAll();
        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal(expected.Count, reopened.Keys.Count);
        foreach (var (key, value) in expected) Assert.True(reopened.GetString(key) == value, key);
    }

    private static long JournalLength(string savePath) => new FileInfo(savePath + "-wal").Length;

    private void FillToCheckpoint(SqliteKeyValueStore store)
    {
        int i = 0;
        while (store.BackgroundCheckpoints == 0)
        {
            store.SetString("k" + (i % 40).ToString(CultureInfo.InvariantCulture), Value(i));
            store.Flush();
            i++;
        }

        long before = JournalLength(SavePath);
        Assert.True(before >= SqliteKeyValueStore.CheckpointJournalBytes);
        store.SetString("k0", Value(-1));
        store.Flush();
        Assert.True(JournalLength(SavePath) > before, "nothing may fold the journal in before the worker runs");
    }

    [Theory]
    // No commit under way: the worker starts the journal over itself, with the save's identity on its first page.
    [InlineData("none")]
    // A commit that ends while the worker waits for it: the worker still does it.
    [InlineData("short")]
    // A commit under way for longer than the worker waits (its gate held on another thread): the next commit does it.
    [InlineData("long")]
    public void A_checkpoint_on_the_worker_starts_the_journal_over_unless_a_commit_is_long_under_way(string commit)
    {
        var work = new HeldWork();
        using var store = new SqliteKeyValueStore(SavePath);
        store.CheckpointOn(work);
        store.JournalRestartWait = commit == "short" ? TimeSpan.FromSeconds(10) : TimeSpan.FromMilliseconds(20);
        FillToCheckpoint(store);

        using (var holder = commit == "none" ? null : GateHolder.Hold(store.JournalGate, commit == "short" ? TimeSpan.FromMilliseconds(50) : null))
        {
            work.RunAll();
        }

        var commitUnderWay = commit == "long";
        Assert.Equal(commitUnderWay ? 0 : 1, store.JournalRestartsOnWorker);
        if (commitUnderWay) Assert.True(JournalLength(SavePath) > SqliteKeyValueStore.CheckpointJournalBytes);
        else Assert.True(JournalLength(SavePath) < 64 * 1024, "the run should have started the journal over");

        store.SetString("k1", Value(-2));
        store.Flush();
        Assert.True(JournalLength(SavePath) < 64 * 1024, "the journal should have started over by the commit after the run");
        Assert.Equal(0, store.InlineCheckpoints);
        store.Dispose();
        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal(Value(-2), reopened.GetString("k1"));
        Assert.Equal(Value(-1), reopened.GetString("k0"));
    }

    [Fact]
    public void A_flush_that_may_not_wait_leaves_everything_queued_while_the_journal_is_being_started_over()
    {
        using var store = new SqliteKeyValueStore(SavePath);
        store.SetString("a", "1");
        using (GateHolder.Hold(store.JournalGate))
        {
            Assert.False(store.TryFlush());
            Assert.True(store.HasPendingChanges);
        }

        Assert.True(store.TryFlush());
        Assert.False(store.HasPendingChanges);
        store.Dispose();
        using var reopened = new SqliteKeyValueStore(SavePath);
        Assert.Equal("1", reopened.GetString("a"));
    }

    /// <summary>Holds a lock on a thread of its own until disposed, or for a while, as a commit under way would.</summary>
    private sealed class GateHolder : IDisposable
    {
        private readonly ManualResetEventSlim _held = new();
        private readonly ManualResetEventSlim _release = new();
        private readonly Thread _thread;

        private GateHolder(object gate, TimeSpan? holdFor)
        {
            _thread = new Thread(() =>
            {
                lock (gate)
                {
                    _held.Set();
                    if (holdFor is { } span) _release.Wait(span);
                    else _release.Wait();
                }
            });
            _thread.Start();
            _held.Wait();
        }

        public static GateHolder Hold(object gate, TimeSpan? holdFor = null) => new(gate, holdFor);

        public void Dispose()
        {
            _release.Set();
            _thread.Join();
        }
    }
}
