namespace Domeworks.Engine;

/// <summary>
/// One background thread that runs posted jobs in order. Posting allocates nothing once the queue has grown,
/// and wakes the thread only when it sleeps, so a burst of jobs costs one wake. A job that throws is the
/// job's own fault: the worker carries on with the next one. Disposing runs what is still queued first.
/// </summary>
public sealed class BackgroundWorker : IBackgroundWork
{
    private readonly Queue<IBackgroundJob> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private bool _running;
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
            if (_sleeping) Monitor.PulseAll(_gate);
        }
    }

    public void WaitIdle()
    {
        lock (_gate)
        {
            _idleWaiters++;
            try
            {
                while (_queue.Count > 0 || _running) Monitor.Wait(_gate);
            }
            finally
            {
                _idleWaiters--;
            }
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
                _running = false;
                if (_queue.Count == 0 && _idleWaiters > 0) Monitor.PulseAll(_gate);
                while (_queue.Count == 0 && !_stopping)
                {
                    _sleeping = true;
                    Monitor.Wait(_gate);
                    _sleeping = false;
                }

                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
                _running = true;
            }

            try
            {
                job.Run();
            }
            catch (Exception)
            {
                // A failing job must not end the worker; jobs keep their own errors.
            }
        }
    }
}
