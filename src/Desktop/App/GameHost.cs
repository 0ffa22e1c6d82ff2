using System.Diagnostics;
using System.Reflection;
using Domeworks.Desktop.Audio;
using Domeworks.Desktop.Diagnostics;
using Domeworks.Desktop.Input;
using Domeworks.Desktop.Services;
using Domeworks.Desktop.Window;
using Domeworks.Engine;

namespace Domeworks.Desktop.App;

/// <summary>Ways into a run for development checks and tests; none of them is needed to play.</summary>
public sealed class HostHooks
{
    /// <summary>Runs once the boot scene is loaded (development checks build extra objects here).</summary>
    public Action<World>? AfterBoot { get; init; }

    /// <summary>Raw input for a headless run, read before every tick as a window's would be.</summary>
    public IRawInputSource? Input { get; init; }

    /// <summary>Runs after the loop ends, before the world saves and closes.</summary>
    public Action<World>? BeforeShutdown { get; init; }
}

/// <summary>
/// One run of the game: data folder, log, store and world, then the loop (headless or windowed), then a
/// clean shutdown that saves whatever way the loop ended.
/// </summary>
public static class GameHost
{
    /// <summary>The game could not start or stopped on an error; also when another run holds the data folder.</summary>
    public const int FatalExitCode = 1;

    /// <summary>The run ended but its last save did not reach the disk.</summary>
    public const int SaveFailedExitCode = 3;

    /// <summary>The run and its save ended well but <c>--report</c> could not be written.</summary>
    public const int ReportFailedExitCode = 4;

    public const float FastFrameSeconds = 1f / 60f;

    /// <summary>How the game's part of the report is filled; the composition can replace it.</summary>
    public static Func<World, IReadOnlyDictionary<string, object?>> ReportGameSection { get; set; } = RunReport.DefaultGameSection;

