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
    IReadOnlyCollection<string> Keys { get; } // snapshot of keys currently present (for diagnostics/tests)
}
