/*
 * Shows a signed amount and an icon, lifts and fades them together, then gives the scene object
 * back to the pool. Awake prepares the completion callback, Initialize fills the labels and starts
 * the sequence, and the sequence's end leads to ResetAndDespawn. The object must be in place
 * before Initialize, because the rise is measured from its local position at that moment.
 */
using System.Globalization;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>The pooled "+5" text with the resource's icon that rises and fades above a citizen who earns money.</summary>
public class FloatingResourceText : Component, IDespawnable
{
    public Label? resourceAmountText;

    /// <summary>Shows the resource's icon.</summary>
    public Label? resourceImageRenderer;

    public float moveUpAmount = 1f;
    public float animDuration = 1f;

    private Sequence? _moveUpAndFadeOutSequence;
    private Action? _onSequenceCompleted;

    protected override void Awake() => _onSequenceCompleted = ResetAndDespawn;

    public void Initialize(int amount, bool increase, ResourceType resourceType)
    {
        if (resourceAmountText is not null)
        {
            // The sign comes from the flag alone, so amount should not be negative: 5 with
            // increase false gives "-5", but -5 with increase true gives "+-5".
            resourceAmountText.Text = string.Format(CultureInfo.InvariantCulture, increase ? "+{0}" : "-{0}", amount);
            // The previous fade left a reused label at alpha 0.
            resourceAmountText.Alpha = 1f;
        }

        if (resourceImageRenderer is not null)
        {
            resourceImageRenderer.Icon = ResourceController.Instance?.GetResourceInfo(resourceType)?.resourceSprite;
            resourceImageRenderer.Color = Color.White;
            resourceImageRenderer.Alpha = 1f;
        }

        // A sequence still running from an earlier call would go on moving this object and despawn
        // it early.
        _moveUpAndFadeOutSequence?.Kill();
        var sequence = Tweens.Sequence();
        sequence.Append(Transform.MoveLocalYTo(Transform.LocalPosition.Y + moveUpAmount, animDuration).SetEase(Ease.Linear));
        if (resourceImageRenderer is not null) sequence.Join(resourceImageRenderer.FadeTo(0f, animDuration).SetEase(Ease.InQuint));
        if (resourceAmountText is not null) sequence.Join(resourceAmountText.FadeTo(0f, animDuration).SetEase(Ease.InQuint));
        sequence.SetLink(this).OnComplete(_onSequenceCompleted);
        _moveUpAndFadeOutSequence = sequence;
    }

    public void ResetAndDespawn()
    {
        _moveUpAndFadeOutSequence?.Kill();
        _moveUpAndFadeOutSequence = null;
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        var manager = PoolManager.Instance;
        // Without a pool manager the object is only deactivated.
        if (manager is not null && !IsGone(manager)) manager.Despawn(Pools.Types.FloatingResourceText, SceneObject);
        else SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => _moveUpAndFadeOutSequence?.Kill();
}
