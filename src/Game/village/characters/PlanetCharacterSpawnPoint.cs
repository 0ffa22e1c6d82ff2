using System.Collections;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// A place on the planet where a wandering character comes to live once the growing dome has covered it
/// (with <see cref="radiusOffset"/> to spare). It announces that once, when the planet is shown or on the
/// growth step that reaches it.
/// </summary>
public class PlanetCharacterSpawnPoint : Component
{
    public float radiusOffset = 1f;

    private bool _isActivated;
    private Dome? _dome;
    private Dome? _subscribedDome;
    private Action? _onSizeIncreased;

    public bool IsActivated => _isActivated;

    /// <summary>The dome it waits for; none until the planet is shown.</summary>
    public Dome? Dome => _dome;

    protected override void Awake() => _onSizeIncreased = OnSizeIncreased;

    protected override void Start() => StartRoutine(WaitForPlanet());

    protected override void OnEnable()
    {
        if (_dome is not null && !_isActivated) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    private IEnumerator WaitForPlanet()
    {
        // The dome reads its stored size once the planet is shown; until then its border is the template's.
        while (FindDome() is not { IsInitialized: true }) yield return null;
        _dome = FindDome();
        if (IsInsideDome()) Activate();
        else Subscribe();
    }

    private Dome? FindDome()
    {
        var current = LevelManager.Instance?.CurrentPlanet;
        if (current is null) return null;
        var own = GetComponentInParent<Planet>() ?? current;
        return own.PlanetDome is { } dome && !IsGone(dome) ? dome : null;
    }

    private bool IsInsideDome() => _dome is not null && !IsGone(_dome) && _dome.IsInsideDome(Transform.Position, radiusOffset);

    private void OnSizeIncreased()
    {
        if (!_isActivated && IsInsideDome()) Activate();
    }

    private void Activate()
    {
        if (_isActivated) return;
        _isActivated = true;
        Unsubscribe();
        EventManager.Get<PlanetCharacterSpawnPointGetIntoDomeArea>().Execute(this);
    }

    private void Subscribe()
    {
        if (_subscribedDome is not null || _dome is null || IsGone(_dome)) return;
        _dome.SizeIncreased += _onSizeIncreased;
        _subscribedDome = _dome;
    }

    private void Unsubscribe()
    {
        if (_subscribedDome is not null) _subscribedDome.SizeIncreased -= _onSizeIncreased;
        _subscribedDome = null;
    }
}
