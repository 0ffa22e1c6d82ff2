/*
 * Runs a single eased scale tween through TweenAnimation.Play, from zero to the set amount.
 */
using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>Grows the target from nothing to <see cref="scaleUpAmount"/> once.</summary>
public class ScaleUpAnimation : TweenAnimation
{
    public float scaleUpAmount = 1f;
    public float duration = 0.75f;

    public override void StartAnimation(Transform target)
    {
        base.StartAnimation(target);
        target.LocalScale = System.Numerics.Vector3.Zero;
        Play(target.ScaleTo(scaleUpAmount, duration).SetEase(Ease.InOutSine));
    }

    public override void Reset()
    {
        // Resetting returns to the start of the growth, so StopAnimation(true) leaves the target
        // at scale zero, not at full size.
        if (target is not null && !target.SceneObject.IsDestroyed) target.LocalScale = System.Numerics.Vector3.Zero;
    }
}
