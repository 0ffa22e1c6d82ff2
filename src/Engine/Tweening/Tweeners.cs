/*
 * Supplies the concrete tweens: ones that move a value through a getter and a setter, and one that
 * only runs an action. Once the delay is over, the base class calls Capture and then Evaluate on
 * each render. Tweener seals both and turns them into CaptureStart, which reads the start, and
 * Apply, which writes the value for an eased fraction and a count of whole increments.
 * ResetForIncrement makes the next render capture again, this time moving the end along with the
 * start.
 */
using System.Numerics;

namespace Domeworks.Engine;

/// <summary>A tween of one value from its start (read when it starts) to an end.</summary>
internal abstract class Tweener : Tween
{
    private bool _captured;
    private bool _rebase;

    protected Tweener(TweenRunner runner, float duration, Ease ease) : base(runner, duration, ease)
    {
    }

    private protected sealed override void Capture()
    {
        // Rebasing needs a change measured by an earlier capture. A tween reset before it was ever
        // reached has none, so it captures normally and keeps the end it was given.
        CaptureStart(_rebase && _captured);
        _rebase = false;
        _captured = true;
    }

    /// <summary>Reads the start. With <paramref name="rebase"/> the end moves so the change stays the same.</summary>
    private protected abstract void CaptureStart(bool rebase);

    internal override void ResetForIncrement()
    {
        // The base call clears the begun flag, which is what makes the next render call Capture
        // again.
        base.ResetForIncrement();
        _rebase = true;
    }

    private protected sealed override void Evaluate(int loop, float t)
    {
        var increments = 0;
        if (LoopType == LoopType.Yoyo)
        {
            // Odd loops run backward by mirroring t before easing, so they retrace the same curve:
            // loop 1 at t = 0.25 shows what loop 0 showed at 0.75.
            if ((loop & 1) == 1) t = 1f - t;
        }
        else if (LoopType == LoopType.Incremental)
        {
            increments = loop;
        }

        // The ends are exact so a finished tween lands on its end value bit for bit.
        var eased = t >= 1f ? 1f : t <= 0f ? 0f : Easing.Evaluate(Ease, t);
        Apply(eased, increments);
    }

    /// <summary>Writes start + change * (increments + eased).</summary>
    private protected abstract void Apply(float eased, int increments);
}

/// <summary>Arithmetic a value tween needs; lerps are exact at 0 and 1.</summary>
internal interface ITweenMath<T> where T : struct
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Add(T a, T b);
    static abstract T Sub(T a, T b);
    static abstract T Scale(T a, float k);
    static abstract float Distance(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// Weighting both ends keeps t = 1 exact. With a = 1e8 and b = 1, a + (b - a) * t would round
    /// to 0 there, while this form gives 1.
    /// </summary>
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal readonly struct Vector4Math : ITweenMath<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;
    public static Vector4 Sub(Vector4 a, Vector4 b) => a - b;
    public static Vector4 Scale(Vector4 a, float k) => a * k;
    public static float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);
}

/// <summary>Lerp between a start and an end through a getter and a setter.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where T : struct where TMath : ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _start;
    private T _end;
    private T _change;

    public ValueTweener(TweenRunner runner, Func<T> get, Action<T> set, T end, float duration, Ease ease = Ease.OutQuad)
        : base(runner, duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
    }

    /// <summary>
    /// Begin reads this right after Capture, so the start is current. A distance of 10 at speed 5
    /// gives a loop of 2 seconds.
    /// </summary>
    internal override float? SpeedDistance => TMath.Distance(_start, _end);

    private protected override void CaptureStart(bool rebase)
    {
        var now = _get();
        // Must use the old change before it is measured again below. After going from 0 to 10, a
        // rebase at 10 moves the end to 20.
        if (rebase) _end = TMath.Add(now, _change);
        _start = now;
        _change = TMath.Sub(_end, _start);
    }

    /// <summary>
    /// Loop 0 uses the lerp for its exact ends; later loops extrapolate. From 0 to 10, loop 1 at
    /// eased 0.5 writes 0 + 10 * 1.5 = 15.
    /// </summary>
    private protected override void Apply(float eased, int increments) =>
        _set(increments == 0 ? TMath.Lerp(_start, _end, eased) : TMath.Add(_start, TMath.Scale(_change, increments + eased)));
}

/// <summary>Spherical interpolation the shortest way; speed is in degrees per second.</summary>
internal sealed class QuaternionTweener : Tweener
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private Quaternion _start;
    private Quaternion _end;
    private Quaternion _delta = Quaternion.Identity;

    public QuaternionTweener(TweenRunner runner, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
        : base(runner, duration, Ease.OutQuad)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = Quaternion.Normalize(end);
    }

    internal override float? SpeedDistance => AngleDegrees(_delta);

    private protected override void CaptureStart(bool rebase)
    {
        var now = Quaternion.Normalize(_get());
        // The delta multiplies from the left, matching how it is derived below.
        if (rebase) _end = Quaternion.Normalize(_delta * now);
        _start = now;
        // Rotation that carries start onto end, taken the short way round.
        var delta = Quaternion.Normalize(_end * Quaternion.Inverse(_start));
        // q and -q are the same orientation. Keeping W at or above 0 limits the turn to 180°, so
        // Power repeats the short way.
        _delta = delta.W < 0f ? Quaternion.Negate(delta) : delta;
    }

    private protected override void Apply(float eased, int increments)
    {
        // Eased values beyond 0 or 1 are held at the start or end.
        var q = eased >= 1f ? _end : eased <= 0f ? _start : Quaternion.Slerp(_start, _end, eased);
        // Whole turns are added on top of the partial one: with a 90° change, loop 2 at eased 0.5
        // stands 180° + 45° from the start.
        if (increments != 0) q = Power(_delta, increments) * q;
        _set(q);
    }

    /// <summary>
    /// W is the cosine of half the angle. The clamp stops rounding slightly above 1 from making
    /// Acos return NaN.
    /// </summary>
    private static float AngleDegrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * MathX.Rad2Deg;

    private static Quaternion Power(Quaternion q, int n)
    {
        var half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        var sin = MathF.Sin(half);
        // With almost no rotation the axis is undefined, and dividing by sin would blow up.
        if (MathF.Abs(sin) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        // Scales the full angle, so a 90° delta with n = 3 turns 270° about the same axis.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}

/// <summary>A delayed action; also a callback on a sequence's timeline.</summary>
internal sealed class CallTween : Tween
{
    private readonly Action _action;

    /// <summary>
    /// The zero duration makes the first render past the delay count as finished, whatever the loop
    /// count. With register false the runner does not list it, so an owner must drive it.
    /// </summary>
    public CallTween(TweenRunner runner, Action action, float delay, bool register)
        : base(runner, 0f, Ease.Linear, register)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action));
        SetDelayRaw(delay);
    }

    private protected override bool SupportsSpeed => false;

    private protected override void Capture()
    {
    }

    private protected override void Evaluate(int loop, float t)
    {
    }

    /// <summary>
    /// Runs before OnComplete. If the action throws, Invoke reports it and kills the tween, so
    /// OnComplete is skipped.
    /// </summary>
    private protected override void OnReachedEnd() => Invoke(_action, "call");
}
