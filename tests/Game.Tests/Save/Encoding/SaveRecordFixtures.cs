/*
 * Supplies the sample record and JSON options that the serializer tests share. SampleRecord holds
 * the value shapes under test, CreateRich fills it with values that are easy to damage, and
 * Options joins its generated metadata to the game's settings. The tests compare against these
 * exact values and names, so a change here has to be matched there.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// The numbers differ from the positions in the list, so a writer that stored 1 or 2 instead of 3
/// or 7 would be noticed.
/// </summary>
public enum SampleKind
{
    None = 0,
    Money = 3,
    Gold = 7,
}

/// <summary>
/// The underlying type is ulong and the value exceeds long.MaxValue, which shows up any conversion
/// through a signed number.
/// </summary>
public enum SampleWideKind : ulong
{
    Far = ulong.MaxValue - 1,
}

public sealed class SampleEntry
{
    public int LevelID;
    public string LevelName = "";
    public SampleKind Kind;
}

/// <summary>Every value shape a game record uses, in one record.</summary>
public sealed class SampleRecord
{
    /// <summary>
    /// The field names are also the JSON property names, so renaming one breaks tests that look up
    /// "kind" or "genericValues".
    /// </summary>
    public string name = "";
    public string? nothing;
    public bool flag;
    public int count;
    public long bigNumber;
    public float ratio;
    public float notANumber;
    public double precise;
    public SampleKind kind;
    public SampleWideKind wideKind;
    public DateTime utcTime;
    public DateTime localTime;
    public DateTime unspecifiedTime;
    public Vector3 position;
    public Quaternion rotation;
    public SampleEntry? nested;
    public List<int> ids = new();
    public List<SampleEntry> entries = new();
    public Dictionary<int, SampleEntry> byId = new();
    public Dictionary<SampleKind, int> amounts = new();
    public Dictionary<string, List<float>> curves = new();
    public List<GenericKeyValuePair> genericValues = new();
}

// Generation settings as in the game's context; the runtime settings come from the game's options.
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(SampleRecord))]
internal sealed partial class SampleRecordJsonContext : JsonSerializerContext
{
}

internal static class SaveRecordFixtures
{
    public const string SampleEntryTag = "test.sampleEntry";

    /// <summary>
    /// The static initializer runs CreateOptions once per process, so the tag is registered a
    /// single time and the tests share one options instance.
    /// </summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>
    /// Each call builds a new record, so tests cannot affect each other through it. The nothing
    /// field is left null on purpose of the null check, and tests read genericValues by index, so
    /// new pairs belong at the end.
    /// </summary>
    public static SampleRecord CreateRich() => new()
    {
        name = "金钱 \"quoted\" \\ text",
        flag = true,
        count = -42,
        bigNumber = (1L << 53) + 1,
        ratio = 0.1f,
        notANumber = float.NaN,
        precise = 1.0 / 3.0,
        kind = SampleKind.Gold,
        wideKind = SampleWideKind.Far,
        utcTime = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567),
        localTime = new DateTime(2023, 7, 1, 12, 30, 0, DateTimeKind.Local).AddTicks(7),
        unspecifiedTime = DateTime.MinValue,
        position = new Vector3(1.5f, -2.25f, float.PositiveInfinity),
        rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        nested = new SampleEntry { LevelID = 9, LevelName = "Beta", Kind = SampleKind.Money },
        ids = { 3, 1, 2 },
        entries = { new SampleEntry { LevelID = 1, LevelName = "Alpha" }, new SampleEntry { LevelID = 2 } },
        byId = { [-1] = new SampleEntry { LevelID = -1 }, [5] = new SampleEntry { LevelID = 5, Kind = SampleKind.Gold } },
        amounts = { [SampleKind.Money] = 100, [SampleKind.Gold] = 7 },
        curves = { ["a"] = new List<float> { 0f, 1f }, ["金钱"] = new List<float> { float.NegativeInfinity } },
        genericValues =
        {
            new GenericKeyValuePair("isUnlocked", true),
            new GenericKeyValuePair("oxygenAmount", 3),
            new GenericKeyValuePair("long", long.MinValue),
            new GenericKeyValuePair("float", float.NaN),
            new GenericKeyValuePair("double", -0.5),
            new GenericKeyValuePair("string", "金钱"),
            new GenericKeyValuePair("record", new SampleEntry { LevelID = 4, LevelName = "Delta", Kind = SampleKind.Money }),
            new GenericKeyValuePair("nothing", null),
        },
    };

    private static JsonSerializerOptions CreateOptions()
    {
        // The tag has to be known before a SampleEntry is written or read as a generic value, so
        // it is registered before the options are handed out.
        GenericValueTypes.Register<SampleEntry>(SampleEntryTag);
        return SaveRecordJson.WithAdditionalTypes(SampleRecordJsonContext.Default);
    }
}
