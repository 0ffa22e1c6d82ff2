using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Sits beside a component that uses upgraded values: passes on bus <see cref="global::UpgradeApplied"/>
/// events for its own target and handled types, and reads the values of its target.
/// </summary>
public class UpgradableObject : Component
{
    public UpgradeTargetId upgradeId;
    public List<UpgradeType> upgradeTypes = new();

    private Action<UpgradeTargetId, Upgrade>? _onBusUpgradeApplied;

    /// <summary>An upgrade of this target with one of <see cref="upgradeTypes"/> was applied.</summary>
    public event Action<UpgradeType>? UpgradeApplied;

    protected override void OnEnable()
    {
        _onBusUpgradeApplied ??= OnBusUpgradeApplied;
        EventManager.Get<global::UpgradeApplied>().AddListener(_onBusUpgradeApplied);
    }

    protected override void OnDisable()
    {
        if (_onBusUpgradeApplied is not null) EventManager.Get<global::UpgradeApplied>().RemoveListener(_onBusUpgradeApplied);
    }

    public int GetUpgradeLevel(UpgradeType upgradeType) =>
        GameUpgradesManager.Instance?.GetUpgradeLevel(upgradeId, upgradeType) ?? 1;

    /// <summary>0 when no definition exists for this target and type; the user then keeps its authored value.</summary>
    public float GetUpgradeValue(UpgradeType upgradeType) =>
        GameUpgradesManager.Instance?.GetUpgradeByUpgradeType(upgradeType, upgradeId)?.GetUpgradeValue() ?? 0f;

    private void OnBusUpgradeApplied(UpgradeTargetId target, Upgrade upgrade)
    {
        if (target != upgradeId || upgrade is null || !upgradeTypes.Contains(upgrade.upgradeType)) return;
        UpgradeApplied?.Invoke(upgrade.upgradeType);
    }
}
