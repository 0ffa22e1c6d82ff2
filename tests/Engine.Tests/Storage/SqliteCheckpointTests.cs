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

    [Fact]
    public void A_checkpoint_on_the_worker_lets_the_next_commit_restart_the_journal()
    {
        var work = new HeldWork();
        using var store = new SqliteKeyValueStore(SavePath);
        store.CheckpointOn(work);
        int i = 0;
        while (store.BackgroundCheckpoints == 0)
        {
            store.SetString("k" + (i % 40).ToString(CultureInfo.InvariantCulture), Value(i));
            store.Flush();
            i++;
        }

        long before = new FileInfo(SavePath + "-wal").Length;
        Assert.True(before >= SqliteKeyValueStore.CheckpointJournalBytes);
        store.SetString("k0", Value(-1));
        store.Flush();
        Assert.True(new FileInfo(SavePath + "-wal").Length > before, "nothing may fold the journal in before the worker runs");

        work.RunAll();
        store.SetString("k1", Value(-2));
        store.Flush();
        Assert.True(new FileInfo(SavePath + "-wal").Length < 64 * 1024, "the commit after the run should start the journal over");
        Assert.Equal(0, store.InlineCheckpoints);
    }
}
