/*
 * Proves that a data folder serves one game at a time. The first test stays in this process: a
 * hook in the first run starts a second run while the first still owns the folder, and snapshots
 * around it show that no file changed. The other test uses separate game processes and kills the
 * first one, to show that its hold on the folder ends with it. Both work in a "data" folder below
 * a temporary directory that Dispose removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Domeworks.Desktop.App;

namespace Domeworks.Desktop.Tests;

/// <summary>One game per data folder: a second run, in this process or another, stops before touching anything.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The temporary directory exists from the start but this folder does not. The process test
    /// leaves its creation to the game.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// The arguments must be valid, because a refused command line has null Options and the ! hides
    /// that.
    /// </summary>
    private static (int Code, string Console) Run(HostHooks? hooks, params string[] args)
    {
        var console = new StringWriter();
        var code = GameHost.Run(CommandLine.Parse(args).Options!, console, hooks);
        return (code, console.ToString());
    }

    // The lock file itself is held exclusively; everything else the first run owns is compared.
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(f => Path.GetFileName(f), ReadShared);

    /// <summary>
    /// The running game may still have these files open for writing. Sharing write and delete
    /// access lets them be read anyway, where a plain File.ReadAllBytes could be refused.
    /// </summary>
    private static byte[] ReadShared(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    [Fact]
    public void A_second_run_on_the_folder_exits_1_and_leaves_it_alone_even_with_reset()
    {
        // A lock file left by an earlier run that was killed does not count.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, DataFolderLock.FileName), "999999\n");
        (int Code, string Console)? second = null;
        // These stay null until the hook has run, and Assert.NotNull(second) below proves that it
        // did.
        Dictionary<string, byte[]>? before = null, after = null;
        // The order inside the hook matters: snapshot, second run, snapshot, all before the first
        // run shuts down. The second run is given --reset, which would delete the save if it got
        // past the lock.
        var first = Run(new HostHooks
        {
            BeforeShutdown = _ =>
            {
                before = Snapshot(DataDir);
                second = Run(null, "--headless", "--fast", "--seconds", "1", "--reset", "--data-dir", DataDir);
                after = Snapshot(DataDir);
            },
        }, "--headless", "--fast", "--seconds", "1", "--data-dir", DataDir);

        Assert.Equal(0, first.Code);
        Assert.NotNull(second);
        Assert.Equal(GameHost.FatalExitCode, second.Value.Code);
        // Both runs share this process, so its own id is expected. The 999999 written above must
        // therefore have been replaced by the first run.
        Assert.Contains($"Domeworks is already running with this data folder (pid {Environment.ProcessId})", second.Value.Console);
        // The names catch files added or removed, and the loop below catches changed contents.
        Assert.Equal(before!.Keys.Order(), after!.Keys.Order());
        foreach (var (name, bytes) in before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
        }

        // Guards against an empty comparison: without a save in the folder the checks above would
        // prove little.
        Assert.Contains("save.db", before.Keys);
        // Once the first run is over the folder is free again.
        Assert.Equal(0, Run(null, "--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir).Code);
    }

    /// <summary>
    /// Returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Fact]
    public void A_second_game_process_names_the_first_and_a_killed_one_frees_the_folder()
    {
        if (!OperatingSystem.IsLinux()) return; // SIGKILL is a Unix matter
        // No --seconds is given, as this game has to keep running until it is killed.
        using var first = StartGame("--headless", "--data-dir", DataDir);
        var log = Path.Combine(DataDir, "domeworks.log");
        var waited = Stopwatch.StartNew();
        while (!LogSays(log, "Is First Play!") && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        // The loop also ends on its time limit, so the log is checked once more.
        Assert.True(LogSays(log, "Is First Play!"), "the first game never reached its planet");

        using (var second = StartGame("--headless", "--fast", "--seconds", "1", "--data-dir", DataDir))
        {
            Assert.True(second.WaitForExit(20_000));
            Assert.Equal(GameHost.FatalExitCode, second.ExitCode);
            // Both streams are joined because the test does not care which one carries the
            // message.
            Assert.Contains($"Domeworks is already running with this data folder (pid {first.Id})", second.StandardError.ReadToEnd() + second.StandardOutput.ReadToEnd());
        }

        // Signal 9 cannot be handled, so the game gets no chance to tidy up its lock file.
        Assert.Equal(0, SendSignal(first.Id, 9));
        // The third game may start only once the first is really gone, since its hold lasts as
        // long as the process.
        Assert.True(first.WaitForExit(10_000));
        using var third = StartGame("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir);
        Assert.True(third.WaitForExit(30_000));
        Assert.Equal(0, third.ExitCode);
    }

    /// <summary>
    /// Runs the built game through the dotnet host, which must be on the path. Output is redirected
    /// so that a test can read the refusal.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "domeworks.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// A missing log or one that cannot be read at the moment means "not yet", so the caller can
    /// simply poll again.
    /// </summary>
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
