using System.Collections;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// A place where creatures appear. It sleeps until the dome's border comes within <see cref="RadiusOffset"/>
/// of it, then wakes once and for good; its creatures are placed at that distance from it and wander within it.
/// </summary>
public class PlanetEnemySpawnPoint : Component
{
    public float radiusOffset = 5f;

    private bool _isActivated;
    private Dome? _dome;
    private Dome? _subscribedDome;
    private Action? _onDomeSizeIncreased;
    private Func<bool>? _isDomeReady;

    public float RadiusOffset => radiusOffset;

    public bool IsActivated => _isActivated;

    protected override void Awake()
    {
        _onDomeSizeIncreased = OnDomeSizeIncreased;
        _isDomeReady = IsDomeReady;
    }

    protected override void Start() => StartRoutine(WakeWhenPlanetIsShown());

    protected override void OnEnable()
    {
        // Back from an inactive spell after the first test: listen again.
        if (!_isActivated && _dome is not null) Subscribe(_dome);
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>
    /// Waits for the planet to be shown and its dome to hold its stored size (the border known before then is
    /// only the template's), then wakes now or listens to the growth.
    /// </summary>
    private IEnumerator WakeWhenPlanetIsShown()
    {
        if (!IsDomeReady()) yield return new WaitUntil(_isDomeReady!);
        var dome = CurrentDome();
        if (dome is null || _isActivated) yield break;
        _dome = dome;
        if (Reaches(dome)) Activate();
        else Subscribe(dome);
    }

    private bool IsDomeReady()
    {
        if (IsGone(this)) return true;
        return CurrentDome() is { IsInitialized: true };
    }

    /// <summary>The dome of the planet this point belongs to; the shown planet's for a point placed on its own.</summary>
    private Dome? CurrentDome()
    {
        var current = LevelManager.Instance?.CurrentPlanet;
        if (current is null) return null;
        var own = GetComponentInParent<Planet>();
        var dome = (own ?? current).PlanetDome;
        return dome is null || IsGone(dome) ? null : dome;
    }

    /// <summary>The dome's border is within the offset: the point lies closer to the centre than radius + offset.</summary>
    private bool Reaches(Dome dome) => dome.IsInsideDome(Transform.Position, -radiusOffset);

    private void OnDomeSizeIncreased()
    {
        if (_isActivated || _dome is null || IsGone(_dome)) return;
        if (Reaches(_dome)) Activate();
    }

    private void Activate()
    {
        _isActivated = true;
        Unsubscribe();
        EventManager.Get<PlanetEnemySpawnPointGetIntoDomeArea>().Execute(this);
    }

    private void Subscribe(Dome dome)
    {
        if (_subscribedDome == dome || IsGone(dome)) return;
        Unsubscribe();
        dome.SizeIncreased += _onDomeSizeIncreased;
        _subscribedDome = dome;
    }

    private void Unsubscribe()
    {
        if (_subscribedDome is not null) _subscribedDome.SizeIncreased -= _onDomeSizeIncreased;
        _subscribedDome = null;
    }
}
