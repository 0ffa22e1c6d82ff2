using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.InputManagers;
using Torvin.UIManager;

/// <summary>
/// Walks the astronaut over the flat ground along the joystick, turns it toward its way, feeds the dome's
/// glass with a point next to the astronaut, slows it down the farther it walks outside the dome, and throws
/// it back in with a jump when it goes too far or the finger is lifted outside.
/// </summary>
public class PlayerMovementController : Component
{
    /// <summary>How high above the feet the effector point sits: about chest height.</summary>
    public const float EffectorHeight = 1.5f;

    /// <summary>How far inside the edge a jump back aims beyond the effector's offset.</summary>
    public const float JumpBackInset = 0.5f;

    public const string InvalidMovementRangeMessage =
        "PlayerMovementController: movementRange must be above 0; the astronaut is not held back outside the dome.";

    public Dome? dome;
    public Transform? effector;
    public float effectorPosOffset = 0.75f;
    public float movementSpeed = 5f;
    public float rotationSpeed = 150f;
    public float jumpBackSpeed = 7f;
    public float movementRange = 5f;
    public bool isAutoJumpBackActive = true;
    public float autoJumpBackTriggerDistanceRatio = 0.9f;

    /// <summary>How far the astronaut's body keeps from a building's solid footprint.</summary>
    public float bodyRadius = 0.4f;

    /// <summary>The layers whose plain colliders stop the astronaut.</summary>
    public int solidLayerMask = Layers.BuildingMask;

    /// <summary>Height above the feet at which buildings are felt for: the astronaut's middle.</summary>
    public const float SolidProbeHeight = 0.9f;

    // A corner between two bodies needs a second push; three passes settle any footprint the game builds.
    private const int SolidPasses = 3;

    private AInputManager? _inputManager;
    private float _distBetweenDomeCenter;
    private KinematicBody? _playerRigidbody;
    private UpgradableObject? _upgradableObject;
    private AimController? _aimController;
    private Animator? _playerAnimator;
    private Tween? _jumpBackTween;
    private bool _isJumpingBack;
    private float _lastPassedDistanceRatioBeforeJumpBack;
    private Vector3 _initialPosition;
    private GamePanel? _gamePanel;
    private static readonly int MovementSpeedParameter = Animator.StringToHash("movementSpeed");
    private static readonly int MoveParameter = Animator.StringToHash("move");
    private static readonly int HorizontalParameter = Animator.StringToHash("horizontal");
    private static readonly int VerticalParameter = Animator.StringToHash("vertical");

    // Input is off until a planet is shown, and while a transition or death holds it; a jump back that ends
    // meanwhile leaves it off.
    private bool _isInputHeld = true;

    // A planet change or the planet selection holds the joystick until it completes, also over a revival.
    private bool _isTransitionHeld;
    private bool _invalidRangeLogged;
    private readonly Collider[] _solidHits = new Collider[8];
    private float _currentSpeed;

    private Action? _onLevelTransitionStarted;
    private Action<Planet>? _onLevelTransitionCompleted;
    private Action? _onPlanetSelectionTransitionStarted;
    private Action? _onPlanetSelectionTransitionCompleted;
    private Action? _onPopUpPanelShown;
    private Action? _onPlayerDied;
    private Action? _onPlayerRevived;
    private Action<Vector3>? _onPointerUp;
    private Action<UpgradeType>? _onUpgradeApplied;

    public bool IsJumpingBack => _isJumpingBack;

    /// <summary>The speed of the last moving physics step, in units per second.</summary>
    public float CurrentSpeed => _currentSpeed;

    public float DistanceFromDomeCenter => _distBetweenDomeCenter;

    public float LastPassedDistanceRatioBeforeJumpBack => _lastPassedDistanceRatioBeforeJumpBack;

    public Vector3 InitialPosition => _initialPosition;

    public AInputManager? InputManager => _inputManager;

    protected override void Awake()
    {
        _inputManager = GetComponent<AInputManager>();
        _playerRigidbody = GetComponent<KinematicBody>();
        _upgradableObject = GetComponent<UpgradableObject>();
        _aimController = GetComponent<AimController>();
        _playerAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        _initialPosition = Transform.Position;

        _onLevelTransitionStarted = OnLevelTransitionStarted;
        _onLevelTransitionCompleted = OnLevelTransitionCompleted;
        _onPlanetSelectionTransitionStarted = OnPlanetSelectionTransitionStarted;
        _onPlanetSelectionTransitionCompleted = OnPlanetSelectionTransitionCompleted;
        _onPopUpPanelShown = OnPopUpPanelShown;
        _onPlayerDied = OnPlayerDied;
        _onPlayerRevived = OnPlayerRevived;
        _onPointerUp = OnPointerUp;
        _onUpgradeApplied = OnUpgradeApplied;
    }

