/*
 * Keeps the state of one coroutine between frames: its stack of enumerators and what it waits for,
 * which RoutineRunner sets and reads as it steps it.
 */
using System.Collections;

namespace Domeworks.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Frame,
        Until,
        While,
        Other,
    }

    /// <summary>A routine that never ran (its owner was inactive).</summary>
    public static readonly Routine Finished = new(null, null) { IsRunning = false };

    /// <summary>
    /// The top is the innermost enumerator; when it ends it is popped and the one below resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(IEnumerator? body, Component? owner)
    {
        Owner = owner;
        if (body is not null) Stack.Push(body);
        IsRunning = body is not null;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; }

    internal WaitKind Wait { get; set; }
    internal double ResumeAt { get; set; }
    internal int ResumeFrame { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal Routine? Other { get; set; }
    internal int LastSteppedFrame { get; set; } = -1;

    /// <summary>
    /// Marks and empties the routine; its runner drops it from the list at the end of its next
    /// Update.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Other = null;
    }
}
