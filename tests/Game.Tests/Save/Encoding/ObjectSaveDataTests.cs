/*
 * Checks ObjectSaveData without any serializer: the state of a new record and the rules of its
 * ordered key and value list. SetGenericValue replaces or appends, AddGenericValue appends even
 * when the key is present, and ChangeGenericValue only replaces. Lookups take the first pair whose
 * key matches exactly.
 */
namespace Domeworks.Game.Tests.Save;

public class ObjectSaveDataTests
{
    [Fact]
    public void A_new_record_has_its_own_guid_and_the_defaults()
    {
        var first = new ObjectSaveData();
        var second = new ObjectSaveData();
        string before = first.guid;

        first.CreateGUID();

        foreach (string guid in new[] { before, first.guid, second.guid })
        {
            Assert.Equal(36, guid.Length);
            Assert.True(Guid.TryParseExact(guid, "D", out _));
        }

        // A set drops duplicates, so a count of 3 proves that CreateGUID replaced the old guid and
        // that the two records do not share one.
        Assert.Equal(3, new HashSet<string> { before, first.guid, second.guid }.Count);
        Assert.Equal(1, second.numOfFramesWaitingBeforeLoad);
        Assert.Equal(new System.Numerics.Quaternion(0, 0, 0, 0), second.rotation);
        Assert.Null(second.savableObjectsControllerId);
        Assert.Empty(second.genericValues);
    }

    [Fact]
    public void Set_changes_an_existing_key_in_place_and_appends_a_new_one()
    {
        var record = new ObjectSaveData();
        record.SetGenericValue("isUnlocked", false);
        record.SetGenericValue("oxygenAmount", 5);

        // The key is already at index 0 and must stay there, ahead of oxygenAmount.
        record.SetGenericValue("isUnlocked", true);
        record.SetGenericValue("resourceSpent", "list");

        Assert.Equal(
            [("isUnlocked", (object?)true), ("oxygenAmount", 5), ("resourceSpent", "list")],
            record.genericValues.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void Lookups_use_the_first_pair_with_the_exact_key()
    {
        var record = new ObjectSaveData();
        // Two pairs with one key can only be built with AddGenericValue; SetGenericValue would
        // overwrite the first.
        record.AddGenericValue("isDestroyed", false);
        record.AddGenericValue("isDestroyed", true);

        record.ChangeGenericValue("isDestroyed", 7);
        // Changing a missing key does nothing: the list checked below still has two pairs.
        record.ChangeGenericValue("missing", 1);

        Assert.Equal([(object?)7, true], record.genericValues.Select(p => p.Value));
        Assert.Equal(7, record.GetValueByKey("isDestroyed"));
        Assert.True(record.IsKeyExists("isDestroyed"));
        Assert.False(record.IsKeyExists("IsDestroyed"));
        Assert.False(record.IsKeyExists("missing"));
        Assert.Null(record.GetValueByKey("missing"));
        Assert.Null(record.GetValueByKey("IsDestroyed"));
    }

    [Fact]
    public void Controller_id_is_set()
    {
        var record = new ObjectSaveData();

        record.SetSavableObjectsControllerId("unlockAreas");

        Assert.Equal("unlockAreas", record.savableObjectsControllerId);
    }
}
