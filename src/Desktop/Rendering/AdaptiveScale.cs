namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The render scale of the 3D pass on a renderer that cannot keep up: while the frame's work stays above
/// its budget the edge filter goes first, and the scale goes at once as far down as the work, shrunk by the
/// smaller picture, says it must (to <see cref="MinScale"/> at the lowest), so a slow machine is slow for a
/// few frames only. Each comes back a step at a time, the filter last, once the work, grown by the larger
/// picture or the filter's pass, would fit again with room to spare. The middle frame of a window decides a
/// step down, so a single slow frame (a save, a new planet) changes nothing.
/// </summary>
public sealed class AdaptiveScale
{
    public const float MinScale = 0.7f;
    public const float Step = 0.1f;

    /// <summary>Frames looked at before stepping down, and (longer, averaged, so it does not flap) before stepping up.</summary>
    public const int DownWindow = 15;

    public const int UpWindow = 120;

    /// <summary>A step up must leave this share of the budget unused, measured on the bigger picture.</summary>
    public const float UpHeadroom = 0.85f;

    /// <summary>The work with the edge filter on over the work without it, as a step up counts it.</summary>
    public const float FilterCost = 1.3f;

    private readonly float[] _samples = new float[UpWindow];
    private readonly float[] _sorted = new float[DownWindow];
    private int _count;
    private int _next;

    private readonly bool _filterWanted;

    /// <param name="budgetMs">The work a frame may take (its share of the target frame time).</param>
    /// <param name="filter">Whether the edge filter is wanted; it is on until the work calls for less.</param>
    /// <param name="startLow">Start at the floor without the filter and rise once the frames show room: for a
    /// renderer whose first seconds (new shaders, a new world) are its slowest.</param>
    public AdaptiveScale(float budgetMs, bool enabled, bool filter = false, bool startLow = false)
    {
        BudgetMs = budgetMs;
        Enabled = enabled;
        _filterWanted = filter;
        var low = enabled && startLow;
        Filter = filter && !low;
        if (low) Scale = MinScale;
    }

    public float BudgetMs { get; }

    public bool Enabled { get; }

    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the edge filter is drawn now.</summary>
    public bool Filter { get; private set; }

    /// <summary>Takes one frame's work in milliseconds; true when the scale or the filter changed.</summary>
    public bool Record(float workMs)
    {
        if (!Enabled || !float.IsFinite(workMs) || workMs < 0f) return false;
        _samples[_next] = workMs;
        _next = (_next + 1) % _samples.Length;
        if (_count < _samples.Length) _count++;

        if (_count >= DownWindow && (Filter || Scale > MinScale + 0.001f))
        {
            var typical = Median(DownWindow);
            if (typical > BudgetMs) return StepDown(typical);
        }

        if (_count >= UpWindow && Scale < 0.999f)
        {
            // As far up as the work, grown by area, still leaves the headroom.
            var mean = Mean(UpWindow);
            var fits = Scale;
            for (var up = Scale + Step; up < 1f + 0.001f; up += Step)
            {
                if (mean * (up * up) / (Scale * Scale) >= BudgetMs * UpHeadroom) break;
                fits = up;
            }

            if (fits > Scale + 0.001f) return SetScale(fits);
        }
        else if (_count >= UpWindow && _filterWanted && !Filter && Mean(UpWindow) * FilterCost < BudgetMs * UpHeadroom)
        {
            Filter = true;
            return SetScale(Scale);
        }

        return false;
    }

    /// <summary>The filter off, and the largest scale at which the work, shrunk by area, fits the budget.</summary>
    private bool StepDown(float workMs)
    {
        var full = workMs / (Filter ? FilterCost : 1f) / (Scale * Scale);
        var wasFilter = Filter;
        Filter = false;
        var scale = wasFilter ? Scale : Scale - Step;
        while (scale > MinScale + 0.001f && full * scale * scale > BudgetMs) scale -= Step;
        return SetScale(MathF.Max(MinScale, scale));
    }

    private bool SetScale(float scale)
    {
        // Round to the step, so a long run never drifts off 0.7 / 0.8 / 0.9 / 1.
        Scale = MathF.Round(scale * 10f) / 10f;
        _count = 0;
        _next = 0;
        return true;
    }

    /// <summary>The middle one of the last <paramref name="n"/> samples.</summary>
    private float Median(int n)
    {
        for (var k = 0; k < n; k++)
        {
            var value = _samples[(_next - 1 - k + _samples.Length) % _samples.Length];
            var j = k;
            for (; j > 0 && _sorted[j - 1] > value; j--) _sorted[j] = _sorted[j - 1];
            _sorted[j] = value;
        }

        return _sorted[n / 2];
    }

    /// <summary>The mean of the last <paramref name="n"/> samples.</summary>
    private float Mean(int n)
    {
        var sum = 0f;
        for (var k = 1; k <= n; k++) sum += _samples[(_next - k + _samples.Length) % _samples.Length];
        return sum / n;
    }
}
