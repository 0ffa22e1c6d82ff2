using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Domeworks.Desktop;
using Domeworks.Desktop.App;

namespace Domeworks.Desktop.Tests;

/// <summary>Whole headless runs of the real game through the same entry the executable uses.</summary>
public sealed class GameHostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string DataDir => Path.Combine(_dir, "data");

    private (int Code, string Console) Run(params string[] args)
    {
        var options = CommandLine.Parse(args).Options!;
        var console = new StringWriter();
        var code = GameHost.Run(options, console);
        return (code, console.ToString());
    }

    [Fact]
    public void A_fast_headless_run_saves_logs_and_reports()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, console) = Run("--headless", "--fast", "--seconds", "2", "--data-dir", DataDir, "--report", report,
            "--autoplay", "--screenshot", "x.png");

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(DataDir, "save.db")));

        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 2.0, 2.02);
        Assert.Equal("seconds", root.GetProperty("exitReason").GetString());
        Assert.True(root.TryGetProperty("planetId", out _));

        // Reserved options and a screenshot without a window each get one warning, on the console and in the log.
        Assert.Contains("--autoplay: option not available yet", console, StringComparison.Ordinal);
        Assert.Contains("screenshots need a window", console, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(DataDir, "domeworks.log"));
        Assert.All(log, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |WARN |ERROR) ", line));
        Assert.Contains(log, l => l.Contains("WARN  --autoplay: option not available yet", StringComparison.Ordinal));
        var warnings = root.GetProperty("warningLines").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains("--autoplay: option not available yet", warnings);
    }

    [Fact]
    public void Reset_starts_from_a_clean_folder()
    {
        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir).Code);
        var firstLog = File.ReadAllText(Path.Combine(DataDir, "domeworks.log"));
        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir).Code);
        Assert.StartsWith(firstLog, File.ReadAllText(Path.Combine(DataDir, "domeworks.log")), StringComparison.Ordinal);

        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir, "--reset").Code);
        var log = File.ReadAllText(Path.Combine(DataDir, "domeworks.log"));
        Assert.DoesNotContain(firstLog, log, StringComparison.Ordinal);
        Assert.Contains("were reset", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_run_with_an_error()
    {
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        var (code, console) = Run("--headless", "--fast", "--seconds", "1", "--data-dir", Path.Combine(blocked, "data"));
        Assert.Equal(GameHost.FatalExitCode, code);
        Assert.Contains("cannot create the data folder", console, StringComparison.Ordinal);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Fact]
    public void Sigterm_quits_a_real_time_headless_run_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return; // signals are a Unix matter; Windows closes through Ctrl+C
        var exe = Path.Combine(AppContext.BaseDirectory, "domeworks.dll");
        var report = Path.Combine(_dir, "r.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["exec", exe, "--headless", "--data-dir", DataDir, "--report", report]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var log = Path.Combine(DataDir, "domeworks.log");
        var waited = Stopwatch.StartNew();
        while (!LogSays(log, "starting") && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);

        Thread.Sleep(300); // let a few real-time frames pass
        Assert.Equal(0, SendSignal(process.Id, 15));
        Assert.True(process.WaitForExit(20_000), "the game did not stop on SIGTERM");

        Assert.Equal(0, process.ExitCode);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("signal", root.GetProperty("exitReason").GetString());
        Assert.True(root.GetProperty("frames").GetInt32() > 1);
        Assert.Contains("stopped (signal)", File.ReadAllText(log), StringComparison.Ordinal);
    }

    private static bool LogSays(string log, string text)
    {
        try
        {
            return File.Exists(log) && File.ReadAllText(log).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