    public static int Run(DesktopOptions options, TextWriter console, HostHooks? hooks = null)
    {
        // A script or recording that cannot be used stops the run before any saved data is touched.
        var input = InputSession.Open(options, out var inputError);
        if (input is null)
        {
            console.WriteLine($"error: {inputError}");
            return CommandLine.UsageExitCode;
        }

        using var ownedInput = input;
        // Like a record file, a timeline that cannot be written stops the run before anything is touched.
        TimelineWriter? timeline = null;
        if (options.Timeline is not null)
        {
            timeline = TimelineWriter.Open(options.Timeline, out var timelineError);
            if (timeline is null)
            {
                console.WriteLine($"error: {timelineError}");
                return CommandLine.UsageExitCode;
            }
        }

        using var ownedTimeline = timeline;
        var dataDir = DataFolder.ResolveForThisMachine(options.DataDir);
        if (dataDir is null)
        {
            console.WriteLine("error: no data folder: the user's home folder is unknown; pass --data-dir DIR.");
            return FatalExitCode;
        }

        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"error: cannot create the data folder {dataDir}: {ex.Message}");
            return FatalExitCode;
        }

        // Before anything in the folder is touched: the log, a reset and the save belong to the run holding it.
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir, out var holder);
            if (folderLock is null)
            {
                console.WriteLine(DataFolderLock.AlreadyRunningMessage(holder));
                return FatalExitCode;
            }
        }
        catch (IOException ex)
        {
            console.WriteLine($"error: {ex.Message}");
            return FatalExitCode;
        }

        using var ownedLock = folderLock;
        // Reset runs before the log opens, since the log is one of the files it clears.
        var resetFailures = options.Reset ? DataFolder.Reset(dataDir) : [];

        using var file = new FileLog(Path.Combine(dataDir, DataFolder.LogFileName), console);
        // The world adopts this capture, so warnings from start-up reach the report too.
        var log = new CapturingLog(file) { KeepLines = false };
        if (file.OpenError is not null) log.Write(LogLevel.Warning, file.OpenError);
        // Listen for Ctrl+C and SIGTERM before announcing the start, so a stop request is never lost to a race.
        using var signal = new ShutdownSignal();
        var version = AppVersion();
        var mode = ModeName(options);
        log.Write(LogLevel.Info, $"domeworks {version} starting ({mode}, seed {options.Seed}), data folder {dataDir}");
        if (options.Ads != DemoAdMode.Fill) log.Write(LogLevel.Info, $"Demo advertisements: {AdModeName(options.Ads)}.");
        // Nobody can press Buy in a headless run, so there the store answers by itself unless told otherwise.
        var storeMode = options.Store ?? (options.Headless ? DemoStoreMode.Ok : DemoStoreMode.Ask);
        if (options.Store is not null) log.Write(LogLevel.Info, $"Demo store: {StoreModeName(storeMode)}.");
        if (options.Mute) log.Write(LogLevel.Info, "Muted for this run: no sound effects and no music.");
        if (options.Reset) log.Write(LogLevel.Info, "Saved data, log and analytics were reset.");
        foreach (var failure in resetFailures) log.Write(LogLevel.Warning, $"--reset could not delete {failure}");
        if (options.Headless && options.Screenshot is not null)
        {
            log.Write(LogLevel.Warning, "--screenshot: screenshots need a window; none is saved in headless mode.");
        }

        if (input.Playing) log.Write(LogLevel.Info, $"Playing input from {input.InputPath} ({input.ScriptEvents} events); mouse and keys are ignored.");
        if (input.Recording) log.Write(LogLevel.Info, $"Recording input to {input.RecordPath}.");

        SqliteKeyValueStore store;
        try
        {
            store = SqliteKeyValueStore.OpenInDataDirectory(dataDir);
        }
        catch (IOException ex)
        {
            log.Write(LogLevel.Error, $"The save could not be opened, so the game does not start: {ex.Message}");
            return FatalExitCode;
        }

        if (store.OpenWarning is not null) log.Write(LogLevel.Warning, store.OpenWarning);

        using var analytics = new AnalyticsFileSink(Path.Combine(dataDir, DataFolder.AnalyticsFileName));
        var demoStore = new DemoStore(storeMode, new DemoStoreLedgerFile(Path.Combine(dataDir, DataFolder.StoreLedgerFileName)));
        if (demoStore.LedgerWarning is not null) log.Write(LogLevel.Warning, demoStore.LedgerWarning);
        var purchasing = StoreKillSwitch.Wrap(demoStore, Environment.GetEnvironmentVariable(StoreKillSwitch.VariableName), log);
        // Headless runs are silent; a window opens the audio device unless the run is muted.
        using var audio = options.Headless || options.Mute ? null : RaylibAudioOutput.TryOpen(log);
        var haptics = options.Headless ? null : new DesktopHaptics();
        // Saves encode their records here, off the frame; disposed after the world, once the last save is in.
        using var work = new BackgroundWorker("save encoding");
        // The journal's checkpoints wait on the disk: a thread of their own, so encoding never queues behind one.
        using var checkpoints = new BackgroundWorker("save checkpoints");
        store.CheckpointOn(checkpoints);
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Store = store,
            Log = log,
            Analytics = analytics,
            Ads = new DemoAdNetwork(options.Ads),
            Purchasing = purchasing,
            Haptics = haptics,
            Audio = audio,
            Mute = options.Mute,
            Unseen = options.Headless,
            Work = work,
            App = new LocalAppEnvironment
            {
                Version = version,
                Identifier = "com.domeworks.game",
                Platform = "Desktop",
                Reachability = options.Ads == DemoAdMode.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalArea,
            },
        });

        // Before the game scene exists, so its saves commit after this looks at the frame's end.
        StoreKillSwitch.Watch(purchasing, world);

        // Info lines are in the log file; keeping them in memory too would grow without end on long runs.
        world.Analytics.KeepEvents = false;
        analytics.AttachLog(world.Log);

        var stats = new FrameStats { Timeline = timeline };
        var exitCode = 0;
        var reason = ExitReason.Quit;
        try
        {
            GameBoot.RegisterScenes(world);
            world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
            if (options.Autoplay) AutoPlayer.Attach(world, buyStarterBundle: options.Store == DemoStoreMode.Ok);
            hooks?.AfterBoot?.Invoke(world);
            if (options.Headless)
            {
                reason = RunHeadless(world, options, stats, signal, input, hooks?.Input);
            }
            else
            {
                var window = GameWindow.Run(world, options, stats, signal, input, demoStore, haptics, dataDir);
                reason = window.Reason;
                if (!window.Opened) exitCode = FatalExitCode;
            }
        }
        catch (Exception ex)
        {
            log.Write(LogLevel.Error, $"The game stopped on an error: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            exitCode = FatalExitCode;
        }
        finally
        {
            RunHook(hooks?.BeforeShutdown, world, log);
            input.Finish(world, log);
            var saved = Shutdown(world, store, log);
            var reported = options.Report is null
                || WriteReport(options, world, stats, new RunInfo(options.Seed, mode, !options.Headless, reason, store.FailedFlushes), log);
            if (exitCode == 0 && !saved) exitCode = SaveFailedExitCode;
            else if (exitCode == 0 && !reported) exitCode = ReportFailedExitCode;
            log.Write(LogLevel.Info, $"domeworks stopped ({ReasonText(reason)}) after {world.Clock.Time:0.###} s of game time, {world.Clock.FrameCount} frames.");
            world.Dispose();
            signal.MarkFinished();
        }

        return exitCode;
    }

    private static void RunHook(Action<World>? hook, World world, ILog log)
    {
        try
        {
            hook?.Invoke(world);
        }
        catch (Exception ex)
        {
            log.Write(LogLevel.Error, $"A shutdown check failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Quitting counts as losing focus, so every component saves; then the store commits and closes.
    /// False when what was saved last did not reach the disk.
    /// </summary>
    private static bool Shutdown(World world, SqliteKeyValueStore store, ILog log)
    {
        try
        {
            world.Quit();
        }
        catch (Exception ex)
        {
            log.Write(LogLevel.Error, $"Saving on quit failed: {ex.GetType().Name}: {ex.Message}");
        }

        try
        {
            store.Flush();
        }
        catch (IOException ex)
        {
            log.Write(LogLevel.Error, ex.Message);
        }

        // Closing tries the queue once more.
        store.Dispose();
        if (store.LastFlushError is null) return true;
        log.Write(LogLevel.Error, $"The final save failed ({store.FailedFlushes} failed saves this run): progress since the last successful save is lost.");
        return false;
    }

    private static bool WriteReport(DesktopOptions options, World world, FrameStats stats, RunInfo run, ILog log)
    {
        try
        {
            new RunReport { GameSection = ReportGameSection }.WriteFile(options.Report!, world, stats, run);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"The report {options.Report} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>The same loop as the window, nothing drawn: real-time frames, or fixed 1/60 s frames back to back.</summary>
    private static ExitReason RunHeadless(World world, DesktopOptions options, FrameStats stats, ShutdownSignal signal,
        InputSession input, IRawInputSource? source)
    {
        var limit = options.Seconds ?? double.PositiveInfinity;
        var raw = source is null ? null : new RawInput();
        if (options.Fast)
        {
            while (true)
            {
                if (ShouldStop(world, signal, limit, out var reason)) return reason;
                FeedHeadless(world, input, source, raw);
                TickMeasured(world, FastFrameSeconds, stats);
            }
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var next = last;
        while (true)
        {
            if (ShouldStop(world, signal, limit, out var reason)) return reason;
            var rate = world.App.TargetFrameRate > 0 ? world.App.TargetFrameRate : 60;
            var period = 1.0 / rate;
            WaitUntil(clock, next);
            var now = clock.Elapsed.TotalSeconds;
            FeedHeadless(world, input, source, raw);
            TickMeasured(world, (float)(now - last), stats);
            last = now;
            next += period;
            // After a long stall start pacing afresh instead of racing to catch up.
            if (now - next > 4 * period) next = now + period;
        }
    }

    private static void FeedHeadless(World world, InputSession input, IRawInputSource? source, RawInput? raw)
    {
        if (source is not null && !input.Playing) source.Read(world, raw!);
        input.BeforeTick(world, raw);
    }

    internal static bool ShouldStop(World world, ShutdownSignal signal, double limitSeconds, out ExitReason reason)
    {
        if (signal.Requested)
        {
            reason = ExitReason.Signal;
            return true;
        }

        if (world.QuitRequested)
        {
            reason = ExitReason.Quit;
            return true;
        }

        if (world.Clock.Time >= limitSeconds)
        {
            reason = ExitReason.Seconds;
            return true;
        }

        reason = default;
        return false;
    }

    /// <summary>One frame with its cost recorded: wall time and managed bytes of the tick alone.</summary>
    internal static void TickMeasured(World world, float deltaSeconds, FrameStats stats)
    {
        var gameTime = world.Clock.Time;
        var saves = SaveActivity();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        world.Tick(deltaSeconds);
        var end = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var simMs = (end - start) * 1000.0 / Stopwatch.Frequency;
        stats.RecordTick(simMs, bytes, gameTime, SaveActivity() != saves);
        stats.Timeline?.AfterTick(world, simMs);
    }

    // Records saved plus commits: a change between two reads means the tick in between saved.
    private static long SaveActivity()
    {
        var saves = Torvin.SaveManager.SaveManager.Instance;
        return saves is null || Component.IsGone(saves) ? 0 : saves.RecordsSaved + saves.CommitCount;
    }

    private static void WaitUntil(Stopwatch clock, double target)
    {
        while (true)
        {
            var remaining = target - clock.Elapsed.TotalSeconds;
            if (remaining <= 0) return;
            if (remaining > 0.002) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    internal static string AppVersion()
    {
        var info = typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) return "1.0.0";
        // The build appends "+<commit>"; the game shows the plain version.
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? info[..plus] : info;
    }

    private static string StoreModeName(DemoStoreMode mode) => mode switch
    {
        DemoStoreMode.Ok => "every purchase is confirmed",
        DemoStoreMode.Decline => "every purchase is cancelled",
        DemoStoreMode.Unavailable => "unavailable (cannot be reached)",
        _ => "asks the player",
    };

    private static string AdModeName(DemoAdMode mode) => mode == DemoAdMode.NoFill ? "no fill" : "offline (no network)";

    private static string ModeName(DesktopOptions o) => o.Headless ? (o.Fast ? "headless-fast" : "headless") : (o.Fast ? "window-fast" : "window");

    private static string ReasonText(ExitReason reason) => reason switch
    {
        ExitReason.Seconds => "time limit reached",
        ExitReason.Quit => "quit",
        ExitReason.WindowClosed => "window closed",
        _ => "signal",
    };
}
