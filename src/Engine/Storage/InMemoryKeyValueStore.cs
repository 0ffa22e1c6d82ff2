namespace Domeworks.Engine;

/// <summary>
/// Store for tests. It keeps what the last successful flush committed apart from the live values,
/// so a test can "restart" with <see cref="CommittedCopy"/> and catch a save that forgot to flush.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _committed = new(StringComparer.Ordinal);
    private readonly List<DamagedRecord> _damaged = new();
    private int _committedDamaged;
    private bool _disposed;

    public InMemoryKeyValueStore()
    {
    }

    private InMemoryKeyValueStore(Dictionary<string, string> committed, IEnumerable<DamagedRecord> damaged)
    {
        foreach (var (key, value) in committed)
        {
            _values[key] = value;
            _committed[key] = value;
        }

        _damaged.AddRange(damaged);
        _committedDamaged = _damaged.Count;
    }

    /// <summary>Successful flushes so far.</summary>
    public int FlushCount { get; private set; }

    /// <summary>
    /// While above zero, each flush throws <see cref="IOException"/> and counts it down, as a full or
    /// locked disk would; nothing is committed and the changes stay pending for the next flush.
    /// </summary>
    public int FailNextFlushes { get; set; }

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
        _values[key] = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Clear();
    }

    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (FailNextFlushes > 0)
        {
            FailNextFlushes--;
            throw new IOException("Simulated storage failure: the flush was not committed.");
        }

        _committed.Clear();
        foreach (var (key, value) in _values)
        {
            _committed[key] = value;
        }

        _committedDamaged = _damaged.Count;
        FlushCount++;
    }

    public void KeepDamaged(string key, string value, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var kept in _damaged)
        {
            if (string.Equals(kept.Key, key, StringComparison.Ordinal) && string.Equals(kept.Value, value, StringComparison.Ordinal))
            {
                return;
            }
        }

        _damaged.Add(new DamagedRecord(key, value, DamagedRecord.ToUtc(utc)));
    }

    public IReadOnlyList<DamagedRecord> ReadDamaged()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return [.. _damaged];
    }

    /// <summary>A new store holding only what was committed, as the next launch after a crash would see it.</summary>
    public InMemoryKeyValueStore CommittedCopy() => new(_committed, _damaged.GetRange(0, _committedDamaged));

    /// <summary>Flushes like the SQLite store does on close; a simulated failure is swallowed the same way.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        try
        {
            Flush();
        }
        catch (IOException)
        {
            // Same contract as the real store: closing never throws, unflushed changes are lost.
        }

        _disposed = true;
    }
}
