namespace Domeworks.Desktop;

/// <summary>Where saves, the log and analytics live, and how <c>--reset</c> clears them.</summary>
public static class DataFolder
{
    public const string LogFileName = "domeworks.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The demo store's ledger; a reset keeps it, as a store account outlives a reinstall.</summary>
    public const string StoreLedgerFileName = "demo-store.json";

    /// <summary>
    /// The folder for this run: the one given on the command line, else the platform's per-user data folder
    /// (<c>%APPDATA%\Domeworks</c> on Windows, <c>$XDG_DATA_HOME/domeworks</c> or
    /// <c>~/.local/share/domeworks</c> elsewhere). Returns a full path; null when no home can be found.
    /// </summary>
    public static string? Resolve(string? commandLineDir, Func<string, string?> environment, bool windows, string? home)
    {
        if (!string.IsNullOrEmpty(commandLineDir)) return Path.GetFullPath(commandLineDir);

        if (windows)
        {
            var appData = environment("APPDATA");
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, "Domeworks");
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "AppData", "Roaming", "Domeworks");
        }

        // The base directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "domeworks");

        var homeDir = environment("HOME");
        if (string.IsNullOrEmpty(homeDir)) homeDir = home;
        return string.IsNullOrEmpty(homeDir) ? null : Path.Combine(homeDir, ".local", "share", "domeworks");
    }

    /// <summary>Resolves against this process's environment.</summary>
    public static string? ResolveForThisMachine(string? commandLineDir) =>
        Resolve(
            commandLineDir,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The files <c>--reset</c> removes: the save with its journal, the log and the analytics.</summary>
    public static IReadOnlyList<string> ResetFiles(string dataDir) =>
    [
        Path.Combine(dataDir, Engine.SqliteKeyValueStore.FileName),
        Path.Combine(dataDir, Engine.SqliteKeyValueStore.FileName + "-wal"),
        Path.Combine(dataDir, Engine.SqliteKeyValueStore.FileName + "-shm"),
        Path.Combine(dataDir, LogFileName),
        Path.Combine(dataDir, LogFileName + ".1"),
        Path.Combine(dataDir, AnalyticsFileName),
    ];

    /// <summary>Deletes the reset files that exist. Returns the ones that could not be deleted, with why.</summary>
    public static IReadOnlyList<string> Reset(string dataDir)
    {
        var failures = new List<string>();
        foreach (var file in ResetFiles(dataDir))
        {
            try
            {
                if (File.Exists(file)) File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failures.Add($"{file}: {ex.Message}");
            }
        }

        return failures;
    }
}
