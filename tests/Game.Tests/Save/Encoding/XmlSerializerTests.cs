/*
 * Checks the XML form of level progress records through two entry points, the RecordXmlSerializer
 * instance and the static XmlSerializationUtility, which must write identical text. CreateRecord
 * supplies the input for the layout and round-trip tests. The remaining tests feed in damaged or
 * foreign text and documents with a DOCTYPE, which both entry points must refuse with
 * InvalidOperationException.
 */
using System.Xml.Linq;
using Torvin.LevelManager;
using RecordXmlSerializer = Torvin.SaveManager.Utilities.XmlSerializer;

namespace Domeworks.Game.Tests.Save;

public class SampleLevelEntry
{
    public int LevelID;
    public string LevelName = "";

    /// <summary>
    /// XML deserialization needs a parameterless constructor, and C# no longer supplies one once
    /// the constructor below is declared.
    /// </summary>
    public SampleLevelEntry()
    {
    }

    public SampleLevelEntry(int levelId, string levelName)
    {
        LevelID = levelId;
        LevelName = levelName;
    }
}

/// <summary>Shaped like the level manager's progress record.</summary>
public class SampleLevelRecord
{
    /// <summary>
    /// The default is the opposite of what CreateRecord sets, so a lost element would come back as
    /// true and fail the round trip.
    /// </summary>
    public bool isFirstPlay = true;
    public int lastLevelID;
    public int lastRandomLevelID = -1;
    public List<int> newOrOrderChangedLevels = new();
    public List<SampleLevelEntry> levelOrder = new();
    public List<int> completedLevels = new();
    /// <summary>
    /// Left null in CreateRecord to show how a missing string is treated; the DOCTYPE test uses it
    /// to hold entity text.
    /// </summary>
    public string? levelOrderText;
}

public class XmlSerializerTests
{
    private static SampleLevelRecord CreateRecord() => new()
    {
        isFirstPlay = false,
        lastLevelID = 3,
        lastRandomLevelID = -1,
        newOrOrderChangedLevels = { 4 },
        levelOrder = { new SampleLevelEntry(1, "Alpha"), new SampleLevelEntry(2, ""), new SampleLevelEntry(3, "金钱 <&>") },
        completedLevels = { 1, 2 },
    };

    [Fact]
    public void Writes_root_and_fields_in_declared_order_with_items_named_after_their_type()
    {
        XElement root = XElement.Parse(XmlSerializationUtility.Serialize(CreateRecord()));

        Assert.Equal(nameof(SampleLevelRecord), root.Name.LocalName);
        // levelOrderText is absent because a null string writes no element.
        Assert.Equal(
            ["isFirstPlay", "lastLevelID", "lastRandomLevelID", "newOrOrderChangedLevels", "levelOrder", "completedLevels"],
            root.Elements().Select(e => e.Name.LocalName));
        // List items take the XML name of their type, so integers become "int" elements while
        // entries carry their class name.
        Assert.Equal(["int", "int"], root.Element("completedLevels")!.Elements().Select(e => e.Name.LocalName));
        Assert.Equal(["1", "2"], root.Element("completedLevels")!.Elements().Select(e => e.Value));
        XElement firstEntry = root.Element("levelOrder")!.Elements().First();
        Assert.Equal(nameof(SampleLevelEntry), firstEntry.Name.LocalName);
        Assert.Equal(["LevelID", "LevelName"], firstEntry.Elements().Select(e => e.Name.LocalName));
    }

