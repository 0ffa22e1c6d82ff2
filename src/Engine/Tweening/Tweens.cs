using System.Numerics;

namespace Domeworks.Engine;

/// <summary>Creates and controls tweens of the current world. New tweens first advance on the next runner pass.</summary>
public static class Tweens
{
    private static TweenRunner Runner => World.Current.Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new ValueTweener<float, FloatMath>(Runner, getter, setter, end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new ValueTweener<Vector2, Vector2Math>(Runner, getter, setter, end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new ValueTweener<Vector3, Vector3Math>(Runner, getter, setter, end, duration);

    /// <summary>Four channels at once, e.g. a colour as (r, g, b, a).</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new ValueTweener<Vector4, Vector4Math>(Runner, getter, setter, end, duration);

    /// <summary>Turns the shortest way; as a speed, degrees per second.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new QuaternionTweener(Runner, getter, setter, end, duration);

    /// <summary>An empty sequence to fill with Append/Join/Insert before it starts.</summary>
    public static Sequence Sequence() => new(Runner);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds; a kill cancels it.</summary>
    public static Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        var call = new CallTween(Runner, action, delay, register: true);
        if (unscaled) call.SetUnscaledCore(true);
        return call;
    }

    /// <inheritdoc cref="TweenRunner.Kill"/>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    public static void KillAll() => Runner.KillAll();

    public static int ActiveCount => Runner.ActiveCount;
}
