/*
 * Drives coroutines by stepping their enumerators and recording what each one waits for. Start
 * steps a routine at once and lists it if it is still running; Update then asks IsDue for each
 * listed routine and calls Step when its wait is over. Stopping sets a flag on the routine, and
 * the list shrinks only at the end of Update, so indexes stay valid while routines start and stop
 * one another.
 */
using System.Collections;

namespace Domeworks.Engine;

/// <summary>Runs routines after Update each frame. A routine's first segment runs when it is started.</summary>
public sealed class RoutineRunner
{
    // Frame times are floats: five frames of 0.02 s must count as the 0.1 s they were meant to be.
    private const double TimeEpsilon = 1e-5;

    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <summary>Starts a routine owned by nobody (it runs until it ends or is stopped).</summary>
    public Routine Start(IEnumerator body) => Start(body, null);

    /// <summary>
    /// A routine that ends or fails in its first segment comes back with IsRunning false and is
    /// never listed.
    /// </summary>
    internal Routine Start(IEnumerator body, Component? owner)
    {
        var routine = new Routine(body, owner);
        Step(routine);
        if (routine.IsRunning) _running.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // Entries stay in the list after Stop, so this can be called from inside a routine while
        // Update iterates; until then Count still includes them.
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner) _running[i].Stop();
        }
    }

    internal void Update()
    {
        var frame = _world.Clock.FrameCount;
        // Routines started by a step are appended past this count, so they already had their first
        // segment and are not visited again in this pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine started earlier in the same frame has already run a segment; without the
            // frame check, a yield of null would resume in the frame it was made.
            if (!r.IsRunning || r.LastSteppedFrame == frame) continue;
            if (r.Owner is not null && Component.IsGone(r.Owner))
            {
                r.Stop();
                continue;
            }

            if (IsDue(r, frame)) Step(r);
        }

        // Compact without allocating.
        var write = 0;
        // Reads up to the current Count, not the earlier one, so routines started during the loop
        // are kept. With A, stopped B and C, C moves to slot 1 and the last slot is cut.
        for (var read = 0; read < _running.Count; read++)
        {
            if (_running[read].IsRunning) _running[write++] = _running[read];
        }

        _running.RemoveRange(write, _running.Count - write);
    }

    /// <summary>
    /// A wait of 0.1 s begun at time 2.0 is due from about 2.09999, because the tolerance is
    /// subtracted. NextFrame falls to the default and is due at once, as Update has already ruled
    /// out a second step in the frame.
    /// </summary>
    private bool IsDue(Routine r, int frame) => r.Wait switch
    {
        Routine.WaitKind.ScaledTime => _world.Clock.Time >= r.ResumeAt - TimeEpsilon,
        Routine.WaitKind.RealTime => _world.Clock.UnscaledTime >= r.ResumeAt - TimeEpsilon,
        Routine.WaitKind.Frame => frame >= r.ResumeFrame,
        Routine.WaitKind.Until => SafeCondition(r, true),
        Routine.WaitKind.While => !SafeCondition(r, false),
        Routine.WaitKind.Other => r.Other is null || !r.Other.IsRunning,
        _ => true,
    };

    /// <summary>
    /// A throwing condition stops the routine. The caller picks the failValue that makes IsDue
    /// true, and the Step that follows does nothing, since its loop requires IsRunning.
    /// </summary>
    private bool SafeCondition(Routine r, bool failValue)
    {
        try
        {
            return r.Condition?.Invoke() ?? true;
        }
        catch (Exception ex)
        {
            r.Stop();
            _world.Report(ex, "Routine wait condition");
            return failValue;
        }
    }

    private void Step(Routine r)
    {
        r.LastSteppedFrame = _world.Clock.FrameCount;
        // Loops until the routine really has to wait, so waits that are already over, nested
        // enumerators and finished ones are handled within the same frame.
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                r.Stop();
                _world.Report(ex, $"Routine of {(r.Owner is null ? "engine" : r.Owner.ToString())}");
                return;
            }

            // The body may have stopped its own routine during MoveNext, which emptied the stack,
            // so this must come before Pop.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.Stop();
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledTime;
                    r.ResumeAt = _world.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.ResumeAt = _world.Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForFrames f:
                    if (f.Frames <= 0) continue;
                    r.Wait = Routine.WaitKind.Frame;
                    // A wait of 3 frames made in frame 10 resumes in frame 13.
                    r.ResumeFrame = _world.Clock.FrameCount + f.Frames;
                    return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Wait = Routine.WaitKind.Until;
                    r.Condition = u.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    r.Wait = Routine.WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                // Runs the nested enumerator as part of this routine, with its first segment now;
                // a yielded Routine, in contrast, runs on its own and is just waited for.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Wait = Routine.WaitKind.Other;
                    r.Other = other;
                    return;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
