/*
 * Runs the game host headless for one second inside the test process, then compares the exit code,
 * console text, JSON report and save database. Run parses the arguments and captures the console,
 * while the BeforeShutdown hook lets a test queue a last change or block the save. The database is
 * opened again after the run to see what reached the disk.
 */
using System.Text.Json;
using Domeworks.Desktop.App;
using Domeworks.Engine;
using Microsoft.Data.Sqlite;

namespace Domeworks.Desktop.Tests;

/// <summary>A run that could not keep the player's progress, or its report, does not end with success.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-exit-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string DataDir => Path.Combine(_dir, "data");

    private static (int Code, string Console) Run(HostHooks? hooks, params string[] args)
    {
        var console = new StringWriter();
        // The arguments must parse, since Options is taken as not null.
        var code = GameHost.Run(CommandLine.Parse(args).Options!, console, hooks);
        return (code, console.ToString());
    }

    [Fact]
    public void A_final_save_that_fails_gives_exit_code_3_and_counts_in_the_report()
    {
        var report = Path.Combine(_dir, "r.json");
        // Declared outside the hook so that the connection, and with it the lock, outlives the
        // hook and lasts through the host's shutdown.
        SqliteConnection? locker = null;
        try
        {
            var (code, console) = Run(new HostHooks
            {
                BeforeShutdown = world =>
                {
                    // Another program takes the save's write lock just as the game quits with a change queued.
                    locker = new SqliteConnection($"Data Source={Path.Combine(DataDir, SqliteKeyValueStore.FileName)};Pooling=False");
                    locker.Open();
                    using var command = locker.CreateCommand();
                    // With no COMMIT the lock is held until the connection is disposed, which also
                    // rolls the insert back.
                    command.CommandText = "BEGIN EXCLUSIVE; INSERT INTO kv VALUES('other', 'program');";
                    command.ExecuteNonQuery();
                    world.Store.SetString("queued", "at quit");
                },
            }, "--headless", "--fast", "--seconds", "1", "--data-dir", DataDir, "--report", report);

            Assert.Equal(GameHost.SaveFailedExitCode, code);
            Assert.Contains("The final save failed", console, StringComparison.Ordinal);
            var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.True(root.GetProperty("saveFailures").GetInt32() >= 1);
        }
        finally
        {
            // Releases the lock even when an assertion fails; the database is reopened below and
            // the folder deleted afterwards.
            locker?.Dispose();
        }

        // The file is still the last good save.
        using var store = new SqliteKeyValueStore(Path.Combine(DataDir, SqliteKeyValueStore.FileName));
        // Neither key may exist: the queued one was never saved, and the other was rolled back.
        Assert.False(store.HasKey("queued"));
        Assert.False(store.HasKey("other"));
    }

    [Fact]
    public void A_report_that_cannot_be_written_gives_exit_code_4_after_a_good_save()
    {
        // A plain file takes the name the report path needs for its folder, so the report cannot
        // be created there.
        File.WriteAllText(Path.Combine(_dir, "file"), "a file where a folder is wanted");
        var report = Path.Combine(_dir, "file", "r.json");
        var (code, console) = Run(new HostHooks { BeforeShutdown = world => world.Store.SetString("queued", "at quit") },
            "--headless", "--fast", "--seconds", "1", "--data-dir", DataDir, "--report", report);

        Assert.Equal(GameHost.ReportFailedExitCode, code);
        Assert.Contains($"The report {report} could not be written", console, StringComparison.Ordinal);
        // The save must have gone through although the report failed.
        using var store = new SqliteKeyValueStore(Path.Combine(DataDir, SqliteKeyValueStore.FileName));
        Assert.Equal("at quit", store.GetString("queued"));
    }

    [Fact]
    public void A_clean_run_reports_no_save_failures_and_exits_0()
    {
        var report = Path.Combine(_dir, "r.json");
        Assert.Equal(0, Run(null, "--headless", "--fast", "--seconds", "1", "--data-dir", DataDir, "--report", report).Code);
        Assert.Equal(0, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("saveFailures").GetInt32());
    }
}
