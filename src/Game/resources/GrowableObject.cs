using System.Collections;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// A plant, tree or building that exists only inside the dome: invisible and without collision until the dome's
/// edge has passed it by <see cref="radiusOffset"/>, then it grows into place. Whatever the dome already covers
/// when the planet is shown (also after a restart, with the stored dome size) appears at once, without the effect.
/// </summary>
public class GrowableObject : Component
{
    public GrowBehaviour? growBehaviour;
    public float radiusOffset = 1f;
    public bool canChangeNavMesh;

    private Collider? _collider;
    private bool _isGrowth;
    private Dome? _dome;
    private bool _isSubscribed;
    private bool _isStarted;
    private Action? _onSizeIncreased;
    private Action? _onGrowCompleted;
    private Func<bool>? _isDomeReady;

    /// <summary>Raised when the grow effect has ended.</summary>
    public event Action? GrowCompleted;

    public bool CanChangeNavMesh => canChangeNavMesh;

    /// <summary>Grown (or growing): set as the growth starts, before its effect ends.</summary>
    public bool IsGrowth => _isGrowth;

    protected override void Awake()
    {
        // The prop's collider may sit on a part of it (a tree's trunk carries the provider).
        _collider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);
        if (_collider is not null) _collider.Enabled = false;
        growBehaviour ??= GetComponent<GrowBehaviour>();
        _onSizeIncreased = OnDomeSizeIncreased;
        _onGrowCompleted = OnGrowCompleted;
        _isDomeReady = IsDomeReady;
    }

    protected override void Start()
    {
        _isStarted = true;
        StartRoutine(WaitForDome());
    }

    protected override void OnEnable()
    {
        if (!_isStarted) return;
        if (_dome is null) StartRoutine(WaitForDome());
        else Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    public void Grow(bool immediately)
    {
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = true;
        _isGrowth = true;
        if (growBehaviour is null || IsGone(growBehaviour)) OnGrowCompleted();
        else growBehaviour.Execute(immediately, _onGrowCompleted);
    }

    private IEnumerator WaitForDome()
    {
        if (!IsDomeReady()) yield return new WaitUntil(_isDomeReady!);
        _dome = DomeOfPlanet();
        if (_dome is null) yield break;
        if (!_isGrowth && _dome.IsInsideDome(Transform.Position, radiusOffset)) Grow(true);
        Subscribe();
    }

    /// <summary>A planet is shown and its dome knows its stored size (testing earlier would use the template size).</summary>
    private bool IsDomeReady()
    {
        if (IsGone(this)) return true;
        var dome = DomeOfPlanet();
        return dome is not null && dome.IsInitialized;
    }

    private Dome? DomeOfPlanet()
    {
        var current = LevelManager.Instance?.CurrentPlanet;
        if (current is null) return null;
        // Props inside a planet follow that planet's dome, even while another one is shown.
        var own = GetComponentInParent<Planet>() ?? current;
        var dome = own.PlanetDome;
        return dome is null || IsGone(dome) ? null : dome;
    }

    private void OnDomeSizeIncreased()
    {
        if (_isGrowth || _dome is null || IsGone(_dome)) return;
        if (_dome.IsInsideDome(Transform.Position, radiusOffset)) Grow(false);
    }

    private void OnGrowCompleted()
    {
        GrowCompleted?.Invoke();
        EventManager.Get<GrowableObjectGrown>().Execute(this);
    }

    private void Subscribe()
    {
        if (_isSubscribed || _dome is null || IsGone(_dome)) return;
        _dome.SizeIncreased += _onSizeIncreased;
        _isSubscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed) return;
        _isSubscribed = false;
        if (_dome is not null) _dome.SizeIncreased -= _onSizeIncreased;
    }
}
