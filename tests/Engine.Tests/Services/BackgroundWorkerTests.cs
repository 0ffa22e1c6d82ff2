namespace Domeworks.Engine.Tests.Services;

public sealed class BackgroundWorkerTests
{
    private sealed class Note(List<int> into, int value, bool fail = false) : IBackgroundJob
    {
        public void Run()
        {
            if (fail) throw new InvalidOperationException("broken job");
            // Only the worker thread writes; the test reads after WaitIdle.
            into.Add(value);
        }
    }

    [Fact]
    public void Jobs_run_in_order_off_the_caller_and_a_failing_one_does_not_stop_the_rest()
    {
        var seen = new List<int>();
        using var worker = new BackgroundWorker();
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 500; i++) worker.Post(new Note(seen, round * 1000 + i, fail: i == 250));
            worker.WaitIdle();
            Assert.Equal(499 * (round + 1), seen.Count);
        }

        var expected = Enumerable.Range(0, 3).SelectMany(r => Enumerable.Range(0, 500).Where(i => i != 250).Select(i => r * 1000 + i));
        Assert.Equal(expected, seen);
        Assert.False(worker.RunsInline);
    }

    [Fact]
    public void Disposing_runs_what_is_still_queued_and_then_refuses_new_jobs()
    {
        var seen = new List<int>();
        var worker = new BackgroundWorker();
        for (var i = 0; i < 200; i++) worker.Post(new Note(seen, i));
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
        Assert.Equal([7], seen);
        Assert.True(work.RunsInline);
    }
}
