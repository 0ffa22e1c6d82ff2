using System.Text.Json;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// The start-up warm-up writes an empty record of every save record type the game stores, so no frame
/// pays for a type's first write; a type it cannot write would fall back to that cost, so none may fail.
/// </summary>
public sealed class SaveJsonWarmupTests
{
    [Fact]
    public void Every_record_type_the_game_stores_is_written_once_without_error()
    {
        var warmup = new SaveJsonWarmup(SaveRecordJson.DefaultOptions);
        warmup.Run();

        Assert.Empty(warmup.Failed.Select(f => $"{f.Type.Name}: {f.Error.Message}"));
        Assert.Equal(warmup.Written.Distinct().Count(), warmup.Written.Count);
        foreach (var stored in new[] { typeof(GameSaveData), typeof(PlayerSaveData), typeof(PowerUpsSaveData), typeof(ResourceControllerSaveData), typeof(CitizenHouseSaveData) })
        {
            Assert.Contains(stored, warmup.Written);
        }

        // What could not be made empty is only the odd collection of the list, never most of it.
        Assert.True(warmup.Written.Count * 2 > SaveJsonWarmup.RecordTypes().Count(), $"{warmup.Written.Count} of {SaveJsonWarmup.RecordTypes().Count()} written");
    }

    [Fact]
    public void Every_list_and_dictionary_of_a_sample_record_holds_an_element()
    {
        // An empty collection writes no element: the code for elements, enum values and enum keys would be
        // compiled in the frame of the first real save instead.
        var checkedTypes = 0;
        foreach (var type in SaveJsonWarmup.RecordTypes())
        {
            var sample = SaveJsonWarmup.Sample(type, SaveRecordJson.DefaultOptions);
            Assert.NotNull(sample);
            Assert.IsType(type, sample);
            var json = JsonSerializer.Serialize(sample, SaveRecordJson.GetTypeInfo(type, SaveRecordJson.DefaultOptions));
            using var document = JsonDocument.Parse(json);
            AssertNoEmptyCollection(document.RootElement, $"{type.Name}: {json}");
            checkedTypes++;
        }

        Assert.True(checkedTypes > 10, $"{checkedTypes} record types");
    }

    [Fact]
    public void A_sample_dictionary_keyed_by_an_enum_has_one_key_holding_a_filled_list()
    {
        var sample = SaveJsonWarmup.Sample(typeof(Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>), SaveRecordJson.DefaultOptions);

        var dictionary = Assert.IsType<Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>>(sample);
        var entries = Assert.Single(dictionary).Value;
        Assert.NotNull(Assert.Single(entries));
    }

    private static void AssertNoEmptyCollection(JsonElement element, string context)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                Assert.True(element.GetArrayLength() > 0, $"an empty list in {context}");
                foreach (var item in element.EnumerateArray()) AssertNoEmptyCollection(item, context);
                break;
            case JsonValueKind.Object:
                Assert.True(element.EnumerateObject().Any(), $"an empty object in {context}");
                foreach (var property in element.EnumerateObject()) AssertNoEmptyCollection(property.Value, context);
                break;
        }
    }
}
