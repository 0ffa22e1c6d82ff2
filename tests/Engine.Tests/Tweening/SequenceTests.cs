/*
 * Tests how a sequence lays its children out in time, loops, nests, completes and takes over the
 * tweens put into it. A test builds the sequence first, then moves the clock with _w.Run and
 * compares the boxes with the positions expected at that moment. Logged adds callbacks that write
 * to _events and _updates, so order and update counts can be checked as well as values. The build
 * must come before the first Run, because a started sequence refuses changes.
 */
namespace Domeworks.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenWorld _w = new();
    private readonly List<string> _events = new();

    public void Dispose() => _w.Dispose();

    private readonly Dictionary<string, int> _updates = new();

    /// <summary>
    /// Records a start as name+time and an end as name-time, both in world time, so a list of
    /// events shows order and moment together. Updates are only counted, which keeps them out of
    /// that list.
    /// </summary>
    private Tween Logged(Box box, string name, float duration) => box.To(1f, duration)
        .OnStart(() => _events.Add($"{name}+{_w.Now}"))
        .OnUpdate(() => _updates[name] = _updates.GetValueOrDefault(name) + 1)
        .OnComplete(() => _events.Add($"{name}-{_w.Now}"));

    [Fact]
    public void Append_join_insert_interval_and_callback_lay_out_the_timeline()
    {
        Box a = new(), b = new(), c = new(), d = new();
        var sequence = Tweens.Sequence()
            .Append(Logged(a, "a", 1f))
            .Join(Logged(b, "b", 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _events.Add($"cb@{_w.Now}"))
            .Append(Logged(c, "c", 1f))
            .Insert(0.25f, Logged(d, "d", 0.5f))
            .OnComplete(() => _events.Add($"seq@{_w.Now}"));

        // a fills 0 to 1 and b joins it at 0; the interval moves the end to 1.5, where the
        // callback sits; c then runs to 2.5. d is inserted at 0.25 to 0.75 and does not lengthen
        // anything.
        Assert.Equal(2.5f, sequence.Duration, 5);
        // The four children are no longer counted on their own, only the sequence that holds them.
        Assert.Equal(1, Tweens.ActiveCount);

        // Twelve frames reach 3 s, two past the end, so a late extra event or update would show up
        // in the lists.
        for (var frame = 1; frame <= 12; frame++)
        {
            _w.Run(0.25f);
            var t = frame * 0.25f;
            if (t <= 2.5f)
            {
                Assert.Equal(Math.Clamp(t, 0f, 1f), a.V, 4);
                Assert.Equal(Math.Clamp(t / 0.5f, 0f, 1f), b.V, 4);
                Assert.Equal(Math.Clamp((t - 0.25f) / 0.5f, 0f, 1f), d.V, 4);
                Assert.Equal(Math.Clamp(t - 1.5f, 0f, 1f), c.V, 4);
            }
        }

        // A child that begins exactly on a frame starts in that frame with no progress yet: d
        // starts at 0.25 and so gets three updates (0.25, 0.5, 0.75), and c gets five from 1.5 to
        // 2.5.
        Assert.Equal(
            new[] { "a+0.25", "b+0.25", "d+0.25", "b-0.5", "d-0.75", "a-1", "cb@1.5", "c+1.5", "c-2.5", "seq@2.5" },
            _events);
        // Children update only on the frames they play: a finished child is left alone.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 4, ["b"] = 2, ["d"] = 3, ["c"] = 5 }, _updates);
        Assert.False(sequence.IsAlive);
    }

    [Fact]
    public void Prepend_interval_and_delay_push_the_timeline_later()
    {
        var box = new Box();
        var sequence = Tweens.Sequence().Append(box.To(1f, 1f)).PrependInterval(0.5f).SetDelay(0.25f);
        // The prepended interval is part of the timeline and counts in Duration; the delay lies
        // before it and counts only in TotalDuration.
        Assert.Equal(1.5f, sequence.Duration, 5);
        Assert.Equal(1.75f, sequence.TotalDuration, 5);

        // 0.25 s of delay plus 0.5 s of interval: the child has only just been reached and still
        // holds 0.
        _w.Run(0.75f);
        Assert.Equal(0f, box.V);
        _w.Run(0.5f);
        Assert.Equal(0.5f, box.V, 4);
        _w.Run(0.5f);
        Assert.Equal(1f, box.V);
        Assert.False(sequence.IsAlive);
    }

    // x: 0 -> 1 then on to 2 (the second tween reads its start when reached), 1 s each; two loops of 2 s,
    // sampled at 0.5, 1.5, 2 (the loop edge), 2.5 and 3.5 s.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1.5f, 0f, 0.5f, 1.5f }, 2f)]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1.5f, 2f, 1.5f, 0.5f }, 0f)]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1.5f, 2f, 2.5f, 3.5f }, 4f)]
    public void Sequence_loops(LoopType type, float[] expected, float final)
    {
        var box = new Box();
        var done = 0;
        Tweens.Sequence().Append(box.To(1f, 1f)).Append(box.To(2f, 1f)).SetLoops(2, type).OnComplete(() => done++);
        // These are the gaps between the sample times, since Run takes a length and not a point in
        // time.
        var steps = new[] { 0.5f, 1f, 0.5f, 0.5f, 1f };
        for (var i = 0; i < expected.Length; i++)
        {
            _w.Run(steps[i]);
            Assert.Equal(expected[i], box.V, 4);
        }

        _w.Run(0.5f);
        Assert.Equal(final, box.V, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_nested_looping_sequence_rewinds_with_its_owner_and_its_callback_runs_once_per_pass()
    {
        // Outer loop of 3 s: the inner sequence (x 0 -> 1, then a callback) twice, then y 0 -> 1.
        Box x = new(), y = new();
        var calls = new List<double>();
        var inner = Tweens.Sequence().Append(x.To(1f, 1f)).AppendCallback(() => calls.Add(_w.Now)).SetLoops(2);
        Tweens.Sequence().Append(inner).Append(y.To(1f, 1f)).SetLoops(2);

        // The inner sequence takes 2 s for its two loops, so at 2.5 s y is half way.
        _w.Run(2.5f);
        Assert.Equal(1f, x.V);
        Assert.Equal(0.5f, y.V, 4);

        // At 3.5 s the outer loop has restarted: x is half way through its first inner pass again,
        // and y is back at 0 although its turn has not come.
        _w.Run(1f);
        Assert.Equal(0.5f, x.V, 4);
        Assert.Equal(0f, y.V);

        _w.Run(2.5f);
        Assert.Equal(1f, x.V);
        Assert.Equal(1f, y.V);
        Assert.Equal(new[] { 1.0, 2.0, 4.0, 5.0 }, calls);
    }

    [Fact]
    public void Children_belong_to_the_sequence()
    {
        var box = new Box();
        var kills = 0;
        var child = box.To(1f, 1f).OnKill(() => kills++);
        var sequence = Tweens.Sequence().Append(child);
        Assert.Equal(1, Tweens.ActiveCount);

        // Neither call may have an effect, because the sequence drives the child: the box is at
        // 0.5 after half a second, neither held at 0 nor moved to 1.
        child.Pause();
        child.Complete();
        _w.Run(0.5f);
        Assert.Equal(0.5f, box.V, 4);

        sequence.Kill();
        Assert.False(child.IsAlive);
        Assert.Equal(1, kills);
        _w.Run(1f);
        Assert.Equal(0.5f, box.V, 4);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_it_skips_and_lands_on_every_end()
    {
        Box a = new(), b = new();
        var calls = 0;
        var sequence = Tweens.Sequence().Append(a.To(1f, 1f)).AppendCallback(() => calls++).Append(b.To(3f, 1f));
        _w.Run(0.25f);

        // At 0.25 s the callback at 1 s and the whole of b still lie ahead, so both must be
        // carried out by this call.
        sequence.Complete();

        Assert.Equal(1f, a.V);
        Assert.Equal(3f, b.V);
        Assert.Equal(1, calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_started_tween_or_sequence_cannot_be_rearranged()
    {
        var started = new Box().To(1f, 1f);
        var sequence = Tweens.Sequence().Append(new Box().To(1f, 1f));
        _w.Run(0.25f);

        // Both appends are refused with a warning: this one because the sequence has started, the
        // next because the tween has. The durations stay at 1 and 0, and the refused tween plays
        // on by itself.
        sequence.Append(new Box().To(1f, 5f));
        var other = Tweens.Sequence().Append(started);

        Assert.Equal(1f, sequence.Duration, 5);
        Assert.Equal(0f, other.Duration);
        Assert.True(started.IsAlive);
        Assert.Equal(2, _w.World.Capture.WarningCount);
    }
}