    [Fact]
    public void Both_xml_serializers_round_trip_and_agree()
    {
        SampleLevelRecord original = CreateRecord();
        var serializer = new RecordXmlSerializer();
        string text = serializer.Serialize(original);

        Assert.Equal(XmlSerializationUtility.Serialize(original), text);
        // The generic, the typed and the static way of reading must all give the same record from
        // one text.
        foreach (SampleLevelRecord copy in new[]
                 {
                     serializer.Deserialize<SampleLevelRecord>(text)!,
                     (SampleLevelRecord)serializer.Deserialize(text, typeof(SampleLevelRecord))!,
                     (SampleLevelRecord)XmlSerializationUtility.Deserialize(text, typeof(SampleLevelRecord))!,
                 })
        {
            Assert.Equal((false, 3, -1, (string?)null), (copy.isFirstPlay, copy.lastLevelID, copy.lastRandomLevelID, copy.levelOrderText));
            Assert.Equal([4], copy.newOrOrderChangedLevels);
            Assert.Equal([1, 2], copy.completedLevels);
            // The empty name must not turn into null, and the markup characters must survive
            // escaping.
            Assert.Equal([(1, "Alpha"), (2, ""), (3, "金钱 <&>")], copy.levelOrder.Select(e => (e.LevelID, e.LevelName)));
        }
    }

    /// <summary>
    /// Covers a foreign root element, a number that cannot be parsed, a missing end tag, empty text
    /// and text without markup; callers see one exception type for them all.
    /// </summary>
    [Theory]
    [InlineData("<SampleLevelEntry><LevelID>1</LevelID></SampleLevelEntry>")]
    [InlineData("<LevelManagerSaveData><lastLevelID>1</lastLevelID></LevelManagerSaveData>")]
    [InlineData("<SampleLevelRecord><lastLevelID>one</lastLevelID></SampleLevelRecord>")]
    [InlineData("<SampleLevelRecord><lastLevelID>1</lastLevelID>")]
    [InlineData("")]
    [InlineData("not xml")]
    public void Another_root_type_or_damaged_text_throws(string text)
    {
        Assert.Throws<InvalidOperationException>(() => new RecordXmlSerializer().Deserialize<SampleLevelRecord>(text));
        Assert.Throws<InvalidOperationException>(() => XmlSerializationUtility.Deserialize(text, typeof(SampleLevelRecord)));
    }

    [Fact]
    public void Document_type_definitions_are_refused_without_reading_files()
    {
        // The file really exists and has known content, so if a parser did follow the reference,
        // there would be something to find in the error.
        string secretFile = Path.Combine(Path.GetTempPath(), $"domeworks-xml-{Guid.NewGuid():N}.txt");
        File.WriteAllText(secretFile, "secret-42");
        try
        {
            string fileUri = new Uri(secretFile).AbsoluteUri;
            // The four documents use an external entity, an external definition, nested internal
            // entities and a bare DOCTYPE. The nested one expands to only 10 * 10 = 100
            // characters, so it has to be refused for its DOCTYPE and not for its size.
            string[] texts =
            [
                $"<!DOCTYPE SampleLevelRecord [<!ENTITY x SYSTEM \"{fileUri}\">]><SampleLevelRecord><levelOrderText>&x;</levelOrderText></SampleLevelRecord>",
                $"<!DOCTYPE SampleLevelRecord SYSTEM \"{fileUri}\"><SampleLevelRecord />",
                "<!DOCTYPE SampleLevelRecord [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>" +
                "<SampleLevelRecord><levelOrderText>&b;</levelOrderText></SampleLevelRecord>",
                "<!DOCTYPE SampleLevelRecord><SampleLevelRecord />",
            ];

            foreach (string text in texts)
            {
                var error = Assert.Throws<InvalidOperationException>(() => new RecordXmlSerializer().Deserialize<SampleLevelRecord>(text));
                // ToString includes the inner exceptions, so file content quoted at any depth
                // would be found.
                Assert.DoesNotContain("secret-42", error.ToString());
                Assert.Throws<InvalidOperationException>(() => XmlSerializationUtility.Deserialize(text, typeof(SampleLevelRecord)));
            }
        }
        finally
        {
            // Runs even when an assertion fails, so no file stays behind in the temp folder.
            File.Delete(secretFile);
        }
    }
}
