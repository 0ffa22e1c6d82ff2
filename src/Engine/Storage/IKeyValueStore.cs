namespace Domeworks.Engine;

/// <summary>
/// Persistent string-to-string store behind the save system. Changes are visible to reads at once
/// and reach storage only on <see cref="Flush"/>.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    string? GetString(string key);          // null when absent
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Flush();                           // commits everything set or deleted since the last flush

    /// <summary>
    /// <see cref="Flush"/>, unless it would wait for the store's own background work; then it returns false,
    /// writes nothing and keeps everything queued for a later flush.
    /// </summary>
    bool TryFlush()
    {
        Flush();
        return true;
    }
    IReadOnlyCollection<string> Keys { get; } // snapshot of keys currently present (for diagnostics/tests)

    /// <summary>
    /// Keeps a copy of a record that could not be read, apart from the records: <see cref="DeleteAll"/> and
    /// later writes of <paramref name="key"/> leave it alone. It is committed by the next flush, together
    /// with whatever replaces the record, so the replacement never lands without the copy. The same key
    /// and value kept twice is stored once.
    /// </summary>
    void KeepDamaged(string key, string value, DateTime utc);

    /// <summary>Every copy kept so far, committed or not, oldest first.</summary>
    IReadOnlyList<DamagedRecord> ReadDamaged();
}
