using System.Diagnostics;
using System.Globalization;
using Domeworks.Engine;
using Microsoft.Data.Sqlite;

namespace Domeworks.Tools.CrashHarness;

public sealed class CrashRunOptions
{
    /// <summary>The built game: the domeworks executable or its domeworks.dll.</summary>
    public required string GamePath { get; init; }

    /// <summary>The one data folder every run plays on.</summary>
    public required string DataDir { get; init; }

    public int Kills { get; init; } = 200;
    public int Seed { get; init; } = 1;
    public double MinDelaySeconds { get; init; } = 0.2;
    public double MaxDelaySeconds { get; init; } = 3.0;
    public TextWriter Output { get; init; } = TextWriter.Null;
}

public sealed class CrashRunResult
{
    public int Kills { get; set; }
    public List<string> Failures { get; } = new();
    public double WallSeconds { get; set; }
    public int RunsThatLoaded { get; set; }

    /// <summary>Kills that left ores on their way from a broken provider (credited by the next load).</summary>
    public int KillsWithOresOwed { get; set; }
    public SaveSnapshot? Last { get; set; }
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Starts the game headless (--fast --autoplay) on one data folder, kills it with SIGKILL after a random
/// 0.2 to 3 s, and after every kill checks the save: the database passes its integrity check, every record
/// decodes, the ledger's bag-bound amounts equal the bag, nothing that only moves forward went back (collected
/// bubbles, dome fill, upgrade levels), and the game loads exactly what was committed (with the ores still on
/// their way at the kill credited once).
/// </summary>
public static class CrashRun
{
    private const string OrphanLimitGameSeconds = "36000";

    public static CrashRunResult Run(CrashRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Directory.CreateDirectory(options.DataDir);
        var result = new CrashRunResult();
        var random = new Random(options.Seed);
        var clock = Stopwatch.StartNew();
        var previous = ReadSave(options.DataDir, result, "before the first run");

        for (var kill = 1; kill <= options.Kills; kill++)
        {
            var delay = options.MinDelaySeconds + random.NextDouble() * (options.MaxDelaySeconds - options.MinDelaySeconds);
            var early = RunAndKill(options, options.Seed + kill, delay);
            result.Kills = kill;
            var where = $"kill {kill} after {delay.ToString("0.00", CultureInfo.InvariantCulture)} s";
            if (early is not null) result.Failures.Add($"{where}: {early}");

            var failuresBefore = result.Failures.Count;
            var integrity = IntegrityCheck(options.DataDir);
            if (integrity != "ok") result.Failures.Add($"{where}: integrity check says {integrity}");

            var snapshot = ReadSave(options.DataDir, result, where);
            var owed = 0;
            if (snapshot is not null)
            {
                owed = OwedCount(snapshot);
                if (owed > 0) result.KillsWithOresOwed++;
                SaveChecks.CompareKill(previous, snapshot, where, result.Failures);
                var loaded = LoadCheck.Run(options.DataDir, snapshot, where, result.Failures);
                if (loaded) result.RunsThatLoaded++;

                // The check booted the game, which may have pumped on: the next kill is compared with that.
                snapshot = ReadSave(options.DataDir, result, where + " (after the load check)") ?? snapshot;
                previous = snapshot;
                result.Last = snapshot;
            }

            var verdict = result.Failures.Count == failuresBefore ? "ok" : "FAILED";
            var owedNote = owed > 0 ? $"; {owed} ore(s) were on their way at the kill" : "";
            options.Output.WriteLine($"{where}: {verdict}; {Describe(snapshot)}{owedNote}");
        }

        result.WallSeconds = clock.Elapsed.TotalSeconds;
        return result;
    }

    public static string Describe(SaveSnapshot? snapshot)
    {
        if (snapshot is null) return "no save yet";
        var fill = snapshot.Planets.TryGetValue(1, out var planet) ? planet.DomeFillRatio : 0f;
        return string.Create(CultureInfo.InvariantCulture,
            $"bubbles collected {snapshot.CollectedBubbleCount}, dome fill {fill:0.0000}, money {snapshot.Ledger.GetValueOrDefault(ResourceType.Money)}, "
            + $"oxygen {snapshot.Ledger.GetValueOrDefault(ResourceType.Oxygen)}, bag {snapshot.Bag.Values.Sum()}, upgrades {snapshot.UpgradeLevels.Count}");
    }

    public static int OwedCount(SaveSnapshot snapshot)
    {
        var count = 0;
        foreach (var (_, kinds) in snapshot.OwedItems)
        {
            foreach (var (_, owed) in kinds) count += owed;
        }

        return count;
    }

    /// <summary>Runs one game and kills it after <paramref name="delaySeconds"/>; a message when it ended by itself.</summary>
    private static string? RunAndKill(CrashRunOptions options, int seed, double delaySeconds)
    {
        var start = GameStart(options.GamePath);
        // The time limit only ends a game whose harness died before killing it (about a minute and a half here).
        foreach (var arg in (string[])["--data-dir", options.DataDir, "--headless", "--fast", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--seconds", OrphanLimitGameSeconds])
        {
            start.ArgumentList.Add(arg);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {options.GamePath}");
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (process.WaitForExit(TimeSpan.FromSeconds(delaySeconds)))
        {
            return $"the game ended by itself with exit code {process.ExitCode}";
        }

        // Process.Kill is SIGKILL on Unix: no handler runs, nothing is flushed.
        process.Kill(entireProcessTree: false);
        process.WaitForExit();
        return null;
    }

    private static ProcessStartInfo GameStart(string gamePath)
    {
        if (gamePath.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            var start = new ProcessStartInfo(DotnetHost());
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(gamePath);
            return start;
        }

        return new ProcessStartInfo(gamePath);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>SQLite's full check of the save as the next start finds it ("ok", or what is wrong; "ok" without a save).</summary>
    private static string IntegrityCheck(string dataDir)
    {
        var path = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        if (!File.Exists(path)) return "ok";
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            return command.ExecuteScalar() as string ?? "no answer";
        }
        catch (SqliteException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The save decoded, or none (with a failure) when it cannot be opened; none without failure when there is no save yet.</summary>
    private static SaveSnapshot? ReadSave(string dataDir, CrashRunResult result, string where)
    {
        var path = Path.Combine(dataDir, SqliteKeyValueStore.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var store = new SqliteKeyValueStore(path);
            var snapshot = SaveSnapshot.Read(store);
            foreach (var key in snapshot.Unreadable) result.Failures.Add($"{where}: the record {key} cannot be read");
            return snapshot;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException)
        {
            result.Failures.Add($"{where}: the save cannot be opened: {ex.Message}");
            return null;
        }
    }
}
