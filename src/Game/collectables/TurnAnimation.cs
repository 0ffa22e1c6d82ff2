/*
 * Spins its object with one endless tween, kept in a field so a restart or stop can kill it.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>An endless spin: <see cref="rotation"/> degrees every 2 s, adding up loop after loop.</summary>
public class TurnAnimation : CollectableIdleAnimation
{
    public const float TurnDuration = 2f;

    public Vector3 rotation = new(0f, 360f, 0f);

    private Tween? _turnTween;

    public override void StartAnimation()
    {
        _turnTween?.Kill();
        // The end angle builds on the current one: from Y 90, the default rotation ends the first
        // loop at 450.
        _turnTween = Transform.RotateTo(Transform.EulerAngles + rotation, TurnDuration, RotateMode.Beyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
    }

    public override void StopAnimation()
    {
        _turnTween?.Kill();
        _turnTween = null;
    }
}
