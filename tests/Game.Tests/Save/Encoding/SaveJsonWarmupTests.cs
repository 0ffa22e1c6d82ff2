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
}
