using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A walkable route as corner points on the ground, from the start to the end. Its buffers are kept and
/// reused by every path computed into it; they only grow when a path has more corners than any before.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners;

    // Length from each corner to the end.
    private float[] _lengthFrom;

    public NavPath(int capacity = 32)
    {
        capacity = Math.Max(capacity, 2);
        _corners = new Vector3[capacity];
        _lengthFrom = new float[capacity];
    }

    /// <summary>Corners in use; 0 when there is no path.</summary>
    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>Total length along the corners.</summary>
    public float Length => Count == 0 ? 0f : _lengthFrom[0];

    public Vector3 this[int index] => (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector3 Start => Count == 0 ? Vector3.Zero : _corners[0];

    public Vector3 End => Count == 0 ? Vector3.Zero : _corners[Count - 1];

    /// <summary>The corners, for reading without a copy.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>Length from corner <paramref name="index"/> to the end.</summary>
    public float LengthFrom(int index) => (uint)index < (uint)Count ? _lengthFrom[index] : 0f;

    public void Clear() => Count = 0;

    internal void Add(Vector3 corner)
    {
        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
            Array.Resize(ref _lengthFrom, Count * 2);
        }

        _corners[Count++] = corner;
    }

    /// <summary>Fills the lengths once the corners are in.</summary>
    internal void Complete()
    {
        if (Count == 0) return;
        _lengthFrom[Count - 1] = 0f;
        for (var i = Count - 2; i >= 0; i--) _lengthFrom[i] = _lengthFrom[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
    }
}
