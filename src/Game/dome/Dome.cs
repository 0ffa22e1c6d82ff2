using System.Collections;
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// The planet's glass dome. Its x scale is the border of the habitable area; it grows one step per unit of
/// oxygen pumped into the air, keeps its size per planet, and starts the planet's civilization when full.
/// Everything it shows goes through eight properties of its own material.
/// </summary>
public class Dome : Component
{
    /// <summary>The planet whose full dome opens the planet selection for the first time.</summary>
    public const int FirstPlanetId = 1;

    public const float RippleFadeDuration = 3f;

    public float rippleSpeed = 3f;
    public float maxRippleForce = 10f;
    public float idleRippleForce = 0.25f;
    public float sizeIncreaseEffectDampenTime = 1f;
    public PlanetGround? planetGround;
    public float domeMaxSize;

    private Material? _domeMaterial;
    private float _domeRadius;
    private Tween? _rippleDampingTween;
    private float _currentSizeIncreaseAmplitude;
    private Vector3 _initialScale;
    private readonly string _domeScalePropertyName = "_DomeScale";
    private readonly string _domeRadiusPropertyName = "_DomeRadius";
    private readonly string _centerPositionPropertyName = "_CenterPosition";
    private readonly string _effectorPositionPropertyName = "_EffectorPosition";
    private readonly string _ripplePositionPropertyName = "_RipplePosition";
    private readonly string _rippleForcePropertyName = "_RippleForce";
    private readonly string _rippleSpeedPropertyName = "_RippleSpeed";
    private readonly string _sizeIncreaseEffectAmplitudePropertyName = "_SizeIncreaseAmplitude";

    private float _rippleForce;
    private bool _isInitialized;
    private int _planetId;
    private Func<float>? _getRippleForce;
    private Action<float>? _setRippleForce;
    private Action? _onRippleFaded;
    private Func<bool>? _canInitialize;

    /// <summary>Raised after every growth step.</summary>
    public event Action? SizeIncreased;

    public float DomeRadius => _domeRadius;

    /// <summary>The scale of the dome in the planet template.</summary>
    public Vector3 InitialScale => _initialScale;

    /// <summary>True once the stored size has been applied; growth waits for it.</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The planet whose record holds this dome's size (known once initialised).</summary>
    public int PlanetId => _planetId;

    /// <summary>The share of the way from the template size to the largest size, 0 to 1.</summary>
    public float FillRatio => Math.Clamp(UnclampedFillRatio(Transform.LocalScale.X), 0f, 1f);

    /// <summary>The ripple strength now written into the material.</summary>
    public float RippleForce => _rippleForce;

    /// <summary>The growth pulse strength now written into the material.</summary>
    public float SizeIncreaseAmplitude => _currentSizeIncreaseAmplitude;

    public Material? DomeMaterial => _domeMaterial;

    protected override void Awake()
    {
        // Each dome gets its own copy, so one planet's ripple never shows on another.
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material = renderer.Material.Clone();
            _domeMaterial = renderer.Material;
        }

        _initialScale = Transform.LocalScale;
        // Until the stored size is read, the template size is the border.
        _domeRadius = _initialScale.X / 2f;
        _getRippleForce = () => _rippleForce;
        _setRippleForce = SetRippleForce;
        _onRippleFaded = OnRippleFaded;
        _canInitialize = CanInitialize;

        _domeMaterial?.SetVector(_ripplePositionPropertyName, Vector3.Zero);
        SetRippleForce(idleRippleForce);
        _domeMaterial?.SetFloat(_rippleSpeedPropertyName, rippleSpeed);
        _domeMaterial?.SetVector(_centerPositionPropertyName, Transform.Position);

