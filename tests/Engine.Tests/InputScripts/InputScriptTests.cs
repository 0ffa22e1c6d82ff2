/*
 * Covers the text format for scripted input from both ends. Parsing tests feed in good lines, bad
 * lines, huge scripts and endless readers, and check the events or the exact error text. Playback
 * tests call Apply before each Tick, so events land in the frame about to run, and the recorder
 * test closes the circle by replaying what it wrote in a second World. Script positions are in a
 * 1280x720 reference space with y down, while the world's pointer has y up, so the two differ in
 * y.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.InputScripts;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("0.5 down 640 360", InputEventKind.PointerDown, 640f, 360f, Key.None)]
    [InlineData("  1 move 700.5 300 # drag right", InputEventKind.PointerMove, 700.5f, 300f, Key.None)]
    [InlineData("2 up 0 0", InputEventKind.PointerUp, 0f, 0f, Key.None)]
    [InlineData("3 key W down", InputEventKind.KeyDown, 0f, 0f, Key.W)]
    [InlineData("3.25 key up up", InputEventKind.KeyUp, 0f, 0f, Key.Up)]
    [InlineData("4 wheel 640 300 -1.5", InputEventKind.Wheel, 640f, 300f, Key.None)]
    public void Reads_each_kind_of_line(string line, InputEventKind kind, float x, float y, Key key)
    {
        // The comment and blank line in front show that both are skipped and do not become events.
        Assert.True(InputScript.TryParse("# header\n\n" + line + "\n", out var script, out var error), error);
        var e = Assert.Single(script.Events);
        Assert.Equal(kind, e.Kind);
        Assert.Equal(new Vector2(x, y), e.Position);
        Assert.Equal(key, e.Key);
        Assert.Equal(kind == InputEventKind.Wheel ? -1.5f : 0f, e.Amount);
    }

    /// <summary>
    /// The odd key names matter because .NET enum parsing accepts numbers and comma lists, so
    /// "999", "3" and "W,A" need refusing on purpose. None and Count are members of Key but not
    /// keys. NaN parses as a number, and a plain "less than zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("down 1 2")]
    [InlineData("1 jump 3 4")]
    [InlineData("1 down 3")]
    [InlineData("-1 down 3 4")]
    [InlineData("1 key Banana down")]
    [InlineData("1 key W sideways")]
    [InlineData("1 wheel 3 4")]
    [InlineData("NaN down 1 1")]
    [InlineData("1 key 999 down")]
    [InlineData("1 key 3 down")]
    [InlineData("1 key W,A down")]
    [InlineData("1 key None down")]
    [InlineData("1 key Count down")]
    public void A_bad_line_fails_with_its_number(string line)
    {
        Assert.False(InputScript.TryParse("0 down 1 1\n" + line, out _, out var error));
        Assert.StartsWith("line 2:", error);
    }

    [Fact]
    public void An_unsorted_script_of_200k_events_parses_fast_into_a_stable_time_order()
    {
        const int count = 200_000;
        var random = new Random(5);
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < count; i++)
        {
            // Many events share a time; x records the order they were written in.
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{random.Next(0, 5000) / 100.0} move {i} 1\n");
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(InputScript.TryParse(text.ToString(), out var script, out var error), error);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"parsing took {clock.Elapsed.TotalMilliseconds:0} ms");

        var events = script.Events;
        Assert.Equal(count, events.Count);
        for (var i = 1; i < count; i++)
        {
            // Equal times must keep rising x, which is the order of writing. Values up to 200,000
            // are exact in a float, so the comparison is reliable.
            Assert.True(events[i - 1].Time < events[i].Time
                || (events[i - 1].Time == events[i].Time && events[i - 1].Position.X < events[i].Position.X), $"event {i} is out of order");
        }
    }

    /// <summary>A reader without end, like /dev/zero or a pipe that never closes; counts what was taken.</summary>
    private sealed class EndlessReader(string repeated) : TextReader
    {
        public long Taken { get; private set; }

        /// <summary>
        /// Fills the whole request and never returns 0, the sign of the end, so a caller that reads
        /// to the end would hang. Taken carries the position in the repeated text over from one
        /// call to the next.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++) buffer[index + i] = repeated[(int)((Taken + i) % repeated.Length)];
            Taken += count;
            return count;
        }
    }

    /// <summary>
    /// The two cases hit different limits: the first never ends its line and stops at the line
    /// bound, while the second has short valid lines and can be stopped by the total alone.
    /// </summary>
    [Theory]
    [InlineData("\0", 1_000_000, "line 1 is longer than 1024 characters: \"\\0\\0")]
    [InlineData("0.5 move 1 2\n", 100_000, "the script is longer than")]
    public void A_script_without_end_is_refused_after_a_bounded_read(string repeated, long maxChars, string message)
    {
        var reader = new EndlessReader(repeated);
        Assert.False(InputScript.TryParse(reader, out _, out var error, maxChars));
        Assert.StartsWith(message, error);
        // The 64 K allowance leaves room for a buffer that was filled before the limit was
        // noticed.
        Assert.True(reader.Taken <= maxChars + 64 * 1024, $"read {reader.Taken} characters");
    }

    /// <summary>
    /// The limit applies to the escaped text, dots included. With the 7 characters of "1 jump ", 73
    /// more make exactly 80 and stay whole; 74 would make 81, so 70 are kept and "..." added. An
    /// escape is not cut in half: 8 + 17 * 4 + 3 = 79, and an 18th "\x02" would give 83.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        // A megabyte on one line: refused at the line bound, quoted in 80 characters.
        { "1 down 1 1 " + new string('x', 1_000_000), "1 down 1 1 " + new string('x', 66) + "..." },
        { "1 jump\u0001\u001b[2J \"quoted\" \\ 漢字", "1 jump\\x01\\x1B[2J \\\"quoted\\\" \\\\ 漢字" },
        { "1 jump " + new string('y', 73), "1 jump " + new string('y', 73) },
        { "1 jump " + new string('y', 74), "1 jump " + new string('y', 70) + "..." },
        { "1 jump\t" + new string('\u0002', 40), "1 jump\\t" + string.Concat(Enumerable.Repeat("\\x02", 17)) + "..." },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_quoted_in_at_most_80_characters_with_invisible_ones_escaped(string line, string quoted)
    {
        Assert.False(InputScript.TryParse("0 down 1 1\n" + line + "\n1 up 1 1\n", out _, out var error));
        Assert.NotNull(error);
        // Takes the text between the first quote and the message's last character, which is the
        // closing quote. Quotes inside the echo are no trouble, since the search stops at the
        // first.
        var echo = error[(error.IndexOf('"') + 1)..^1];
        Assert.Equal(quoted, echo);
        Assert.True(echo.Length <= InputScript.MaxEchoLength, $"{echo.Length} characters quoted");
        Assert.StartsWith("line 2", error);
    }

    [Fact]
    public void Formatting_reads_back_the_same_events_in_time_order()
    {
        var script = new InputScript();
        // Added later in time than the next event, so the last assertion shows that the order
        // comes from the time and not from the calls to Add.
        script.Add(new InputEvent(1.5, InputEventKind.PointerMove, new Vector2(10, 20)));
        script.Add(new InputEvent(0.25, InputEventKind.PointerDown, new Vector2(5, 6)));
        script.Add(new InputEvent(2, InputEventKind.KeyDown, default, Key.D));
        script.Add(new InputEvent(2.5, InputEventKind.Wheel, new Vector2(30, 40), Key.None, 2f));

        Assert.True(InputScript.TryParse(script.ToText(), out var back, out _));
        Assert.Equal(script.Events, back.Events);
        Assert.Equal(0.25, back.Events[0].Time);
    }

    /// <summary>
    /// In the second case the screen is twice the reference size: x is 640 * 2 = 1280, and y is
    /// 1440 - 180 * 2 = 1080.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 180, 640, 540)]
    [InlineData(2560, 1440, 640, 180, 1280, 1080)]
    [InlineData(1280, 720, 0, 720, 0, 0)]
    public void Reference_points_map_to_the_screen_with_y_up(int w, int h, float rx, float ry, float sx, float sy)
    {
        var screen = new ScreenInfo { Width = w, Height = h };
        var s = InputScript.ToScreen(new Vector2(rx, ry), screen);
        Assert.Equal(new Vector2(sx, sy), s);
        Assert.Equal(new Vector2(rx, ry), InputScript.FromScreen(s, screen));
    }

    [Fact]
    public void Playback_applies_events_when_their_time_comes()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // The key line is written last but is due at 0.1 s, so it must be sorted forward to land
        // in the same frame as the press.
        Assert.True(InputScript.TryParse("0.1 down 100 100\n0.2 move 200 100\n0.3 up 200 100\n0.1 key A down", out var script, out _));
        var player = new InputScriptPlayer(script);
        var seen = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            player.Apply(world);
            world.Tick(1f / 60f);
            if (world.Input.PointerPressed) seen.Add($"pressed@{world.Clock.FrameCount}");
            if (world.Input.PointerReleased) seen.Add($"released@{world.Clock.FrameCount}");
            if (world.Input.WasKeyPressed(Key.A)) seen.Add($"A@{world.Clock.FrameCount}");
        }

        // 0.1 s is reached after frame 6; the events land in frame 7.
        Assert.Equal(new[] { "pressed@7", "A@7", "released@19" }, seen);
        Assert.True(player.Finished);
        // Script y 100 counts from the top, so on the 720 high screen it becomes 720 - 100 = 620.
        Assert.Equal(new Vector2(200, 620), world.Input.PointerPosition);
    }

    [Fact]
    public void A_recorded_play_replays_to_the_same_pointer_trace()
    {
        var writer = new StringWriter();
        var traceLive = new List<Vector2>();
        var wheelLive = new List<float>();
        using (var world = new World())
        {
            var recorder = new InputScriptRecorder(writer);
            var keys = new bool[(int)Key.Count];
            for (var i = 0; i < 40; i++)
            {
                var down = i is >= 5 and < 30;
                var pos = new Vector2(300 + i * 7, 200 + i * 3);
                keys[(int)Key.W] = i is >= 10 and < 12;
                // One turn of the wheel comes while the pointer is held and one after its release,
                // so both states are recorded.
                var wheel = i is 20 or 33 ? -1.5f : 0f;
                // Observed before the tick with the same values the world is given below, so the
                // recorded times match the moment Apply will see in the replay.
                recorder.Observe(world, down, pos, keys, wheel);
                world.Input.SetPointer(down, pos);
                world.Input.SetKey(Key.W, keys[(int)Key.W]);
                world.Input.AddScrollWheel(wheel);
                world.Tick(1f / 60f);
                // The position counts while the pointer is held; other frames are stored as zero,
                // so a move with the pointer up makes no difference.
                traceLive.Add(world.Input.PointerHeld ? world.Input.PointerPosition : Vector2.Zero);
                wheelLive.Add(world.Input.ScrollWheel);
            }
        }

        Assert.True(InputScript.TryParse(writer.ToString(), out var script, out var error), error);
        var traceReplay = new List<Vector2>();
        var wheelReplay = new List<float>();
        using (var world = new World())
        {
            var player = new InputScriptPlayer(script);
            for (var i = 0; i < 40; i++)
            {
                player.Apply(world);
                world.Tick(1f / 60f);
                traceReplay.Add(world.Input.PointerHeld ? world.Input.PointerPosition : Vector2.Zero);
                wheelReplay.Add(world.Input.ScrollWheel);
            }
        }

        // Two non-zero frames out of 40 show that the wheel is cleared after its frame, and that
        // the comparison below is not between two empty traces.
        Assert.Equal(2, wheelLive.Count(w => w != 0f));
        Assert.Equal(wheelLive, wheelReplay);

        Assert.Equal(traceLive.Count, traceReplay.Count);
        // Positions pass through text and a change of coordinates, so they are compared within a
        // tenth of a pixel and not exactly.
        for (var i = 0; i < traceLive.Count; i++)
            Assert.True(Vector2.Distance(traceLive[i], traceReplay[i]) < 0.1f, $"frame {i}: {traceLive[i]} vs {traceReplay[i]}");
    }
}
