using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A wave over the dome's glass, from its top, when one of the dome's upgrades is bought. Sits beside the
/// dome and its <see cref="UpgradableObject"/>.
/// </summary>
public class DomeUpgradePulse : Component
{
    /// <summary>The wave's strength as a share of a full hit of the glass.</summary>
    public float rippleStrength = 0.6f;

    private Dome? _dome;
    private UpgradableObject? _upgradableObject;
    private Action<UpgradeType>? _onUpgradeApplied;

    protected override void Awake()
    {
        _dome = GetComponent<Dome>();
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

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (_dome is null || IsGone(_dome)) return;
        var top = _dome.Transform.Position + Vector3.UnitY * _dome.Transform.LocalScale.Y * 0.5f;
        _dome.Ripple(rippleStrength, top);
    }
}
