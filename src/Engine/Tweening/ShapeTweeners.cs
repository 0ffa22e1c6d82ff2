/*
 * Drives values along shapes other than a plain blend: a curve through waypoints, hops, and
 * offsets that swing around a start value. CaptureStart records the starting state, and Apply then
 * computes the value from that state and the eased progress alone, so progress may jump or run
 * backwards, but a capture has to come first. The path and jump tweeners read and write through
 * delegates and add whole displacements for increments. Punch and shake share OffsetTweener, which
 * writes one channel of a transform and asks the subclass only for the offset.
 */
using System.Numerics;

namespace Domeworks.Engine;

/// <summary>Catmull-Rom curve through the start and every waypoint, at nearly constant speed.</summary>
internal sealed class PathTweener : Tweener
{
    private const int SamplesPerSegment = 16;

    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    /// <summary>
    /// Slot 0 is the start, filled in by CaptureStart; the waypoints are copied in after it, so a
    /// rebase can shift them without touching the caller's list.
    /// </summary>
    private readonly Vector3[] _points;
    /// <summary>
    /// Running distance from the start at each sample, 16 per segment plus the leading zero; it
    /// must never decrease, since PointAt searches it by halving.
    /// </summary>
    private readonly float[] _lengths;

    public PathTweener(TweenRunner runner, Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> waypoints, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _get = get;
        _set = set;
        _points = new Vector3[waypoints.Count + 1];
        for (var i = 0; i < waypoints.Count; i++) _points[i + 1] = waypoints[i];
        _lengths = new float[waypoints.Count * SamplesPerSegment + 1];
    }

    /// <summary>
    /// Reads zero until CaptureStart has measured the curve. The length is a sum of straight
    /// chords, so it comes out slightly short on bends.
    /// </summary>
    internal override float? SpeedDistance => _lengths[^1];

