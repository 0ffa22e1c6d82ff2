using System.Collections;
using System.Globalization;
using System.Text.Json;
using Domeworks.Engine;

namespace Domeworks.Desktop.Diagnostics;

/// <summary>How a run ended, as the report names it.</summary>
public enum ExitReason
{
    Seconds,
    Quit,
    WindowClosed,
    Signal,
}

/// <summary>
/// The machine-readable summary of a run. The engine part (time, frames, bus events, log lines, frame
/// cost) is filled here; the game's own state comes from <see cref="GameSection"/>, so the game can grow
/// what it reports without this file knowing its types.
/// </summary>
public sealed class RunReport
{
    /// <summary>Lines of each level kept in the report; the counts always cover all of them.</summary>
    public const int MaxLogLines = 200;

    private static readonly HashSet<string> ReservedKeys =
    [
        "gameSeconds", "frames", "seed", "mode", "exitReason", "busEvents", "errorCount", "errorLines",
        "warningCount", "warningLines", "simMsPerFrame", "allocatedBytesPerFrame", "fps", "windowFrameAllocatedBytes",
        "saveFailures", "savingFrames",
    ];

    /// <summary>The game's part of the report: top-level entries, each a JSON-friendly value.</summary>
    public Func<World, IReadOnlyDictionary<string, object?>> GameSection { get; set; } = DefaultGameSection;

    /// <summary>The game's own summary: planet, astronaut, dome, ledger, bought upgrades.</summary>
    public static IReadOnlyDictionary<string, object?> DefaultGameSection(World world) => GameReport.Collect(world);

    public void Write(Utf8JsonWriter w, World world, FrameStats stats, RunInfo run)
    {
        w.WriteStartObject();

        IReadOnlyDictionary<string, object?>? game;
        try
        {
            game = GameSection(world);
        }
        catch (Exception ex)
        {
            // A broken game section must not cost the rest of the report.
            world.Log.Write(LogLevel.Error, $"Run report: the game section failed: {ex.GetType().Name}: {ex.Message}");
            game = null;
        }

        if (game is not null)
        {
            foreach (var (key, value) in game)
            {
                if (ReservedKeys.Contains(key)) continue;
                w.WritePropertyName(key);
                JsonValues.Write(w, value);
            }
        }

        w.WriteNumber("gameSeconds", Math.Round(world.Clock.Time, 4));
        w.WriteNumber("frames", world.Clock.FrameCount);
        w.WriteNumber("seed", run.Seed);
        w.WriteString("mode", run.Mode);
        w.WriteString("exitReason", run.ExitReason switch
        {
            ExitReason.Seconds => "seconds",
            ExitReason.Quit => "quit",
            ExitReason.WindowClosed => "windowClosed",
            _ => "signal",
        });

        w.WriteStartObject("busEvents");
        var raised = new List<KeyValuePair<string, long>>();
        foreach (var (type, ev) in Torvin.EventManager.EventManager.Hub.Events)
        {
            if (ev.RaiseCount > 0) raised.Add(new(type.Name, ev.RaiseCount));
        }

        raised.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var (name, count) in raised) w.WriteNumber(name, count);
        w.WriteEndObject();

        w.WriteNumber("saveFailures", run.SaveFailures);
        w.WriteNumber("errorCount", world.Capture.ErrorCount);
        WriteLines(w, "errorLines", world.Capture, LogLevel.Error);
        w.WriteNumber("warningCount", world.Capture.WarningCount);
        WriteLines(w, "warningLines", world.Capture, LogLevel.Warning);

        var sim = stats.SimMs.SortedCopy();
        w.WriteStartObject("simMsPerFrame");
        WriteStat(w, "p50", Percentiles.OfSorted(sim, 50), 4);
        WriteStat(w, "p95", Percentiles.OfSorted(sim, 95), 4);
        WriteStat(w, "p99", Percentiles.OfSorted(sim, 99), 4);
        WriteStat(w, "max", sim.Length > 0 ? sim[^1] : double.NaN, 4);
        w.WriteEndObject();

        // Ticks that saved, on their own: a save must not make the frame hitch.
        var saving = stats.SavingSimMs.SortedCopy();
        w.WriteStartObject("savingFrames");
        w.WriteNumber("frames", stats.SavingSimMs.Count);
        WriteStat(w, "p50", Percentiles.OfSorted(saving, 50), 4);
        WriteStat(w, "p99", Percentiles.OfSorted(saving, 99), 4);
        WriteStat(w, "max", saving.Length > 0 ? saving[^1] : double.NaN, 4);
        w.WriteEndObject();

        var allocBuffer = stats.AllocationSamples(out var steadyFrom);
        var alloc = allocBuffer.SortedCopy();
        w.WriteStartObject("allocatedBytesPerFrame");
        WriteStat(w, "p50", Percentiles.OfSorted(alloc, 50), 0);
        WriteStat(w, "max", alloc.Length > 0 ? alloc[^1] : double.NaN, 0);
        w.WriteNumber("frames", allocBuffer.Count);
        w.WriteNumber("framesAllocating", CountAbove(alloc, 0f));
        w.WriteNumber("steadyFrom", steadyFrom);
        w.WriteEndObject();

        if (run.Windowed)
        {
            var fps = stats.Fps.SortedCopy();
            w.WriteStartObject("fps");
            WriteStat(w, "p50", Percentiles.OfSorted(fps, 50), 1);
            WriteStat(w, "p5", Percentiles.OfSorted(fps, 5), 1);
            w.WriteEndObject();

            // The whole drawn frame, so the renderer's own allocations show too.
            var frame = stats.WindowFrameAllocatedSteady.SortedCopy();
            w.WriteStartObject("windowFrameAllocatedBytes");
            WriteStat(w, "p50", Percentiles.OfSorted(frame, 50), 0);
            WriteStat(w, "max", frame.Length > 0 ? frame[^1] : double.NaN, 0);
            w.WriteNumber("frames", frame.Length);
            w.WriteNumber("framesAllocating", CountAbove(frame, 0f));
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("fps");
        }

        w.WriteEndObject();
    }

    /// <summary>Writes the report to <paramref name="path"/> (through a temporary file, so a crash leaves no half report).</summary>
    public void WriteFile(string path, World world, FrameStats stats, RunInfo run)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(writer, world, stats, run);
        }

        File.Move(temp, full, overwrite: true);
    }

    public string ToJson(World world, FrameStats stats, RunInfo run)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(writer, world, stats, run);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteLines(Utf8JsonWriter w, string name, CapturingLog log, LogLevel level)
    {
        w.WriteStartArray(name);
        var n = 0;
        foreach (var line in log.Lines)
        {
            if (line.Level != level) continue;
            if (n++ == MaxLogLines) break;
            w.WriteStringValue(line.Text);
        }

        w.WriteEndArray();
    }

    private static int CountAbove(float[] sorted, float limit)
    {
        var n = 0;
        for (var i = sorted.Length - 1; i >= 0 && sorted[i] > limit; i--) n++;
        return n;
    }

    private static void WriteStat(Utf8JsonWriter w, string name, double value, int digits)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, Math.Round(value, digits));
        else w.WriteNull(name);
    }
}

/// <summary>Facts about the run that the world does not hold; <paramref name="SaveFailures"/> counts flushes of the store that failed.</summary>
public readonly record struct RunInfo(int Seed, string Mode, bool Windowed, ExitReason ExitReason, int SaveFailures = 0);
