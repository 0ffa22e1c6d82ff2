using Domeworks.Desktop.Rendering;

namespace Domeworks.Desktop.Tests;

public class AdaptiveScaleTests
{
    private const float Budget = 14f;

    /// <summary>Frames whose work shrinks with the picture: <paramref name="fullMs"/> at scale 1, by area below it.</summary>
    private static void Run(AdaptiveScale scale, float fullMs, int frames)
    {
        for (var i = 0; i < frames; i++) scale.Record(fullMs * scale.Scale * scale.Scale);
    }

    [Fact]
    public void Work_over_budget_steps_down_to_the_floor_and_stays_there()
    {
        var scale = new AdaptiveScale(Budget, enabled: true);
        Run(scale, 40f, AdaptiveScale.DownWindow - 1);
        Assert.Equal(1f, scale.Scale);
        Run(scale, 40f, 1);
        Assert.Equal(0.9f, scale.Scale, 3);
        Run(scale, 40f, 1000);
        Assert.Equal(AdaptiveScale.MinScale, scale.Scale, 3);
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
}
