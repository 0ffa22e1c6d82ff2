/*
 * Pins down the arithmetic behind the performance figures. Percentiles interpolates within sorted
 * samples, SampleBuffer collects them in blocks and turns into a random reservoir once its cap is
 * reached, and FrameStats decides which frames go into which buffer. Samples go in through Add or
 * the Record methods, and SortedCopy supplies the ascending array that OfSorted needs.
 */
using Domeworks.Desktop.Diagnostics;

namespace Domeworks.Desktop.Tests;

public class PercentileTests
{
    [Theory]
    [InlineData(new float[] { 1, 2, 3, 4 }, 50, 2.5)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0, 1)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 100, 4)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 25, 1.75)]
    [InlineData(new float[] { 7 }, 99, 7)]
    [InlineData(new float[] { 0, 10 }, 95, 9.5)]
    [InlineData(new float[] { 5, 5, 5, 100 }, 50, 5)]
    public void Interpolates_between_the_closest_ranks(float[] sorted, double percent, double expected)
    {
        // The rank is (n - 1) * percent / 100, and its fraction blends the two neighbours. For 1,
        // 2, 3, 4 at 25 percent the rank is 0.75, which gives 1 + 0.75 * (2 - 1) = 1.75.
        Assert.Equal(expected, Percentiles.OfSorted(sorted, percent), 6);
    }

    [Fact]
    public void No_samples_have_no_percentile()
    {
        // NaN keeps "no data" apart from a measured zero. It equals nothing, itself included under
        // ==, hence IsNaN.
        Assert.True(double.IsNaN(Percentiles.OfSorted([], 50)));
    }

    [Fact]
    public void One_to_a_hundred_gives_the_textbook_values()
    {
        var values = Enumerable.Range(1, 100).Select(i => (float)i).ToArray();
        Assert.Equal(50.5, Percentiles.OfSorted(values, 50), 6);
        // Rank 99 * 0.95 = 94.05 lies between the values 95 and 96, which gives 95.05.
        Assert.Equal(95.05, Percentiles.OfSorted(values, 95), 4);
        Assert.Equal(99.01, Percentiles.OfSorted(values, 99), 4);
    }

    [Fact]
    public void Buffer_grows_keeps_every_sample_below_its_cap_and_sorts_a_copy()
    {
        var buffer = new SampleBuffer(initialCapacity: 2, maxKept: 100);
        // Five unsorted samples against room for two force the buffer to grow, and only the copy
        // has to come out in order.
        foreach (var v in new float[] { 5, 1, 4, 2, 3 }) buffer.Add(v);
        Assert.Equal(5, buffer.Count);
        Assert.Equal(5f, buffer.Max);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], buffer.SortedCopy());
    }

    [Fact]
    public void Past_its_cap_the_buffer_keeps_a_fair_sample_and_the_true_maximum()
    {
        var buffer = new SampleBuffer(initialCapacity: 16, maxKept: 1000);
        for (var i = 0; i < 100_000; i++) buffer.Add(i % 1000);
        // The outlier may well be missing from the kept sample, so Max has to be tracked on its
        // own. Count likewise tells how many samples were seen, not how many were kept.
        buffer.Add(5000);

        var kept = buffer.SortedCopy();
        Assert.Equal(1000, kept.Length);
        Assert.Equal(100_001, buffer.Count);
        Assert.Equal(5000f, buffer.Max);
        // Uniform 0..999: the median of a fair sample lands near 500.
        Assert.InRange(Percentiles.OfSorted(kept, 50), 430, 570);
    }

    [Theory]
    [InlineData(2, SampleBuffer.BlockLength - 1)]
    [InlineData(2, SampleBuffer.BlockLength)]
    [InlineData(2, SampleBuffer.BlockLength + 1)]
    [InlineData(SampleBuffer.BlockLength * 4, 3 * SampleBuffer.BlockLength + 5)]
    public void Every_sample_below_the_cap_is_kept_across_blocks(int initialCapacity, int samples)
    {
        var buffer = new SampleBuffer(initialCapacity);
        // Distinct values in a scrambled order, so a sample lost or written twice at a block's edge shows.
        var values = Enumerable.Range(0, samples).Select(i => (float)((i * 7919L) % samples)).ToArray();
        foreach (var v in values) buffer.Add(v);

        Assert.Equal(samples, buffer.Count);
        // The scrambled input holds each value from 0 to samples - 1 once, provided that samples
        // is not a multiple of the prime 7919. The sorted copy must therefore be the plain
        // sequence again.
        Assert.Equal(Enumerable.Range(0, samples).Select(i => (float)i), buffer.SortedCopy());
    }

    [Fact]
    public void An_hour_of_frames_is_kept_without_any_array_on_the_large_object_heap()
    {
        var buffer = new SampleBuffer();
        // 216,000 samples of four bytes are 864,000 bytes, far too much for one array below the
        // limit.
        for (var i = 0; i < 3600 * 60; i++) buffer.Add(i);

        Assert.Equal(3600 * 60, buffer.SortedCopy().Length);
        // Arrays of 85 000 bytes and more go to the large-object heap, whose growth triggers full collections.
        Assert.All(buffer.Blocks.ToArray(), block => Assert.True(block.Length * sizeof(float) < 85_000, $"a block of {block.Length} samples"));
    }

    [Fact]
    public void A_reservoir_spanning_several_blocks_replaces_samples_in_every_block()
    {
        // Two full blocks and 100 samples of a third, so replacement has to reach a partly used
        // block as well.
        var maxKept = 2 * SampleBuffer.BlockLength + 100;
        var buffer = new SampleBuffer(maxKept: maxKept);
        // The buffer fills with zeros, then sees ten times as many ones: a fair sample keeps about 1 in 11 zeros.
        for (var i = 0; i < maxKept; i++) buffer.Add(0);
        for (var i = 0; i < 10 * maxKept; i++) buffer.Add(1);

        var kept = buffer.SortedCopy();
        Assert.Equal(maxKept, kept.Length);
        var zeros = kept.Count(v => v == 0);
        // If replacement missed a block, all its zeros would survive and push the count far beyond
        // the tolerance of 300.
        Assert.InRange(zeros, maxKept / 11 - 300, maxKept / 11 + 300);
    }

    [Fact]
    public void Frame_stats_use_steady_frames_once_there_are_any()
    {
        var early = new FrameStats();
        early.RecordTick(1, 5000, 0);
        early.RecordTick(1, 100, 1);
        // Neither tick reaches the steady phase, so both are used and the start is given as 0.
        Assert.Equal(2, early.AllocationSamples(out var from).Count);
        Assert.Equal(0, from);

        var longer = new FrameStats();
        longer.RecordTick(1, 5000, 0);
        // A tick exactly at the threshold already counts as steady. The 5000 bytes at time 0 are
        // start-up cost and must be left out.
        longer.RecordTick(1, 0, FrameStats.SteadyAfterGameSeconds);
        longer.RecordTick(1, 24, 4);
        var steady = longer.AllocationSamples(out from);
        Assert.Equal(FrameStats.SteadyAfterGameSeconds, from);
        Assert.Equal([0f, 24f], steady.SortedCopy());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Frames_without_a_length_do_not_count_towards_fps(float seconds)
    {
        var stats = new FrameStats();
        stats.RecordDrawnFrame(seconds);
        stats.RecordDrawnFrame(0.02f);
        // Only the 0.02 s frame remains, and 1 / 0.02 is 50. A length of zero would otherwise give
        // an infinite rate.
        Assert.Equal([50f], stats.Fps.SortedCopy());
    }
}
