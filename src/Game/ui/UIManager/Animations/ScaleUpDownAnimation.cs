using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>A gentle pulse: up to 1.1 and back in half a second each way, for ever.</summary>
public class ScaleUpDownAnimation : TweenAnimation
{
    public const float PulseScale = 1.1f;
    public const float HalfDuration = 0.5f;

    public override void StartAnimation(Transform target)
    {
        base.StartAnimation(target);
        Play(target.ScaleTo(PulseScale, HalfDuration).SetEase(Ease.InOutSine)).SetLoops(-1, LoopType.Yoyo);
    }

    public override void Reset()
    {
        if (target is not null && !target.SceneObject.IsDestroyed) target.LocalScale = System.Numerics.Vector3.One;
    }
}
