namespace Domeworks.Desktop.Diagnostics;

/// <summary>Percentiles by linear interpolation between the closest ranks of sorted samples.</summary>
public static class Percentiles
{
    /// <summary><paramref name="percent"/> in 0..100 of samples sorted ascending; NaN when there are none.</summary>
    public static double OfSorted(ReadOnlySpan<float> sorted, double percent)
    {
        if (sorted.Length == 0) return double.NaN;
        if (percent <= 0) return sorted[0];
        if (percent >= 100) return sorted[^1];
        var rank = percent / 100.0 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - (double)sorted[lo]) * (rank - lo);
    }
}

/// <summary>
/// Per-frame samples kept without allocating on the frame path: the array doubles rarely, and past
/// <see cref="MaxKept"/> samples a uniform reservoir keeps the distribution of a run of any length.
/// </summary>
public sealed class SampleBuffer
{
    public const int DefaultMaxKept = 1 << 20;

    private float[] _data;
    private int _kept;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    public SampleBuffer(int initialCapacity = 4096, int maxKept = DefaultMaxKept)
    {
        if (maxKept < 1) throw new ArgumentOutOfRangeException(nameof(maxKept));
        MaxKept = maxKept;
        _data = new float[Math.Clamp(initialCapacity, 1, maxKept)];
    }

    public int MaxKept { get; }

    /// <summary>Every sample ever added.</summary>
    public long Count { get; private set; }

    public float Max { get; private set; } = float.NegativeInfinity;

    public void Add(float value)
    {
        Count++;
        if (value > Max) Max = value;
        if (_kept < MaxKept)
        {
            if (_kept == _data.Length) Array.Resize(ref _data, Math.Min(_data.Length * 2, MaxKept));
            _data[_kept++] = value;
            return;
        }

        // Algorithm R: the n-th sample replaces a kept one with probability kept / n.
        var slot = (long)(NextRandom() % (ulong)Count);
        if (slot < MaxKept) _data[slot] = value;
    }

    /// <summary>A sorted copy of the kept samples (for the report at exit; allocates).</summary>
    public float[] SortedCopy()
    {
        var copy = _data.AsSpan(0, _kept).ToArray();
        Array.Sort(copy);
        return copy;
    }

    public void Clear()
    {
        _kept = 0;
        Count = 0;
        Max = float.NegativeInfinity;
    }

    private ulong NextRandom()
    {
        // xorshift64*: plenty for picking reservoir slots.
        _rng ^= _rng >> 12;
        _rng ^= _rng << 25;
        _rng ^= _rng >> 27;
        return _rng * 2685821657736338717UL;
    }
}
