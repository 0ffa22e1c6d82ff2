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
/// Per-frame samples kept without allocating on the frame path: the storage grows rarely, and past
/// <see cref="MaxKept"/> samples a uniform reservoir keeps the distribution of a run of any length.
/// Samples live in blocks below the large-object size: one growing array would pass it within minutes,
/// and every copy it left on the large-object heap brought a full collection closer.
/// </summary>
public sealed class SampleBuffer
{
    public const int DefaultMaxKept = 1 << 20;

    /// <summary>Samples a block holds once the first has grown (32 KB of floats).</summary>
    public const int BlockLength = 1 << BlockShift;

    private const int BlockShift = 13;
    private const int BlockMask = BlockLength - 1;

    private float[][] _blocks;
    private int _blockCount;
    private int _kept;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    public SampleBuffer(int initialCapacity = 4096, int maxKept = DefaultMaxKept)
    {
        if (maxKept < 1) throw new ArgumentOutOfRangeException(nameof(maxKept));
        MaxKept = maxKept;
        _blocks = new float[4][];
        _blocks[0] = new float[Math.Clamp(initialCapacity, 1, Math.Min(maxKept, BlockLength))];
        _blockCount = 1;
    }

    public int MaxKept { get; }

    /// <summary>Every sample ever added.</summary>
    public long Count { get; private set; }

    public float Max { get; private set; } = float.NegativeInfinity;

    /// <summary>The arrays holding the kept samples, in order.</summary>
    internal ReadOnlySpan<float[]> Blocks => _blocks.AsSpan(0, _blockCount);

    public void Add(float value)
    {
        Count++;
        if (value > Max) Max = value;
        if (_kept < MaxKept)
        {
            var block = _kept >> BlockShift;
            if (block == _blockCount) AddBlock();
            else if (block == 0 && _kept == _blocks[0].Length) Array.Resize(ref _blocks[0], Math.Min(_kept * 2, Math.Min(MaxKept, BlockLength)));
            _blocks[block][_kept & BlockMask] = value;
            _kept++;
            return;
        }

        // Algorithm R: the n-th sample replaces a kept one with probability kept / n.
        var slot = (long)(NextRandom() % (ulong)Count);
        if (slot < MaxKept) _blocks[slot >> BlockShift][slot & BlockMask] = value;
    }

    /// <summary>A sorted copy of the kept samples (for the report at exit; allocates).</summary>
    public float[] SortedCopy()
    {
        var copy = new float[_kept];
        for (var i = 0; i * BlockLength < _kept; i++)
        {
            var length = Math.Min(BlockLength, _kept - i * BlockLength);
            _blocks[i].AsSpan(0, length).CopyTo(copy.AsSpan(i * BlockLength));
        }

        Array.Sort(copy);
        return copy;
    }

    public void Clear()
    {
        _kept = 0;
        Count = 0;
        Max = float.NegativeInfinity;
    }

    private void AddBlock()
    {
        if (_blockCount == _blocks.Length) Array.Resize(ref _blocks, _blocks.Length * 2);
        _blocks[_blockCount++] = new float[Math.Min(BlockLength, MaxKept - _kept)];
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
