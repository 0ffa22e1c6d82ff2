using Domeworks.Engine;

/// <summary>
/// A decorative building over the planet. It grows in with the dome; once grown it stops blocking, and
/// characters may come out at its spawn point.
/// </summary>
public class PlanetBuilding : Component
{
    public Transform? characterSpawnPoint;

    private GrowableObject? _growableObject;
    private Collider? _collider;
    private Action? _onGrowCompleted;

    public Transform? CharacterSpawnPoint => characterSpawnPoint;

    protected override void Awake()
    {
        _growableObject = GetComponent<GrowableObject>();
        _collider = GetComponent<Collider>();
        _onGrowCompleted = OnGrowCompleted;
    }

    protected override void OnEnable()
    {
        if (_growableObject is not null && !IsGone(_growableObject)) _growableObject.GrowCompleted += _onGrowCompleted;
    }

    protected override void OnDisable()
    {
        if (_growableObject is not null) _growableObject.GrowCompleted -= _onGrowCompleted;
    }

    private void OnGrowCompleted()
    {
        if (_collider is not null && !IsGone(_collider)) _collider.Enabled = false;
    }
}
