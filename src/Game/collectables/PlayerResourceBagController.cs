using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Ties the astronaut's bag to the rest of the game: restores its contents from the player's record and saves
/// them on every change, follows the capacity upgrade and the unlimited-bag power-up, and widens the bag model
/// on the astronaut's back as it fills (one step per change, eased, with a punch when units come in).
/// </summary>
public class PlayerResourceBagController : Component
{
    public const float PunchDuration = 0.25f;
    public const float ScaleEaseRate = 10f;
    public static readonly Vector3 PunchAmount = new(0.3f, 0.3f, 0.3f);

    /// <summary>Largest model scale along x (first) and z (second).</summary>
    public Vector2 maxBagSize = new(1.8f, 1.5f);
    public Transform? resourceBagTransform;

    private Player? _player;
    private ResourceBag? _resourceBag;
    private UpgradableObject? _upgradableObject;
    private Tween? _scaleUpTween;
    private float _xScaleChangeAmount;
    private float _zScaleChangeAmount;
    private Vector3 _targetScale = Vector3.One;

    private Action<PowerUp>? _onPowerUpActivated;
    private Action<PowerUp>? _onPowerUpExpired;
    private Action<int, int>? _onCurrentAmountChanged;
    private Action<int>? _onCapacityChanged;
    private Action<UpgradeType>? _onUpgradeApplied;
    private bool _subscribed;

    public ResourceBag? ResourceBag => _resourceBag;

    /// <summary>The bag holds what the player's record stored (from the controller's start on).</summary>
    public bool IsRestored { get; private set; }

    public Vector3 TargetScale => _targetScale;

    public float XScaleChangeAmount => _xScaleChangeAmount;

    public float ZScaleChangeAmount => _zScaleChangeAmount;

