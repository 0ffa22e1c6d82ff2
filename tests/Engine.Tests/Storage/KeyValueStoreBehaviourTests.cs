/*
 * Describes store behaviour as data: each case pairs an action with the exact contents it must
 * leave behind. Runs combines the case names with both store kinds, the test looks its case up by
 * name, and AssertState compares contents live, after a flush and reopened. Expected contents are
 * complete, so a leftover key fails just as a missing one does. Case names must stay unique,
 * because the lookup takes the first match.
 */
namespace Domeworks.Engine.Tests.Storage;

/// <summary>
/// The same table of cases runs against both stores. Each case is checked live, then after a flush as a
/// later launch would read it (a second store on the same file, or the in-memory store's committed copy).
/// </summary>
public sealed class KeyValueStoreBehaviourTests : IDisposable
{
    /// <summary>
    /// Quotes, a semicolon and a comment marker would break or alter an SQL statement that had the
    /// key pasted into its text.
    /// </summary>
    private const string QuotedKey = "it's \"quoted\"; DROP TABLE kv; --";
    /// <summary>
    /// Mixes scripts with an emoji, which takes two UTF-16 units and four UTF-8 bytes, to expose
    /// any lossy conversion.
    /// </summary>
    private const string UnicodeKey = "ключ/éß/漢字/🙂";
    /// <summary>
    /// Must stay above Cases: static initialisers run in textual order, and Cases reads this value
    /// while it is being built.
    /// </summary>
    private static readonly string LongValue = new('x', 200_000);

    /// <summary>
    /// Leaving out Expected gives an empty array, which means that the store must end up with no
    /// keys at all.
    /// </summary>
    private sealed record Case(string Name, Action<IKeyValueStore> Run, params (string Key, string Value)[] Expected);

    private static readonly Case[] Cases =
    [
        new("empty store", _ => { }),
        new("set then get", s => s.SetString("a", "1"), ("a", "1")),
        new("overwrite", s => { s.SetString("a", "1"); s.SetString("a", "2"); }, ("a", "2")),
        new("overwrite after flush", s => { s.SetString("a", "1"); s.Flush(); s.SetString("a", "2"); }, ("a", "2")),
        new("delete key", s => { s.SetString("a", "1"); s.SetString("b", "2"); s.DeleteKey("a"); }, ("b", "2")),
        new("delete committed key", s => { s.SetString("a", "1"); s.SetString("b", "2"); s.Flush(); s.DeleteKey("a"); }, ("b", "2")),
        new("delete absent key", s => { s.SetString("b", "2"); s.DeleteKey("a"); }, ("b", "2")),
        new("delete then set again", s => { s.SetString("a", "1"); s.Flush(); s.DeleteKey("a"); s.SetString("a", "3"); }, ("a", "3")),
        new("delete all", s => { s.SetString("a", "1"); s.SetString("b", "2"); s.DeleteAll(); }),
        new("delete all of committed keys", s => { s.SetString("a", "1"); s.SetString("b", "2"); s.Flush(); s.SetString("c", "3"); s.DeleteAll(); }),
        new("set after delete all", s => { s.SetString("a", "1"); s.Flush(); s.DeleteAll(); s.SetString("b", "2"); }, ("b", "2")),
        new("values kept verbatim", s =>
            {
                s.SetString("", "empty key");
                // An empty value has to stay distinct from an absent key, which reads as null.
                s.SetString("a", "");
                // Would come back as "nul" if the text were treated as ending at the first zero
                // character.
                s.SetString("b", "nul\0inside");
                s.SetString(QuotedKey, "line1\nline2\r\n\ttab 'single' \"double\" \\ %_");
                // Ends in a precomposed accented letter followed by a combining accent, so
                // decomposing the text on the way would change it.
                s.SetString(UnicodeKey, "значение 🙂 \u00e9\u0301");
                s.SetString("long", LongValue);
            },
            ("", "empty key"), ("a", ""), ("b", "nul\0inside"), (QuotedKey, "line1\nline2\r\n\ttab 'single' \"double\" \\ %_"),
            (UnicodeKey, "значение 🙂 \u00e9\u0301"), ("long", LongValue)),
    ];

    // Every key any case touches, plus one never set: those not expected must read as absent.
    private static readonly string[] ProbeKeys = ["a", "b", "c", "", QuotedKey, UnicodeKey, "long", "never set"];

    /// <summary>
    /// Passes names because Case is private and cannot appear in a public signature. Twelve cases
    /// on two stores give 24 runs.
    /// </summary>
    public static TheoryData<string, string> Runs()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "memory", "sqlite" })
        {
            foreach (Case c in Cases)
            {
                data.Add(kind, c.Name);
            }
        }

        return data;
    }

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Runs))]
    public void Store_reads_back_what_was_written_live_and_after_flush(string kind, string caseName)
    {
        Case c = Array.Find(Cases, x => x.Name == caseName)!;
        string dbPath = _dir.File("save.db");
        using IKeyValueStore store = kind == "memory" ? new InMemoryKeyValueStore() : new SqliteKeyValueStore(dbPath);

        c.Run(store);
        AssertState(store, c.Expected, "live");

        store.Flush();
        AssertState(store, c.Expected, "after flush");

        // Read what was committed while the writing store is still open, so its Dispose cannot help.
        using IKeyValueStore reopened = store is InMemoryKeyValueStore memory
            ? memory.CommittedCopy()
            : new SqliteKeyValueStore(dbPath);
        AssertState(reopened, c.Expected, "reopened");
    }

    private static void AssertState(IKeyValueStore store, (string Key, string Value)[] expected, string stage)
    {
        foreach (var (key, value) in expected)
        {
            // HasKey and GetString are both checked, here and for absent keys, since a store could
            // answer them from different state, such as queued changes and committed rows.
            Assert.True(store.HasKey(key), $"{stage}: HasKey(\"{key}\")");
            Assert.Equal(value, store.GetString(key));
        }

        foreach (string key in ProbeKeys)
        {
            if (Array.FindIndex(expected, e => e.Key == key) < 0)
            {
                Assert.False(store.HasKey(key), $"{stage}: \"{key}\" should be absent");
                Assert.Null(store.GetString(key));
            }
        }

        string[] expectedKeys = Array.ConvertAll(expected, e => e.Key);
        Array.Sort(expectedKeys, StringComparer.Ordinal);
        // Keys promises no order here, so a copy is sorted with the same ordinal comparer as the
        // expected keys. Comparing whole arrays also catches duplicates and keys missing from
        // ProbeKeys.
        string[] actualKeys = [.. store.Keys];
        Array.Sort(actualKeys, StringComparer.Ordinal);
        Assert.Equal(expectedKeys, actualKeys);
    }
}