    protected override void OnEnable()
    {
        EventManager.Get<LevelTransitionStarted>().AddListener(_onLevelTransitionStarted!);
        EventManager.Get<LevelTransitionCompleted>().AddListener(_onLevelTransitionCompleted!);
        EventManager.Get<PlanetSelectionTransitionStarted>().AddListener(_onPlanetSelectionTransitionStarted!);
        EventManager.Get<PlanetSelectionTransitionCompleted>().AddListener(_onPlanetSelectionTransitionCompleted!);
        EventManager.Get<PopUpPanelShown>().AddListener(_onPopUpPanelShown!);
        EventManager.Get<PlayerDied>().AddListener(_onPlayerDied!);
        EventManager.Get<PlayerRevived>().AddListener(_onPlayerRevived!);
        if (_inputManager is not null) _inputManager.PointerUp += _onPointerUp;
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied += _onUpgradeApplied;
    }

    protected override void OnDisable()
    {
        EventManager.Get<LevelTransitionStarted>().RemoveListener(_onLevelTransitionStarted!);
        EventManager.Get<LevelTransitionCompleted>().RemoveListener(_onLevelTransitionCompleted!);
        EventManager.Get<PlanetSelectionTransitionStarted>().RemoveListener(_onPlanetSelectionTransitionStarted!);
        EventManager.Get<PlanetSelectionTransitionCompleted>().RemoveListener(_onPlanetSelectionTransitionCompleted!);
        EventManager.Get<PopUpPanelShown>().RemoveListener(_onPopUpPanelShown!);
        EventManager.Get<PlayerDied>().RemoveListener(_onPlayerDied!);
        EventManager.Get<PlayerRevived>().RemoveListener(_onPlayerRevived!);
        if (_inputManager is not null) _inputManager.PointerUp -= _onPointerUp;
        if (_upgradableObject is not null) _upgradableObject.UpgradeApplied -= _onUpgradeApplied;
    }

    protected override void Start()
    {
        ReadUpgrade(UpgradeType.PlayerMovementSpeed);
        ReadUpgrade(UpgradeType.PlayerMovementRangeOutsideDome);
    }

    protected override void OnDestroy() => KillJumpBack();

    protected override void FixedUpdate()
    {
        var currentDome = CurrentDome();
        if (currentDome is null) return;

        var position = BodyPosition();
        var center = currentDome.Transform.Position;
        var outward = SafeNormalize(position - center);
        var effectorPosition = position + outward * effectorPosOffset + new Vector3(0f, EffectorHeight, 0f);
        if (effector is not null && !effector.SceneObject.IsDestroyed) effector.Position = effectorPosition;
        currentDome.UpdateEffectorPosition(effectorPosition);

        var direction = _inputManager?.InputDirection ?? Vector3.Zero;
        if (direction == Vector3.Zero || _isJumpingBack)
        {
            Stop();
            return;
        }

        _distBetweenDomeCenter = Vector3.Distance(center, position);
        var radius = currentDome.DomeRadius;
        var speed = movementSpeed;

        // Only walking away from the dome (or along its rim) is slowed; the way back is always at full speed.
        var towardCenter = SafeNormalize(center - position);
        if (Vector3.Dot(towardCenter, Transform.Forward) <= 0f && _distBetweenDomeCenter >= radius)
        {
            var passed = _distBetweenDomeCenter - radius;
            if (HasMovementRange())
            {
                speed = Math.Clamp(movementSpeed - movementSpeed / movementRange * passed, 0f, MathF.Max(movementSpeed, 0f));
                if (isAutoJumpBackActive && passed >= movementRange * autoJumpBackTriggerDistanceRatio)
                {
                    JumpBackToDome();
                    return;
                }
            }
        }

        if (_jumpBackTween is { IsAlive: true, IsPlaying: true }) KillJumpBack();

        _currentSpeed = speed;
        var step = Time.FixedDeltaTime;
        var next = KeepOutOfSolids(position, position + direction * (speed * step));
        if (_playerRigidbody is not null) _playerRigidbody.MovePosition(next);
        else if (IsFinite(next)) Transform.Position = next;

        // While aiming the astronaut keeps facing its target and strafes.
        var aimTarget = AimTarget();
        TurnToward(aimTarget is null ? direction : MathX.Flat(SafeNormalize(aimTarget.Transform.Position - Transform.Position)), step);
        Animate(direction, speed, aimTarget is not null);
        HideDragHint();
    }

