/*
 * Tests the crash harness in two ways. One test lets CrashRun.Run start and kill the built game on
 * a temporary folder and then judges the totals it returns. The other starts no process: it hands
 * SaveChecks.CompareKill snapshots built by hand, to show that the comparison reports real damage
 * and stays quiet about normal progress.
 */
using Domeworks.Tools.CrashHarness;

namespace Domeworks.Desktop.Tests;

/// <summary>The short form of the crash harness: the built game killed 20 times on one data folder.</summary>
public sealed class CrashHarnessTests : IDisposable
{
    /// <summary>
    /// The random name keeps test instances apart. This only builds the path and creates no folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "domeworks-crash-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the snapshot test too, which never makes the folder. The resulting
    /// DirectoryNotFoundException is an IOException, so it is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Twenty_kills_of_the_real_game_leave_a_consistent_save_every_time()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // SIGKILL is a Unix matter
        // Kills during the first-play guidance find nothing saved by design; this is about saves of normal play.
        PastFirstPlay.Seed(_dir);
        var output = new StringWriter();
        // The game is loaded from the test's own output folder, so the build must put
        // domeworks.dll there.
        var result = CrashRun.Run(new CrashRunOptions
        {
            GamePath = Path.Combine(AppContext.BaseDirectory, "domeworks.dll"),
            DataDir = _dir,
            Kills = 20,
            Seed = 7,
            Output = output,
        });

        Assert.True(result.Passed, string.Join('\n', result.Failures) + "\n" + output);
        Assert.Equal(20, result.Kills);
        // Without this floor a game that never saved would pass, having nothing to compare. Up to
        // five of the 20 runs may find no save.
        Assert.True(result.RunsThatLoaded >= 15, $"only {result.RunsThatLoaded} saves were there to load\n{output}");
        Assert.True(result.Last!.CollectedBubbleCount > 0, "the game never got to collect anything\n" + output);
    }

    [Fact]
    public void The_checks_catch_a_ledger_the_bag_disagrees_with_a_bubble_back_a_shrunk_dome_and_a_lost_level()
    {
        var before = new SaveSnapshot();
        before.CollectedBubbles["Planet1"] = ["a", "b"];
        before.Planets[1] = new PlanetSaveData { DomeFillRatio = 0.3f };
        before.UpgradeLevels["Player/PlayerMovementSpeed"] = 3;

        // Progress that must not be reported: bubble "c" is new, the dome and the level are
        // unchanged, and iron is 4 in both ledger and bag. Money stands in the ledger alone, so
        // this also fixes that it is not checked against the bag.
        var same = new SaveSnapshot();
        same.CollectedBubbles["Planet1"] = ["a", "b", "c"];
        same.Planets[1] = new PlanetSaveData { DomeFillRatio = 0.3f };
        same.UpgradeLevels["Player/PlayerMovementSpeed"] = 3;
        same.Ledger[ResourceType.Iron] = 4;
        same.Bag[ResourceType.Iron] = 4;
        same.Ledger[ResourceType.Money] = 99;
        var none = new List<string>();
        SaveChecks.CompareKill(before, same, "k", none);
        Assert.Empty(none);

        // Four faults: bubble "b" is gone, the dome went from 0.3 to 0.25, and the ledger has 5
        // oxygen against 4 in the bag. The upgrade is left out altogether, and a missing entry
        // reads as level 1.
        var worse = new SaveSnapshot();
        worse.CollectedBubbles["Planet1"] = ["a"];
        worse.Planets[1] = new PlanetSaveData { DomeFillRatio = 0.25f };
        worse.Ledger[ResourceType.Oxygen] = 5;
        worse.Bag[ResourceType.Oxygen] = 4;
        var failures = new List<string>();
        SaveChecks.CompareKill(before, worse, "k", failures);

        // The exact count shows that each fault is reported once and that nothing else is.
        Assert.Equal(4, failures.Count);
        Assert.Contains(failures, f => f.Contains("Oxygen 5/4", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.Contains("1 collected bubble(s) of Planet1 are loose again", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.Contains("shrank", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.Contains("fell from level 3 to 1", StringComparison.Ordinal));
    }
}
