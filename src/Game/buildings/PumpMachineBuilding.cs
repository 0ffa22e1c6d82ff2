using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>
/// The pump: while its tank holds oxygen its animation runs, and every "Pump" event of the clip takes one unit
/// out of the tank, sends a shock wave over the ground and an oxygen item up into the air; when the item
/// arrives the dome grows by one step. The tank's content alone decides whether it runs.
/// </summary>
public class PumpMachineBuilding : Building
{
    public const string PumpEventName = "Pump";
    public const string PumpSpeedParameterName = "pumpSpeed";

    /// <summary>How far above the building the shock wave starts, so it never sinks into the ground.</summary>
    public const float ShockWaveHeight = 0.1f;

    public Dome? dome;
    public float scaleIncreaseAmountForEachOxygenResource;
    public float scaleIncreaseRatioForYAxis;
    public float pumpSpeed;
    public Animator? pumpAnimator;
    public Transform? pumpPoint;
    public float pumpedOxygenSpeed = 0.1f;
    public ResourceIndicator? resourceIndicator;
    public float pumpedOxygenPumpYIncreaseAmount = 3f;

    private static readonly int PumpSpeedParameterId = Animator.StringToHash(PumpSpeedParameterName);

    private PumpMachineBuildingTankController? _tankController;
    private AnimatorEventTransmitter? _animatorEventTransmitter;
    private float _currentPumpSpeed;
    private UpgradableObject? _upgradableObject;

    private Action<int, int>? _onOxygenAmountChanged;
    private Action<string>? _onAnimationEvent;
    private Action<UpgradeType>? _onUpgradeApplied;
    private Action<PumpMachineItemFlight>? _onPumpedOxygenArrived;
    private Func<bool>? _hasCurrentPlanet;
    private PumpMachineBuildingTankController? _subscribedTank;
    private AnimatorEventTransmitter? _subscribedTransmitter;
    private UpgradableObject? _subscribedUpgradable;
    private readonly Stack<PumpMachineItemFlight> _flights = new();

    public PumpMachineBuilding() => buildingId = BuildingId.PumpMachine;

    /// <summary>The playback speed now given to the animation; 0 while the pump stands.</summary>
    public float CurrentPumpSpeed => _currentPumpSpeed;

    public PumpMachineBuildingTankController? TankController => _tankController;

    protected override void Awake()
    {
        _tankController = GetComponent<PumpMachineBuildingTankController>();
        _animatorEventTransmitter = SceneObject.GetComponentInChildren<AnimatorEventTransmitter>(includeInactive: true);
        _upgradableObject = GetComponent<UpgradableObject>();
        if (pumpAnimator is null && _animatorEventTransmitter is not null) pumpAnimator = _animatorEventTransmitter.Animator;

        _onOxygenAmountChanged = OnOxygenAmountChanged;
        _onAnimationEvent = OnAnimationEventTriggered;
        _onUpgradeApplied = OnUpgradeApplied;
        _onPumpedOxygenArrived = OnPumpedOxygenArrived;
        _hasCurrentPlanet = HasCurrentPlanet;

        if (_tankController is null) Log.Error($"PumpMachineBuilding '{Name}': no tank on the same object; the pump never runs.");
        SetPumpSpeed(0f);
    }

    protected override void OnEnable()
    {
        if (_tankController is not null && !IsGone(_tankController))
        {
            _tankController.OxygenAmountChanged += _onOxygenAmountChanged;
            _subscribedTank = _tankController;
        }

        if (_animatorEventTransmitter is not null && !IsGone(_animatorEventTransmitter))
        {
            _animatorEventTransmitter.AnimationEventTriggered += _onAnimationEvent;
            _subscribedTransmitter = _animatorEventTransmitter;
        }

        if (_upgradableObject is not null && !IsGone(_upgradableObject))
        {
            _upgradableObject.UpgradeApplied += _onUpgradeApplied;
            _subscribedUpgradable = _upgradableObject;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedTank is not null) _subscribedTank.OxygenAmountChanged -= _onOxygenAmountChanged;
        if (_subscribedTransmitter is not null) _subscribedTransmitter.AnimationEventTriggered -= _onAnimationEvent;
        if (_subscribedUpgradable is not null) _subscribedUpgradable.UpgradeApplied -= _onUpgradeApplied;
        _subscribedTank = null;
        _subscribedTransmitter = null;
        _subscribedUpgradable = null;
    }

    protected override void Start() => StartRoutine(StartWhenPlanetIsShown());

    private IEnumerator StartWhenPlanetIsShown()
    {
        if (!HasCurrentPlanet()) yield return new WaitUntil(_hasCurrentPlanet!);
        if (IsGone(this)) yield break;
        ReadPumpSpeed();
        ReadPumpAmount();
        if (_tankController is not null && !IsGone(_tankController) && _tankController.CurrentOxygenAmount > 0) SetPumpSpeed(pumpSpeed);
    }

