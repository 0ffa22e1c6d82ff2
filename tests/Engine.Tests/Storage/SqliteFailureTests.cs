/*
 * Drives a store over a real save file through one storage fault at a time, then opens the file
 * again to see what arrived. Order matters: a first store creates the file while it is still
 * writable, BeforeOpen acts before the tested store opens, and Break acts once it is open.
 * HealsWhileOpen splits the outcome: either the same store writes its queue after Heal, or it
 * stays read-only and the file keeps its old content.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// A save that cannot be written fails each flush at once with an error that says why, loses nothing that
/// was queued, and the first flush after the cause is gone writes it all.
/// </summary>
public sealed class SqliteFailureTests : IDisposable
{
    // A frame that saves must stay a frame; one failing attempt may not stall it.
    private const double MaxFlushMilliseconds = 100;

    private readonly TempDirectory _dir = new();
    private readonly ITestOutputHelper _output;

    public SqliteFailureTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    [SkippableTheory]
    [InlineData("locked")]
    [InlineData("read-only")]
    [InlineData("disk full")]
    public void A_failed_flush_is_quick_and_clear_and_keeps_every_change(string kind)
    {
        using var fault = StorageFault.Make(kind, _dir.Path);
        Skip.If(fault.Unavailable is not null, $"not possible on this machine: {fault.Unavailable}");

        // The file and its kv table must exist before the fault: the read-only fault changes the
        // file's mode or attributes, and the locked fault inserts into kv. Disposing this store
        // flushes "committed".
        using (var first = new SqliteKeyValueStore(fault.SavePath))
        {
            first.SetString("committed", "before");
        }

        fault.BeforeOpen();
        var store = new SqliteKeyValueStore(fault.SavePath);
        try
        {
            fault.Break();
            // One change of each sort is queued: a set, a delete and a damaged record. The value
            // is 200,000 bytes as UTF-8, so it fits the 1 MB disk once the filler is deleted.
            store.SetString("big", new string('x', 200_000));
            store.DeleteKey("committed");
            store.KeepDamaged("committed", "before", DateTime.UtcNow);

            // Repeating the flush shows that a failure neither drops the queue nor slows the next
            // attempt, and FailedFlushes has to read 1, 2, 3.
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                var clock = Stopwatch.StartNew();
                var error = Assert.Throws<IOException>(store.Flush);
                double ms = clock.Elapsed.TotalMilliseconds;
                _output.WriteLine($"attempt {attempt}: {ms:0.0} ms: {error.Message}");
                Assert.True(ms < MaxFlushMilliseconds, $"a failed flush took {ms:0.0} ms");
                Assert.Contains(fault.Reason, error.Message);
                Assert.Contains(fault.SavePath, error.Message);
                Assert.Equal(attempt, store.FailedFlushes);
            }

            // Reads must still answer with the queued changes, although none of them was written.
            Assert.True(store.HasPendingChanges);
            Assert.Equal(200_000, store.GetString("big")!.Length);
            Assert.False(store.HasKey("committed"));

            fault.Heal();
            if (fault.HealsWhileOpen)
            {
                store.Flush();
                Assert.Null(store.LastFlushError);
                Assert.False(store.HasPendingChanges);
            }
            else
            {
                Assert.True(store.IsReadOnly);
            }
        }
        finally
        {
            store.Dispose();
        }

        using var reopened = new SqliteKeyValueStore(fault.SavePath);
        if (fault.HealsWhileOpen)
        {
            Assert.Equal(["big"], reopened.Keys);
            Assert.Single(reopened.ReadDamaged());
        }
        else
        {
            // Nothing reached the file, and the file is what it was.
            Assert.Equal(["committed"], reopened.Keys);
            Assert.Empty(reopened.ReadDamaged());
        }
    }

    [Fact]
    public void A_read_only_save_opens_for_play_with_a_warning()
    {
        using var fault = StorageFault.Make("read-only", _dir.Path);
        using (var first = new SqliteKeyValueStore(fault.SavePath))
        {
            first.SetString("a", "1");
        }

        fault.BeforeOpen();
        using var store = SqliteKeyValueStore.OpenInDataDirectory(_dir.Path);
        Assert.Equal("1", store.GetString("a"));
        Assert.True(store.IsReadOnly);
        Assert.Contains("progress will not be saved", store.OpenWarning);
        // A save that is merely read-only must not be treated as damaged and moved aside.
        Assert.Empty(Directory.GetDirectories(_dir.Path, "save.db.corrupt-*"));
    }
}