    protected override void Update()
    {
        if (!_isJumpingBack) return;
        var currentDome = CurrentDome();
        if (currentDome is null) return;
        var position = Transform.Position;
        if (Vector3.Distance(position, currentDome.Transform.Position) > currentDome.DomeRadius) return;

        currentDome.Ripple(_lastPassedDistanceRatioBeforeJumpBack, position);
        _isJumpingBack = false;
        _inputManager?.SetCanGetInput(!_isInputHeld);
        KillJumpBack();
        Stop();
    }

    /// <summary>Throws the astronaut back over the edge; the joystick is blocked until it is inside again.</summary>
    public void JumpBackToDome()
    {
        var currentDome = CurrentDome();
        if (currentDome is null) return;

        _inputManager?.SetCanGetInput(false);
        _inputManager?.ResetInputManager();
        _isJumpingBack = true;
        Stop();

        var position = BodyPosition();
        var center = currentDome.Transform.Position;
        // Measured now: a lifted finger may come a step after the last moving step.
        _distBetweenDomeCenter = Vector3.Distance(center, position);
        var toCenter = SafeNormalize(center - position);
        var distance = effectorPosOffset + (_distBetweenDomeCenter - currentDome.DomeRadius) + JumpBackInset;
        _lastPassedDistanceRatioBeforeJumpBack = HasMovementRange() ? distance / movementRange : 1f;

        KillJumpBack();
        _jumpBackTween = Transform.MoveTo(position + toCenter * distance, jumpBackSpeed)
            .SetSpeedBased()
            .SetEase(Ease.OutBack)
            .SetLink(this);
    }

    private void OnPointerUp(Vector3 screenPosition)
    {
        if (_isJumpingBack) return;
        var currentDome = CurrentDome();
        if (currentDome is null) return;
        if (Vector3.Distance(currentDome.Transform.Position, BodyPosition()) >= currentDome.DomeRadius) JumpBackToDome();
    }

    private void OnLevelTransitionStarted()
    {
        _isTransitionHeld = true;
        HoldInput();
        // The jump would carry on from the new place; the next planet starts with the astronaut standing.
        PutBackAtStart();
    }

    /// <summary>Back on its feet at the start inside the dome; the joystick returns unless a transition holds it.</summary>
    private void OnPlayerRevived()
    {
        PutBackAtStart();
        if (!_isTransitionHeld) ReleaseInput();
    }

    private void PutBackAtStart()
    {
        EndJumpBack();
        Stop();
        if (_playerRigidbody is not null)
        {
            _playerRigidbody.MovePosition(_initialPosition);
            _playerRigidbody.MoveRotation(Quaternion.Identity);
        }
        else
        {
            Transform.SetPositionAndRotation(_initialPosition, Quaternion.Identity);
        }
    }

    private void OnLevelTransitionCompleted(Planet planet)
    {
        if (planet is not null && !IsGone(planet))
        {
            dome = planet.PlanetDome;
            var skybox = planet.PlanetSkybox;
            if (!IsGone(skybox)) skybox!.SetPlayer(Transform);
        }

        _isTransitionHeld = false;
        ReleaseInput();
        // A player who pressed during the fly-in should not have to press again.
        _inputManager?.TakeHeldPress();
    }

    private void OnPlanetSelectionTransitionStarted()
    {
        _isTransitionHeld = true;
        HoldInput();
    }

    private void OnPlanetSelectionTransitionCompleted()
    {
        _isTransitionHeld = false;
        ReleaseInput();
    }

    private void OnPopUpPanelShown()
    {
        _inputManager?.ResetInputManager();
        Stop();
    }

    private void OnPlayerDied()
    {
        _inputManager?.ResetInputManager();
        Stop();
        HoldInput();
    }

    private void OnUpgradeApplied(UpgradeType upgradeType) => ReadUpgrade(upgradeType);

    /// <summary>A value above 0 replaces the scene's value; 0 (no upgrade data) keeps it.</summary>
    private void ReadUpgrade(UpgradeType upgradeType)
    {
        if (_upgradableObject is null || IsGone(_upgradableObject)) return;
        if (upgradeType != UpgradeType.PlayerMovementSpeed && upgradeType != UpgradeType.PlayerMovementRangeOutsideDome) return;
        var value = _upgradableObject.GetUpgradeValue(upgradeType);
        if (!(value > 0f) || !float.IsFinite(value)) return;
        if (upgradeType == UpgradeType.PlayerMovementSpeed) movementSpeed = value;
        else movementRange = value;
    }

    private void HoldInput()
    {
        _isInputHeld = true;
        _inputManager?.SetCanGetInput(false);
        _inputManager?.ResetInputManager();
    }

