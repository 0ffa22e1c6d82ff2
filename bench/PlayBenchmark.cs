/*
 * Plays the game without a window for a span of game time and prints its speed, frame costs,
 * allocations and garbage collections. Run reads the arguments, then hands Play a temporary folder
 * that is deleted afterwards, even when the run throws. Play builds the store, workers and world,
 * attaches the automatic player, and measures each tick on the calling thread. The samples go into
 * a PlayResult, whose Describe sorts them and formats the text.
 */
using System.Diagnostics;
using System.Globalization;
using Domeworks.Engine;

namespace Domeworks.Bench;

/// <summary>
/// The headless play benchmark: a fresh save, a fixed seed and the built-in player for a span of game time,
/// in 1/60 s frames back to back as <c>--headless --fast</c> runs them, with the save in SQLite and the
/// records encoded on a background worker as in the game. Run by hand:
/// <c>dotnet run -c Release --project bench -- play [--seed 1] [--seconds 600]</c>.
/// </summary>
public static class PlayBenchmark
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Start-up (scene building, the first saves, most of the JIT) is not steady play.</summary>
    public const double SteadyAfterGameSeconds = 3.0;

    public static int Run(IReadOnlyList<string> args)
    {
        var seed = 1;
        var seconds = 600.0;
        // Starts at 1 because the first argument is the "play" command itself. An option that
        // takes its value also skips it; an unknown name, or a missing or unparsable value, ends
        // with exit code 2.
        for (var i = 1; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : "";
            if (args[i] == "--seed" && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) i++;
            else if (args[i] == "--seconds" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0) i++;
            else
            {
                Console.Error.WriteLine("usage: play [--seed N] [--seconds N]");
                return 2;
            }
        }

        var folder = Path.Combine(Path.GetTempPath(), "domeworks-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = Play(folder, seed, seconds);
            Console.WriteLine(result.Describe());
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static PlayResult Play(string folder, int seed, double seconds)
    {
        // The counters cover the whole process, so the result reports differences from these
        // starting values.
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var wall = Stopwatch.StartNew();
        var store = SqliteKeyValueStore.OpenInDataDirectory(folder);
        using var work = new BackgroundWorker("save encoding");
        using var checkpoints = new BackgroundWorker("save checkpoints");
        store.CheckpointOn(checkpoints);
        // Nothing is drawn here, as in the game's headless runs.
        var world = new World(new WorldOptions { Seed = seed, Store = store, Work = work, Unseen = true });
        world.Analytics.KeepEvents = false;
        GameBoot.RegisterScenes(world);
        world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
        AutoPlayer.Attach(world);

        // Only a capacity, 36,000 for 600 seconds, so the lists need not grow while measuring; the
        // loop itself ends on the world's clock.
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        var simMs = new List<float>(frames);
        var steadyBytes = new List<long>(frames);
        double steadyWallMs = 0;
        double steadyGameSeconds = 0;
        while (world.Clock.Time < seconds)
        {
            var before = world.Clock.Time;
            // Counts this thread only, so what the two background workers allocate is left out.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Tick(FrameSeconds);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            simMs.Add((float)ms);
            // Start-up frames count in the frame times but not in the steady figures. The test
            // uses the time at which the frame began.
            if (before < SteadyAfterGameSeconds) continue;
            steadyBytes.Add(bytes);
            steadyWallMs += ms;
            steadyGameSeconds += world.Clock.Time - before;
        }

        // Quitting comes first, while the store is still open; the workers are disposed last, when
        // the method returns. The wall time includes this shutdown, while the steady speed does
        // not.
        world.Quit();
        store.Dispose();
        world.Dispose();
        wall.Stop();
        // Game seconds over wall seconds: 597 steady game seconds simulated in 1,500 ms give 398.
        // A run too short for steady frames divides zero by zero and yields NaN.
        return new PlayResult(seed, world.Clock.Time, wall.Elapsed.TotalSeconds, steadyGameSeconds / (steadyWallMs / 1000.0),
            simMs, steadyBytes, (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3));
    }

    private sealed record PlayResult(int Seed, double GameSeconds, double WallSeconds, double SteadySpeed, List<float> SimMs,
        List<long> SteadyBytes, (int Gen0, int Gen1, int Gen2) Collections)
    {
        public string Describe()
        {
            // Sorted copies, so the recorded lists keep their frame order; the last element is
            // then the maximum.
            var sim = SimMs.ToArray();
            Array.Sort(sim);
            var bytes = SteadyBytes.ToArray();
            Array.Sort(bytes);
            var allocating = bytes.Count(b => b > 0);
            // Average throws on an empty sequence, which a run without steady frames would give
            // it.
            var mean = bytes.Length == 0 ? 0 : bytes.Average();
            return string.Create(CultureInfo.InvariantCulture,
                $"""
                play benchmark: seed {Seed}, {GameSeconds:0} game seconds, {sim.Length} frames, {WallSeconds:0.00} s wall
                game-seconds per wall-second: {GameSeconds / WallSeconds:0} (start-up included), {SteadySpeed:0} (simulation of steady frames)
                sim ms per frame: p50 {Percentile(sim, 50):0.0000}, p99 {Percentile(sim, 99):0.0000}, max {(sim.Length == 0 ? 0 : sim[^1]):0.00}
                bytes allocated per steady frame: mean {mean:0.0}, p50 {Percentile(bytes, 50):0}, p99 {Percentile(bytes, 99):0}, max {(bytes.Length == 0 ? 0 : bytes[^1])}; {allocating} of {bytes.Length} frames allocate
                collections: gen0 {Collections.Gen0}, gen1 {Collections.Gen1}, gen2 {Collections.Gen2}
                """);
        }

        // Nearest rank: the value below which the given share of the sorted samples lies.
        private static double Percentile<T>(T[] sorted, double percent) where T : IConvertible
        {
            if (sorted.Length == 0) return double.NaN;
            // For 200 samples, p99 gives ceil(198) - 1 = index 197. The clamp below keeps a
            // percent of 0, whose rank is -1, on the first sample.
            var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
            return sorted[Math.Clamp(rank, 0, sorted.Length - 1)].ToDouble(CultureInfo.InvariantCulture);
        }
    }
}
