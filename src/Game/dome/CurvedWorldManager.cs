using Domeworks.Engine;

/// <summary>Sets the bend of the world: gentle while playing, strong while the planet is seen from above.</summary>
public class CurvedWorldManager : Component
{
    private RenderState? _worldBending;
    private Tween? _curveAmountChangeTween;

    public static CurvedWorldManager? Instance
    {
        get => WorldStatic<CurvedWorldManager>.Value;
        private set => WorldStatic<CurvedWorldManager>.Value = value;
    }

    public float CurveAmount => _worldBending?.CurveAmount ?? 0f;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        _worldBending = SceneObject.World?.Render;
    }

    protected override void OnDestroy()
    {
        _curveAmountChangeTween?.Kill();
        if (Instance == this) Instance = null;
    }

    /// <summary>Changes the curvature to <paramref name="amount"/>, at once for a duration of 0 or less.</summary>
    public void SetCurveAmount(float amount, float duration)
    {
        var bending = _worldBending;
        if (bending is null) return;
        // A new change starts from wherever the running one has got to.
        _curveAmountChangeTween?.Kill();
        _curveAmountChangeTween = null;
        if (duration <= 0f)
        {
            bending.CurveAmount = amount;
            return;
        }

        _curveAmountChangeTween = Tweens.To(() => bending.CurveAmount, v => bending.CurveAmount = v, amount, duration).SetLink(this);
    }
}