        if (!(domeMaxSize > _initialScale.X))
            Log.Warning($"Dome '{Name}': domeMaxSize {domeMaxSize} is not above the template size {_initialScale.X}; the dome cannot grow.");
    }

    protected override void Start() => StartRoutine(InitializeWhenPlanetIsShown());

    protected override void Update()
    {
        if (_currentSizeIncreaseAmplitude <= 0f) return;
        _currentSizeIncreaseAmplitude = MathF.Max(0f, _currentSizeIncreaseAmplitude - Time.DeltaTime * sizeIncreaseEffectDampenTime);
        _domeMaterial?.SetFloat(_sizeIncreaseEffectAmplitudePropertyName, _currentSizeIncreaseAmplitude);
    }

    protected override void OnDestroy() => _rippleDampingTween?.Kill();

    /// <summary>True when <paramref name="position"/> lies closer to the centre than the radius minus <paramref name="offset"/>.</summary>
    public bool IsInsideDome(Vector3 position, float offset) => Vector3.Distance(Transform.Position, position) < _domeRadius - offset;

    public bool IsDomeMaxSizeReached() => Transform.LocalScale.X >= domeMaxSize;

    /// <summary>One growth step: x and z by <paramref name="amount"/>, y by <paramref name="amount"/> times <paramref name="yAxisRatio"/>.</summary>
    public void IncreaseDomeSize(float amount, float yAxisRatio)
    {
        if (!_isInitialized && !TryInitialize())
        {
            // Growing before the stored size is known would be overwritten by it a moment later.
            Log.Warning($"Dome '{Name}': a growth step came before the planet was shown and was ignored.");
            return;
        }

        if (IsDomeMaxSizeReached()) return;
        // The dome only grows; a broken step is dropped rather than written into the record.
        if (!(amount > 0f) || !float.IsFinite(amount) || !float.IsFinite(yAxisRatio)) return;

        var scale = Transform.LocalScale;
        scale = new Vector3(scale.X + amount, scale.Y + amount * yAxisRatio, scale.Z + amount);
        Transform.LocalScale = scale;
        ApplyRadius(scale.X);
        _currentSizeIncreaseAmplitude = 1f;
        _domeMaterial?.SetFloat(_sizeIncreaseEffectAmplitudePropertyName, 1f);

        var saves = PlanetSaveManager.Instance;
        saves?.SetPlanetDomeScale(_planetId, scale);
        saves?.SetDomeFillRatio(_planetId, UnclampedFillRatio(scale.X));

        SizeIncreased?.Invoke();
        SoundCue.Play(SoundCue.DomeGrow);
        GameEventManager.Instance?.DomeSizeIncreased(UnclampedFillRatio(scale.X), _planetId);

        if (scale.X < domeMaxSize) return;
        EventManager.Get<PlanetDomeSizeReachedMax>().Execute(_planetId);
        if (_planetId != FirstPlanetId)
        {
            GameEventManager.Instance?.LevelCompleted(_planetId);
            return;
        }

        var game = GameSaveDataController.Instance;
        if (game is not null)
        {
            game.GameSaveData.isPlanetSelectionButtonActivated = true;
            game.SaveGameData();
        }

        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        GameEventManager.Instance?.LevelCompleted(_planetId);
    }

    /// <summary>The player's point next to the glass, for the shader's glow.</summary>
    public void UpdateEffectorPosition(Vector3 position) => _domeMaterial?.SetVector(_effectorPositionPropertyName, position);

    /// <summary>A wave from <paramref name="ripplePosition"/>, as strong as <paramref name="passedDistanceRatio"/> of a full hit; it fades in 3 s.</summary>
    public void Ripple(float passedDistanceRatio, Vector3 ripplePosition)
    {
        // The old wave ends first, so its reset cannot clear the new one's position later.
        if (_rippleDampingTween is { IsAlive: true }) _rippleDampingTween.Complete();
        _rippleDampingTween = null;

        _domeMaterial?.SetVector(_ripplePositionPropertyName, ripplePosition);
        SetRippleForce(maxRippleForce * (float.IsFinite(passedDistanceRatio) ? passedDistanceRatio : 1f));
        _rippleDampingTween = Tweens.To(_getRippleForce!, _setRippleForce!, idleRippleForce, RippleFadeDuration)
            .OnComplete(_onRippleFaded)
            .SetLink(this);
    }

    /// <summary>A development aid: one small step.</summary>
    public void IncreaseDomeSizeTest() => IncreaseDomeSize(0.1f, 0.5f);

    private IEnumerator InitializeWhenPlanetIsShown()
    {
        if (TryInitialize()) yield break;
        yield return new WaitUntil(_canInitialize!);
        TryInitialize();
    }

    /// <summary>
    /// The stored size can be read once a planet is shown and the planet records are loaded (reading earlier
    /// would create an empty record that replaces the stored one).
    /// </summary>
    private bool CanInitialize()
    {
        if (IsGone(this)) return true;
        if (LevelManager.Instance?.CurrentPlanet is null) return false;
        var saves = PlanetSaveManager.Instance;
        return saves is null || saves.IsLoaded;
    }

    private bool TryInitialize()
    {
        if (_isInitialized) return true;
        if (IsGone(this) || !CanInitialize()) return false;

        var current = LevelManager.Instance!.CurrentPlanet!;
        // A dome inside a planet belongs to that planet, even if another one is on show.
        var own = GetComponentInParent<Planet>();
        _planetId = own is not null ? own.LevelID : current.LevelID;

        var saves = PlanetSaveManager.Instance;
        var stored = saves?.GetPlanetDomeScale(_planetId) ?? Vector3.Zero;
        if (stored != Vector3.Zero && IsUsableScale(stored)) Transform.LocalScale = stored;
        else if (stored != Vector3.Zero) Log.Warning($"Dome '{Name}': the stored size {stored} is unusable; the template size is kept.");

        _isInitialized = true;
        ApplyRadius(Transform.LocalScale.X);
        if (!IsGone(planetGround)) planetGround!.Initialize(_domeRadius);
        return true;
    }

    private void ApplyRadius(float xScale)
    {
        _domeRadius = xScale / 2f;
        _domeMaterial?.SetFloat(_domeRadiusPropertyName, _domeRadius);
        _domeMaterial?.SetFloat(_domeScalePropertyName, xScale);
    }

    private float UnclampedFillRatio(float xScale)
    {
        var span = domeMaxSize - _initialScale.X;
        return span > 0f ? (xScale - _initialScale.X) / span : 1f;
    }

    private void SetRippleForce(float force)
    {
        _rippleForce = force;
        _domeMaterial?.SetFloat(_rippleForcePropertyName, force);
    }

    private void OnRippleFaded() => _domeMaterial?.SetVector(_ripplePositionPropertyName, Vector3.Zero);

    private static bool IsUsableScale(Vector3 s) =>
        float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z) && s.X > 0f && s.Y > 0f && s.Z > 0f;
}
