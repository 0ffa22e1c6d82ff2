namespace Domeworks.Engine;

/// <summary>Something with an opacity in [0, 1] (widgets, labels).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>An image filled from 0 (empty) to 1 (full).</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>A target that can go away outside the scene graph; its tweens die quietly once it is gone.</summary>
public interface ILifetimeTarget
{
    bool IsGone { get; }
}

/// <summary>Fades and fills. The widget is the tween's target.</summary>
public static class WidgetTweens
{
    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new ValueTweener<float, FloatMath>(RunnerOf(target), () => target.Alpha, v => target.Alpha = v, alpha, duration)
            .SetTarget(target);
    }

    public static Tween FillTo(this IFillTarget target, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new ValueTweener<float, FloatMath>(RunnerOf(target), () => target.FillAmount, v => target.FillAmount = v, amount, duration)
            .SetTarget(target);
    }

    private static TweenRunner RunnerOf(object target) =>
        (target as Component)?.SceneObject?.World?.Tweens ?? World.Current.Tweens;
}
