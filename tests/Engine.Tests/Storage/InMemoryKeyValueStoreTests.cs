/*
 * Pins down how the in-memory store separates live values from committed ones: reads see a write
 * at once, while CommittedCopy shows it only after a Flush that succeeds.
 */
namespace Domeworks.Engine.Tests.Storage;

// Later tests lean on this double to prove a save flushed and survives a failing disk.
public sealed class InMemoryKeyValueStoreTests
{
    [Fact]
    public void Failing_flushes_commit_nothing_until_a_flush_succeeds()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString("a", "1");
        store.Flush();
        store.SetString("b", "2");
        // Each failing flush uses up one, going 2, 1, 0. FlushCount stays at 1 meanwhile because
        // it counts only flushes that succeeded.
        store.FailNextFlushes = 2;

        Assert.Throws<IOException>(store.Flush);
        Assert.Throws<IOException>(store.Flush);
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(0, store.FailNextFlushes);
        Assert.Equal("2", store.GetString("b"));
        Assert.Null(store.CommittedCopy().GetString("b"));

        store.Flush();
        Assert.Equal(2, store.FlushCount);
        Assert.Equal("2", store.CommittedCopy().GetString("b"));
    }

    [Fact]
    public void Committed_copy_holds_only_the_last_flushed_state()
    {
        var store = new InMemoryKeyValueStore();
        store.SetString("a", "1");
        store.SetString("b", "2");
        store.Flush();
        // Neither the wipe nor "c" is flushed, so the copy must still show "a" and "b".
        store.DeleteAll();
        store.SetString("c", "3");

        var restarted = store.CommittedCopy();
        Assert.Equal(new[] { "a", "b" }, restarted.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(0, restarted.FlushCount);
    }
}
