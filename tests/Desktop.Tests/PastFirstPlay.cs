using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

/// <summary>For runs that test normal play: a data folder whose save already has the first-play guidance behind it.</summary>
internal static class PastFirstPlay
{
    public static void Seed(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = SqliteKeyValueStore.OpenInDataDirectory(dataDir);
        CompletedTutorialsSeed.WriteIfAbsent(store, TutorialID.Orientation);
    }
}
