using SQLitePCL;

namespace Domeworks.Engine;

/// <summary>
/// Folds a save's journal into its file on a background thread, through a connection of its own, while the
/// game keeps committing on its connection: a passive checkpoint takes no lock a commit waits for. Whatever
/// was committed meanwhile stays in the journal for the next run. One run at a time; the store posts it.
/// </summary>
internal sealed class WalCheckpointJob : IBackgroundJob
{
    private readonly string _path;
    private readonly object _gate = new();
    private sqlite3? _db;
    private bool _busy;
    private bool _running;
    private bool _closed;

    private readonly object? _journalGate;
    private readonly string? _stampIdentity;

    /// <param name="journalGate">Held by the store's commits; with it free, the job starts the journal over itself.</param>
    /// <param name="stampIdentity">The statement that writes the save's identity, the first page a journal must carry.</param>
    public WalCheckpointJob(string path, object? journalGate = null, string? stampIdentity = null)
    {
        _path = path;
        _journalGate = journalGate;
        _stampIdentity = stampIdentity;
    }

    /// <summary>Runs that started the journal over after folding it in (so the game's next commit did not).</summary>
    public int Restarts { get; private set; }

    /// <summary>How long a run waits for a commit under way to end before leaving the restart to the next commit.</summary>
    public TimeSpan RestartWait { get; set; } = TimeSpan.FromMilliseconds(5);

    /// <summary>Posted and not finished yet.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate) return _busy;
        }
    }

    /// <summary>Runs that found nothing in the way and reached the end of the journal.</summary>
    public int Completed { get; private set; }

    /// <summary>Marks the job as posted; false when a run is still under way or the job is closed.</summary>
    public bool TryBegin()
    {
        lock (_gate)
        {
            if (_busy || _closed) return false;
            _busy = true;
            return true;
        }
    }

    /// <summary>Undoes <see cref="TryBegin"/> when the job could not be posted.</summary>
    public void Abandon()
    {
        lock (_gate)
        {
            _busy = false;
            Monitor.PulseAll(_gate);
        }
    }

    public void Run()
    {
        lock (_gate)
        {
            // Closed while it waited in the queue: the store is gone, and so is the need.
            if (_closed)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
                return;
            }

            _running = true;
        }

        try
        {
            if (_db is null)
            {
                int rc = raw.sqlite3_open_v2(_path, out var db, raw.SQLITE_OPEN_READWRITE, null);
                if (rc != raw.SQLITE_OK)
                {
                    db.Dispose();
                    return;
                }

                raw.sqlite3_busy_timeout(db, 0);
                // A connection learns that the file is in WAL mode from its first read.
                if (raw.sqlite3_exec(db, "SELECT count(*) FROM sqlite_schema") != raw.SQLITE_OK)
                {
                    db.Dispose();
                    return;
                }

                _db = db;
            }

            int result = raw.sqlite3_wal_checkpoint_v2(_db, "main", raw.SQLITE_CHECKPOINT_PASSIVE, out int log, out int done);
            if (result == raw.SQLITE_OK && log >= 0 && done == log)
            {
                Completed++;
                if (log > 0) TryRestartJournal();
            }
        }
        finally
        {
            lock (_gate)
            {
                _busy = false;
                _running = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// The journal is all in the file: the first write after this starts it over, syncing its header and
    /// cutting the file back, which costs the game's next commit a millisecond or two. Between two commits this
    /// run does it instead (a truncating checkpoint, then the identity as the journal's first page); a commit
    /// takes a fraction of a millisecond, so it waits a little for one under way, and past that, or with
    /// anything else in the way, it leaves the restart to the next commit as before.
    /// </summary>
    private void TryRestartJournal()
    {
        if (_journalGate is null || _stampIdentity is null || !Monitor.TryEnter(_journalGate, RestartWait)) return;
        try
        {
            if (raw.sqlite3_wal_checkpoint_v2(_db!, "main", raw.SQLITE_CHECKPOINT_TRUNCATE, out _, out _) != raw.SQLITE_OK) return;
            if (raw.sqlite3_exec(_db!, _stampIdentity) == raw.SQLITE_OK) Restarts++;
        }
        finally
        {
            Monitor.Exit(_journalGate);
        }
    }

    /// <summary>Waits for a run under way, then closes the connection; later posts are refused.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            while (_running) Monitor.Wait(_gate);
        }

        _db?.Dispose();
        _db = null;
    }
}
