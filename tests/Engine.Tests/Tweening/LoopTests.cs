/*
 * Checks the value a looping tween shows inside a loop, exactly on a loop edge and after the last
 * loop. Each test moves a Box through the TweenWorld held by its own class instance, which xUnit
 * creates for that test and disposes after it.
 */
namespace Domeworks.Engine.Tests.Tweening;

public sealed class LoopTests : IDisposable
{
    private readonly TweenWorld _w = new();

    public void Dispose() => _w.Dispose();

    // 0 -> 10 over 1 s, linear; sampled at 0.75, 1.0, 1.75, 2.0, 2.75 s, then after the last loop.
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 7.5f, 0f, 7.5f, 0f, 7.5f }, 10f)]
    [InlineData(LoopType.Yoyo, 3, new[] { 7.5f, 10f, 2.5f, 0f, 7.5f }, 10f)]
    [InlineData(LoopType.Yoyo, 2, new[] { 7.5f, 10f, 2.5f, 0f, 0f }, 0f)]
    [InlineData(LoopType.Incremental, 3, new[] { 7.5f, 10f, 17.5f, 20f, 27.5f }, 30f)]
    public void Values_along_the_loops(LoopType type, int loops, float[] expected, float final)
    {
        var box = new Box();
        var completions = 0;
        box.To(10f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        var times = new[] { 0.75f, 1f, 1.75f, 2f, 2.75f };
        var clock = 0f;
        for (var i = 0; i < times.Length; i++)
        {
            _w.Run(times[i] - clock);
            clock = times[i];
            // With two loops the tween has ended by 2 s, so the last two entries of that row only
            // fill the array and are not compared.
            if (times[i] < loops) Assert.Equal(expected[i], box.V, 4);
        }

        _w.Run(1f);
        Assert.Equal(final, box.V, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_plays_the_eased_curve_backward()
    {
        var box = new Box();
        Tweens.To(() => box.V, x => box.V = x, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _w.Run(1.25f);
        // 1.25 s is a quarter into the backward pass, so the curve is read at 0.75: 10 * 0.75^2 =
        // 5.625.
        Assert.Equal(10f * Easing.Evaluate(Ease.InQuad, 0.75f), box.V, 4);
    }

    [Fact]
    public void Endless_loops_keep_going()
    {
        var box = new Box();
        var tween = box.To(1f, 0.5f).SetLoops(-1, LoopType.Incremental);
        _w.Run(50f);
        Assert.True(tween.IsAlive);
        // 50 s holds 100 loops of 0.5 s, each adding 1.
        Assert.Equal(100f, box.V, 2);
        Assert.True(float.IsPositiveInfinity(tween.TotalDuration));
    }
}
