using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

public class AdaptiveScaleTests
{
    private const float Budget = 14f;

    /// <summary>
    /// Frames whose work shrinks with the picture: <paramref name="fullMs"/> at scale 1, by area below it, and
    /// a quarter more while the edge filter is on.
    /// </summary>
    private static void Run(AdaptiveScale scale, float fullMs, int frames)
    {
        for (var i = 0; i < frames; i++) scale.Record(fullMs * scale.Scale * scale.Scale * (scale.Filter ? 1.25f : 1f));
    }

    /// <summary>One window of slow frames goes straight to the scale the work calls for, filter first.</summary>
    [Theory]
    [InlineData(40f, false, 0.7f)] // needs 0.59: the floor
    [InlineData(20f, false, 0.8f)] // 16.2 at 0.9, 12.8 at 0.8
    [InlineData(16f, false, 0.9f)]
    [InlineData(40f, true, 0.7f)]
    [InlineData(12f, true, 1f)] // without the filter it fits at full size
    public void A_window_over_budget_drops_the_filter_and_goes_to_the_scale_that_fits(float fullMs, bool filter, float expected)
    {
        var scale = new AdaptiveScale(Budget, enabled: true, filter: filter);
        Run(scale, fullMs, AdaptiveScale.DownWindow - 1);
        Assert.Equal(1f, scale.Scale);
        Assert.Equal(filter, scale.Filter);
        Run(scale, fullMs, 1);
        Assert.False(scale.Filter);
        Assert.Equal(expected, scale.Scale, 3);
        Run(scale, fullMs, 1000);
        Assert.Equal(expected, scale.Scale, 3);
    }

    [Fact]
    public void It_settles_on_the_largest_scale_that_fits_and_recovers_when_the_work_drops()
    {
        var scale = new AdaptiveScale(Budget, enabled: true);
        // 16 ms at full size fits at 0.9 (13 ms), so it stops there instead of flapping back to 1.
        Run(scale, 16f, 2000);
        Assert.Equal(0.9f, scale.Scale, 3);
        Run(scale, 30f, 1000);
        Assert.Equal(0.7f, scale.Scale, 3);
        // The slow frames still in the window hold it down for a while.
        Run(scale, 8f, AdaptiveScale.DownWindow);
        Assert.Equal(0.7f, scale.Scale, 3);
        Run(scale, 8f, 1000);
        Assert.Equal(1f, scale.Scale, 3);
    }

    [Fact]
    public void A_single_slow_frame_changes_nothing()
    {
        var scale = new AdaptiveScale(Budget, enabled: true);
        for (var i = 0; i < 600; i++) scale.Record(i % 200 == 100 ? 200f : 6f);
        Assert.Equal(1f, scale.Scale);
    }

    [Fact]
    public void Switched_off_it_always_draws_at_full_size()
    {
        var scale = new AdaptiveScale(Budget, enabled: false);
        Run(scale, 80f, 1000);
        Assert.Equal(1f, scale.Scale);
    }

    [Fact]
    public void The_edge_filter_goes_before_the_scale_and_comes_back_after_it()
    {
        var scale = new AdaptiveScale(Budget, enabled: true, filter: true);
        Assert.True(scale.Filter);
        // 14.5 ms without the filter: the filter goes first, then one step.
        Run(scale, 14.5f, AdaptiveScale.DownWindow);
        Assert.False(scale.Filter);
        Assert.Equal(1f, scale.Scale);
        Run(scale, 14.5f, AdaptiveScale.DownWindow);
        Assert.Equal(0.9f, scale.Scale, 3);
        Run(scale, 40f, 1000);
        Assert.Equal(AdaptiveScale.MinScale, scale.Scale, 3);

        // Light work: the full picture first, then the filter, and no flapping after.
        Run(scale, 10f, 400);
        Assert.Equal(1f, scale.Scale, 3);
        Assert.False(scale.Filter);
        Run(scale, 6f, 1000);
        Assert.True(scale.Filter);
        Run(scale, 6f, 1000);
        Assert.True(scale.Filter);
        Assert.Equal(1f, scale.Scale, 3);
    }

    [Fact]
    public void Work_that_fits_only_without_the_filter_keeps_it_off_at_full_size()
    {
        // 11 ms fits the budget; with the filter (13.75 ms, counted as 14.3) it would not keep the headroom.
        var scale = new AdaptiveScale(Budget, enabled: true, filter: true);
        Run(scale, 11.5f, 3000);
        Assert.False(scale.Filter);
        Assert.Equal(1f, scale.Scale, 3);

        var unwanted = new AdaptiveScale(Budget, enabled: true, filter: false);
        Run(unwanted, 2f, 1000);
        Assert.False(unwanted.Filter);
    }

    [Theory]
    [InlineData(3f, 1f, true)] // room for everything: full size, then the filter
    [InlineData(9.5f, 1f, false)] // 9.5 fits at full size, not with the filter
    [InlineData(13f, 0.9f, false)] // 10.5 at 0.9 leaves the headroom, 13 at full size does not
    [InlineData(30f, 0.7f, false)]
    public void Started_low_it_rises_as_far_as_the_work_leaves_room(float fullMs, float expected, bool filter)
    {
        var scale = new AdaptiveScale(Budget, enabled: true, filter: true, startLow: true);
        Assert.Equal(AdaptiveScale.MinScale, scale.Scale, 3);
        Assert.False(scale.Filter);
        Run(scale, fullMs, AdaptiveScale.UpWindow);
        // One window of room is enough to go the whole way up.
        if (expected > AdaptiveScale.MinScale) Assert.Equal(expected, scale.Scale, 3);
        Run(scale, fullMs, 2000);
        Assert.Equal(expected, scale.Scale, 3);
        Assert.Equal(filter, scale.Filter);
    }

    [Fact]
    public void Switched_off_it_starts_at_full_size_even_when_asked_to_start_low()
    {
        var scale = new AdaptiveScale(Budget, enabled: false, filter: true, startLow: true);
        Assert.Equal(1f, scale.Scale);
        Assert.True(scale.Filter);
    }
}
