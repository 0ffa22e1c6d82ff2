namespace Domeworks.Engine;

/// <summary>
/// One background thread that runs posted jobs in order, one at a time. Posting allocates nothing once the
/// queue has grown, and wakes the thread only when it sleeps, so a burst of jobs costs one wake. A caller of
/// <see cref="WaitIdle"/> runs the jobs the thread has not taken yet itself, so it never waits for the thread
/// to be scheduled, only for the job in hand. A job that throws is the job's own fault: the rest still run.
/// Disposing runs what is still queued first.
/// </summary>
public sealed class BackgroundWorker : IBackgroundWork
{
    private readonly Queue<IBackgroundJob> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private bool _busy;
    private bool _sleeping;
    private int _idleWaiters;
    private bool _stopping;

    public BackgroundWorker(string name = "background work")
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public bool RunsInline => false;

    public void Post(IBackgroundJob job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            _queue.Enqueue(job);
            if (_sleeping && !_busy) Monitor.PulseAll(_gate);
        }
    }

    public void WaitIdle()
    {
        while (true)
        {
            IBackgroundJob job;
            lock (_gate)
            {
                if (_queue.Count == 0 && !_busy) return;
                if (_busy)
                {
                    _idleWaiters++;
                    Monitor.Wait(_gate);
                    _idleWaiters--;
                    continue;
                }

                job = _queue.Dequeue();
                _busy = true;
            }

            Run(job);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping) return;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    private void Loop()
    {
        while (true)
        {
            IBackgroundJob job;
            lock (_gate)
            {
                while ((_queue.Count == 0 || _busy) && !(_stopping && _queue.Count == 0 && !_busy))
                {
                    _sleeping = true;
                    Monitor.Wait(_gate);
                    _sleeping = false;
                }

                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
                _busy = true;
            }

            Run(job);
        }
    }

    private void Run(IBackgroundJob job)
    {
        try
        {
            job.Run();
        }
        catch (Exception)
        {
            // A failing job must not stop the others; jobs keep their own errors.
        }
        finally
        {
            lock (_gate)
            {
                _busy = false;
                // Whoever waits for the end of this job: a caller of WaitIdle, or the thread with more to do.
                if (_idleWaiters > 0 || (_sleeping && _queue.Count > 0)) Monitor.PulseAll(_gate);
            }
        }
    }
}
