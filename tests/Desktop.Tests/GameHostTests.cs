/*
 * Runs the game headless and checks what a run leaves behind: exit code, console text, JSON
 * report, log and data folder. Most tests go through the `Run` helpers, which parse the arguments
 * and call `GameHost.Run` inside the test process with a `StringWriter` as console. The signal
 * test starts a separate `dotnet` process instead, because a signal is aimed at a process id. Test
 * runs write below `_dir`, a temporary folder made for each test case and deleted in `Dispose`.
 * The replay test chains two runs: the first writes a recording, the second reads it from a
 * different data folder.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Domeworks.Desktop;
using Domeworks.Desktop.App;
using Domeworks.Desktop.Input;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

/// <summary>Whole headless runs of the real game through the same entry the executable uses.</summary>
public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two cases share a save
    /// or a log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-host-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Only a path: nothing here creates the folder, which lets a test assert that a refused run
    /// never made it.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Picks the other overload, since an array cannot be an element of `params string[]`; `args`
    /// is handed on as it is, not nested.
    /// </summary>
    private (int Code, string Console) Run(params string[] args) => Run(null, args);

    private static (int Code, string Console) Run(HostHooks? hooks, params string[] args)
    {
        // The `!` only silences the null check, so callers must pass arguments that parse.
        var options = CommandLine.Parse(args).Options!;
        var console = new StringWriter();
        var code = GameHost.Run(options, console, hooks);
        return (code, console.ToString());
    }

    /// <summary>A hand on the mouse: presses at the centre once the planet is up, drags round a circle, lets go, presses again.</summary>
    private sealed class CircleDrag : IRawInputSource
    {
        public void Read(World world, RawInput into)
        {
            var t = world.Clock.Time;
            // Two presses and one release within a 6 second run: down at 2.5, up at 4.4, down
            // again at 4.6 and still held at the end. The recording test counts exactly these
            // events.
            into.PointerDown = t is >= 2.5 and < 4.4 || t >= 4.6;
            // Two radians a second, so the 1.9 second drag sweeps 3.8 radians, a little more than
            // half a circle.
            var angle = (float)(t * 2.0);
            // Whole pixels keep the script's one-decimal positions exact.
            into.PointerYUp = new Vector2(MathF.Round(640f + 150f * MathF.Cos(angle)), MathF.Round(360f + 150f * MathF.Sin(angle)));
            // Held for 0.2 seconds in the middle of the drag, which must be recorded as one
            // key-down and one key-up, not one event per frame.
            into.Keys[(int)Key.Space] = t is >= 3.0 and < 3.2;
        }
    }

    /// <summary>
    /// Gives null while there is no game manager or no player. The tests read it from
    /// `BeforeShutdown`, while the world is still there to ask.
    /// </summary>
    private static Vector3? PlayerPosition(World world) => GameManager.Instance?.Player?.Transform.Position;

    [Fact]
    public void A_fast_headless_run_saves_logs_and_reports()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, console) = Run("--headless", "--fast", "--seconds", "2", "--data-dir", DataDir, "--report", report,
            "--autoplay", "--screenshot", "x.png");

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(DataDir, "save.db")));

        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // 2 seconds at 60 frames a second give exactly 120 frames, because `--fast` does not
        // depend on the machine's speed.
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // The upper bound leaves room for about one extra frame of 1/60 s, roughly 0.017.
        Assert.InRange(root.GetProperty("gameSeconds").GetDouble(), 2.0, 2.02);
        Assert.Equal("seconds", root.GetProperty("exitReason").GetString());
        // The game's own section sits at the top level.
        Assert.Equal(1, root.GetProperty("planetId").GetInt32());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("player").ValueKind);
        Assert.True(root.GetProperty("dome").GetProperty("radius").GetDouble() > 0);

        // A screenshot without a window gets one warning, on the console and in the log.
        Assert.Contains("screenshots need a window", console, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(DataDir, "domeworks.log"));
        // Each line needs its own UTC timestamp and level, so a message spilling onto a second
        // line would fail here. Levels are padded to five characters and followed by a space,
        // hence the two spaces after WARN in the search below.
        Assert.All(log, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |WARN |ERROR) ", line));
        Assert.Contains(log, l => l.Contains("WARN  ", StringComparison.Ordinal) && l.Contains("screenshots need a window", StringComparison.Ordinal));
        var warnings = root.GetProperty("warningLines").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(warnings, w => w!.Contains("screenshots need a window", StringComparison.Ordinal));
        // The built-in player was at work: it holds the pointer to walk once the planet is shown.
        Assert.Equal(JsonValueKind.Object, root.GetProperty("bag").ValueKind);
    }

    [Fact]
    public void A_recorded_play_replays_headless_to_the_same_place_and_a_replay_can_be_recorded_again()
    {
        var recording = Path.Combine(_dir, "play.txt");
        Vector3? recorded = null;
        var first = Run(new HostHooks { Input = new CircleDrag(), BeforeShutdown = w => recorded = PlayerPosition(w) },
            "--headless", "--fast", "--seconds", "6", "--data-dir", Path.Combine(_dir, "a"), "--record", recording);
        Assert.Equal(0, first.Code);

        Assert.True(InputScript.TryParse(File.ReadAllText(recording), out var script, out var error), error);
        var kinds = script.Events.Select(e => e.Kind).ToList();
        Assert.Equal(2, kinds.Count(k => k == InputEventKind.PointerDown));
        // The second press is still held when the run ends, and the end of a run adds no release
        // of its own.
        Assert.Equal(1, kinds.Count(k => k == InputEventKind.PointerUp));
        // The pointer travels about 5 pixels a frame (150 × 2 / 60), so rounding to whole pixels
        // still leaves a new position each time; the first drag alone lasts about 114 frames.
        Assert.True(kinds.Count(k => k == InputEventKind.PointerMove) > 100);
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.KeyUp], kinds.Where(k => k is InputEventKind.KeyDown or InputEventKind.KeyUp));

        // A fresh data folder, so nothing saved by the first run helps the second.
        Vector3? replayed = null;
        var again = Path.Combine(_dir, "again.txt");
        var second = Run(new HostHooks { Input = new CircleDrag(), BeforeShutdown = w => replayed = PlayerPosition(w) },
            "--headless", "--fast", "--seconds", "6", "--data-dir", Path.Combine(_dir, "b"), "--input", recording, "--record", again);
        Assert.Equal(0, second.Code);

        Assert.NotNull(recorded);
        // Without this check, two runs in which the astronaut never moved would also compare equal
        // below.
        Assert.True(Vector3.Distance(recorded!.Value, new Vector3(0f, 0f, -3f)) > 1f, $"the drag should have moved the astronaut, it is at {recorded}");
        // Exact equality with no tolerance: the replay has to feed the same input on the same
        // frames, or the positions drift apart.
        Assert.Equal(recorded, replayed);

        // The replay ignored its own (live) input source and wrote down what it played.
        Assert.True(InputScript.TryParse(File.ReadAllText(again), out var echoed, out error), error);
        // Compares events in their written form, so kind, time and position must all survive being
        // read and recorded again.
        Assert.Equal(script.Events.Select(InputScript.Format), echoed.Events.Select(InputScript.Format));
    }

    public static TheoryData<string, string[], string> BadInput()
    {
        // Member data is static and has no `_dir` yet, so paths carry a `{dir}` marker that the
        // test replaces in both arguments and message.
        var data = new TheoryData<string, string[], string>
        {
            { "a missing file", ["--input", "{dir}/none.txt"], "--input {dir}/none.txt: the file cannot be read" },
            { "a file past 64 MB", ["--input", "{dir}/big.txt"], "--input {dir}/big.txt: the file is 64.5 MB; input scripts are limited to 64 MB" },
            { "not a script", ["--input", "{dir}/bad.txt"], "--input {dir}/bad.txt: not an input script: line 2" },
            { "recording over the script", ["--input", "{dir}/good.txt", "--record", "{dir}/good.txt"], "this is the --input file" },
            { "a recording that cannot be made", ["--record", "{dir}/file/rec.txt"], "--record {dir}/file/rec.txt: the file cannot be written" },
        };

        // Endless zeros: refused at the first line's bound instead of filling memory.
        if (File.Exists("/dev/zero")) data.Add("/dev/zero", ["--input", "/dev/zero"], "--input /dev/zero: not an input script: line 1 is longer than 1024 characters: \"\\0\\0");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public void An_unusable_input_or_record_file_stops_with_exit_code_2_before_touching_saved_data(string because, string[] args, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "bad.txt"), "1.0 down 10 10\n1.5 jump 3\n");
        File.WriteAllText(Path.Combine(_dir, "good.txt"), "1.0 down 10 10\n");
        // A plain file in the place of a folder makes `file/rec.txt` impossible to create.
        File.WriteAllText(Path.Combine(_dir, "file"), "a file where a folder is wanted");
        using (var big = File.Create(Path.Combine(_dir, "big.txt")))
        {
            // Sets the size without writing any text. The extra 512 KB is the half in the expected
            // "64.5 MB".
            big.SetLength(InputScript.MaxScriptChars + 512 * 1024);
        }

        var full = args.Select(a => a.Replace("{dir}", _dir, StringComparison.Ordinal))
            .Concat(["--headless", "--fast", "--seconds", "1", "--data-dir", DataDir]).ToArray();

        var (code, console) = Run(full);

        // `Assert.True` is used so that a failure prints which case it was.
        Assert.True(code == CommandLine.UsageExitCode, because);
        Assert.Contains(message.Replace("{dir}", _dir, StringComparison.Ordinal), console, StringComparison.Ordinal);
        Assert.False(Directory.Exists(DataDir), "the data folder should not be made");
        // Recording onto the script must be refused before the file is opened for writing, which
        // would have emptied it.
        Assert.Equal("1.0 down 10 10\n", File.ReadAllText(Path.Combine(_dir, "good.txt")));
    }

    [Fact]
    public void Reset_starts_from_a_clean_folder()
    {
        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir).Code);
        var firstLog = File.ReadAllText(Path.Combine(DataDir, "domeworks.log"));
        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir).Code);
        // A normal second run appends, so the log still begins with the whole text of the first.
        Assert.StartsWith(firstLog, File.ReadAllText(Path.Combine(DataDir, "domeworks.log")), StringComparison.Ordinal);

        Assert.Equal(0, Run("--headless", "--fast", "--seconds", "0.5", "--data-dir", DataDir, "--reset").Code);
        var log = File.ReadAllText(Path.Combine(DataDir, "domeworks.log"));
        // The timestamps make the first run's text unique, so its absence shows that the old log
        // went and was not merely added to.
        Assert.DoesNotContain(firstLog, log, StringComparison.Ordinal);
        Assert.Contains("were reset", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_the_run_with_an_error()
    {
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        var (code, console) = Run("--headless", "--fast", "--seconds", "1", "--data-dir", Path.Combine(blocked, "data"));
        // The arguments themselves are valid here, so the run ends with the fatal code and not the
        // usage code.
        Assert.Equal(GameHost.FatalExitCode, code);
        Assert.Contains("cannot create the data folder", console, StringComparison.Ordinal);
    }

    /// <summary>
    /// The C library's `kill`, which returns 0 on success. The runtime looks it up at the first
    /// call, so declaring it does no harm on other systems.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Fact]
    public void Sigterm_quits_a_real_time_headless_run_cleanly()
    {
        if (!OperatingSystem.IsLinux()) return; // signals are a Unix matter; Windows closes through Ctrl+C
        var exe = Path.Combine(AppContext.BaseDirectory, "domeworks.dll");
        var report = Path.Combine(_dir, "r.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Neither `--fast` nor `--seconds` is given, so the game runs in real time with no end of
        // its own and the signal is what stops it.
        foreach (var a in (string[])["exec", exe, "--headless", "--data-dir", DataDir, "--report", report]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var log = Path.Combine(DataDir, "domeworks.log");
        var waited = Stopwatch.StartNew();
        // Wait until the game scene is playing (its first planet logs this), however slow the machine is.
        while (!LogSays(log, "Is First Play!") && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        Assert.True(LogSays(log, "Is First Play!"), "the game never reached its first planet");
        Thread.Sleep(200);
        // 15 is SIGTERM, the polite request to quit that a process can handle.
        Assert.Equal(0, SendSignal(process.Id, 15));
        Assert.True(process.WaitForExit(20_000), "the game did not stop on SIGTERM");

        Assert.Equal(0, process.ExitCode);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("signal", root.GetProperty("exitReason").GetString());
        Assert.True(root.GetProperty("frames").GetInt32() > 1);
        Assert.Contains("stopped (signal)", File.ReadAllText(log), StringComparison.Ordinal);
    }

    /// <summary>
    /// Polled while the other process is still writing. A missing file or a failed read counts as
    /// "not yet", so the waiting loop simply tries again.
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
