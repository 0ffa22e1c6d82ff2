using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Domeworks.Engine;

/// <summary>
/// The save file: one SQLite table of string keys and values in WAL mode with synchronous=NORMAL, so a
/// commit survives a crash of the process and a power cut can lose only the last commits, never the file.
/// The whole table is small, so it is read into memory at open and every read is served from there;
/// changes are queued and written by <see cref="Flush"/> in a single transaction.
/// Strings are stored as UTF-8: an unpaired surrogate comes back as U+FFFD. Not thread-safe: use it from
/// the game thread.
/// </summary>
/// <remarks>
/// SQLite cannot tell whether a journal (<c>save.db-wal</c>) belongs to the file beside it: a journal left by
/// another save is replayed over this one. So the file carries a random identity in its header, and the
/// first commit after every journal reset writes the header again; a journal whose copy of the header holds
/// another identity is foreign. The store runs its own checkpoints (no automatic ones) so it knows when
/// the journal starts over. Given a background worker (<see cref="CheckpointOn"/>), those run there, so a
/// commit never waits for the disk to take the journal in; one that restarts the journal meanwhile carries the
/// header, as every commit does while a checkpoint is under way.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    public const string FileName = "save.db";

    /// <summary>How long one flush waits for a lock held by another program before it gives up.</summary>
    public const int BusyTimeoutMilliseconds = 50;

    /// <summary>Journal size at which a flush folds the journal back into the file and starts it over.</summary>
    public const long CheckpointJournalBytes = 1 << 20;

    /// <summary>
    /// Journal size at which a flush checkpoints itself even with a background worker: the worker's
    /// checkpoints have not caught up (another program reading the file, a disk that fell far behind).
    /// </summary>
    public const long MaxJournalBytes = 4 * CheckpointJournalBytes;

    internal const string UpsertSql = "INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    // A record that is damaged the same way at every start is kept once.
    internal const string InsertDamagedSql = "INSERT INTO damaged(key, value, time) SELECT $key, $value, $time "
        + "WHERE NOT EXISTS (SELECT 1 FROM damaged WHERE key = $key AND value = $value)";

    private const string CreateDamagedSql = "CREATE TABLE IF NOT EXISTS damaged(id INTEGER PRIMARY KEY, key TEXT NOT NULL, value TEXT NOT NULL, time TEXT NOT NULL)";

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    // Changes since the last commit: a null value is a deletion. A pending DeleteAll runs before them.
    private readonly Dictionary<string, string?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;

    // Copies of damaged records waiting for the next commit, and whether the file has their table yet.
    private readonly List<DamagedRecord> _pendingDamaged = new();
    private bool _hasDamagedTable;

    // The transaction statements go straight to SQLite: its busy handler honours a timeout in milliseconds,
    // where the wrapper's own retry loop waits in whole seconds.
    private readonly sqlite3_stmt? _begin;
    private readonly sqlite3_stmt? _commit;
    private readonly sqlite3_stmt? _rollback;

    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _stampIdentity;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _createDamaged;
    private readonly SqliteCommand _insertDamaged;
    private readonly SqliteParameter _damagedKey;
    private readonly SqliteParameter _damagedValue;
    private readonly SqliteParameter _damagedTime;
    private readonly FileInfo _journal;
    private IBackgroundWork? _checkpointWork;
    private WalCheckpointJob? _checkpointJob;

    // Held by every commit and by the checkpoint worker while it starts the journal over.
    private readonly object _journalGate = new();

    // True while the journal may have started over since the header was last written into it.
    private bool _identityDue = true;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">
    /// The file exists but is not a readable save database, or the journal beside it belongs to another save.
    /// Nothing has been written to either then.
    /// </exception>
    /// <exception cref="IOException">The file could not be opened (permissions, locked, disk).</exception>
    public SqliteKeyValueStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _journal = new FileInfo(FilePath + "-wal");

        // Everything that can reject the file runs on a connection that cannot write, so a file that is not
        // ours is still exactly as it was found when it is moved aside.
        string? problem = SaveFileCheck.FindProblem(FilePath);
        if (problem is not null)
        {
            throw new InvalidDataException(problem);
        }

        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose must really close the file so it can be moved or reopened.
            Pooling = false,
            // Only the statements of opening use the wrapper's timeout; flushes wait BusyTimeoutMilliseconds.
            DefaultTimeout = 1,
        }.ToString());

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv";
        _stampIdentity = _connection.CreateCommand();
        _createDamaged = _connection.CreateCommand();
        _createDamaged.CommandText = CreateDamagedSql;
        _insertDamaged = _connection.CreateCommand();
        _insertDamaged.CommandText = InsertDamagedSql;
        _damagedKey = _insertDamaged.Parameters.Add("$key", SqliteType.Text);
        _damagedValue = _insertDamaged.Parameters.Add("$value", SqliteType.Text);
        _damagedTime = _insertDamaged.Parameters.Add("$time", SqliteType.Text);

        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            Execute("PRAGMA wal_autocheckpoint=0");
            // A journal that starts over is cut back to what its first commit wrote, so its size on disk
            // tells how much is waiting for a checkpoint.
            Execute("PRAGMA journal_size_limit=0");
            bool hasTable = Execute("SELECT 1 FROM sqlite_schema WHERE name = 'kv'") is not null;
            if (hasTable)
            {
                Load();
            }
            else
            {
                Execute("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)");
            }

            _hasDamagedTable = Execute("SELECT 1 FROM sqlite_schema WHERE name = 'damaged'") is not null;
            _upsert.Prepare();
            _delete.Prepare();
            _deleteAll.Prepare();

            int identity = Convert.ToInt32(Execute("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (identity == 0)
            {
                identity = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            }

            Identity = identity;
            _stampIdentity.CommandText = "PRAGMA user_version = " + identity.ToString(CultureInfo.InvariantCulture);

            sqlite3 db = _connection.Handle!;
            raw.sqlite3_busy_timeout(db, BusyTimeoutMilliseconds);
            _begin = PrepareRaw(db, "BEGIN IMMEDIATE");
            _commit = PrepareRaw(db, "COMMIT");
            _rollback = PrepareRaw(db, "ROLLBACK");
            IsReadOnly = raw.sqlite3_db_readonly(db, "main") == 1;
        }
        catch (SqliteException ex)
        {
            DisposeConnection();
            throw new IOException($"Could not open the save database {FilePath}: {ex.Message}", ex);
        }

        if (!IsReadOnly)
        {
            // Puts the identity into the file itself and starts with an empty journal: a crash from here on
            // leaves only journals that carry the identity. Best effort: a flush retries what fails here.
            try
            {
                TryCommitOrThrow();
                TryCheckpoint();
            }
            catch (SqliteException)
            {
            }
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>The random identity this save carries in its header (never 0).</summary>
    public int Identity { get; }

    /// <summary>SQLite could open the file for reading only; every flush will fail.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// Set by <see cref="OpenInDataDirectory"/> when it had to move a damaged file or a foreign journal
    /// aside, or found the file read-only; meant for the log.
    /// </summary>
    public string? OpenWarning { get; private set; }

    /// <summary>
    /// The failure of the last flush, cleared by a successful one. This is the only trace of a failed
    /// flush inside <see cref="Dispose"/>.
    /// </summary>
    public IOException? LastFlushError { get; private set; }

    /// <summary>Flushes that failed since the store was opened (the one inside <see cref="Dispose"/> included).</summary>
    public int FailedFlushes { get; private set; }

    public bool HasPendingChanges => _pendingDeleteAll || _pending.Count > 0 || _pendingDamaged.Count > 0;

    /// <summary>Checkpoints run on the frame's own flush: without a worker, or when the journal outgrew the worker.</summary>
    public int InlineCheckpoints { get; private set; }

    /// <summary>Checkpoints handed to the worker given to <see cref="CheckpointOn"/>.</summary>
    public int BackgroundCheckpoints { get; private set; }

    /// <summary>
    /// From now on the journal is folded into the file on <paramref name="work"/> (a worker of its own, so
    /// other jobs never wait behind the disk), through a second connection; a flush only posts it. The
    /// store waits for a run under way when it is disposed.
    /// </summary>
    public void CheckpointOn(IBackgroundWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsReadOnly) return;
        _checkpointWork = work;
        _checkpointJob ??= new WalCheckpointJob(FilePath, _journalGate, _stampIdentity.CommandText);
    }

    /// <summary>
    /// Opens <c>save.db</c> in <paramref name="dataDir"/>, creating the folder. A save that cannot be used
    /// does not stop the game: before anything can write to it, it is put in a
    /// <c>save.db.corrupt-&lt;UTC yyyyMMddHHmmss&gt;/</c> folder byte for byte with its journal, and
    /// <see cref="OpenWarning"/> says what happened. When the file is sound and only the journal beside it is
    /// not, the journal goes to that folder (with a copy of the file) and the file is loaded without it;
    /// otherwise a fresh save is started.
    /// </summary>
    public static SqliteKeyValueStore OpenInDataDirectory(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        // The check rebuilds the shared-memory index, so keep it as found for the folder.
        byte[]? shmAsFound = ReadIfPresent(path + "-shm");
        string problem;
        try
        {
            return WithReadOnlyWarning(new SqliteKeyValueStore(path));
        }
        catch (InvalidDataException ex)
        {
            problem = ex.Message;
        }

        var folder = DamagedSaveFolder.Create(path, DateTime.UtcNow);
        if (File.Exists(path + "-wal"))
        {
            folder.CopySave();
            folder.MoveJournal(shmAsFound);
            try
            {
                var store = new SqliteKeyValueStore(path);
                store.OpenWarning = $"The save {path} could not be used with its journal ({problem}); the journal "
                    + $"was moved to {folder.Path} with a copy of the save, and the save was loaded without it.";
                return store;
            }
            catch (InvalidDataException ex)
            {
                problem += "; without the journal: " + ex.Message;
            }

            folder.DeleteSave();
        }
        else
        {
            folder.MoveSave();
            folder.MoveJournal(shmAsFound);
        }

        var fresh = new SqliteKeyValueStore(path);
        fresh.OpenWarning = $"The save {path} could not be read ({problem}); it was moved to {folder.Path} "
            + "and a new save was started.";
        return fresh;
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return [.. _values.Keys];
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.ContainsKey(key);
    }

    public string? GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _values.TryGetValue(key, out string? value) ? value : null;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Saves often rewrite unchanged records; those need no disk write.
        if (_values.TryGetValue(key, out string? current) && string.Equals(current, value, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = value;
        _pending[key] = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A key missing from memory is already absent once the queue is written.
        if (_values.Remove(key))
        {
            _pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
    }

    /// <summary>
    /// Writes all queued changes in one transaction. On failure (another program holds the lock for more
    /// than <see cref="BusyTimeoutMilliseconds"/>, the disk is full, the file is read-only) nothing is
    /// written, the changes stay queued for the next flush and an <see cref="IOException"/> says why.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_journalGate) FlushHeld();
    }

    /// <summary>
    /// <see cref="Flush"/>, unless the checkpoint worker is starting the journal over right now: then false,
    /// nothing is written and the changes stay queued, so a frame never waits for the disk work of a checkpoint.
    /// </summary>
    public bool TryFlush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!Monitor.TryEnter(_journalGate)) return false;
        try
        {
            FlushHeld();
            return true;
        }
        finally
        {
            Monitor.Exit(_journalGate);
        }
    }

    /// <summary>Test hook: the gate commits and the journal's restart share.</summary>
    internal object JournalGate => _journalGate;

    /// <summary>Checkpoint runs that also started the journal over, sparing the next commit.</summary>
    internal int JournalRestartsOnWorker => _checkpointJob?.Restarts ?? 0;

    /// <summary>Test hook: how long a checkpoint run waits for a commit under way before leaving the restart to it.</summary>
    internal TimeSpan JournalRestartWait
    {
        set
        {
            if (_checkpointJob is not null) _checkpointJob.RestartWait = value;
        }
    }

    private void FlushHeld()
    {
        if (!HasPendingChanges)
        {
            // Everything is on disk, so an earlier failure no longer costs anything.
            LastFlushError = null;
            return;
        }

        try
        {
            TryCommitOrThrow();
        }
        catch (SqliteException ex)
        {
            FailedFlushes++;
            int count = _pending.Count + _pendingDamaged.Count + (_pendingDeleteAll ? 1 : 0);
            LastFlushError = new IOException(
                $"Could not save {count.ToString(CultureInfo.InvariantCulture)} change(s) to {FilePath}: {Reason(ex)} "
                + $"(SQLite: {raw.sqlite3_errstr(ex.SqliteErrorCode).utf8_to_string()}). They stay queued for the next flush.", ex);
            throw LastFlushError;
        }

        _pendingDamaged.Clear();
        _pending.Clear();
        _pendingDeleteAll = false;
        LastFlushError = null;
        _journal.Refresh();
        long journalBytes = _journal.Exists ? _journal.Length : 0;
        if (journalBytes < CheckpointJournalBytes)
        {
            return;
        }

        if (_checkpointJob is null || journalBytes >= MaxJournalBytes)
        {
            InlineCheckpoints++;
            TryCheckpoint();
        }
        else
        {
            PostCheckpoint();
        }
    }

    private void PostCheckpoint()
    {
        if (!_checkpointJob!.TryBegin())
        {
            return;
        }

        // The journal may start over under any commit from here until one begins after the run.
        _identityDue = true;
        try
        {
            _checkpointWork!.Post(_checkpointJob);
            BackgroundCheckpoints++;
        }
        catch (ObjectDisposedException)
        {
            // The worker has shut down: the checkpoint at the next threshold runs here.
            _checkpointJob.Abandon();
            _checkpointJob = null;
        }
    }

    public void KeepDamaged(string key, string value, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var kept in _pendingDamaged)
        {
            if (string.Equals(kept.Key, key, StringComparison.Ordinal) && string.Equals(kept.Value, value, StringComparison.Ordinal))
            {
                return;
            }
        }

        _pendingDamaged.Add(new DamagedRecord(key, value, DamagedRecord.ToUtc(utc)));
    }

    /// <summary>Reads the committed copies from the file, then the ones still queued.</summary>
    public IReadOnlyList<DamagedRecord> ReadDamaged()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var result = new List<DamagedRecord>();
        if (_hasDamagedTable)
        {
            using var select = _connection.CreateCommand();
            select.CommandText = "SELECT key, value, time FROM damaged ORDER BY id";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1))
                {
                    continue;
                }

                string time = reader.IsDBNull(2) ? "" : reader.GetString(2);
                result.Add(new DamagedRecord(reader.GetString(0), reader.GetString(1), ParseTime(time)));
            }
        }

        foreach (var pending in _pendingDamaged)
        {
            if (!result.Exists(r => r.Key == pending.Key && r.Value == pending.Value))
            {
                result.Add(pending);
            }
        }

        return result;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Last chance to save what is queued. Dispose runs on shutdown and unwinding paths where an
        // exception would hide the real one, so a failure here is not thrown: it stays in LastFlushError.
        // Callers that must know whether the save landed call Flush first and handle its IOException.
        try
        {
            Flush();
        }
        catch (IOException)
        {
        }

        _disposed = true;
        DisposeConnection();
    }

    private void TryCommitOrThrow()
    {
        // Read before the transaction: a run that ends during it may have restarted the journal under it.
        bool checkpointRunning = _checkpointJob is { Busy: true };
        try
        {
            Step(_begin!);
            if (_identityDue)
            {
                _stampIdentity.ExecuteNonQuery();
            }

            // The copies go first: they exist to outlive the writes that replace their records.
            if (_pendingDamaged.Count > 0)
            {
                if (!_hasDamagedTable)
                {
                    _createDamaged.ExecuteNonQuery();
                }

                foreach (var kept in _pendingDamaged)
                {
                    _damagedKey.Value = kept.Key;
                    _damagedValue.Value = kept.Value;
                    _damagedTime.Value = FormatTime(kept.Utc);
                    _insertDamaged.ExecuteNonQuery();
                }
            }

            if (_pendingDeleteAll)
            {
                _deleteAll.ExecuteNonQuery();
            }

            foreach (var (key, value) in _pending)
            {
                if (value is null)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                else
                {
                    _upsertKey.Value = key;
                    _upsertValue.Value = value;
                    _upsert.ExecuteNonQuery();
                }
            }

            Step(_commit!);
        }
        catch (SqliteException)
        {
            TryRollback();
            throw;
        }
        finally
        {
            // Don't keep references to the last written strings alive.
            _upsertKey.Value = null;
            _upsertValue.Value = null;
            _deleteKey.Value = null;
            _damagedKey.Value = null;
            _damagedValue.Value = null;
        }

        _identityDue = checkpointRunning;
        _hasDamagedTable |= _pendingDamaged.Count > 0;
    }

    /// <summary>
    /// Folds the journal into the file and truncates it. It never waits for a lock: whatever is left stays in
    /// the journal for the next one. The journal then starts over, so the next commit writes the header again.
    /// </summary>
    private void TryCheckpoint()
    {
        sqlite3 db = _connection.Handle!;
        raw.sqlite3_busy_timeout(db, 0);
        raw.sqlite3_wal_checkpoint_v2(db, "main", raw.SQLITE_CHECKPOINT_TRUNCATE, out _, out _);
        raw.sqlite3_busy_timeout(db, BusyTimeoutMilliseconds);
        _identityDue = true;
    }

    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE)
        {
            sqlite3 db = _connection.Handle!;
            throw new SqliteException(
                "SQLite Error " + rc.ToString(CultureInfo.InvariantCulture) + ": '" + raw.sqlite3_errstr(rc).utf8_to_string() + "'.",
                rc, raw.sqlite3_extended_errcode(db));
        }
    }

    private void TryRollback()
    {
        // SQLite may already have rolled back on its own (disk full, I/O error), or BEGIN never ran.
        if (raw.sqlite3_get_autocommit(_connection.Handle!) == 0)
        {
            raw.sqlite3_step(_rollback!);
            raw.sqlite3_reset(_rollback!);
        }
    }

    private static string Reason(SqliteException ex) => ex.SqliteErrorCode switch
    {
        5 or 6 => "another program holds the save file locked",   // SQLITE_BUSY, SQLITE_LOCKED
        8 => "the save file is read-only",                         // SQLITE_READONLY
        13 => "the disk is full",                                  // SQLITE_FULL
        10 => "the disk reported an error",                        // SQLITE_IOERR
        _ => "SQLite refused the write",
    };

    private void Load()
    {
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            // The columns are declared NOT NULL / TEXT, but a file edited by hand may hold anything:
            // rows that cannot be a key and a value are treated as absent.
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                continue;
            }

            _values[reader.GetString(0)] = reader.GetString(1);
        }
    }

    private object? Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static sqlite3_stmt PrepareRaw(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(rc, db);
        return statement;
    }

    private void DisposeConnection()
    {
        // The background connection closes first, so the game's is the last and folds the journal in.
        _checkpointJob?.Close();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _stampIdentity.Dispose();
        _createDamaged.Dispose();
        _insertDamaged.Dispose();
        _connection.Dispose();
    }

    private static SqliteKeyValueStore WithReadOnlyWarning(SqliteKeyValueStore store)
    {
        if (store.IsReadOnly)
        {
            store.OpenWarning = $"The save file {store.FilePath} can only be read: progress will not be saved.";
        }

        return store;
    }

    private static byte[]? ReadIfPresent(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // ISO-8601 with all seven decimals: readable in any SQLite tool and exact to the tick.
    private static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.TryParseExact(text, "yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : default;
}
