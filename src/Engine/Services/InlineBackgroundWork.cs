namespace Domeworks.Engine;

/// <summary>Runs every job at once on the posting thread: deterministic, for tests and tools.</summary>
public sealed class InlineBackgroundWork : IBackgroundWork
{
    public bool RunsInline => true;

    public void Post(IBackgroundJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        job.Run();
    }

    public void WaitIdle()
    {
    }

    public void Dispose()
    {
    }
}