    private void OnOxygenAmountChanged(int currentAmount, int capacity)
    {
        if (currentAmount <= 0) SetPumpSpeed(0f);

        // A running pump keeps its speed; a bought speed shows from the next start of the pump.
        else if (_currentPumpSpeed <= 0f) SetPumpSpeed(pumpSpeed);
    }

    private void SetPumpSpeed(float speed)
    {
        _currentPumpSpeed = speed;
        if (pumpAnimator is not null && !IsGone(pumpAnimator)) pumpAnimator.SetFloat(PumpSpeedParameterId, speed);
    }

    private void OnAnimationEventTriggered(string eventName)
    {
        if (!string.Equals(eventName, PumpEventName, StringComparison.Ordinal)) return;
        Pump();
    }

    /// <summary>One cycle: a wave over the ground, a unit up into the air, one unit less in the tank.</summary>
    private void Pump()
    {
        // A late event of a pump that has just run dry pumps nothing.
        if (_tankController is null || IsGone(_tankController) || _tankController.CurrentOxygenAmount <= 0) return;

        SendShockWave();
        SoundCue.Play(SoundCue.PumpStroke);

        var from = PumpPoint.Position;
        var to = from + Vector3.UnitY * pumpedOxygenPumpYIncreaseAmount;
        if (PumpMachineItemFlight.Launch(_flights, _onPumpedOxygenArrived, Pools.Types.Oxygen, from, to, pumpedOxygenSpeed))
        {
            // Saved as arrived, together with the tank below: a quit or crash during the flight keeps the unit.
            TargetDome?.AddPendingGrowth(scaleIncreaseAmountForEachOxygenResource, scaleIncreaseRatioForYAxis);
        }
        else
        {
            // Without an item to show, the unit still reaches the air.
            GrowDome();
        }

        _tankController.TakeOxygen();
    }

    private void SendShockWave()
    {
        var manager = PoolManager.Instance;
        if (manager is null || IsGone(manager)) return;
        var wave = manager.Spawn(Pools.Types.PumpMachineShockWave, Transform.Position + Vector3.UnitY * ShockWaveHeight, Quaternion.Identity, null);
        if (wave is null) return;
        var shockWave = wave.GetComponent<PumpShockWave>();
        if (shockWave is null)
        {
            manager.Despawn(Pools.Types.PumpMachineShockWave, wave);
            return;
        }

        shockWave.InitializeShockWave(CurrentDomeRadius());
    }

    private void OnPumpedOxygenArrived(PumpMachineItemFlight flight)
    {
        var manager = PoolManager.Instance;
        if (manager is not null && !IsGone(manager))
            manager.Spawn(Pools.Types.PumpMachineOxygenBlastParticle, flight.ArrivalPosition, Quaternion.Identity, null);
        GrowDome(announced: true);
    }

    /// <summary>The step as it stands when the unit arrives (an upgrade bought meanwhile counts).</summary>
    private void GrowDome(bool announced = false)
    {
        if (IsGone(this)) return;
        TargetDome?.IncreaseDomeSize(scaleIncreaseAmountForEachOxygenResource, scaleIncreaseRatioForYAxis, announced);
    }

    private void OnUpgradeApplied(UpgradeType upgradeType)
    {
        if (upgradeType == UpgradeType.PumpMachinePumpSpeed) ReadPumpSpeed();
        else if (upgradeType == UpgradeType.PumpMachinePumpAmount) ReadPumpAmount();
    }

    private void ReadPumpSpeed()
    {
        var value = UpgradeValue(UpgradeType.PumpMachinePumpSpeed);
        if (value > 0f) pumpSpeed = value;
    }

    private void ReadPumpAmount()
    {
        var value = UpgradeValue(UpgradeType.PumpMachinePumpAmount);
        if (value > 0f) scaleIncreaseAmountForEachOxygenResource = value;
    }

    private float UpgradeValue(UpgradeType upgradeType)
    {
        if (_upgradableObject is null || IsGone(_upgradableObject)) return 0f;
        var value = _upgradableObject.GetUpgradeValue(upgradeType);
        return float.IsFinite(value) ? value : 0f;
    }

    private Transform PumpPoint => pumpPoint is not null && !pumpPoint.SceneObject.IsDestroyed ? pumpPoint : Transform;

    /// <summary>The dome set in the template, else the one of the planet this pump stands on.</summary>
    private Dome? TargetDome
    {
        get
        {
            if (dome is not null && !IsGone(dome)) return dome;
            var own = GetComponentInParent<Planet>()?.PlanetDome;
            return own is not null && !IsGone(own) ? own : null;
        }
    }

    private float CurrentDomeRadius()
    {
        var current = LevelManager.Instance?.CurrentPlanet?.PlanetDome;
        if (current is not null && !IsGone(current)) return current.DomeRadius;
        return TargetDome?.DomeRadius ?? 0f;
    }

    private static bool HasCurrentPlanet() => LevelManager.Instance?.CurrentPlanet is not null;
}