    private protected override void CaptureStart(bool rebase)
    {
        var now = _get();
        if (rebase)
        {
            // Has to run before slot 0 is overwritten: the old start is what tells how far the
            // whole path has moved.
            var shift = now - _points[0];
            for (var i = 1; i < _points.Length; i++) _points[i] += shift;
        }

        _points[0] = now;
        var previous = now;
        var segments = _points.Length - 1;
        for (var i = 1; i < _lengths.Length; i++)
        {
            // The minus one keeps a segment's last sample in that segment: sample 16 gives segment
            // 0 with u = 1, and sample 17 gives segment 1 with u = 1/16.
            var seg = (i - 1) / SamplesPerSegment;
            var u = (float)(i - seg * SamplesPerSegment) / SamplesPerSegment;
            var p = u >= 1f || seg >= segments ? _points[Math.Min(seg + 1, segments)] : Segment(seg, u);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    private protected override void Apply(float eased, int increments)
    {
        var p = PointAt(eased);
        // Each increment carries the path on by its full start-to-end displacement, so the next
        // pass begins where the last one ended.
        if (increments != 0) p += (_points[^1] - _points[0]) * increments;
        _set(p);
    }

    private Vector3 PointAt(float e)
    {
        // Progress outside 0..1 stops at the ends, so an overshooting ease does not leave the
        // path. With no waypoints the start is the only point.
        if (e <= 0f || _points.Length == 1) return _points[0];
        if (e >= 1f) return _points[^1];
        var total = _lengths[^1];
        // Zero length means the samples all coincide, so there is no distance to search by.
        if (total <= 0f) return _points[^1];
        var target = e * total;

        // Last sample at or below the distance.
        int lo = 0, hi = _lengths.Length - 1;
        // Keeps target at or above the distance at lo and below the one at hi. As lo ends below
        // the last index, the segment found from it has an end point.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid;
            else hi = mid;
        }

        var span = _lengths[hi] - _lengths[lo];
        var frac = span > 0f ? (target - _lengths[lo]) / span : 0f;
        var seg = lo / SamplesPerSegment;
        // Turns the sample and the fraction past it back into curve progress: lo = 20 with frac
        // 0.5 is segment 1 at u = 4.5 / 16, about 0.28.
        var u = (lo - seg * SamplesPerSegment + frac) / SamplesPerSegment;
        return Segment(seg, u);
    }

    private Vector3 Segment(int seg, float u)
    {
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        // Beyond the ends the curve continues straight, mirroring the neighbour.
        var p0 = seg > 0 ? _points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 < _points.Length ? _points[seg + 2] : 2f * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        // Gives exactly p1 at u = 0 and p2 at u = 1. Neighbouring segments share the slope at
        // their joint, so the path has no kink there.
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

/// <summary>Straight travel with parabolic hops added on y; lands exactly on the end.</summary>
internal sealed class JumpTweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;
    private Vector3 _end;
    private Vector3 _change;

    public JumpTweener(TweenRunner runner, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float duration)
        : base(runner, duration, Ease.Linear)
    {
        _get = get;
        _set = set;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    /// <summary>
    /// Straight distance only; the height of the hops is not counted.
    /// </summary>
    internal override float? SpeedDistance => Vector3.Distance(_start, _end);

    private protected override void CaptureStart(bool rebase)
    {
        var now = _get();
        // Keeps the displacement of the previous capture, so this must read _change before it is
        // recomputed below.
        if (rebase) _end = now + _change;
        _start = now;
        _change = _end - _start;
    }

    private protected override void Apply(float eased, int increments)
    {
        var p = increments == 0 ? Vector3Math.Lerp(_start, _end, eased) : _start + _change * (increments + eased);
        var hops = Math.Clamp(eased, 0f, 1f) * _jumps;
        // Position within the current hop. With 2 jumps, eased 0.25 gives hops 0.5 and f 0.5,
        // where 4f(1 - f) is 1 and the height is the full power; at eased 1, f is 0 and nothing is
        // added.
        var f = hops - MathF.Floor(hops);
        p.Y += _power * 4f * f * (1f - f);
        _set(p);
    }
}

/// <summary>
/// The switches in OffsetTweener treat anything but position and scale as rotation, so a new
/// channel needs its own case in both.
/// </summary>
internal enum TransformChannel
{
    LocalPosition,
    LocalScale,
    LocalRotation,
}

/// <summary>An offset around the start value that is zero at both ends, so the transform comes back exactly.</summary>
internal abstract class OffsetTweener : Tweener
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    protected OffsetTweener(TweenRunner runner, Transform transform, TransformChannel channel, float duration)
        : base(runner, duration, Ease.Linear)
    {
        _transform = transform;
        _channel = channel;
        SetTargetCore(transform);
    }

    private protected override bool SupportsSpeed => false;

    /// <summary>
    /// Rebase makes no difference here: the channel's current value is read again either way, and
    /// only the field for that channel is set.
    /// </summary>
    private protected override void CaptureStart(bool rebase)
    {
        switch (_channel)
        {
            case TransformChannel.LocalPosition: _startVector = _transform.LocalPosition; break;
            case TransformChannel.LocalScale: _startVector = _transform.LocalScale; break;
            default: _startRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void Apply(float eased, int increments)
    {
        // At either end the captured value itself is written back, with no arithmetic that could
        // leave a rounding error.
        var done = eased >= 1f || eased <= 0f;
        var offset = done ? Vector3.Zero : Offset(eased);
        switch (_channel)
        {
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = done ? _startVector : _startVector + offset;
                break;
            case TransformChannel.LocalScale:
                _transform.LocalScale = done ? _startVector : _startVector + offset;
                break;
            default:
                // Multiplying on the right turns the offset about the object's own axes as they
                // stood at the start.
                _transform.LocalRotation = done ? _startRotation : _startRotation * MathX.FromEuler(offset);
                break;
        }
    }

    /// <summary>Offset at progress <paramref name="e"/> in (0, 1); Euler degrees for rotations.</summary>
    private protected abstract Vector3 Offset(float e);
}

/// <summary>A kick toward <c>punch</c> that swings back and forth, dying away to the start.</summary>
internal sealed class PunchTweener : OffsetTweener
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTweener(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, transform, channel, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    // Vibrato half-swings; the swings past the start are scaled by elasticity (0: never past the start).
    private protected override Vector3 Offset(float e)
    {
        var swing = MathF.Sin(MathF.PI * _vibrato * e);
        if (swing < 0f) swing *= _elasticity;
        // The fade is linear. With vibrato 2 and elasticity 0.5, e = 0.75 gives a sine of -1,
        // scaled to -0.5, then times 0.25: an offset of -0.125 punch.
        return _punch * (swing * (1f - e));
    }
}

/// <summary>
/// Random offsets, vibrato per second, shrinking linearly to zero. The offsets are drawn when the shake starts,
/// from the runner's fixed-seed source, so the same play gives the same shake.
/// </summary>
internal sealed class ShakeTweener : OffsetTweener
{
    private readonly Vector3 _strength;
    private readonly float _vibrato;
    private readonly float _randomness;
    private Vector3[] _points = Array.Empty<Vector3>();
    private int _steps;

    public ShakeTweener(TweenRunner runner, Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness)
        : base(runner, transform, channel, duration)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        // Stored as 0..1, so the default of 90 becomes 0.5.
        _randomness = Math.Clamp(randomness, 0f, 180f) / 180f;
    }

    private protected override void CaptureStart(bool rebase)
    {
        base.CaptureStart(rebase);
        // At least two steps, because the first and last points are zero and a shorter shake would
        // have nothing between them.
        var steps = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        // A larger array from an earlier capture is reused, so _steps, not the array's length,
        // marks the end of the valid points.
        if (_points.Length < steps + 1) _points = new Vector3[steps + 1];
        _steps = steps;

        // The number and order of draws decide the shake; changing either also changes what later
        // draws from this source return.
        var random = Runner.ShakeRandom;
        var sign = new Vector3(random.Value < 0.5f ? -1f : 1f, random.Value < 0.5f ? -1f : 1f, random.Value < 0.5f ? -1f : 1f);
        _points[0] = Vector3.Zero;
        _points[steps] = Vector3.Zero;
        for (var i = 1; i < steps; i++)
        {
            // Each step swings to the other side unless randomness keeps it on the same one.
            sign = new Vector3(NextSign(random, sign.X), NextSign(random, sign.Y), NextSign(random, sign.Z));
            var magnitude = new Vector3(Magnitude(random), Magnitude(random), Magnitude(random));
            // With 4 steps the inner points are scaled by 0.75, 0.5 and 0.25.
            var decay = 1f - (float)i / steps;
            _points[i] = sign * magnitude * _strength * decay;
        }
    }

    private protected override Vector3 Offset(float e)
    {
        var x = Math.Clamp(e, 0f, 1f) * _steps;
        var i = (int)x;
        // Without this, progress 1 would read one point past the last.
        if (i >= _steps) return Vector3.Zero;
        return Vector3Math.Lerp(_points[i], _points[i + 1], x - i);
    }

    /// <summary>
    /// At randomness 0 the sign flips at each step; at 1, a draw below 0.5 keeps it.
    /// </summary>
    private float NextSign(SeededRandom random, float previous) => random.Value < _randomness * 0.5f ? previous : -previous;

    private float Magnitude(SeededRandom random) => 1f - random.Value * _randomness;
}