    protected override void Awake()
    {
        FindParts();
        _onPowerUpActivated = OnPowerUpActivated;
        _onPowerUpExpired = OnPowerUpExpired;
        _onCurrentAmountChanged = OnCurrentAmountChanged;
        _onCapacityChanged = OnCapacityChanged;
        _onUpgradeApplied = OnUpgradeApplied;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void Start()
    {
        // Parts added after this one woke are found now; the player's record is loaded by then.
        if (_resourceBag is null || _player is null || _upgradableObject is null)
        {
            Unsubscribe();
            FindParts();
            Subscribe();
        }

        if (_resourceBag is null || _player is null) return;
        _resourceBag.SetResources(RepairedContents(_player.PlayerSaveData.ResourceBagResourceAmounts));
        SetCapacityFromUpgrade();
        SetBagScale();
        IsRestored = true;
    }

    protected override void OnDestroy() => _scaleUpTween?.Kill();

    protected override void Update()
    {
        if (resourceBagTransform is null || resourceBagTransform.SceneObject.IsDestroyed) return;
        var scale = resourceBagTransform.LocalScale;
        resourceBagTransform.LocalScale = scale + (_targetScale - scale) * Math.Clamp(Time.DeltaTime * ScaleEaseRate, 0f, 1f);
    }

    /// <summary>Scale added per carried unit along x and z; 0 for a bag without capacity.</summary>
    public static (float X, float Z) ScaleSteps(Vector2 maxBagSize, int capacity) =>
        capacity <= 0 ? (0f, 0f) : ((maxBagSize.X - 1f) / capacity, (maxBagSize.Y - 1f) / capacity);

    /// <summary>The exact model scale for the bag's amount; run at start and whenever the capacity changes.</summary>
    public void SetBagScale()
    {
        if (_scaleUpTween is { IsAlive: true }) _scaleUpTween.Complete();
        _scaleUpTween = null;
        if (_resourceBag is null) return;

        var capacity = _resourceBag.Capacity;
        (_xScaleChangeAmount, _zScaleChangeAmount) = ScaleSteps(maxBagSize, capacity);
        var a = Math.Clamp(_resourceBag.CurrentAmount, 0, Math.Max(0, capacity));
        var scale = new Vector3(_xScaleChangeAmount * a + 1f, 1f, _zScaleChangeAmount * a + 1f);
        _targetScale = scale;
        if (resourceBagTransform is not null && !resourceBagTransform.SceneObject.IsDestroyed) resourceBagTransform.LocalScale = scale;
    }

    private void SetCapacityFromUpgrade()
    {
        if (_resourceBag is null || _upgradableObject is null || IsGone(_upgradableObject)) return;
        var value = _upgradableObject.GetUpgradeValue(UpgradeType.PlayerResourceBagCapacity);
        if (value > 0f) _resourceBag.SetCapacity((int)MathF.Min(value, int.MaxValue));
    }

    private void OnCurrentAmountChanged(int currentAmount, int change)
    {
        SaveContents();

        var maxX = MathF.Max(1f, maxBagSize.X);
        var maxZ = MathF.Max(1f, maxBagSize.Y);
        if (change <= 0)
        {
            _targetScale.X = Math.Clamp(_targetScale.X - _xScaleChangeAmount, 1f, maxX);
            _targetScale.Z = Math.Clamp(_targetScale.Z - _zScaleChangeAmount, 1f, maxZ);
            return;
        }

        _targetScale.X = Math.Clamp(_targetScale.X + _xScaleChangeAmount, 1f, maxX);
        _targetScale.Z = Math.Clamp(_targetScale.Z + _zScaleChangeAmount, 1f, maxZ);
        _scaleUpTween?.Kill();
        _scaleUpTween = null;
        if (resourceBagTransform is not null && !resourceBagTransform.SceneObject.IsDestroyed)
        {
            _scaleUpTween = resourceBagTransform.PunchScale(PunchAmount, PunchDuration, 10, 1f);
        }
    }

    private void SaveContents()
    {
        if (_player is null || _resourceBag is null || IsGone(_player)) return;
        var record = _player.PlayerSaveData;
        record.ResourceBagResourceAmounts ??= new Dictionary<ResourceType, int>();
        var saved = record.ResourceBagResourceAmounts;
        saved.Clear();
        foreach (var (kind, amount) in _resourceBag.ResourceAmounts) saved[kind] = amount;
        _player.SavePlayerData();
    }

    /// <summary>
    /// The bag carries units the ledger owns, so a stored kind is bounded by the ledger's amount of it (a
    /// negative one reads as 0). Its capacity is no bound: units carried with the unlimited bag stay in it
    /// after the power-up ends.
    /// </summary>
    private static Dictionary<ResourceType, int> RepairedContents(Dictionary<ResourceType, int>? stored)
    {
        stored ??= new Dictionary<ResourceType, int>();
        var ledger = ResourceController.Instance;
        if (ledger is null || IsGone(ledger)) return stored;
        var repair = new SaveRecordRepair(Player.SaveKey);
        foreach (var kind in new List<ResourceType>(stored.Keys))
        {
            var owned = ledger.GetResourceAmount(kind);
            stored[kind] = repair.Clamp(stored[kind], 0, owned, $"{kind} in the bag (the ledger owns {owned})");
        }

        repair.Report();
        return stored;
    }

    private void OnCapacityChanged(int capacity) => SetBagScale();

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType != UpgradeType.PlayerResourceBagCapacity) return;
        SetCapacityFromUpgrade();
        SetBagScale();
    }

    private void OnPowerUpActivated(PowerUp powerUp)
    {
        if (powerUp is not null && powerUp.powerUpID == PowerUpID.UnlimitedBagCapacity) _resourceBag?.SetUnlimitedCapacity(true);
    }

    private void OnPowerUpExpired(PowerUp powerUp)
    {
        if (powerUp is not null && powerUp.powerUpID == PowerUpID.UnlimitedBagCapacity) _resourceBag?.SetUnlimitedCapacity(false);
    }

    private void FindParts()
    {
        _player ??= GetComponent<Player>();
        _resourceBag ??= GetComponent<ResourceBag>();
        _upgradableObject ??= FindUpgradableObject();
    }

    // The astronaut's own upgrade values, among any other upgradable parts it carries.
    private UpgradableObject? FindUpgradableObject()
    {
        var components = SceneObject.Components;
        UpgradableObject? any = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UpgradableObject u || u.IsDestroyed) continue;
            if (u.upgradeId == UpgradeTargetId.Player) return u;
            any ??= u;
        }

        return any;
    }

    private void Subscribe()
    {
        if (_subscribed || _onPowerUpActivated is null) return;
        _subscribed = true;
        EventManager.Get<PowerUpActivated>().AddListener(_onPowerUpActivated);
        EventManager.Get<PowerUpExpired>().AddListener(_onPowerUpExpired!);
        if (_resourceBag is not null)
        {
            _resourceBag.CurrentAmountChanged += _onCurrentAmountChanged;
            _resourceBag.CapacityChanged += _onCapacityChanged;
        }

        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.Get<PowerUpActivated>().RemoveListener(_onPowerUpActivated!);
        EventManager.Get<PowerUpExpired>().RemoveListener(_onPowerUpExpired!);
        if (_resourceBag is not null)
        {
            _resourceBag.CurrentAmountChanged -= _onCurrentAmountChanged;
            _resourceBag.CapacityChanged -= _onCapacityChanged;
        }

        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
    }
}
