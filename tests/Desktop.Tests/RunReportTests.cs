/*
 * Checks the JSON report written at the end of a run. RunFrames ticks a real world and feeds
 * FrameStats invented timings, so the expected percentiles can be worked out by hand. ToJson then
 * combines the world, the stats and the RunInfo, and the tests parse the text again and read
 * single fields. Other tests cover the optional game section, which may add entries or fail
 * without harming the engine's own, and the writing of the file.
 */
using System.Text.Json;
using Domeworks.Desktop.Diagnostics;
using Domeworks.Engine;
using Torvin.EventManager;

namespace Domeworks.Desktop.Tests;

public class RunReportTests
{
    private static readonly RunInfo Headless = new(7, "headless-fast", false, ExitReason.Seconds);

    /// <summary>
    /// Tick times cycle through 0.5, 1.5 and 2.5 ms, and allocations alternate between 0 and 64
    /// bytes. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (World World, FrameStats Stats) RunFrames(int frames)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var stats = new FrameStats();
        for (var i = 0; i < frames; i++)
        {
            // The clock is read before the tick, so the first frame is recorded at game time 0.
            var before = world.Clock.Time;
            world.Tick(1f / 60f);
            stats.RecordTick(0.5 + i % 3, i % 2 == 0 ? 0 : 64, before);
        }