    private void ReleaseInput()
    {
        _isInputHeld = false;
        // A jump back still under way gives input back itself when it lands.
        if (!_isJumpingBack) _inputManager?.SetCanGetInput(true);
    }

    private void Stop()
    {
        _playerRigidbody?.ZeroVelocities();
        if (_playerAnimator is null || IsGone(_playerAnimator)) return;
        _playerAnimator.SetBool(MoveParameter, false);
        if (AimTarget() is null) return;
        _playerAnimator.SetFloat(HorizontalParameter, 0f);
        _playerAnimator.SetFloat(VerticalParameter, 0f);
    }

    private void Animate(Vector3 direction, float speed, bool isAiming)
    {
        if (_playerAnimator is null || IsGone(_playerAnimator)) return;
        var share = movementSpeed > 0f ? speed / movementSpeed : 0f;
        _playerAnimator.SetFloat(MovementSpeedParameter, MathX.Clamp01(direction.Length() * share));
        _playerAnimator.SetBool(MoveParameter, !isAiming);
        if (!isAiming) return;
        // Strafing: the joystick's way as seen from the astronaut.
        var local = Transform.InverseTransformDirection(direction);
        _playerAnimator.SetFloat(HorizontalParameter, local.X);
        _playerAnimator.SetFloat(VerticalParameter, local.Z);
    }

    /// <summary>
    /// Pushes the next position out of every building it would sink into, along the ground and across the
    /// surface: only the part of the step that goes into the building is taken away, so the astronaut slides.
    /// </summary>
    private Vector3 KeepOutOfSolids(Vector3 position, Vector3 next)
    {
        if (!(bodyRadius > 0f) || solidLayerMask == 0 || !IsFinite(next)) return next;
        for (var pass = 0; pass < SolidPasses; pass++)
        {
            var probe = next + new Vector3(0f, SolidProbeHeight, 0f);
            var count = Physics.OverlapSphere(probe, bodyRadius, solidLayerMask, _solidHits, includeTriggers: false);
            var pushed = false;
            var buried = false;
            var escape = Vector3.Zero;
            for (var i = 0; i < count; i++)
            {
                var solid = _solidHits[i];
                _solidHits[i] = null!;
                if (buried) continue;
                var closest = solid.ClosestPoint(probe);
                var away = new Vector3(probe.X - closest.X, 0f, probe.Z - closest.Z);
                var distance = away.Length();
                if (distance >= bodyRadius) continue;
                if (distance < 1e-5f)
                {
                    // Standing inside (a building went up on it): walk out away from the building's middle.
                    buried = true;
                    escape = SafeNormalize(MathX.Flat(position - solid.Bounds.Center));
                    continue;
                }

                var push = away * ((bodyRadius - distance) / distance);
                next += push;
                probe += push;
                pushed = true;
            }

            if (buried) return position + escape * Vector3.Distance(position, next);
            if (!pushed) break;
        }

        return next;
    }

    private SceneObject? AimTarget() => _aimController is null || IsGone(_aimController) ? null : _aimController.AimTarget;

    private void EndJumpBack()
    {
        _isJumpingBack = false;
        KillJumpBack();
    }

    private void KillJumpBack()
    {
        _jumpBackTween?.Kill();
        _jumpBackTween = null;
    }

    /// <summary>Turns the yaw toward <paramref name="direction"/>; a full turn within one step of 1/150 s or longer.</summary>
    private void TurnToward(Vector3 direction, float step)
    {
        if (direction == Vector3.Zero) return;
        var look = MathX.LookRotation(direction, Vector3.UnitY);
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        if (yaw.LengthSquared() < 1e-12f) return;
        yaw = Quaternion.Normalize(yaw);
        var rotation = Quaternion.Slerp(Transform.Rotation, yaw, MathX.Clamp01(step * rotationSpeed));
        if (_playerRigidbody is not null) _playerRigidbody.MoveRotation(rotation);
        else Transform.Rotation = rotation;
    }

    private void HideDragHint()
    {
        if (_gamePanel is null || IsGone(_gamePanel))
        {
            _gamePanel = UIManager.Instance?.GetPanelByType<GamePanel>(PanelType.Game);
            if (_gamePanel is null) return;
        }

        _gamePanel.SetDragToMoveIndicatorActive(false);
    }

    private bool HasMovementRange()
    {
        if (movementRange > 0f && float.IsFinite(movementRange)) return true;
        if (!_invalidRangeLogged)
        {
            _invalidRangeLogged = true;
            Log.Warning(InvalidMovementRangeMessage);
        }

        return false;
    }

    private Dome? CurrentDome() => IsGone(dome) ? null : dome;

    private Vector3 BodyPosition() => Transform.Position;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
