/*
 * Loops a linear rotation of the chosen axis to 360 degrees on the sequence from
 * TweenAnimation.Play, and puts the starting angles back on Reset.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>Turns the target round one axis, a full turn every <see cref="duration"/> seconds, for ever.</summary>
public class ContinuousRotateAnimation : TweenAnimation
{
    public float duration = 1f;
    public RotateAxis axisToRotate = RotateAxis.ZAxis;

    private Vector3 _initialRotationEuler;

    public override void StartAnimation(Transform target)
    {
        base.StartAnimation(target);
        // Reset restores these angles, and TweenController calls Reset before a restart, so a
        // half-turned pose of the same target is not captured as the new start.
        _initialRotationEuler = target.LocalEulerAngles;
        // Only the chosen axis changes: from (0, 0, 0) ZAxis gives (0, 0, 360).
        var goal = axisToRotate switch
        {
            RotateAxis.XAxis => _initialRotationEuler with { X = 360f },
            RotateAxis.YAxis => _initialRotationEuler with { Y = 360f },
            RotateAxis.ZAxis => _initialRotationEuler with { Z = 360f },
            _ => Vector3.Zero,
        };
        Play(target.RotateLocalTo(goal, duration, RotateMode.Beyond360).SetEase(Ease.Linear)).SetLoops(-1, LoopType.Incremental);
    }

    public override void Reset()
    {
        if (target is not null && !target.SceneObject.IsDestroyed) target.LocalEulerAngles = _initialRotationEuler;
    }
}
