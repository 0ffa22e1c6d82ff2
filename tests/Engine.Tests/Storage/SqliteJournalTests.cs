namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// The journal beside a save on the next start: a journal of this save left by a crash is replayed, one of
/// another save is put aside with the files as they were found, and the save itself is loaded without it.
/// </summary>
public sealed class SqliteJournalTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DataDir => _dir.File("data");

    private string SavePath => Path.Combine(DataDir, SqliteKeyValueStore.FileName);

    public sealed record Case(
        string Name,
        Action<SqliteJournalTests> Arrange,
        Dictionary<string, string> Loaded,
        string? Warning,
        string[] KeptAside);

    private static Dictionary<string, string> Values(string prefix, int count, int size = 400)
    {
        var values = new Dictionary<string, string>();
        for (int i = 0; i < count; i++)
        {
            values["k" + i] = prefix + i + new string((char)('a' + i % 26), size);
        }

        return values;
    }

    private static readonly Dictionary<string, string> Good = Values("good", 30);
    private static readonly Dictionary<string, string> Later = Values("later", 30);
    private static readonly Dictionary<string, string> Other = Values("other", 40, 900);

    public static TheoryData<string> Cases() => [.. AllCases.Select(c => c.Name)];

    private static readonly Case[] AllCases =
    [
        new("a journal of another save beside a good save", t =>
            {
                t.WriteCleanSave(t.SavePath, Good);
                t.PutJournal(t.CrashedSave("other", Other));
            },
            Good, "belongs to another save", ["save.db", "save.db-wal", "save.db-shm"]),
        new("its own journal left by a crash", t => t.CrashSaveInPlace(Good, Later), Later, null, []),
        new("a journal of a save from before identities, left by a crash", t => t.CrashLegacySaveInPlace(Good, Later), Later, null, []),
        new("a journal without its save", t => t.PutJournal(t.CrashedSave("other", Other)),
            [], "without its save file", ["save.db-wal", "save.db-shm"]),
        new("a damaged save with a journal of another save", t =>
            {
                t.WriteCleanSave(t.SavePath, Good);
                Truncate(t.SavePath);
                t.PutJournal(t.CrashedSave("other", Other));
            },
            [], "could not be read", ["save.db", "save.db-wal", "save.db-shm"]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_opens_with_the_journal_it_owns_and_keeps_any_other_aside(string name)
    {
        Case c = Array.Find(AllCases, x => x.Name == name)!;
        Directory.CreateDirectory(DataDir);
        c.Arrange(this);
        var found = new Dictionary<string, byte[]>();
        foreach (string file in (string[])["save.db", "save.db-wal", "save.db-shm"])
        {
            string path = Path.Combine(DataDir, file);
            if (File.Exists(path))
            {
                found[file] = File.ReadAllBytes(path);
            }
        }

        using (var store = SqliteKeyValueStore.OpenInDataDirectory(DataDir))
        {
            AssertValues(c.Loaded, store);
            string[] folders = Directory.GetDirectories(DataDir, "save.db.corrupt-*");
            if (c.Warning is null)
            {
                Assert.Null(store.OpenWarning);
                Assert.Empty(folders);
            }
            else
            {
                Assert.Contains(c.Warning, store.OpenWarning);
                string folder = Assert.Single(folders);
                Assert.Contains(folder, store.OpenWarning);
                // Byte for byte as found, before any connection could fold the journal in.
                Assert.Equal(c.KeptAside.Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
                foreach (string file in c.KeptAside)
                {
                    Assert.True(found[file].AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, file))), $"{file} changed on its way aside");
                }
            }

            store.SetString("after", "1");
        }

        // Whatever was put aside stays aside, and the save goes on from what was loaded.
        using var reopened = SqliteKeyValueStore.OpenInDataDirectory(DataDir);
        Assert.Null(reopened.OpenWarning);
        Assert.Equal("1", reopened.GetString("after"));
        reopened.DeleteKey("after");
        AssertValues(c.Loaded, reopened);
    }

    [Fact]
    public void Opening_reads_nothing_of_a_foreign_journal_and_writes_neither_file_before_it_is_aside()
    {
        // The check alone, on the set as found: it must reject it and leave every byte in place.
        Directory.CreateDirectory(DataDir);
        WriteCleanSave(SavePath, Good);
        PutJournal(CrashedSave("other", Other));
        byte[] save = File.ReadAllBytes(SavePath);
        byte[] journal = File.ReadAllBytes(SavePath + "-wal");

        var error = Assert.Throws<InvalidDataException>(() => new SqliteKeyValueStore(SavePath));
        Assert.Contains("belongs to another save", error.Message);
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(journal, File.ReadAllBytes(SavePath + "-wal"));
    }

    /// <summary>Holds posted jobs until the test runs them.</summary>
    private sealed class HeldWork : IBackgroundWork
    {
        private readonly Queue<IBackgroundJob> _queue = new();

        public bool RunsInline => false;

        public void Post(IBackgroundJob job) => _queue.Enqueue(job);

        public void WaitIdle()
        {
            while (_queue.TryDequeue(out var job)) job.Run();
        }

        public void Dispose() => WaitIdle();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_journal_the_store_leaves_carries_the_save_identity(bool checkpointsOnWorker)
    {
        // A journal that lacked the header could not be told apart from another save's.
        Directory.CreateDirectory(DataDir);
        using var work = new HeldWork();
        using var store = new SqliteKeyValueStore(SavePath);
        if (checkpointsOnWorker) store.CheckpointOn(work);
        int checkpoints = 0;
        long lastLength = 0;
        // Small records of one size: past the first round the file neither grows nor frees pages, so only
        // the store itself puts the header into the journal.
        for (int i = 0; i < 700; i++)
        {
            store.SetString("k" + (i % 7), i.ToString("d6", System.Globalization.CultureInfo.InvariantCulture) + new string('z', 100));
            store.Flush();
            // The worker runs at odd moments: right after the post, or a few commits later.
            if (i % 5 == 0) work.WaitIdle();
            long length = new FileInfo(SavePath + "-wal").Length;
            checkpoints += length < lastLength ? 1 : 0;
            lastLength = length;
            // Right after a checkpoint the journal is empty, and an empty journal changes nothing.
            Assert.True(length <= 32 || JournalHeaderIdentities(SavePath + "-wal").Contains(store.Identity),
                $"flush {i}: a journal of {length} bytes has no header with the identity");
        }

        Assert.True(checkpoints >= 2, $"only {checkpoints} checkpoints; the test should cross journal restarts");
    }

    /// <summary>The identity field of every copy of the first page in the journal's frames.</summary>
    private static List<int> JournalHeaderIdentities(string wal)
    {
        byte[] bytes = File.ReadAllBytes(wal);
        var found = new List<int>();
        if (bytes.Length < 32)
        {
            return found;
        }

        int pageSize = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(8));
        for (int frame = 32; frame + 24 + pageSize <= bytes.Length; frame += 24 + pageSize)
        {
            if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(frame)) == 1)
            {
                found.Add(System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(frame + 24 + 60)));
            }
        }

        return found;
    }

    private static void AssertValues(Dictionary<string, string> expected, IKeyValueStore store)
    {
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in expected)
        {
            Assert.True(store.GetString(key) == value, $"{key} reads {store.GetString(key)?[..12]}...");
        }
    }

    private void WriteCleanSave(string path, Dictionary<string, string> values)
    {
        using var store = new SqliteKeyValueStore(path);
        Write(store, values);
    }

    /// <summary>A save of its own, as a kill right after its last commit leaves it; returns its folder.</summary>
    private string CrashedSave(string name, Dictionary<string, string> values)
    {
        string source = _dir.File(name + "-live");
        string crashed = _dir.File(name + "-crashed");
        Directory.CreateDirectory(source);
        using var store = new SqliteKeyValueStore(Path.Combine(source, SqliteKeyValueStore.FileName));
        Write(store, values);
        CopyAsCrashed(Path.Combine(source, SqliteKeyValueStore.FileName), crashed);
        return crashed;
    }

    private void PutJournal(string crashedFolder)
    {
        foreach (string suffix in (string[])["-wal", "-shm"])
        {
            File.Copy(Path.Combine(crashedFolder, SqliteKeyValueStore.FileName + suffix), SavePath + suffix);
        }
    }

    private void CrashSaveInPlace(Dictionary<string, string> first, Dictionary<string, string> then)
    {
        string live = _dir.File("live");
        Directory.CreateDirectory(live);
        using var store = new SqliteKeyValueStore(Path.Combine(live, SqliteKeyValueStore.FileName));
        Write(store, first);
        Write(store, then);
        CopyAsCrashed(Path.Combine(live, SqliteKeyValueStore.FileName), DataDir);
    }

    // The file as the store wrote it before it kept an identity: a plain WAL database.
    private void CrashLegacySaveInPlace(Dictionary<string, string> first, Dictionary<string, string> then)
    {
        string live = _dir.File("legacy");
        Directory.CreateDirectory(live);
        string path = Path.Combine(live, SqliteKeyValueStore.FileName);
        using var raw = TempDirectory.OpenRaw(path);
        TempDirectory.Scalar(raw, "PRAGMA journal_mode=WAL");
        TempDirectory.Scalar(raw, "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)");
        foreach (var values in (Dictionary<string, string>[])[first, then])
        {
            foreach (var (key, value) in values)
            {
                using var upsert = raw.CreateCommand();
                upsert.CommandText = "INSERT INTO kv VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                upsert.Parameters.AddWithValue("$k", key);
                upsert.Parameters.AddWithValue("$v", value);
                upsert.ExecuteNonQuery();
            }
        }

        Assert.Equal(0L, TempDirectory.Scalar(raw, "PRAGMA user_version"));
        CopyAsCrashed(path, DataDir);
    }

    private static void Write(IKeyValueStore store, Dictionary<string, string> values)
    {
        foreach (var (key, value) in values)
        {
            store.SetString(key, value);
            store.Flush();
        }
    }

    // What a kill at this moment leaves: the files as they are while the connection is still open.
    private static void CopyAsCrashed(string path, string toFolder)
    {
        Directory.CreateDirectory(toFolder);
        Assert.True(new FileInfo(path + "-wal").Length > 32, "the crash should leave commits in the journal");
        foreach (string suffix in (string[])["", "-wal", "-shm"])
        {
            File.Copy(path + suffix, Path.Combine(toFolder, SqliteKeyValueStore.FileName + suffix), overwrite: true);
        }
    }

    private static void Truncate(string path)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(file.Length / 2);
    }
}
