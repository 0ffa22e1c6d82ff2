/*
 * Plays the game headless at a fixed step on a throwaway save and prints what committing adds to
 * the simulation time. Run drives the loop and wraps the SQLite store in CountingStore, whose
 * Flushes count, read before and after a tick, tells whether that tick committed. Tick times go
 * into two lists, which Percentiles sorts and summarises at the end. WrittenBytes is read before
 * the loop and after Quit, so the byte figure covers the shutdown too. The store has to be closed
 * before the save is measured and its folder removed.
 */
using System.Diagnostics;
using System.Globalization;
using Domeworks.Engine;

namespace Domeworks.Tools.CrashHarness;

/// <summary>
/// What saving costs in play: the game headless in fixed 1/60 s frames with the built-in player, on a fresh
/// SQLite save, for a given span of game time. Reports the simulation time of the frames that committed
/// against all frames, the commits, and the bytes the process wrote (Linux) and the save's size.
/// </summary>
public static class SaveCost
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Ticks that start before this game time still run, and their commits and bytes count in the
    /// totals, but their times are not sampled. A span of 3 s or less therefore leaves both lists
    /// empty and prints "none".
    /// </summary>
    private const double SteadyAfterSeconds = 3.0;

    public static void Run(double gameSeconds, int seed, TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "domeworks-savecost-" + Guid.NewGuid().ToString("N"));
        var store = new CountingStore(SqliteKeyValueStore.OpenInDataDirectory(dir));
        var saving = new List<double>();
        var all = new List<double>();
        var slowest = (Ms: 0.0, At: 0.0, Committed: false);
        long written;
        // The world is a using local inside this block, so it is disposed first, while its store
        // is still open.
        using (store)
        {
            using var world = new World(new WorldOptions { Store = store, Seed = seed, Log = new CapturingLog { KeepLines = false } });
            GameBoot.RegisterScenes(world);
            world.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
            AutoPlayer.Attach(world);
            var writtenBefore = WrittenBytes();
            while (world.Clock.Time < gameSeconds)
            {
                var flushes = store.Flushes;
                var steady = world.Clock.Time >= SteadyAfterSeconds;
                var start = Stopwatch.GetTimestamp();
                world.Tick(Frame);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!steady) continue;
                all.Add(ms);
                // Several flushes in one tick make one committed frame: a count going from 4 to 6
                // adds a single sample. The commits total can thus exceed the number of frames
                // committed.
                var committed = store.Flushes != flushes;
                if (committed) saving.Add(ms);
                if (ms > slowest.Ms) slowest = (ms, world.Clock.Time, committed);
            }

            world.Quit();
            written = WrittenBytes() - writtenBefore;
        }

        var size = new FileInfo(Path.Combine(dir, SqliteKeyValueStore.FileName)).Length;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{gameSeconds:0} s of autoplay (seed {seed}): {all.Count} steady frames, {store.Flushes} commits, {saving.Count} frames committed"));
        output.WriteLine("  sim ms, frames that committed: " + Percentiles(saving));
        output.WriteLine("  sim ms, all frames:            " + Percentiles(all));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  slowest frame {slowest.Ms:0.000} ms at game second {slowest.At:0.0}{(slowest.Committed ? ", a committing frame" : "")}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes written by the process: {written}, save.db {size} bytes"));
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static string Percentiles(List<double> samples)
    {
        if (samples.Count == 0) return "none";
        // Sorts the caller's list in place. Run needs only the count of samples afterwards, and
        // the last element serves as the maximum below.
        samples.Sort();
        // Nearest rank, so the result is a measured sample and not an interpolation. With 50
        // samples, p50 takes index 24 and p99 takes ceil(49.5) - 1 = 49, the slowest one.
        double At(double q) => samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(q * samples.Count) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"p50 {At(0.5):0.000}  p99 {At(0.99):0.000}  max {samples[^1]:0.000}  ({samples.Count})");
    }

    // The kernel's count of bytes this process caused to be written to storage; -1 where there is none.
    private static long WrittenBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/io"))
            {
                // 12 is the length of "write_bytes:". Matching from the line's start keeps the
                // kernel's "cancelled_write_bytes:" line out.
                if (line.StartsWith("write_bytes:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(12).Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return -1;
    }

    /// <summary>The save file, counting the commits that had something to write.</summary>
    private sealed class CountingStore(SqliteKeyValueStore inner) : IKeyValueStore
    {
        public int Flushes { get; private set; }

        public IReadOnlyCollection<string> Keys => inner.Keys;

        public bool HasKey(string key) => inner.HasKey(key);

        public string? GetString(string key) => inner.GetString(key);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Flush()
        {
            // Pending changes are looked at before the inner flush runs, so a flush with nothing
            // to write leaves the count alone.
            if (inner.HasPendingChanges) Flushes++;
            inner.Flush();
        }

        public void KeepDamaged(string key, string value, DateTime utc) => inner.KeepDamaged(key, value, utc);

        public IReadOnlyList<DamagedRecord> ReadDamaged() => inner.ReadDamaged();

        public void Dispose() => inner.Dispose();
    }
}
