using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// One sign of an unlock area: the amount still owed of one resource with its icon. Paid items fly up from
/// the player and down into the sign.
/// </summary>
public class UnlockAreaResourcePoint : Component
{
    public const float MoveDuration = 0.2f;
    public const float FlightStageDuration = 0.5f;
    public const float MinRiseHeight = 5f;
    public const float MaxRiseHeight = 7f;
    public const float PunchDuration = 0.1f;
    public const int PunchVibrato = 10;
    public const float PunchElasticity = 1f;
    public static readonly Vector3 PunchAmount = new(0.1f, 0.1f, 0.1f);

    public Label? remainingAmountText;

    /// <summary>Shows the resource's icon.</summary>
    public Label? resourceTypeRenderer;

    private Tween? _moveTween;
    private Tween? _punchTween;

    public void SetRemainText(string text)
    {
        if (remainingAmountText is not null && !IsGone(remainingAmountText)) remainingAmountText.Text = text;
    }

    public void SetResourceSprite(string? sprite)
    {
        if (resourceTypeRenderer is not null && !IsGone(resourceTypeRenderer)) resourceTypeRenderer.Icon = sprite;
    }

    public void SetVisibility(bool value) => SceneObject.SetActive(value);

    /// <summary>Slides the sign along its local z to <paramref name="targetPos"/>.</summary>
    public void MoveResourcePoint(float targetPos)
    {
        _moveTween?.Kill();
        _moveTween = Transform.MoveLocalZTo(targetPos, MoveDuration);
    }

    /// <summary>
    /// Flies a pooled item up by a random height while it tumbles, then into this sign while it turns back
    /// upright, and returns it to its pool. The first payment of a tick also punches the signs and pulses.
    /// </summary>
    public void CreateResource(SceneObject item, bool vibrateAndPunch)
    {
        ArgumentNullException.ThrowIfNull(item);
        var itemTransform = item.Transform;
        var rise = itemTransform.Position + Vector3.UnitY * RandomSource.Range(MinRiseHeight, MaxRiseHeight);
        Tweens.Sequence()
            .Append(itemTransform.MoveTo(rise, FlightStageDuration))
            .Join(itemTransform.RotateTo(RandomRotation(), FlightStageDuration))
            .Append(itemTransform.MoveTo(Transform.Position, FlightStageDuration))
            .Join(itemTransform.RotateTo(Quaternion.Identity, FlightStageDuration))
            .SetLink(item)
            .OnComplete(() => Arrived(item, vibrateAndPunch));
    }

    protected override void OnDestroy()
    {
        _moveTween?.Kill();
        _punchTween?.Kill();
    }

    private void Arrived(SceneObject item, bool vibrateAndPunch)
    {
        var despawnable = item.GetComponent<IDespawnable>();
        if (despawnable is not null) despawnable.ResetAndDespawn();
        else item.SetActive(false);

        if (!vibrateAndPunch || IsDestroyed) return;
        var parent = Transform.Parent;
        if (parent is null) return;
        _punchTween?.Complete();
        _punchTween = parent.PunchScale(PunchAmount, PunchDuration, PunchVibrato, PunchElasticity);
        GameVibrationManager.Pulse(HapticType.LightImpact);
    }

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    private static Quaternion RandomRotation()
    {
        var u1 = RandomSource.Value;
        var u2 = RandomSource.Value * MathF.Tau;
        var u3 = RandomSource.Value * MathF.Tau;
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
