/*
 * Tests the controls over a running tween: kill, complete, pause, delay, speed-based length,
 * unscaled time, and the calls on Tweens that act on a target or on everything. Tests create
 * tweens first, advance them with Run, use one control, and then usually run on to show that
 * nothing more happens. Callback counters catch a callback that runs twice or not at all. The
 * second class covers callbacks that throw, and builds its worlds inside the tests because each
 * needs its own rethrow setting.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Tweening;

public sealed class TweenControlTests : IDisposable
{
    private readonly TweenWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 10f)]
    public void Kill_stops_where_it_stands_and_complete_jumps_to_the_end(bool complete, float expected)
    {
        var box = new Box();
        int completions = 0, kills = 0;
        var tween = box.To(10f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        _w.Run(0.5f);
        Assert.Equal(5f, box.V, 4);

        if (complete) tween.Complete();
        else tween.Kill();
        // Time goes on after the tween has ended, to show that nothing moves the box any more.
        _w.Run(1f);

        Assert.Equal(expected, box.V, 4);
        Assert.Equal(complete ? 1 : 0, completions);
        // OnKill runs in both cases: a completed tween is also removed, so the kill callback marks
        // the end of its life however it came.
        Assert.Equal(1, kills);
        Assert.False(tween.IsAlive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);

        // Calls on a dead tween must do nothing, so a stored reference can be used late without a
        // second round of callbacks.
        tween.Complete();
        tween.Kill();
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(1, kills);
    }

    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 20f)]
    public void Completing_an_endless_tween_ends_its_current_loop(LoopType type, float expected)
    {
        var box = new Box();
        var completions = 0;
        var tween = box.To(10f, 1f).SetLoops(-1, type).OnComplete(() => completions++);
        // 1.25 s lies in the second loop. That loop ends at 10 for Restart, at 0 for Yoyo, which
        // is on its way back, and at 20 for Incremental.
        _w.Run(1.25f);

        tween.Complete();

        Assert.Equal(expected, box.V, 4);
        Assert.Equal(1, completions);
        Assert.False(tween.IsAlive);
    }

    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var box = new Box();
        var started = 0;
        box.To(10f, 1f).SetDelay(0.5f).OnStart(() => started++);
        _w.Run(0.25f);
        // Changed while the delay still runs, so a start value read at creation would show up as 0
        // instead of 6.
        box.V = 6f;
        _w.Run(0.25f);
        // The delay ends exactly here: the start value is taken and OnStart runs, but no progress
        // has been made. Half of the way from 6 to 10 then gives 8.
        Assert.Equal(6f, box.V);
        Assert.Equal(1, started);

        _w.Run(0.5f);
        Assert.Equal(8f, box.V, 4);
        _w.Run(0.5f);
        Assert.Equal(10f, box.V);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Completing_during_the_delay_starts_from_the_current_value_and_lands_on_the_end()
    {
        var box = new Box(3f);
        var log = new List<string>();
        var tween = box.To(10f, 1f).SetDelay(5f).OnStart(() => log.Add($"start {box.V}")).OnComplete(() => log.Add($"done {box.V}"));
        _w.Run(1f);

        tween.Complete();

        // Start runs before the first write and therefore sees 3. The delay being skipped does not
        // skip OnStart.
        Assert.Equal(new[] { "start 3", "done 10" }, log);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var box = new Box();
        // Built with Tweens.To and no SetEase, so the library's own default applies. OutQuad at
        // half time is 1 - 0.5^2 = 0.75.
        var tween = Tweens.To(() => box.V, x => box.V = x, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _w.Run(0.5f);
        Assert.Equal(0.75f, box.V, 5);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_its_delay()
    {
        var box = new Box();
        var tween = box.To(10f, 1f).SetDelay(0.5f);
        tween.Pause();
        _w.Run(2f);
        Assert.Equal(0f, box.V);
        Assert.False(tween.IsPlaying);

        tween.Play();
        // The 2 s spent paused used up none of the delay, so this second is 0.5 s of delay and 0.5
        // s of movement.
        _w.Run(1f);
        Assert.Equal(5f, box.V, 4);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_and_a_kill_cancels_it()
    {
        var times = new List<double>();
        Tweens.DelayedCall(0.75f, () => times.Add(_w.Now));
        // The -1 would appear in the list if the call ran in spite of being killed at 0.25 s.
        var cancelled = Tweens.DelayedCall(0.5f, () => times.Add(-1));
        _w.Run(0.25f);
        cancelled.Kill();
        _w.Run(2f);
        Assert.Equal(new[] { 0.75 }, times);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed_measured_when_the_tween_starts()
    {
        var t = _w.NewTransform();
        var tween = t.MoveTo(new Vector3(10f, 0f, 0f), 5f).SetSpeedBased().SetEase(Ease.Linear);
        var arrived = -1.0;
        tween.OnComplete(() => arrived = _w.Now);

        _w.Run(1.75f);
        // 10 units at 5 units per second take 2 s, so 1.75 s covers 8.75.
        Assert.Equal(2f, tween.Duration, 5);
        Assert.Equal(8.75f, t.Position.X, 4);
        Assert.Equal(-1.0, arrived);
        _w.Run(0.25f);
        Assert.Equal(2.0, arrived, 6);
        Assert.Equal(10f, t.Position.X);

        // With a delay the distance is the one left when the delay ends.
        t.Position = Vector3.Zero;
        var late = t.MoveTo(new Vector3(10f, 0f, 0f), 5f).SetSpeedBased().SetDelay(1f).SetEase(Ease.Linear);
        // The distance is not known before the delay ends, so the duration is still 0.
        Assert.Equal(0f, late.Duration);
        _w.Run(0.5f);
        // Moved half a second before the delay ends: 5 units are left then, which makes a duration
        // of 1 s, and the tween ends exactly at the end of the next Run.
        t.Position = new Vector3(5f, 0f, 0f);
        _w.Run(1.5f);
        Assert.Equal(1f, late.Duration, 5);
        Assert.False(late.IsAlive);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Unscaled_tweens_advance_while_time_is_stopped_and_scaled_ones_wait()
    {
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f);
        unscaled.To(1f, 1f).SetUnscaled();
        var call = 0;
        Tweens.DelayedCall(0.5f, () => call++, unscaled: true);

        // With the scale at 0, scaled time stands still while the frames go on, so only the
        // unscaled tween and the unscaled call advance.
        Time.TimeScale = 0f;
        _w.Run(0.5f);

        Assert.Equal(0f, scaled.V);
        Assert.Equal(0.5f, unscaled.V, 5);
        Assert.Equal(1, call);

        Time.TimeScale = 1f;
        _w.Run(0.5f);
        Assert.Equal(0.5f, scaled.V, 5);
        Assert.Equal(1f, unscaled.V);
    }

    [Fact]
    public void Kill_by_target_kills_only_that_targets_tweens_including_inside_sequences()
    {
        var a = _w.NewTransform("a");
        var b = _w.NewTransform("b");
        var moveA = a.MoveTo(Vector3.One, 1f);
        var scaleA = a.ScaleTo(2f, 1f);
        var moveB = b.MoveTo(Vector3.One, 1f);
        var inner = a.MoveLocalYTo(5f, 1f);
        var other = new Box();
        var sequence = Tweens.Sequence().Append(inner).Join(other.To(1f, 1f));
        _w.Run(0.25f);
        Assert.True(Tweens.IsTweening(a));

        // The count of 3 is moveA, scaleA and the inner tween held by the sequence. The sequence
        // itself does not belong to this target and goes on with its other child.
        Assert.Equal(3, Tweens.Kill(a));

        Assert.False(moveA.IsAlive);
        Assert.False(scaleA.IsAlive);
        Assert.False(inner.IsAlive);
        Assert.True(moveB.IsAlive);
        Assert.True(sequence.IsAlive);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
        // Taken after the kill, so a tween of a that was still running would move it away from
        // here during the next second.
        var heldA = a.Position;
        _w.Run(1f);
        Assert.Equal(heldA, a.Position);
        Assert.Equal(Vector3.One, b.Position);
        Assert.Equal(1f, other.V);
    }

    [Fact]
    public void Kill_by_target_can_complete_instead()
    {
        var t = _w.NewTransform();
        var done = 0;
        t.MoveTo(new Vector3(3f, 0f, 0f), 1f).OnComplete(() => done++);
        _w.Run(0.25f);

        // Unlike a plain kill, this takes the tween to its end value and runs OnComplete before
        // removing it.
        Tweens.Kill(t, complete: true);

        Assert.Equal(new Vector3(3f, 0f, 0f), t.Position);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_empties_the_runner()
    {
        var box = new Box();
        box.To(1f, 1f);
        Tweens.Sequence().Append(new Box().To(1f, 1f));
        Tweens.DelayedCall(1f, () => box.V = 99f);
        // The child inside the sequence is not counted, so there is one tween, one sequence and
        // one delayed call.
        Assert.Equal(3, Tweens.ActiveCount);

        Tweens.KillAll();
        // Long enough for the killed call to have come due; it would have left 99 in the box.
        _w.Run(2f);

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0f, box.V);
    }

    [Fact]
    public void Tweens_made_in_a_tween_callback_first_advance_on_the_next_frame()
    {
        var first = new Box();
        var second = new Box();
        first.To(1f, 0.25f).OnComplete(() => second.To(1f, 1f));

        _w.Run(0.25f);
        Assert.Equal(1f, first.V);
        // The new tween is already counted but still at 0: it does not share the frame that
        // created it, so its first step is a whole frame later.
        Assert.Equal(0f, second.V);
        Assert.Equal(1, Tweens.ActiveCount);

        _w.Run(0.25f);
        Assert.Equal(0.25f, second.V, 5);
    }

    [Fact]
    public void Steady_playing_allocates_nothing()
    {
        var t = _w.NewTransform();
        var u = _w.NewTransform("u");
        var box = new Box();
        box.To(1f, 100f).SetLoops(-1, LoopType.Yoyo);
        t.MoveTo(Vector3.One, 100f);
        t.RotateTo(new Vector3(0f, 720f, 0f), 100f, RotateMode.Beyond360);
        u.MoveAlongPath(new[] { Vector3.One, new Vector3(2f, 0f, 1f), new Vector3(5f, 1f, 0f) }, 100f);
        u.ShakeScale(100f);
        u.PunchRotation(new Vector3(0f, 30f, 0f), 100f);
        Tweens.Sequence().Append(new Box().To(1f, 1f)).AppendCallback(() => { }).Append(new Box().To(2f, 1f)).SetLoops(-1, LoopType.Yoyo);
        var runner = _w.World.Tweens;
        // Twenty updates first, so that work done only once, such as starting the tweens, falls
        // outside the measurement. The runner is called directly to leave the rest of the world's
        // tick out of it.
        for (var i = 0; i < 20; i++) runner.Update(0.1f, 0.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 200 updates of 0.1 s are 20 s, so the 2 s sequence passes many loop edges and callbacks
        // while measured, and the 100 s tweens stay in play.
        for (var i = 0; i < 200; i++) runner.Update(0.1f, 0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Six tweens and one sequence. If one had ended early, the zero above would have been
        // measured on less work.
        Assert.Equal(7, runner.ActiveCount);
    }
}

/// <summary>
/// Covers both ways a throwing callback is handled: logged with only its tween killed, or thrown
/// out of the tick to the caller. The tween is dead afterwards in both.
/// </summary>
public sealed class TweenCallbackFailureTests
{
    [Fact]
    public void A_throwing_callback_is_reported_and_kills_only_its_tween()
    {
        using var w = new TweenWorld(rethrow: false);
        var bad = new Box();
        var good = new Box();
        var completions = 0;
        // Throws on its first update, long before the end, so OnComplete must never run.
        var failing = bad.To(1f, 1f).OnUpdate(() => throw new InvalidDataException("boom")).OnComplete(() => completions++);
        good.To(1f, 1f);

        w.Run(1f);

        Assert.False(failing.IsAlive);
        Assert.Equal(0, completions);
        // One error, not one for each frame, because the tween is gone after the first throw.
        Assert.Equal(1, w.World.Capture.ErrorCount);
        Assert.Contains(w.World.Capture.TextsAt(LogLevel.Error), line => line.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1f, good.V);
    }

    [Fact]
    public void Under_test_settings_the_failure_surfaces_from_the_tick()
    {
        using var w = new TweenWorld(rethrow: true);
        var box = new Box();
        var tween = box.To(1f, 0.25f).OnComplete(() => throw new InvalidDataException("boom"));

        // The callback's own exception arrives wrapped, as the inner exception. Assert.Throws
        // accepts only the exact outer type.
        var ex = Assert.Throws<InvalidOperationException>(() => w.Run(0.25f));

        Assert.IsType<InvalidDataException>(ex.InnerException);
        Assert.False(tween.IsAlive);
        // A further run must not throw again, which shows that the failed tween was removed and
        // the runner still works.
        w.Run(0.25f);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
