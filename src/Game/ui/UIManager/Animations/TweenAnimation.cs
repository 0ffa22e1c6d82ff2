using Domeworks.Engine;

namespace Torvin.UIManager;

/// <summary>A small looping or one-off animation a panel puts on a decorative element.</summary>
public abstract class TweenAnimation : Component
{
    protected Sequence? sequence;
    protected Transform? target;

    public bool IsPlaying => sequence is { IsAlive: true };

    public virtual void StartAnimation(Transform target) => this.target = target;

    public void StopAnimation(bool reset)
    {
        sequence?.Kill();
        sequence = null;
        if (reset) Reset();
    }

    public virtual void Reset()
    {
    }

    protected override void OnDestroy() => sequence?.Kill();

    /// <summary>Plays <paramref name="tween"/> as this animation's sequence, linked to the target's object.</summary>
    protected Sequence Play(Tween tween)
    {
        sequence?.Kill();
        sequence = Tweens.Sequence().Append(tween).SetUnscaled().SetLink(target?.SceneObject ?? SceneObject);
        return sequence;
    }
}
