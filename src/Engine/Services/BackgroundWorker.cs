namespace Domeworks.Engine;

/// <summary>
/// One background thread that runs posted jobs in order. Posting allocates nothing once the queue has grown.
/// A job that throws is the job's own fault: the worker carries on with the next one. Disposing runs what
/// is still queued first.
/// </summary>
public sealed class BackgroundWorker : IBackgroundWork
{
    private readonly Queue<IBackgroundJob> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private int _running;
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
            Monitor.PulseAll(_gate);
        }
    }

    public void WaitIdle()
    {
        lock (_gate)
        {
            while (_queue.Count > 0 || _running > 0) Monitor.Wait(_gate);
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
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
                _running = 1;
            }

            try
            {
                job.Run();
            }
            catch (Exception)
            {
                // A failing job must not end the worker; jobs keep their own errors.
            }
            finally
            {
                lock (_gate)
                {
                    _running = 0;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
