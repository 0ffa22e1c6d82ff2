using System.Text.Json;
using System.Text.Json.Nodes;
using Domeworks.Desktop.App;

namespace Domeworks.Desktop.Tests;

/// <summary>Whole 600 s autoplay games: the seed decides the game, and the same seed replays it.</summary>
public sealed class SeedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-seed-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // What a machine's speed, not the game, decides.
    private static readonly string[] MachineFields = ["seed", "simMsPerFrame", "savingFrames", "allocatedBytesPerFrame", "fps"];

    private string PlayReport(int seed, string name)
    {
        var report = Path.Combine(_dir, name + ".json");
        var options = CommandLine.Parse(["--headless", "--fast", "--autoplay", "--reset", "--seconds", "600",
            "--seed", seed.ToString(), "--data-dir", Path.Combine(_dir, name), "--report", report]).Options!;
        Assert.Equal(0, GameHost.Run(options, new StringWriter()));
        var root = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(seed, root["seed"]!.GetValue<int>());
        Assert.Equal(0, root["errorCount"]!.GetValue<int>());
        foreach (var field in MachineFields) root.Remove(field);
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    [Fact]
    public void Different_seeds_play_different_games_and_a_seed_replays_its_own()
    {
        var first = PlayReport(1, "one");
        var again = PlayReport(1, "one-again");
        var second = PlayReport(2, "two");

        Assert.Equal(first, again);
        Assert.NotEqual(first, second);
        // Not only where the astronaut stands at the end: the economy of the game differs too.
        Assert.NotEqual(JsonNode.Parse(first)!["resources"]!.ToJsonString(), JsonNode.Parse(second)!["resources"]!.ToJsonString());
    }
}
