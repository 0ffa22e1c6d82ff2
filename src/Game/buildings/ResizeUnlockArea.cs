/*
 * The collider takes its new size at once, while the marking eases to its own over a short tween;
 * both are a start value plus the increase times the open count.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>Grows the area's trigger and its ground marking with the number of requirements still open.</summary>
public class ResizeUnlockArea : Component
{
    public const float BackgroundResizeDuration = 0.1f;

    public BoxCollider? boxCollider;
    public Vector3 colliderStart;
    public Vector3 colliderIncrease;
    public Transform? background;
    public Vector3 backgroundStart;
    public Vector3 backgroundIncrease;

    private Tween? _resizeTween;

    public void Resize(int requirementLeft)
    {
        // Stops the tween of an earlier call first, so two tweens never pull the scale toward
        // different targets.
        _resizeTween?.Kill();
        _resizeTween = null;
        if (boxCollider is not null && !IsGone(boxCollider)) boxCollider.Size = colliderStart + colliderIncrease * requirementLeft;
        if (background is not null && !background.SceneObject.IsDestroyed)
            _resizeTween = background.ScaleTo(backgroundStart + backgroundIncrease * requirementLeft, BackgroundResizeDuration);
    }

    protected override void OnDestroy() => _resizeTween?.Kill();
}
