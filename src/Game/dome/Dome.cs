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

    /// <summary>
    /// The last growth step may overshoot the largest size by less than one step, and steps are tenths; a
    /// stored size further past it than this is damaged and read as the largest size.
    /// </summary>
    public const float StoredOvershootTolerance = 1f;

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

    // Steps of units on their way up from a pump (x amount, y ratio), oldest first. The record already
    // counts them, so a quit or a crash before they arrive loses nothing.
    private readonly Queue<Vector2> _pendingSteps = new();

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

    /// <summary>Units on their way up whose growth the record already holds.</summary>
    public int PendingGrowthSteps => _pendingSteps.Count;

    /// <summary>
    /// A unit has left the pump for the dome: the planet's record takes the size the dome will have when it
    /// arrives, in the same commit as the tank that gave it. Its arrival follows as an announced
    /// <see cref="IncreaseDomeSize(float, float, bool)"/>.
    /// </summary>
    public void AddPendingGrowth(float amount, float yAxisRatio)
    {
        if (!_isInitialized && !TryInitialize()) return;
        if (!IsUsableStep(amount, yAxisRatio)) return;
        _pendingSteps.Enqueue(new Vector2(amount, yAxisRatio));
        var projected = WriteRecord(Transform.LocalScale);

        // The unit that fills the first planet's dome opens the planet selection for good: stored with it, so
        // a crash before it arrives cannot leave a full dome without the way on.
        if (_planetId == FirstPlanetId && projected.X >= domeMaxSize && !IsDomeMaxSizeReached()) ActivatePlanetSelectionButton();
    }

    /// <summary>One growth step: x and z by <paramref name="amount"/>, y by <paramref name="amount"/> times <paramref name="yAxisRatio"/>.</summary>
    public void IncreaseDomeSize(float amount, float yAxisRatio) => IncreaseDomeSize(amount, yAxisRatio, announced: false);

    /// <summary>
    /// One growth step; <paramref name="announced"/> when it is the arrival of a unit announced by
    /// <see cref="AddPendingGrowth"/>, whose step the record then no longer adds on top.
    /// </summary>
    public void IncreaseDomeSize(float amount, float yAxisRatio, bool announced)
    {
        if (!_isInitialized && !TryInitialize())
        {
            // Growing before the stored size is known would be overwritten by it a moment later.
            Log.Warning($"Dome '{Name}': a growth step came before the planet was shown and was ignored.");
            return;
        }

        // Its step may differ from the announced one if an upgrade came meanwhile; this one counts.
        var wasPending = announced && _pendingSteps.TryDequeue(out _);

        // The dome only grows; a broken step is dropped rather than written into the record.
        if (IsDomeMaxSizeReached() || !IsUsableStep(amount, yAxisRatio))
        {
            if (wasPending) WriteRecord(Transform.LocalScale);
            return;
        }

        var scale = Grown(Transform.LocalScale, amount, yAxisRatio);
        Transform.LocalScale = scale;
        ApplyRadius(scale.X);
        _currentSizeIncreaseAmplitude = 1f;
        _domeMaterial?.SetFloat(_sizeIncreaseEffectAmplitudePropertyName, 1f);
        WriteRecord(scale);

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

        ActivatePlanetSelectionButton();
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
        if (stored != Vector3.Zero && IsUsableScale(stored)) Transform.LocalScale = WithinLargestSize(stored, saves!);
        else if (stored != Vector3.Zero) Log.Warning($"Dome '{Name}': the stored size {stored} is unusable; the template size is kept.");

        _isInitialized = true;
        ApplyRadius(Transform.LocalScale.X);
        if (!IsGone(planetGround)) planetGround!.Initialize(_domeRadius);
        return true;
    }

    /// <summary>A stored size well past the largest one is brought back to it (height in proportion) and stored so.</summary>
    private Vector3 WithinLargestSize(Vector3 stored, PlanetSaveManager saves)
    {
        if (!(domeMaxSize > _initialScale.X) || stored.X <= domeMaxSize + StoredOvershootTolerance) return stored;
        var share = (domeMaxSize - _initialScale.X) / (stored.X - _initialScale.X);
        var y = stored.Y > _initialScale.Y ? _initialScale.Y + (stored.Y - _initialScale.Y) * share : stored.Y;
        var clamped = new Vector3(domeMaxSize, y, domeMaxSize);
        var repair = new SaveRecordRepair(PlanetSaveManager.SaveKey);
        repair.Note($"planet {_planetId} dome scale {stored} is past the largest size {domeMaxSize}, read as {clamped}");
        repair.Report();
        saves.SetPlanetDomeScale(_planetId, clamped);
        saves.SetDomeFillRatio(_planetId, 1f);
        return clamped;
    }

    /// <summary>
    /// Stores <paramref name="scale"/> grown by the steps still on their way, and commits it with this frame
    /// (a change of the tank or of the dome never reaches the disk without the other); returns the size stored.
    /// </summary>
    private Vector3 WriteRecord(Vector3 scale)
    {
        foreach (var step in _pendingSteps)
        {
            if (scale.X >= domeMaxSize) break;
            scale = Grown(scale, step.X, step.Y);
        }

        var saves = PlanetSaveManager.Instance;
        if (saves is null || IsGone(saves)) return scale;
        saves.SetPlanetDomeScale(_planetId, scale);
        saves.SetDomeFillRatio(_planetId, UnclampedFillRatio(scale.X));
        saves.SaveData();
        return scale;
    }

    private static void ActivatePlanetSelectionButton()
    {
        var game = GameSaveDataController.Instance;
        if (game is null || IsGone(game)) return;
        game.GameSaveData.isPlanetSelectionButtonActivated = true;
        game.SaveGameData();
    }

    private static Vector3 Grown(Vector3 scale, float amount, float yAxisRatio) =>
        new(scale.X + amount, scale.Y + amount * yAxisRatio, scale.Z + amount);

    private static bool IsUsableStep(float amount, float yAxisRatio) => amount > 0f && float.IsFinite(amount) && float.IsFinite(yAxisRatio);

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
