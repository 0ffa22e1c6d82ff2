/*
 * Tests Easing.Evaluate from two sides: rules that whole groups of curves share, and fixed points
 * with known results. The groups are built from the names in the Ease enum, so a new member joins
 * them without an edit here. Range samples a curve for its lowest and highest value, and two of
 * the tests hold those against the unit interval.
 */
namespace Domeworks.Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Sorting goes by name alone: a curve that overshoots needs Back or Elastic in its name, or
    /// Other_curves_stay_inside_the_unit_range will run on it and fail.
    /// </summary>
    public static TheoryData<Ease> BoundedEases() => new(Enum.GetValues<Ease>().Where(e =>
        !e.ToString().Contains("Back", StringComparison.Ordinal) && !e.ToString().Contains("Elastic", StringComparison.Ordinal)));

    public static TheoryData<Ease> InOutEases() => new(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_zero_to_one(Ease ease)
    {
        Assert.Equal(0.0, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1.0, Easing.Evaluate(ease, 1f), 6);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_curves_are_half_way_at_half_time(Ease ease) => Assert.Equal(0.5, Easing.Evaluate(ease, 0.5f), 5);

    /// <summary>
    /// The values follow from the curve formulas: InExpo at 0.5 is 2^(10 * 0.5 - 10) = 2^-5 =
    /// 0.03125, and OutBounce at 1/2.75 ends its first arc, where 7.5625 * t * t = 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1.0)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    public void Known_points(Ease ease, float t, double expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void Back_and_elastic_curves_leave_the_unit_range(Ease ease, bool above)
    {
        var (min, max) = Range(ease);
        if (above) Assert.True(max > 1.05f, $"{ease} peaks at {max}");
        else Assert.True(min < -0.05f, $"{ease} dips to {min}");
    }

    [Theory]
    [MemberData(nameof(BoundedEases))]
    public void Other_curves_stay_inside_the_unit_range(Ease ease)
    {
        var (min, max) = Range(ease);
        Assert.InRange(min, -1e-6f, 1f);
        Assert.InRange(max, 0f, 1f + 1e-6f);
    }

    private static (float Min, float Max) Range(Ease ease)
    {
        float min = float.MaxValue, max = float.MinValue;
        // The inclusive bound gives 1001 samples, so t = 0 and t = 1 are both among them.
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }

        return (min, max);
    }
}
