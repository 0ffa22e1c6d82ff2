using Domeworks.Engine;

/// <summary>
/// Makes the laser beam thicker as the laser's power upgrade grows: the width follows the square root of the
/// power over its base, up to a cap. Sits beside the laser gun and its <see cref="UpgradableObject"/>.
/// </summary>
public class LaserBeamWidthByPower : Component
{
    public LineRenderer? laserRenderer;

    /// <summary>The beam's width at the base power.</summary>
    public float baseWidth = 0.06f;

    /// <summary>The power the base width belongs to (the level-1 value).</summary>
    public float basePower = 10f;

    /// <summary>The widest beam, as a multiple of the base width.</summary>
    public float maxWidthFactor = 2.5f;

    private UpgradableObject? _upgradableObject;
    private Action<UpgradeType>? _onUpgradeApplied;

    protected override void Awake()
    {
        _upgradableObject = GetComponent<UpgradableObject>();
        _onUpgradeApplied = OnUpgradeApplied;
    }

    protected override void OnEnable()
    {
        if (_upgradableObject is not null && !IsGone(_upgradableObject)) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
    }

    protected override void OnDisable()
    {
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
    }

    protected override void Start() => ApplyWidth();

    /// <summary>The width for a power: the base width at or below the base power, growing with its square root above.</summary>
    public static float WidthFor(float power, float basePower, float baseWidth, float maxWidthFactor)
    {
        if (!(basePower > 0f) || !(power > basePower) || !float.IsFinite(power)) return baseWidth;
        return baseWidth * Math.Clamp(MathF.Sqrt(power / basePower), 1f, MathF.Max(1f, maxWidthFactor));
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType == UpgradeType.LaserGunPower) ApplyWidth();
    }

    private void ApplyWidth()
    {
        if (laserRenderer is null || IsGone(laserRenderer) || _upgradableObject is null || IsGone(_upgradableObject)) return;
        var power = _upgradableObject.GetUpgradeValue(UpgradeType.LaserGunPower);
        laserRenderer.Width = WidthFor(power, basePower, baseWidth, maxWidthFactor);
    }
}
