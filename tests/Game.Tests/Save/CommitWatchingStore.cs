using Domeworks.Engine;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// An in-memory store that shows each commit as it lands: after every successful flush it hands out what a
/// crash at that moment would leave, so a test can check every state the disk ever held.
/// </summary>
internal sealed class CommitWatchingStore : IKeyValueStore
{
    public InMemoryKeyValueStore Inner { get; } = new();

    /// <summary>Raised after each successful flush with a copy of everything committed.</summary>
    public event Action<InMemoryKeyValueStore>? Committed;

    public IReadOnlyCollection<string> Keys => Inner.Keys;

    public bool HasKey(string key) => Inner.HasKey(key);

    public string? GetString(string key) => Inner.GetString(key);

    public void SetString(string key, string value) => Inner.SetString(key, value);

    public void DeleteKey(string key) => Inner.DeleteKey(key);

    public void DeleteAll() => Inner.DeleteAll();

    public void Flush()
    {
        Inner.Flush();
        Committed?.Invoke(Inner.CommittedCopy());
    }

    /// <summary>Flushes that may wait to answer as a store busy with its own upkeep, nothing written.</summary>
    public int BusyForTryFlushes { get; set; }

    public bool TryFlush()
    {
        if (BusyForTryFlushes > 0)
        {
            BusyForTryFlushes--;
            return false;
        }

        Flush();
        return true;
    }

    public void KeepDamaged(string key, string value, DateTime utc) => Inner.KeepDamaged(key, value, utc);

    public IReadOnlyList<DamagedRecord> ReadDamaged() => Inner.ReadDamaged();

    public void Dispose() => Inner.Dispose();
}
