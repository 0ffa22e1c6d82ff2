namespace Domeworks.Engine;

/// <summary>A piece of work that may run off the game thread. It must not touch the world or the scene.</summary>
public interface IBackgroundJob
{
    void Run();
}

/// <summary>
/// Where game logic hands work that need not hold up the frame. Jobs run one at a time, in the order they
/// were posted. Game code never starts threads of its own: tests run every job at once on the caller's
/// thread, the game on one background worker.
/// </summary>
public interface IBackgroundWork : IDisposable
{
    /// <summary>True when a job has already run by the time <see cref="Post"/> returns.</summary>
    bool RunsInline { get; }

    void Post(IBackgroundJob job);

    /// <summary>Blocks until every job posted so far has run.</summary>
    void WaitIdle();
}
