using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Tweens of a transform. Their target is the transform: <see cref="Tweens.Kill"/> with it stops them, and they
/// die quietly when its object is destroyed. Punches and shakes work in local space and end exactly on the start.
/// </summary>
public static class TransformTweens
{
    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Vector(transform, () => transform.Position, v => transform.Position = v, position, duration);

    public static Tween MoveLocalTo(this Transform transform, Vector3 localPosition, float duration) =>
        Vector(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, localPosition, duration);

    /// <summary>Only the world x moves; y and z stay free for other tweens.</summary>
    public static Tween MoveXTo(this Transform transform, float x, float duration) =>
        Axis(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration);

    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        Axis(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration);

    public static Tween MoveZTo(this Transform transform, float z, float duration) =>
        Axis(transform, () => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, z, duration);

    public static Tween MoveLocalXTo(this Transform transform, float x, float duration) =>
        Axis(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration);

    public static Tween MoveLocalYTo(this Transform transform, float y, float duration) =>
        Axis(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration);

    public static Tween MoveLocalZTo(this Transform transform, float z, float duration) =>
        Axis(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, z, duration);

    /// <summary>Turns the world rotation the shortest way; as a speed, degrees per second.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        new QuaternionTweener(RunnerOf(transform), () => transform.Rotation, q => transform.Rotation = q, rotation, duration)
            .SetTarget(transform);

    /// <summary>
    /// Turns to Euler degrees (applied Z, X, Y). <see cref="RotateMode.Beyond360"/> adds the difference from the
    /// current angles as given, so y from 0 to 720 turns twice.
    /// </summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? transform.RotateTo(MathX.FromEuler(eulerAngles), duration)
            : Vector(transform, () => transform.EulerAngles, v => transform.Rotation = MathX.FromEuler(v), eulerAngles, duration);

    public static Tween RotateLocalTo(this Transform transform, Quaternion localRotation, float duration) =>
        new QuaternionTweener(RunnerOf(transform), () => transform.LocalRotation, q => transform.LocalRotation = q, localRotation, duration)
            .SetTarget(transform);

    public static Tween RotateLocalTo(this Transform transform, Vector3 localEulerAngles, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest
            ? transform.RotateLocalTo(MathX.FromEuler(localEulerAngles), duration)
            : Vector(transform, () => transform.LocalEulerAngles, v => transform.LocalRotation = MathX.FromEuler(v), localEulerAngles, duration);

    public static Tween ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Vector(transform, () => transform.LocalScale, v => transform.LocalScale = v, localScale, duration);

    public static Tween ScaleTo(this Transform transform, float uniformScale, float duration) =>
        transform.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>
    /// Moves in world space along a Catmull-Rom curve from the current position through every waypoint, at a
    /// nearly constant speed; as a speed, units along the curve per second.
    /// </summary>
    public static Tween MoveAlongPath(this Transform transform, IReadOnlyList<Vector3> waypoints, float duration) =>
        new PathTweener(RunnerOf(transform), () => transform.Position, v => transform.Position = v, waypoints, duration)
            .SetTarget(transform);

    /// <summary>Hops <paramref name="jumps"/> times, each <paramref name="jumpPower"/> high, landing on a world position.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 position, float jumpPower, int jumps, float duration) =>
        new JumpTweener(RunnerOf(transform), () => transform.Position, v => transform.Position = v, position, jumpPower, jumps, duration)
            .SetTarget(transform);

    /// <summary>
    /// Kicks the local position by <paramref name="punch"/> and swings back to the start. Vibrato is the number of
    /// half-swings; elasticity (0..1) how far the swings go past the start.
    /// </summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(RunnerOf(transform), transform, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    public static Tween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(RunnerOf(transform), transform, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punch in local Euler degrees.</summary>
    public static Tween PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(RunnerOf(transform), transform, TransformChannel.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> on every axis, changing direction
    /// <paramref name="vibrato"/> times a second; randomness (0..180) varies the swings.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness);

    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTweener(RunnerOf(transform), transform, TransformChannel.LocalPosition, duration, strength, vibrato, randomness);

    /// <summary>Strength in local Euler degrees.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f) =>
        transform.ShakeRotation(duration, new Vector3(strength), vibrato, randomness);

    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTweener(RunnerOf(transform), transform, TransformChannel.LocalRotation, duration, strength, vibrato, randomness);

    public static Tween ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        transform.ShakeScale(duration, new Vector3(strength), vibrato, randomness);

    public static Tween ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f) =>
        new ShakeTweener(RunnerOf(transform), transform, TransformChannel.LocalScale, duration, strength, vibrato, randomness);

    internal static TweenRunner RunnerOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.World?.Tweens ?? World.Current.Tweens;
    }

    private static Tween Vector(Transform transform, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new ValueTweener<Vector3, Vector3Math>(RunnerOf(transform), get, set, end, duration).SetTarget(transform);

    private static Tween Axis(Transform transform, Func<float> get, Action<float> set, float end, float duration) =>
        new ValueTweener<float, FloatMath>(RunnerOf(transform), get, set, end, duration).SetTarget(transform);
}
