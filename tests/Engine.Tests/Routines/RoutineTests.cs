/*
 * Checks when routines started on a component resume and what stops them. Each test gets its own
 * world with one host object, and drives time by calling Tick by hand. Steps writes the current
 * frame number into the log at each resume, so the expected strings show both the order and the
 * frame of every segment.
 */
using System.Collections;
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<string> _log = new();
    private readonly Host _host;

    public RoutineTests()
    {
        var obj = new SceneObject("host");
        _host = obj.AddComponent<Host>();
        _world.Add(obj);
    }

    public void Dispose() => _world.Dispose();

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Yields the same wait object on each pass, so a wait must start afresh every time it is
    /// yielded. With count 2 there are three segments: step0, step1 and end.
    /// </summary>
    private IEnumerator Steps(object? wait, int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            _log.Add($"step{i}@{_world.Clock.FrameCount}");
            yield return wait;
        }

        _log.Add($"end@{_world.Clock.FrameCount}");
    }

    [Fact]
    public void First_segment_runs_at_once_and_next_frame_waits_resume_one_frame_later()
    {
        _host.StartRoutine(Steps(null));
        Assert.Equal(new[] { "step0@0" }, _log);
        _world.Tick(0.016f);
        _world.Tick(0.016f);
        // The frame count is 0 until the first tick and already 1 for code resumed during it.
        Assert.Equal(new[] { "step0@0", "step1@1", "end@2" }, _log);
    }

    [Theory]
    [InlineData(1, new[] { "step0@0", "step1@1", "end@2" })]
    [InlineData(3, new[] { "step0@0", "step1@3", "end@6" })]
    [InlineData(0, new[] { "step0@0", "step1@0", "end@0" })]
    public void Waiting_n_frames(int frames, string[] expected)
    {
        // Three frames per wait give resumes at 3 and 6, within the eight ticks. Zero frames does
        // not suspend at all, so the whole routine finishes inside StartRoutine, at frame 0.
        _host.StartRoutine(Steps(new WaitForFrames(frames)));
        for (var i = 0; i < 8; i++) _world.Tick(0.016f);
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Scaled_seconds_stop_with_time_scale_and_real_seconds_do_not()
    {
        var scaled = _host.StartRoutine(Steps(new WaitForSeconds(0.1f), 1));
        var real = _host.StartRoutine(Steps(new WaitForSecondsRealtime(0.1f), 1));
        _log.Clear();
        _world.Clock.TimeScale = 0f;
        // Ten ticks make 0.2 real seconds, past the 0.1 wait, while scaled time stands still.
        for (var i = 0; i < 10; i++) _world.Tick(0.02f);
        Assert.True(scaled.IsRunning);
        Assert.False(real.IsRunning);

        _world.Clock.TimeScale = 1f;
        // Four ticks reach 0.08 scaled seconds, still short of 0.1; the fifth completes it.
        // Nothing was credited during the pause.
        for (var i = 0; i < 4; i++) _world.Tick(0.02f);
        Assert.True(scaled.IsRunning);
        _world.Tick(0.02f);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void Until_condition_and_nested_routines()
    {
        var go = false;
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => go);
            _log.Add("released");
            // Yielding an enumerator runs it to its end before the outer routine goes on.
            yield return Steps(null, 1);
            _log.Add("outer-end");
        }

        _host.StartRoutine(Outer());
        _world.Tick(0.02f);
        Assert.Empty(_log);
        go = true;
        _world.Tick(0.02f);
        // The condition is met in frame 2, where the nested routine also takes its first step. Its
        // end and the outer one both fall in frame 3, with no extra frame for returning to the
        // outer routine.
        _world.Tick(0.02f);
        Assert.Equal(new[] { "released", "step0@2", "end@3" }, _log.Take(3));
        Assert.Equal("outer-end", _log[^1]);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("handle")]
    public void A_routine_stops_with_its_owner_or_its_handle(string how)
    {
        // Ten steps keep the routine far from its natural end, so if it survived the stop, each
        // later tick would add to the log.
        var routine = _host.StartRoutine(Steps(null, 10));
        _world.Tick(0.02f);
        switch (how)
        {
            case "deactivate": _host.SceneObject.SetActive(false); break;
            case "destroy": Component.Destroy(_host.SceneObject); break;
            default: _host.StopRoutine(routine); break;
        }

        var before = _log.Count;
        _world.Tick(0.02f);
        _world.Tick(0.02f);
        Assert.False(routine.IsRunning);
        Assert.Equal(before, _log.Count);
        if (how == "deactivate")
        {
            _host.SceneObject.SetActive(true);
            _world.Tick(0.02f);
            Assert.Equal(before, _log.Count); // stopped for good, not paused
        }
    }

    [Fact]
    public void An_inactive_owner_cannot_start_a_routine()
    {
        _host.SceneObject.SetActive(false);
        // A handle still comes back, but it is not running, and even the first segment, which
        // otherwise runs at once, is left out.
        var r = _host.StartRoutine(Steps(null));
        Assert.False(r.IsRunning);
        Assert.Empty(_log);
    }
}
