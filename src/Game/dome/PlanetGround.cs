using Domeworks.Engine;

/// <summary>
/// The planet's ground disc. Its material lights the ground inside "_Radius" (world units from the planet's
/// centre); the lit disc eases outward behind a growing dome and never shrinks.
/// </summary>
public class PlanetGround : Component
{
    public float radiusIncreaseSpeed = 0.2f;
    public float innerRadiusIncreaseSpeed = 0.2f;
    public float initialInnerRadius = 5f;

    private Material? _groundMat;
    private readonly string _radiusPropertyName = "_Radius";
    private readonly string _innerRadiusPropertyName = "_InnerRadius";
    private float _currentRadius;
    private float _currentInnerRadius;
    private float _targetRadius;
    private bool _isInitialized;
    private Dome? _dome;

    public float CurrentRadius => _currentRadius;

    public float TargetRadius => _targetRadius;

    public float CurrentInnerRadius => _currentInnerRadius;

    public Material? GroundMaterial => _groundMat;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material = renderer.Material.Clone();
            _groundMat = renderer.Material;
        }

        // The inner ring is carried for the material only; nothing in play moves it.
        _currentInnerRadius = initialInnerRadius;
        _groundMat?.SetFloat(_innerRadiusPropertyName, _currentInnerRadius);
    }

    /// <summary>Called by the dome as it takes its stored size: the lit disc starts at the dome's edge.</summary>
    public void Initialize(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f) radius = 0f;
        _groundMat?.SetFloat(_radiusPropertyName, radius);
        _currentRadius = radius;
        _targetRadius = radius;
        _isInitialized = true;
    }

    protected override void Update()
    {
        if (!_isInitialized || LevelManager.Instance?.CurrentPlanet is null) return;
        var dome = FindDome();
        if (dome is null) return;
        var domeRadius = dome.DomeRadius;
        if (_currentRadius > domeRadius) return;
        _targetRadius = domeRadius;
        if (_currentRadius == domeRadius) return;
        _currentRadius = MathX.Lerp(_currentRadius, domeRadius, MathX.Clamp01(Time.DeltaTime * radiusIncreaseSpeed));
        _groundMat?.SetFloat(_radiusPropertyName, _currentRadius);
    }

    /// <summary>The dome of this ground's own planet, or the shown planet's dome for a ground outside any planet.</summary>
    private Dome? FindDome()
    {
        if (!IsGone(_dome)) return _dome;
        var planet = GetComponentInParent<Planet>() ?? LevelManager.Instance?.CurrentPlanet;
        _dome = planet?.PlanetDome;
        return IsGone(_dome) ? null : _dome;
    }
}
