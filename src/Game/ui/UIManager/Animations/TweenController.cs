/*
 * Drives one animation component from the enable and disable of its own object or from direct
 * calls, treating a missing or destroyed animation as nothing to do.
 */
using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>Starts a <see cref="TweenAnimation"/> on a target (its own transform by default), when shown if asked to.</summary>
public class TweenController : Component
{
    public TweenAnimation? tweenAnimation;
    public Transform? target;
    public bool startOnEnable;

    protected override void OnEnable()
    {
        if (startOnEnable) StartTween();
    }

    protected override void OnDisable()
    {
        // No reset here, so the target keeps the pose it had when hidden.
        if (startOnEnable && tweenAnimation is not null && !IsGone(tweenAnimation)) tweenAnimation.StopAnimation(false);
    }

    public void StartTween()
    {
        if (tweenAnimation is null || IsGone(tweenAnimation)) return;
        tweenAnimation.StopAnimation(false);
        // Reset acts on the target of the previous start, so it comes before StartAnimation
        // replaces that; on the first start there is none.
        tweenAnimation.Reset();
        var on = target is not null && !target.SceneObject.IsDestroyed ? target : Transform;
        tweenAnimation.StartAnimation(on);
    }

    public void StopTween(bool reset)
    {
        if (tweenAnimation is not null && !IsGone(tweenAnimation)) tweenAnimation.StopAnimation(reset);
    }
}
