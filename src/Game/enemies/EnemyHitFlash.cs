using Domeworks.Engine;

/// <summary>
/// Makes a creature flicker bright while the laser burns it and fade back within a moment after the last hit,
/// through its model material's <see cref="FlashProperty"/> (0 plain, 1 white).
/// </summary>
public class EnemyHitFlash : Component, IResetable
{
    public const string FlashProperty = "_HitFlash";

    /// <summary>Flickers per second while hit.</summary>
    public const float FlickerRate = 14f;

    /// <summary>How fast the flash dies away after the last hit, per second.</summary>
    public const float FadeRate = 6f;

    public MeshRenderer? modelRenderer;

    private EnemyDamageController? _damage;
    private float _flash;
    private float _time;

    public float Flash => _flash;

    protected override void Awake()
    {
        _damage = GetComponent<EnemyDamageController>();
        modelRenderer ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void Update()
    {
        var hit = _damage is not null && !IsGone(_damage) && _damage.IsGettingDamage;
        if (!hit && _flash <= 0f) return;
        var dt = Time.DeltaTime;
        _time += dt;
        var flash = hit
            ? 0.3f + 0.3f * MathF.Abs(MathF.Sin(_time * FlickerRate * MathF.PI))
            : MathF.Max(0f, _flash - dt * FadeRate);
        Set(flash);
    }

    public void ResetObject()
    {
        _time = 0f;
        Set(0f);
    }

    private void Set(float flash)
    {
        _flash = flash;
        if (modelRenderer is not null && !IsGone(modelRenderer)) modelRenderer.Material.SetFloat(FlashProperty, flash);
    }
}
