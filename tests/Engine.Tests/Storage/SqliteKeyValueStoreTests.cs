/*
 * Checks what a store promises about its save file: changes wait in memory until a flush, a failed
 * flush keeps them, Dispose makes one last attempt, and an unreadable file is moved aside for a
 * fresh one. Each test acts through one store, then judges the file through a second store or a
 * raw connection, because the first store's own answers include changes that are still queued. A
 * raw connection also serves to hold the write lock or to build a file with the wrong table.
 */
using System.Text.RegularExpressions;

namespace Domeworks.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Only_flushed_changes_reach_the_file_and_dispose_flushes_the_rest()
    {
        string dataDir = Path.Combine(_dir.Path, "nested", "data");
        var store = SqliteKeyValueStore.OpenInDataDirectory(dataDir);
        Assert.Null(store.OpenWarning);
        store.SetString("a", "1");
        store.SetString("c", "3");
        store.Flush();
        store.SetString("b", "2");
        store.SetString("a", "changed");
        store.DeleteKey("c");

        // A second reader sees the file as a crash at this point would leave it: the flushed state only.
        string dbPath = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        // The first store is still open with three changes queued: "b" added, "a" changed, "c"
        // deleted. This store loads from the file, so it must see "a" as "1" and still find "c".
        using (var onDisk = new SqliteKeyValueStore(dbPath))
        {
            Assert.Equal(["a", "c"], onDisk.Keys.Order(StringComparer.Ordinal));
            Assert.Equal("1", onDisk.GetString("a"));
        }

        store.Dispose();
        // The error is read after Dispose because a failure in the final flush shows up only here,
        // not as an exception.
        Assert.Null(store.LastFlushError);

        using var reopened = SqliteKeyValueStore.OpenInDataDirectory(dataDir);
        Assert.Equal(["a", "b"], reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("changed", reopened.GetString("a"));
        Assert.Equal("2", reopened.GetString("b"));
    }

    [Fact]
    public void DeleteAll_then_flush_empties_the_table()
    {
        string dbPath = _dir.File("save.db");
        using (var store = new SqliteKeyValueStore(dbPath))
        {
            for (int i = 0; i < 50; i++)
            {
                store.SetString("k" + i, "v" + i);
            }

            // The rows have to be in the file first, otherwise the empty table below would prove
            // nothing about DeleteAll.
            store.Flush();
            store.DeleteAll();
            store.Flush();
            Assert.False(store.HasPendingChanges);
        }

        // Counting the rows with plain SQL bypasses the store, so rows it failed to delete cannot
        // be hidden by its own view of the keys.
        using var raw = TempDirectory.OpenRaw(dbPath);
        Assert.Equal(0L, TempDirectory.Scalar(raw, "SELECT count(*) FROM kv"));
    }

    [Fact]
    public void Failed_flush_keeps_changes_queued_and_the_next_flush_writes_them()
    {
        string dbPath = _dir.File("save.db");
        using var store = new SqliteKeyValueStore(dbPath);
        store.SetString("kept", "old");
        store.Flush();

        store.SetString("a", "1");
        store.DeleteKey("kept");
        using (var locker = TempDirectory.OpenRaw(dbPath))
        {
            // Another writer holds the database: the flush must fail cleanly, not half-write.
            TempDirectory.Scalar(locker, "BEGIN IMMEDIATE");
            var error = Assert.Throws<IOException>(store.Flush);
            Assert.Contains(dbPath, error.Message);
            // The thrown exception and the remembered one are the same object, and it stays until
            // a flush succeeds.
            Assert.Same(error, store.LastFlushError);
            Assert.True(store.HasPendingChanges);
            Assert.Equal("1", store.GetString("a"));
            Assert.False(store.HasKey("kept"));
            // Releases the write lock, so the next flush can succeed on the same open store.
            TempDirectory.Scalar(locker, "ROLLBACK");
        }

        store.Flush();
        Assert.Null(store.LastFlushError);
        Assert.False(store.HasPendingChanges);

        using var onDisk = new SqliteKeyValueStore(dbPath);
        Assert.Equal(["a"], onDisk.Keys);
        Assert.Equal("1", onDisk.GetString("a"));
    }

    [Fact]
    public void Dispose_does_not_throw_when_its_final_flush_fails()
    {
        string dbPath = _dir.File("save.db");
        var store = new SqliteKeyValueStore(dbPath);
        store.SetString("committed", "yes");
        store.Flush();
        store.SetString("queued", "lost");

        using (var locker = TempDirectory.OpenRaw(dbPath))
        {
            TempDirectory.Scalar(locker, "BEGIN IMMEDIATE");
            // The lock is still held, so the last flush fails. Dispose must swallow that error and
            // leave it in LastFlushError.
            store.Dispose();
            Assert.NotNull(store.LastFlushError);
            TempDirectory.Scalar(locker, "ROLLBACK");
        }

        Assert.Throws<ObjectDisposedException>(() => store.GetString("committed"));
        using var reopened = new SqliteKeyValueStore(dbPath);
        // "queued" existed only in the disposed store's memory, so it is gone, while the earlier
        // commit is untouched.
        Assert.Equal(["committed"], reopened.Keys);
    }

    public static TheoryData<string> DamagedFiles() => ["random bytes", "truncated database", "foreign table", "table without unique key"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_is_moved_aside_and_a_fresh_save_starts(string damage)
    {
        string dbPath = _dir.File(SqliteKeyValueStore.FileName);
        MakeDamagedFile(dbPath, damage);
        // Taken before the store opens the file, so the copy put aside can be compared byte for
        // byte with what was found.
        byte[] original = File.ReadAllBytes(dbPath);

        using (var store = SqliteKeyValueStore.OpenInDataDirectory(_dir.Path))
        {
            string folder = Assert.Single(Directory.GetDirectories(_dir.Path, "save.db.corrupt-*"));
            Assert.Matches(new Regex(@"save\.db\.corrupt-\d{14}$"), folder);
            string asideName = Path.Combine(folder, SqliteKeyValueStore.FileName);
            Assert.Equal(original, File.ReadAllBytes(asideName));
            // The pattern must match a folder only: the damaged file goes inside it and keeps its
            // own name.
            Assert.Empty(Directory.GetFiles(_dir.Path, "save.db.corrupt-*"));

            Assert.NotNull(store.OpenWarning);
            Assert.Contains(folder, store.OpenWarning);
            Assert.Empty(store.Keys);
            store.SetString("fresh", "1");
        }

        // A second open without a warning shows that the fresh save is sound and that the folder
        // left beside it does not count as damage.
        using var reopened = SqliteKeyValueStore.OpenInDataDirectory(_dir.Path);
        Assert.Null(reopened.OpenWarning);
        Assert.Equal("1", reopened.GetString("fresh"));
    }

    /// <summary>
    /// Builds one kind of damage at dbPath. The first two kinds spoil the bytes of the file; the
    /// other two, handled by the default branch, are valid databases whose kv table has the wrong
    /// shape. A new name in DamagedFiles without its own case would silently get the table without
    /// a unique key.
    /// </summary>
    private static void MakeDamagedFile(string dbPath, string damage)
    {
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(1234).NextBytes(bytes);
                File.WriteAllBytes(dbPath, bytes);
                break;
            case "truncated database":
                // The store must be closed before the cut, since its Dispose is what flushes the
                // 300 values of 1000 characters. Halving the file keeps its beginning, so it still
                // starts like a database but has lost pages.
                using (var store = new SqliteKeyValueStore(dbPath))
                {
                    for (int i = 0; i < 300; i++)
                    {
                        store.SetString("k" + i, new string('v', 1000));
                    }
                }

                using (var file = new FileStream(dbPath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            default:
                using (var raw = TempDirectory.OpenRaw(dbPath))
                {
                    // The foreign table lacks the key and value columns. The other one has both,
                    // but without a primary key nothing stops two rows from sharing a key.
                    TempDirectory.Scalar(raw, damage == "foreign table"
                        ? "CREATE TABLE kv(id INTEGER, data BLOB)"
                        : "CREATE TABLE kv(key TEXT, value TEXT)");
                }

                break;
        }
    }
}
