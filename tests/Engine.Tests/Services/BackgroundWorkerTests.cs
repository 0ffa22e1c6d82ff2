/*
 * Checks that background jobs run in posting order, one at a time, and that disposing finishes the
 * queue. Each Note adds its value to a plain list, so the list shows both the order and any lost
 * job, while two static counters record whether two jobs were ever inside Run together.
 */
namespace Domeworks.Engine.Tests.Services;

public sealed class BackgroundWorkerTests
{
    private static int _inside;
    private static int _overlaps;

    private sealed class Note(List<int> into, int value, bool fail = false) : IBackgroundJob
    {
        public void Run()
        {
            // The worker thread or a caller of WaitIdle runs a job, never both at once.
            if (Interlocked.Increment(ref _inside) != 1) Interlocked.Increment(ref _overlaps);
            try
            {
                if (fail) throw new InvalidOperationException("broken job");
                // The list has no lock; it relies on jobs not overlapping and on WaitIdle or
                // Dispose returning before the test reads it.
                into.Add(value);
                Thread.SpinWait(50);
            }
            finally
            {
                // Must run for a failing job too, or the jobs after it would be counted as
                // overlaps.
                Interlocked.Decrement(ref _inside);
            }
        }
    }

    [Fact]
    public void Jobs_run_in_order_one_at_a_time_and_a_failing_one_does_not_stop_the_rest()
    {
        var seen = new List<int>();
        using var worker = new BackgroundWorker();
        for (var round = 0; round < 3; round++)
        {
            // Job 250 throws before it adds its value, so each round adds 499 values, not 500.
            for (var i = 0; i < 500; i++) worker.Post(new Note(seen, round * 1000 + i, fail: i == 250));
            worker.WaitIdle();
            Assert.Equal(499 * (round + 1), seen.Count);
        }

        var expected = Enumerable.Range(0, 3).SelectMany(r => Enumerable.Range(0, 500).Where(i => i != 250).Select(i => r * 1000 + i));
        Assert.Equal(expected, seen);
        Assert.Equal(0, _overlaps);
        Assert.False(worker.RunsInline);
    }

    [Fact]
    public void Disposing_runs_what_is_still_queued_and_then_refuses_new_jobs()
    {
        var seen = new List<int>();
        var worker = new BackgroundWorker();
        for (var i = 0; i < 200; i++) worker.Post(new Note(seen, i));
        // No WaitIdle comes first, so Dispose itself has to see the queued jobs through.
        worker.Dispose();

        Assert.Equal(200, seen.Count);
        Assert.Throws<ObjectDisposedException>(() => worker.Post(new Note(seen, 0)));
    }

    [Fact]
    public void Inline_work_runs_each_job_before_post_returns()
    {
        var seen = new List<int>();
        using var work = new InlineBackgroundWork();
        work.Post(new Note(seen, 7));
        // Checked without any wait: the job must have run inside Post.
        Assert.Equal([7], seen);
        Assert.True(work.RunsInline);
    }
}
