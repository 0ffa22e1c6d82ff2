using System.Numerics;
using Domeworks.Engine;

/// <summary>How a growable object comes into view.</summary>
public abstract class GrowBehaviour : Component
{
    /// <summary>Grows at once or with the effect; <paramref name="onCompleteCallback"/> runs when it is done.</summary>
    public abstract void Execute(bool immediately, Action? onCompleteCallback);
}

/// <summary>A springy scale-up with a small hop: up by 0.15 while overshooting, then landing at full size.</summary>
public class GrowWithScale : GrowBehaviour
{
    public const float HopHeight = 0.15f;
    public const float Overshoot = 1.2f;

    public float scaleUpDuration = 0.5f;
    public float moveUpDuration = 0.3f;

    private Sequence? _growSequence;

    protected override void Awake() => Transform.LocalScale = Vector3.Zero;

    protected override void OnDestroy() => _growSequence?.Kill();

    public override void Execute(bool immediately, Action? onCompleteCallback)
    {
        if (immediately)
        {
            _growSequence?.Kill();
            _growSequence = null;
            Transform.LocalScale = Vector3.One;
            onCompleteCallback?.Invoke();
            return;
        }

        _growSequence?.Kill();
        Transform.LocalScale = Vector3.Zero;
        var sequence = Tweens.Sequence();
        sequence.Append(Transform.ScaleTo(new Vector3(Overshoot), scaleUpDuration).SetEase(Ease.OutBack))
            .Join(Transform.MoveYTo(HopHeight, moveUpDuration).SetEase(Ease.Linear))
            .Append(Transform.MoveYTo(0f, moveUpDuration * 0.5f).SetEase(Ease.OutBack))
            .Join(Transform.ScaleTo(Vector3.One, moveUpDuration).SetEase(Ease.OutBack));
        if (onCompleteCallback is not null) sequence.OnComplete(onCompleteCallback);
        _growSequence = sequence.SetLink(this);
    }
}

/// <summary>Growth drawn by the material: its "_GrowAmount" runs from 0 (not grown) to 1 (grown).</summary>
public class GrowWithShader : GrowBehaviour
{
    public MeshRenderer? meshRenderer;
    public float duration = 1f;

    private Material? _growMaterial;
    private readonly string _growProperyName = "_GrowAmount";
    private Tween? _growTween;
    private float _growAmount;
    private Func<float>? _getGrowAmount;
    private Action<float>? _setGrowAmount;

    public Material? GrowMaterial => _growMaterial;

    protected override void Awake()
    {
        meshRenderer ??= GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);
        if (meshRenderer is not null)
        {
            // Its own copy: one plant growing must not grow every plant that shares the template's material.
            meshRenderer.Material = meshRenderer.Material.Clone();
            _growMaterial = meshRenderer.Material;
        }

        _getGrowAmount = () => _growAmount;
        _setGrowAmount = SetGrowAmount;
        SetGrowAmount(0f);
    }

    protected override void OnDestroy() => _growTween?.Kill();

    public override void Execute(bool immediately, Action? onCompleteCallback)
    {
        _growTween?.Kill();
        _growTween = null;
        if (immediately)
        {
            SetGrowAmount(1f);
            onCompleteCallback?.Invoke();
            return;
        }

        SetGrowAmount(0f);
        var tween = Tweens.To(_getGrowAmount!, _setGrowAmount!, 1f, duration).SetEase(Ease.InOutSine);
        if (onCompleteCallback is not null) tween.OnComplete(onCompleteCallback);
        _growTween = tween.SetLink(this);
    }

    private void SetGrowAmount(float value)
    {
        _growAmount = value;
        _growMaterial?.SetFloat(_growProperyName, value);
    }
}
