using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A short scale punch of parts of an upgraded object when one of its upgrades is bought, so the purchase is
/// seen in the world as well as in the panel. Sits beside the object's <see cref="UpgradableObject"/>.
/// </summary>
public class UpgradeLevelUpPulse : Component
{
    public const float DefaultDuration = 0.45f;

    /// <summary>The parts that punch; their own scale is where each returns to.</summary>
    public List<Transform> pulseTargets = new();

    /// <summary>The types that pulse; empty for every type the upgradable object passes on.</summary>
    public List<UpgradeType> pulseTypes = new();

    public Vector3 punch = new(0.2f, 0.2f, 0.2f);
    public float duration = DefaultDuration;

    private UpgradableObject? _upgradableObject;
    private readonly List<Tween> _tweens = new();
    private Action<UpgradeType>? _onUpgradeApplied;

    /// <summary>True while a pulse is running.</summary>
    public bool IsPulsing
    {
        get
        {
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsAlive) return true;
            }

            return false;
        }
    }

    protected override void Awake()
    {
        _upgradableObject = GetComponent<UpgradableObject>();
        _onUpgradeApplied = OnUpgradeApplied;
        if (_upgradableObject is null) Log.Info($"UpgradeLevelUpPulse '{Name}': no upgradable object beside it; nothing will pulse.");
    }

    protected override void OnEnable()
    {
        if (_upgradableObject is not null && !IsGone(_upgradableObject)) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
    }

    protected override void OnDisable()
    {
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
        Settle();
    }

    protected override void OnDestroy() => Settle();

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (pulseTypes.Count > 0 && !pulseTypes.Contains(upgradeType)) return;
        // A pulse still running ends first, so the next one starts from the part's own scale.
        Settle();
        for (var i = 0; i < pulseTargets.Count; i++)
        {
            var target = pulseTargets[i];
            if (target is null || target.SceneObject.IsDestroyed) continue;
            _tweens.Add(target.PunchScale(punch, duration, 6, 0.5f).SetLink(this));
        }
    }

    private void Settle()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].IsAlive) _tweens[i].Complete();
        }

        _tweens.Clear();
    }
}