        return (world, stats);
    }

    /// <summary>
    /// The document is deliberately left undisposed here, because the returned element reads from
    /// its memory.
    /// </summary>
    private static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;

    [Fact]
    public void Report_has_the_engine_fields_with_their_types()
    {
        var (world, stats) = RunFrames(240);
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var owned = world;
        EventManager.Get<PlayerDied>().Execute();
        EventManager.Get<PlayerDied>().Execute();
        EventManager.Get<TutorialEnded>(); // created, never raised
        world.Log.Write(LogLevel.Warning, "careful");
        world.Log.Write(LogLevel.Error, "broken");
        world.Log.Write(LogLevel.Info, "chatter");

        var root = Parse(new RunReport().ToJson(world, stats, Headless));

        Assert.Equal(JsonValueKind.Null, root.GetProperty("planetId").ValueKind);
        // 240 ticks of 1/60 s make 4 s; the tolerance absorbs the rounding of the added steps.
        Assert.Equal(4.0, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(240, root.GetProperty("frames").GetInt32());
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        Assert.Equal("headless-fast", root.GetProperty("mode").GetString());
        Assert.Equal("seconds", root.GetProperty("exitReason").GetString());

        var bus = root.GetProperty("busEvents");
        Assert.Equal(2, bus.GetProperty(nameof(PlayerDied)).GetInt64());
        // An event that was created but not raised is left out, instead of being listed with a
        // count of zero.
        Assert.False(bus.TryGetProperty(nameof(TutorialEnded), out _));

        // The lists are split by level, and the Info line must appear in neither of them.
        Assert.Equal(["broken"], root.GetProperty("errorLines").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["careful"], root.GetProperty("warningLines").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, root.GetProperty("errorCount").GetInt32());

        var sim = root.GetProperty("simMsPerFrame");
        // Each of the three times occurs 80 times in 240 frames. Sorted, ranks 80 to 159 hold 1.5,
        // so the median at rank 119.5 is 1.5, while p95 at rank 227.05 already falls among the
        // 2.5s.
        Assert.Equal(1.5, sim.GetProperty("p50").GetDouble(), 3);
        Assert.Equal(2.5, sim.GetProperty("p95").GetDouble(), 3);
        Assert.Equal(2.5, sim.GetProperty("p99").GetDouble(), 3);
        Assert.Equal(2.5, sim.GetProperty("max").GetDouble(), 3);

        var alloc = root.GetProperty("allocatedBytesPerFrame");
        // Allocation is measured only from second 3 on. The frame count below has some slack,
        // because summed float steps may put the boundary frame on either side.
        Assert.Equal(3.0, alloc.GetProperty("steadyFrom").GetDouble());
        Assert.Equal(64, alloc.GetProperty("max").GetInt64());
        Assert.InRange(alloc.GetProperty("frames").GetInt64(), 55, 65); // the last second of four

        // No drawn frame was recorded, so fps is null, not zero.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("fps").ValueKind);
    }

    [Fact]
    public void A_short_run_measures_allocation_over_the_whole_run_and_says_so()
    {
        // 30 frames last 0.5 s and never reach the steady phase, so the report falls back to all
        // of them and gives 0 as the start.
        var (world, stats) = RunFrames(30);
        using var owned = world;
        var alloc = Parse(new RunReport().ToJson(world, stats, Headless)).GetProperty("allocatedBytesPerFrame");
        Assert.Equal(0.0, alloc.GetProperty("steadyFrom").GetDouble());
        Assert.Equal(30, alloc.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_window_run_reports_fps_percentiles()
    {
        var (world, stats) = RunFrames(10);
        using var owned = world;
        // These lengths give the rates 30, 60, 60, 60 in order. The median is 60, and p5 at rank
        // 0.15 is 30 + 0.15 * 30 = 34.5. Low percentiles are the slow frames here.
        foreach (var seconds in new[] { 1 / 60f, 1 / 60f, 1 / 30f, 1 / 60f }) stats.RecordDrawnFrame(seconds);
        var root = Parse(new RunReport().ToJson(world, stats, Headless with { Windowed = true, Mode = "window" }));
        var fps = root.GetProperty("fps");
        Assert.Equal(60.0, fps.GetProperty("p50").GetDouble(), 1);
        Assert.InRange(fps.GetProperty("p5").GetDouble(), 30, 40);
        Assert.Equal(JsonValueKind.Object, root.GetProperty("windowFrameAllocatedBytes").ValueKind);
    }

    [Fact]
    public void The_game_section_adds_its_own_entries_but_cannot_replace_engine_ones()
    {
        var (world, stats) = RunFrames(5);
        using var owned = world;
        var report = new RunReport
        {
            GameSection = _ => new Dictionary<string, object?>
            {
                ["planetId"] = 2,
                ["domeFillRatio"] = 0.25f,
                ["ledger"] = new Dictionary<string, long> { ["Money"] = 1500, ["Iron"] = 3 },
                ["bag"] = new[] { "Iron", "Carbon" },
                ["frames"] = -1,
            },
        };

        // planetId is null in a report without a game section, so the game may fill it in. frames
        // is measured by the engine, so the game's -1 has to lose against the real 5.
        var root = Parse(report.ToJson(world, stats, Headless));
        Assert.Equal(2, root.GetProperty("planetId").GetInt32());
        Assert.Equal(0.25, root.GetProperty("domeFillRatio").GetDouble(), 5);
        Assert.Equal(1500, root.GetProperty("ledger").GetProperty("Money").GetInt64());
        Assert.Equal(["Iron", "Carbon"], root.GetProperty("bag").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(5, root.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_failing_game_section_is_logged_and_the_rest_of_the_report_is_still_written()
    {
        var (world, stats) = RunFrames(5);
        using var owned = world;
        var report = new RunReport { GameSection = _ => throw new InvalidOperationException("no level") };

        var root = Parse(report.ToJson(world, stats, Headless));

        Assert.Equal(5, root.GetProperty("frames").GetInt32());
        // The exception's message must reach the world's log as an error, or the missing game
        // entries would have no explanation.
        Assert.Contains(world.Capture.TextsAt(LogLevel.Error), t => t.Contains("no level", StringComparison.Ordinal));
    }

    [Fact]
    public void Report_file_is_written_whole_to_the_given_path()
    {
        var (world, stats) = RunFrames(5);
        using var owned = world;
        var dir = Directory.CreateTempSubdirectory("dw-report-").FullName;
        try
        {
            // The nested folder does not exist yet, so WriteFile has to create it.
            var path = Path.Combine(dir, "nested", "r.json");
            new RunReport().WriteFile(path, world, stats, Headless);
            Assert.Equal(5, Parse(File.ReadAllText(path)).GetProperty("frames").GetInt32());
            // A leftover .tmp file next to the report would mean that the write was not completed
            // or not tidied up.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            // Runs even when an assertion fails and deletes recursively, since the folder then
            // holds a subfolder.
            Directory.Delete(dir, true);
        }
    }
}
