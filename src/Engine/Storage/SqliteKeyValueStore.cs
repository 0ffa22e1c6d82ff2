using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Domeworks.Engine;

/// <summary>
/// The save file: one SQLite table of string keys and values in WAL mode with synchronous=NORMAL, so a
/// commit survives a crash of the process and a power cut can lose only the last commits, never the file.
/// The whole table is small, so it is read into memory at open and every read is served from there;
/// changes are queued and written by <see cref="Flush"/> in a single transaction.
/// Strings are stored as UTF-8: an unpaired surrogate comes back as U+FFFD. Not thread-safe: use it from
/// the game thread.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    public const string FileName = "save.db";

    // SQLite result codes that mean "this file is not ours to read".
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    // Changes since the last commit: a null value is a deletion. A pending DeleteAll runs before them.
    private readonly Dictionary<string, string?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;

    // Copies of damaged records waiting for the next commit, and whether the file has their table yet.
    private readonly List<DamagedRecord> _pendingDamaged = new();
    private bool _hasDamagedTable;

    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _createDamaged;
    private readonly SqliteCommand _insertDamaged;
    private readonly SqliteParameter _damagedKey;
    private readonly SqliteParameter _damagedValue;
    private readonly SqliteParameter _damagedTime;
    private bool _disposed;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file exists but is not a readable save database.</exception>
    /// <exception cref="IOException">The file could not be opened (permissions, locked, disk).</exception>
    public SqliteKeyValueStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose must really close the file so it can be moved or reopened.
            Pooling = false,
            // A lock held elsewhere fails the flush after a second instead of stalling the game for long.
            DefaultTimeout = 1,
        }.ToString());

        _begin = _connection.CreateCommand();
        _begin.CommandText = "BEGIN IMMEDIATE";
        _commit = _connection.CreateCommand();
        _commit.CommandText = "COMMIT";
        _rollback = _connection.CreateCommand();
        _rollback.CommandText = "ROLLBACK";
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv";
        _createDamaged = _connection.CreateCommand();
        _createDamaged.CommandText = "CREATE TABLE IF NOT EXISTS damaged(id INTEGER PRIMARY KEY, key TEXT NOT NULL, value TEXT NOT NULL, time TEXT NOT NULL)";
        _insertDamaged = _connection.CreateCommand();
        // A record that is damaged the same way at every start is kept once.
        _insertDamaged.CommandText = "INSERT INTO damaged(key, value, time) SELECT $key, $value, $time "
            + "WHERE NOT EXISTS (SELECT 1 FROM damaged WHERE key = $key AND value = $value)";
        _damagedKey = _insertDamaged.Parameters.Add("$key", SqliteType.Text);
        _damagedValue = _insertDamaged.Parameters.Add("$value", SqliteType.Text);
        _damagedTime = _insertDamaged.Parameters.Add("$time", SqliteType.Text);

        bool checkingSchema = false;
        try
        {
            _connection.Open();
            // Everything that can reject the file runs before the first write, so a file that is not ours
            // is moved aside exactly as it was found.
            string? check = Execute("PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new InvalidDataException($"{FilePath} failed its integrity check: {check}");
            }

            checkingSchema = true;
            bool hasTable = Execute("SELECT 1 FROM sqlite_schema WHERE name = 'kv'") is not null;
            if (hasTable)
            {
                Load();
                // Preparing proves the table has the shape the writes need (a unique key).
                _upsert.Prepare();
                _delete.Prepare();
            }

            _hasDamagedTable = Execute("SELECT 1 FROM sqlite_schema WHERE name = 'damaged'") is not null;
            if (_hasDamagedTable)
            {
                _insertDamaged.Prepare();
            }

            checkingSchema = false;
            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=NORMAL");
            if (!hasTable)
            {
                Execute("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)");
                _upsert.Prepare();
                _delete.Prepare();
            }

            _deleteAll.Prepare();
            _begin.Prepare();
            _commit.Prepare();
            _rollback.Prepare();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException)
        {
            DisposeConnection();
            if (ex is InvalidDataException)
            {
                throw;
            }

            var sqlite = (SqliteException)ex;
            if (sqlite.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
                || (checkingSchema && sqlite.SqliteErrorCode == SqliteError))
            {
                throw new InvalidDataException($"{FilePath} is not a readable save database: {sqlite.Message}", sqlite);
            }

            throw new IOException($"Could not open the save database {FilePath}: {sqlite.Message}", sqlite);
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Set by <see cref="OpenInDataDirectory"/> when it had to replace a damaged file; meant for the log.
    /// </summary>
    public string? OpenWarning { get; private set; }

    /// <summary>
    /// The failure of the last flush, cleared by a successful one. This is the only trace of a failed
    /// flush inside <see cref="Dispose"/>.
    /// </summary>
    public IOException? LastFlushError { get; private set; }

    public bool HasPendingChanges => _pendingDeleteAll || _pending.Count > 0 || _pendingDamaged.Count > 0;

    /// <summary>
    /// Opens <c>save.db</c> in <paramref name="dataDir"/>, creating the folder. A damaged file does not stop
    /// the game: it is moved aside to <c>save.db.corrupt-&lt;UTC yyyyMMddHHmmss&gt;</c>, a fresh save is
    /// started and <see cref="OpenWarning"/> says so.
    /// </summary>
    public static SqliteKeyValueStore OpenInDataDirectory(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        try
        {
            return new SqliteKeyValueStore(path);
        }
        catch (InvalidDataException ex)
        {
            string aside = MoveAside(path, DateTime.UtcNow);
            var store = new SqliteKeyValueStore(path);
            store.OpenWarning = $"The save file {path} could not be read ({(ex.InnerException ?? ex).Message}); "
                + $"it was moved to {aside} and a new save was started.";
            return store;
        }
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
    /// Writes all queued changes in one transaction. On failure nothing is written, the changes stay queued
    /// for the next flush and an <see cref="IOException"/> is thrown.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!HasPendingChanges)
        {
            return;
        }

        try
        {
            _begin.ExecuteNonQuery();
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

            _commit.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            TryRollback();
            int count = _pending.Count + _pendingDamaged.Count + (_pendingDeleteAll ? 1 : 0);
            LastFlushError = new IOException(
                $"Could not save {count.ToString(CultureInfo.InvariantCulture)} change(s) to {FilePath}: {ex.Message} "
                + "They stay queued for the next flush.", ex);
            throw LastFlushError;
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

        _hasDamagedTable |= _pendingDamaged.Count > 0;
        _pendingDamaged.Clear();
        _pending.Clear();
        _pendingDeleteAll = false;
        LastFlushError = null;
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

    private void TryRollback()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own (disk full, I/O error), or BEGIN never ran.
        }
    }

    private void DisposeConnection()
    {
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _createDamaged.Dispose();
        _insertDamaged.Dispose();
        _connection.Dispose();
    }

    // ISO-8601 with all seven decimals: readable in any SQLite tool and exact to the tick.
    private static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture);

    private static DateTime ParseTime(string text) =>
        DateTime.TryParseExact(text, "yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
            ? time
            : default;

    private static string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(path, aside);
            // The journal files belong to the damaged database; keep them beside it under SQLite's names
            // so the pair can still be inspected, and so the fresh database does not pick them up.
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save file {path} is damaged and could not be moved aside: {ex.Message}", ex);
        }

        return aside;
    }
}
