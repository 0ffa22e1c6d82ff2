/*
 * Runs one set of checks over OSerializer and EngineJsonSerializer, which write the same JSON;
 * OSerializer then wraps its UTF-8 bytes in base64. Theories receive a serializer name, Create
 * turns it into an instance, and JsonOf and TextOf convert between a serializer's text and plain
 * JSON so that expectations are written once. Tests that use SampleRecord pass
 * SaveRecordFixtures.Options, because the default settings refuse that type. The later tests
 * separate three kinds of failure: a refused type, a damaged record and text that is not base64.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

public class JsonSerializerTests
{
    /// <summary>
    /// Names are passed instead of instances, so each case shows up as a readable string; nameof
    /// keeps them in step with the switch in Create.
    /// </summary>
    public static TheoryData<string> Serializers => new() { nameof(OSerializer), nameof(EngineJsonSerializer) };

    /// <summary>
    /// Null options pick the parameterless constructor, which is how a test gets the game's own
    /// settings. Any name other than OSerializer yields the engine serializer.
    /// </summary>
    private static ISerializer Create(string name, JsonSerializerOptions? options = null) => (name, options) switch
    {
        (nameof(OSerializer), null) => new OSerializer(),
        (nameof(OSerializer), _) => new OSerializer(options),
        (_, null) => new EngineJsonSerializer(),
        _ => new EngineJsonSerializer(options),
    };

    /// <summary>
    /// Undoes the base64 layer for OSerializer, so the result can be parsed as JSON whichever
    /// serializer wrote it.
    /// </summary>
    private static string JsonOf(string serializerName, string text) =>
        serializerName == nameof(OSerializer) ? Encoding.UTF8.GetString(Convert.FromBase64String(text)) : text;

    /// <summary>
    /// The reverse of JsonOf: gives hand-written JSON the form the named serializer reads, so a
    /// failure comes from the JSON and not from the base64 step.
    /// </summary>
    private static string TextOf(string serializerName, string json) =>
        serializerName == nameof(OSerializer) ? Convert.ToBase64String(Encoding.UTF8.GetBytes(json)) : json;

    [Theory]
    [MemberData(nameof(Serializers))]
    public void Rich_record_round_trips(string serializerName)
    {
        ISerializer serializer = Create(serializerName, SaveRecordFixtures.Options);
        SampleRecord original = SaveRecordFixtures.CreateRich();

        SampleRecord copy = serializer.Deserialize<SampleRecord>(serializer.Serialize(original))!;

        Assert.Equal(original.name, copy.name);
        Assert.Null(copy.nothing);
        Assert.True(copy.flag);
        Assert.Equal(-42, copy.count);
        // 2^53 + 1 is the first whole number a double cannot hold; a detour through double would
        // return 9007199254740992 instead of 9007199254740993.
        Assert.Equal((1L << 53) + 1, copy.bigNumber);
        Assert.Equal(0.1f, copy.ratio);
        // NaN == NaN is false, so the value is tested with IsNaN instead of being compared.
        Assert.True(float.IsNaN(copy.notANumber));
        Assert.Equal(1.0 / 3.0, copy.precise);
        Assert.Equal(SampleKind.Gold, copy.kind);
        Assert.Equal(SampleWideKind.Far, copy.wideKind);
        foreach ((DateTime expected, DateTime actual) in new[]
                 {
                     (original.utcTime, copy.utcTime), (original.localTime, copy.localTime), (original.unspecifiedTime, copy.unspecifiedTime),
                 })
        {
            Assert.Equal(expected, actual);
            // DateTime equality compares ticks only, so a UTC time read back as local with the
            // same ticks would pass the line above.
            Assert.Equal(expected.Kind, actual.Kind);
        }

        Assert.Equal(original.position, copy.position);
        Assert.Equal(original.rotation, copy.rotation);
        Assert.Equal((9, "Beta", SampleKind.Money), (copy.nested!.LevelID, copy.nested.LevelName, copy.nested.Kind));
        Assert.Equal([3, 1, 2], copy.ids);
        Assert.Equal([(1, "Alpha"), (2, "")], copy.entries.Select(e => (e.LevelID, e.LevelName)));
        // Compared in enumeration order, so the entries must also come back in the order they were
        // added: -1, then 5.
        Assert.Equal([(-1, SampleKind.None), (5, SampleKind.Gold)], copy.byId.Select(p => (p.Value.LevelID, p.Value.Kind)));
        Assert.Equal([-1, 5], copy.byId.Keys);
        Assert.Equal(original.amounts, copy.amounts);
        Assert.Equal(["a", "金钱"], copy.curves.Keys);
        Assert.Equal([0f, 1f], copy.curves["a"]);
        Assert.Equal([float.NegativeInfinity], copy.curves["金钱"]);

        // The indexes below rely on the order of the pairs in CreateRich, so the keys are compared
        // first.
        Assert.Equal(original.genericValues.Select(p => p.Key), copy.genericValues.Select(p => p.Key));
        // IsType demands the exact runtime type. An int that came back as a long, or a float as a
        // double, would fail even with an equal value.
        Assert.True(Assert.IsType<bool>(copy.genericValues[0].Value));
        Assert.Equal(3, Assert.IsType<int>(copy.genericValues[1].Value));
        Assert.Equal(long.MinValue, Assert.IsType<long>(copy.genericValues[2].Value));
        Assert.True(float.IsNaN(Assert.IsType<float>(copy.genericValues[3].Value)));
        Assert.Equal(-0.5, Assert.IsType<double>(copy.genericValues[4].Value));
        Assert.Equal("金钱", Assert.IsType<string>(copy.genericValues[5].Value));
        SampleEntry record = Assert.IsType<SampleEntry>(copy.genericValues[6].Value);
        Assert.Equal((4, "Delta", SampleKind.Money), (record.LevelID, record.LevelName, record.Kind));
        Assert.Null(copy.genericValues[7].Value);
    }

    [Theory]
    [MemberData(nameof(Serializers))]
    public void Game_records_round_trip_with_the_game_settings(string serializerName)
    {
        ISerializer serializer = Create(serializerName);
        // The zero frame count differs from the 1 a new record starts with, so a writer that left
        // out zeros would be caught when the copy came back with 1.
        var pumpTank = new ObjectSaveData
        {
            savableObjectsControllerId = "buildings",
            position = new Vector3(1, 2, 3),
            rotation = new Quaternion(0, 0.7071068f, 0, 0.7071068f),
            numOfFramesWaitingBeforeLoad = 0,
        };
        pumpTank.SetGenericValue("oxygenAmount", 12);
        pumpTank.SetGenericValue("isUnlocked", true);
        // The second record is left untouched to show that defaults and its own guid survive next
        // to a filled record.
        var entry = new SavableObjectsControllerSaveData { prePlacedObjectsSaveData = { pumpTank, new ObjectSaveData() } };

        var copy = serializer.Deserialize<SavableObjectsControllerSaveData>(serializer.Serialize(entry))!;

        Assert.Equal(2, copy.prePlacedObjectsSaveData.Count);
        Assert.Empty(copy.createdObjectsSaveData);
        ObjectSaveData tank = copy.prePlacedObjectsSaveData[0];
        // objectSpawnID was not set, so null has to come back as null and not as an empty string.
        Assert.Equal((pumpTank.guid, "buildings", (string?)null), (tank.guid, tank.savableObjectsControllerId, tank.objectSpawnID));
        Assert.Equal((pumpTank.position, pumpTank.rotation, 0), (tank.position, tank.rotation, tank.numOfFramesWaitingBeforeLoad));
        Assert.Equal(12, tank.GetValueByKey("oxygenAmount"));
        Assert.Equal(true, tank.GetValueByKey("isUnlocked"));
        Assert.Equal(entry.prePlacedObjectsSaveData[1].guid, copy.prePlacedObjectsSaveData[1].guid);
        // The default rotation is all zeros, not the identity quaternion with W = 1, and must not
        // be normalised on the way.
        Assert.Equal(default, copy.prePlacedObjectsSaveData[1].rotation);
    }

    [Theory]
    [MemberData(nameof(Serializers))]
    public void Writes_numbers_for_enumerations_and_our_own_value_tags(string serializerName)
    {
        ISerializer serializer = Create(serializerName, SaveRecordFixtures.Options);

        using JsonDocument json = JsonDocument.Parse(JsonOf(serializerName, serializer.Serialize(SaveRecordFixtures.CreateRich())));

        JsonElement root = json.RootElement;
        Assert.Equal(7, root.GetProperty("kind").GetInt32());
        // This value lies above long.MaxValue, so it has to be written and read as unsigned.
        Assert.Equal(ulong.MaxValue - 1, root.GetProperty("wideKind").GetUInt64());
        // JSON property names are strings, so the enumeration keys Money = 3 and Gold = 7 appear
        // as quoted numbers.
        Assert.Equal(["3", "7"], root.GetProperty("amounts").EnumerateObject().Select(p => p.Name));
        // JSON has no number for infinity, so it is written as a string inside the array. The raw
        // text also pins the compact form without spaces.
        Assert.Equal("[1.5,-2.25,\"Infinity\"]", root.GetProperty("position").GetRawText());
        // The fixture adds 1234567 ticks of 100 ns each, which gives exactly these seven decimals;
        // fewer digits would lose ticks.
        Assert.Equal("2024-02-29T23:59:58.1234567Z", root.GetProperty("utcTime").GetString());
        // The eighth pair holds null and is written without a tag object, so asking it for "t"
        // would throw; it is checked separately below.
        Assert.Equal(
            ["bool", "int", "long", "float", "double", "string", SaveRecordFixtures.SampleEntryTag],
            root.GetProperty("genericValues").EnumerateArray().Take(7).Select(p => p.GetProperty("Value").GetProperty("t").GetString()));
        Assert.Equal(JsonValueKind.Null, root.GetProperty("genericValues")[7].GetProperty("Value").ValueKind);
    }

    [Fact]
    public void Object_serializer_writes_base64_and_engine_serializer_plain_json()
    {
        var record = new ObjectSaveData();

        string base64 = new OSerializer().Serialize(record);
        string plain = new EngineJsonSerializer().Serialize(record);

        // One record is written twice, so its random guid is the same in both texts and they can
        // be compared whole.
        Assert.Equal(plain, Encoding.UTF8.GetString(Convert.FromBase64String(base64)));
        Assert.StartsWith("{\"guid\":\"" + record.guid + "\"", plain);
    }

    [Theory]
    [MemberData(nameof(Serializers))]
    public void Types_outside_the_record_list_are_refused(string serializerName)
    {
        ISerializer serializer = Create(serializerName);
        // The record type itself is accepted here; it is the Vector3 held as a generic value that
        // makes Serialize throw, although the same type is fine as the position field.
        var withUnknownValue = new ObjectSaveData();
        withUnknownValue.SetGenericValue("spawn", new Vector3(1, 2, 3));

        Assert.Throws<NotSupportedException>(() => serializer.Serialize(SaveRecordFixtures.CreateRich()));
        Assert.Throws<NotSupportedException>(() => serializer.Serialize(new FileInfo("x")));
        // TextOf matters here: bare "{}" would make OSerializer fail with a FormatException before
        // the type is looked at.
        Assert.Throws<NotSupportedException>(() => serializer.Deserialize<SampleRecord>(TextOf(serializerName, "{}")));
        Assert.Throws<NotSupportedException>(() => serializer.Deserialize(TextOf(serializerName, "{}"), typeof(object)));
        Assert.Throws<NotSupportedException>(() => serializer.Serialize(withUnknownValue));
    }

    /// <summary>
    /// The tags cover type names that are not value tags, an empty tag, and tags that are a number
    /// or null instead of a string.
    /// </summary>
    [Theory]
    [InlineData("\"System.IO.FileInfo, System.IO.FileSystem\"", "{\"OriginalPath\":\"x\"}")]
    [InlineData("\"ObjectSaveData\"", "{\"guid\":\"x\"}")]
    [InlineData("\"Int32\"", "3")]
    [InlineData("\"\"", "true")]
    [InlineData("5", "5")]
    [InlineData("null", "\"x\"")]
    public void Unknown_value_tags_read_as_null_and_the_rest_still_loads(string tagJson, string valueJson)
    {
        // The odd pair comes first, so the second pair only loads if the reader has skipped the
        // unknown value completely, even when it is a nested object.
        string json =
            "{\"guid\":\"g\",\"genericValues\":[" +
            "{\"Key\":\"odd\",\"Value\":{\"t\":" + tagJson + ",\"v\":" + valueJson + "}}," +
            "{\"Key\":\"isCollected\",\"Value\":{\"t\":\"bool\",\"v\":true}}]}";

        foreach (string serializerName in new[] { nameof(OSerializer), nameof(EngineJsonSerializer) })
        {
            var record = Create(serializerName).Deserialize<ObjectSaveData>(TextOf(serializerName, json))!;

            Assert.Equal("g", record.guid);
            // GetValueByKey returns null for a missing key too, so the key list is what proves
            // that the odd pair was kept with a null value.
            Assert.Equal(["odd", "isCollected"], record.genericValues.Select(p => p.Key));
            Assert.Null(record.GetValueByKey("odd"));
            Assert.Equal(true, record.GetValueByKey("isCollected"));
        }
    }

    /// <summary>
    /// Unlike an unknown tag, a known tag with a value that does not fit fails the whole record:
    /// 3000000000 exceeds int.MaxValue (2147483647), and 1 is not a bool. Vectors need exactly
    /// three numbers, rotations must be arrays, and generic values need their tag object.
    /// </summary>
    [Theory]
    [InlineData("{\"guid\":")]
    [InlineData("[]")]
    [InlineData("{\"position\":[1,2]}")]
    [InlineData("{\"position\":[1,2,3,4]}")]
    [InlineData("{\"rotation\":{\"X\":0,\"Y\":0,\"Z\":0,\"W\":1}}")]
    [InlineData("{\"genericValues\":[{\"Key\":\"a\",\"Value\":{\"t\":\"int\",\"v\":\"three\"}}]}")]
    [InlineData("{\"genericValues\":[{\"Key\":\"a\",\"Value\":{\"t\":\"int\",\"v\":3000000000}}]}")]
    [InlineData("{\"genericValues\":[{\"Key\":\"a\",\"Value\":{\"t\":\"bool\",\"v\":1}}]}")]
    [InlineData("{\"genericValues\":[{\"Key\":\"a\",\"Value\":true}]}")]
    public void Damaged_records_throw_json_exceptions(string json)
    {
        Assert.Throws<JsonException>(() => new EngineJsonSerializer().Deserialize<ObjectSaveData>(json));
        Assert.Throws<JsonException>(() => new OSerializer().Deserialize<ObjectSaveData>(TextOf(nameof(OSerializer), json)));
    }

    /// <summary>
    /// Enumerations are read from whole numbers in range only: names are refused as values and as
    /// keys, 3.5 has a fraction, and -1 does not fit the ulong behind wideKind.
    /// </summary>
    [Theory]
    [InlineData("{\"amounts\":{\"Money\":1}}")]
    [InlineData("{\"kind\":\"Gold\"}")]
    [InlineData("{\"kind\":3.5}")]
    [InlineData("{\"wideKind\":-1}")]
    [InlineData("{\"utcTime\":\"yesterday\"}")]
    public void Damaged_enumerations_and_dates_throw_json_exceptions(string json)
    {
        // With the default settings SampleRecord would be refused with NotSupportedException
        // before its content was read.
        var serializer = new EngineJsonSerializer(SaveRecordFixtures.Options);

        Assert.Throws<JsonException>(() => serializer.Deserialize<SampleRecord>(json));
    }

    [Fact]
    public void Object_serializer_refuses_text_that_is_not_base64()
    {
        // Braces and quotes are outside the base64 alphabet, so decoding fails before any JSON is
        // parsed and the exception differs from that of a damaged record.
        Assert.Throws<FormatException>(() => new OSerializer().Deserialize<ObjectSaveData>("{\"guid\":\"g\"}"));
    }
}
