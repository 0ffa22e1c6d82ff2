/*
 * Tests the timeline at three levels. A full autoplay run checks the shape and plausibility of the
 * file on disk. A bare World with hand-fed frame times checks the per-minute figures, which a real
 * run could not predict. A run with an impossible path checks that the failure comes before any
 * save exists. Cells are looked up by header name, and numbers are parsed with the invariant
 * culture so that the machine's locale has no effect.
 */
using System.Globalization;
using Domeworks.Desktop.App;
using Domeworks.Desktop.Diagnostics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

/// <summary>The <c>--timeline</c> CSV: a row at the end of every game minute, every column in its place.</summary>
public sealed class TimelineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-timeline-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    [Fact]
    public void An_autoplay_run_writes_one_row_per_game_minute_under_a_header_of_every_column()
    {
        // The "out" folder is not created here, so the run has to make it before it can write.
        var path = Path.Combine(_dir, "out", "timeline.csv");
        var options = CommandLine.Parse(["--headless", "--fast", "--autoplay", "--seconds", "190", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--timeline", path]).Options!;

        Assert.Equal(0, GameHost.Run(options, new StringWriter()));

        var lines = File.ReadAllLines(path);
        string[] header = ["minute", "gameSeconds", .. TimelineSample.Columns, "simMsP99", "fps"];
        Assert.Equal(header, lines[0].Split(','));
        Assert.Equal(4, lines.Length); // minutes 1..3; the last ten seconds make no row
        // Maps a column name to its index, so the checks below survive a reordering that the
        // header check above has accepted.
        var column = header.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i);
        var fill = 0.0;
        for (var minute = 1; minute <= 3; minute++)
        {
            var row = lines[minute].Split(',');
            Assert.Equal(header.Length, row.Length);
            Assert.Equal(minute, int.Parse(row[column["minute"]], CultureInfo.InvariantCulture));
            // A row is written by the first tick that reaches the minute, which may overshoot it
            // by a little: minute 2 may read 120.00 to 120.05.
            Assert.InRange(Number(row[column["gameSeconds"]]), minute * 60.0, minute * 60.0 + 0.05);
            Assert.Equal("1", row[column["planet"]]);
            var domeFill = Number(row[column["domeFill"]]);
            // The previous minute's fill is the lower bound, so the dome may stand still but not
            // lose fill between rows.
            Assert.InRange(domeFill, fill, 1.0);
            fill = domeFill;
            foreach (var name in new[] { "money", "oxygen", "iron", "bag", "bagCapacity", "population", "upgradesBought", "deaths" })
            {
                Assert.True(Number(row[column[name]]) >= 0, name);
            }

            // An empty cell must count as zero areas; without RemoveEmptyEntries, Split would
            // return one empty string for it.
            var unlocked = row[column["unlocked"]].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(unlocked.Length, int.Parse(row[column["unlockedAreas"]], CultureInfo.InvariantCulture));
            Assert.True(Number(row[column["simMsP99"]]) > 0);
            Assert.Equal("", row[column["fps"]]); // nothing is drawn headless
        }

        // The built-in player gets somewhere in three minutes.
        var last = lines[3].Split(',');
        Assert.True(fill > 0);
        Assert.True(Number(last[column["upgradesBought"]]) > 0);
    }

    [Fact]
    public void A_window_fills_the_fps_of_each_minute_from_its_drawn_frames()
    {
        using var world = new World();
        var text = new StringWriter();
        var stats = new FrameStats { Timeline = new TimelineWriter(text) };
        // 125 s covers two whole minutes and a remainder, which gives the header and two rows
        // counted below.
        for (var frame = 0; world.Clock.Time < 125; frame++)
        {
            // Chosen before the tick, so a tick that starts in the first minute costs 1 ms and a
            // later one 2 ms. A single tick on the wrong side of the boundary, among about 3600,
            // cannot move a 99th percentile.
            var simMs = world.Clock.Time < 60 ? 1.0 : 2.0;
            world.Tick(1f / 60f);
            stats.RecordTick(simMs, 0, 0);
            // Runs after RecordTick and before the drawn frame, with the clock already advanced;
            // the fps of a minute therefore has to come from frames reported through the same
            // FrameStats.
            stats.Timeline.AfterTick(world, simMs);
            // 30 fps in the first minute, 20 in the second.
            stats.RecordDrawnFrame(world.Clock.Time <= 60 ? 1f / 30f : 1f / 20f);
        }

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        // Trim removes the carriage return that splitting on '\n' leaves where the platform's line
        // ending is "\r\n".
        var header = lines[0].Trim().Split(',');
        var first = lines[1].Trim().Split(',');
        var second = lines[2].Trim().Split(',');
        Assert.Equal("30", first[Array.IndexOf(header, "fps")]);
        Assert.Equal("20", second[Array.IndexOf(header, "fps")]);
        Assert.Equal(1.0, Number(first[Array.IndexOf(header, "simMsP99")]), 3);
        Assert.Equal(2.0, Number(second[Array.IndexOf(header, "simMsP99")]), 3);
        // Without a game the game's columns stay empty, in their places.
        Assert.Equal(header.Length, first.Length);
        Assert.Equal("", first[Array.IndexOf(header, "planet")]);
    }

    [Fact]
    public void A_timeline_that_cannot_be_written_stops_the_run_before_the_save_is_touched()
    {
        // An ordinary file used as a parent folder below, so creating the CSV must fail on any
        // platform, whatever the user's rights.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(_dir, "data");
        var console = new StringWriter();
        var options = CommandLine.Parse(["--headless", "--fast", "--seconds", "1", "--data-dir", data,
            "--timeline", Path.Combine(blocker, "timeline.csv")]).Options!;

        Assert.Equal(CommandLine.UsageExitCode, GameHost.Run(options, console));

        Assert.Contains("cannot write the timeline", console.ToString(), StringComparison.Ordinal);
        // The missing save shows that the path was tried before the game opened its data folder
        // for saving.
        Assert.False(File.Exists(Path.Combine(data, "save.db")));
    }
}
