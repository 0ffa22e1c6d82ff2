/*
 * Runs each test against the in-memory store and the SQLite store through their common interface.
 * A test queues copies with KeepDamaged, flushes, and compares the writing store with a second
 * view that holds only committed data. That view is opened while the writing store is still open,
 * so nothing done in its Dispose can account for the result.
 */
namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// Copies of damaged records, on both stores: they ride the next commit with the record that replaces
/// them, outlive a wipe and later writes, and are read back as a later launch would see them.
/// </summary>
public sealed class DamagedRecordTests : IDisposable
{
    private static readonly DateTime Noon = new(2031, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();

    /// <summary>
    /// Stores are declared with using inside the tests, so they are closed before xUnit calls this
    /// and the directory goes away.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Kinds() => ["memory", "sqlite"];

    private string DbPath => _dir.File(SqliteKeyValueStore.FileName);

    private IKeyValueStore Open(string kind) => kind == "memory" ? new InMemoryKeyValueStore() : new SqliteKeyValueStore(DbPath);

    // What the next launch reads: a second store on the file, or the in-memory store's committed copy.
    private IKeyValueStore Committed(IKeyValueStore store) =>
        store is InMemoryKeyValueStore memory ? memory.CommittedCopy() : new SqliteKeyValueStore(DbPath);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kept_copy_lands_with_the_replacing_write_and_outlives_wipes(string kind)
    {
        using var store = Open(kind);
        store.SetString("PlanetSaveManagerData", "garbled");
        store.Flush();

        // Seven ticks are 700 nanoseconds, so a timestamp rounded to milliseconds or microseconds
        // on its way to storage would fail the later comparison.
        store.KeepDamaged("PlanetSaveManagerData", "garbled", Noon.AddTicks(7));
        store.SetString("PlanetSaveManagerData", "fresh");
        using (var beforeFlush = Committed(store))
        {
            // Neither half of the replacement is on disk yet.
            Assert.Empty(beforeFlush.ReadDamaged());
            Assert.Equal("garbled", beforeFlush.GetString("PlanetSaveManagerData"));
        }

        // The writing store already lists its own copy before any flush, while the committed view
        // above shows none.
        Assert.Equal([new DamagedRecord("PlanetSaveManagerData", "garbled", Noon.AddTicks(7))], store.ReadDamaged());
        store.Flush();
        store.DeleteAll();
        store.SetString("PlanetSaveManagerData", "after wipe");
        store.Flush();

        using var next = Committed(store);
        Assert.Equal("after wipe", next.GetString("PlanetSaveManagerData"));
        // Kept copies must not surface among the ordinary keys.
        Assert.Equal(["PlanetSaveManagerData"], next.Keys);
        var kept = Assert.Single(next.ReadDamaged());
        Assert.Equal(("PlanetSaveManagerData", "garbled"), (kept.Key, kept.Value));
        Assert.Equal(Noon.AddTicks(7), kept.Utc);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own assertion.
        Assert.Equal(DateTimeKind.Utc, kept.Utc.Kind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_same_damage_is_kept_once_and_other_copies_in_order(string kind)
    {
        using var store = Open(kind);
        // A local time, to show that copies are stored in UTC: on a machine at UTC+2 this becomes
        // 12:00.
        var local = new DateTime(2031, 5, 6, 14, 0, 0, DateTimeKind.Local);
        store.KeepDamaged("a", "bad 1", Noon);
        // Key and value together identify a copy and the time does not count. The repeat is
        // dropped and the first time, Noon, is the one that stays.
        store.KeepDamaged("a", "bad 1", Noon.AddHours(1));
        store.Flush();
        // Damaged the same way at the next start: still one copy.
        store.KeepDamaged("a", "bad 1", Noon.AddHours(2));
        store.KeepDamaged("a", "bad 2", local);
        store.KeepDamaged("b", "bad 1", Noon);
        store.Flush();

        using var next = Committed(store);
        Assert.Equal(
            [new("a", "bad 1", Noon), new("a", "bad 2", local.ToUniversalTime()), new("b", "bad 1", Noon)],
            next.ReadDamaged());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failed_flush_keeps_the_copy_for_the_next_one(string kind)
    {
        using var store = Open(kind);
        store.SetString("a", "1");
        store.Flush();
        store.KeepDamaged("a", "bad", Noon);
        store.SetString("a", "2");

        // For SQLite, a second connection opens a write transaction so that the flush cannot get
        // the write lock. Leaving the block closes that connection and frees the lock, which the
        // later Flush relies on. For the in-memory store this is null, which using accepts.
        using (var locker = kind == "sqlite" ? TempDirectory.OpenRaw(DbPath) : null)
        {
            if (locker is null)
            {
                ((InMemoryKeyValueStore)store).FailNextFlushes = 1;
            }
            else
            {
                TempDirectory.Scalar(locker, "BEGIN IMMEDIATE");
            }

            Assert.Throws<IOException>(store.Flush);
            using (var onDisk = Committed(store))
            {
                Assert.Empty(onDisk.ReadDamaged());
            }
        }

        // The failed flush must leave both the copy and the new value "2" queued, so that the next
        // one commits them together.
        Assert.Single(store.ReadDamaged());
        store.Flush();
        using var next = Committed(store);
        Assert.Equal([new DamagedRecord("a", "bad", Noon)], next.ReadDamaged());
        Assert.Equal("2", next.GetString("a"));
    }
}
