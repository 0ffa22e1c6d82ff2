using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;

/// <summary>
/// Whether the astronaut is close enough to be chased, and close enough to be struck. The strike flag is only
/// measured while the astronaut is within sight; outside it keeps its last value.
/// </summary>
public class EnemyFieldOfView : Component, IResetable
{
    public float detectRange = 6f;
    public float attackRange = 1.5f;

    private PlanetEnemy? _enemy;
    private bool _isInDetectRange;
    private bool _isInAttackRange;
    private Action? _onPlayerRevived;

    public bool IsInDetectRange => _isInDetectRange;

    public bool IsInAttackRange => _isInAttackRange;

    protected override void Awake()
    {
        _enemy = GetComponent<PlanetEnemy>();
        _onPlayerRevived = ResetObject;
    }

    // An astronaut back in the dome after a death is a new sighting, not the old chase.
    protected override void OnEnable() => EventManager.Get<PlayerRevived>().AddListener(_onPlayerRevived!);

    protected override void OnDisable() => EventManager.Get<PlayerRevived>().RemoveListener(_onPlayerRevived!);

    protected override void Update()
    {
        var player = _enemy?.Player;
        if (player is null || !player.SceneObject.ActiveInHierarchy)
        {
            _isInDetectRange = false;
            _isInAttackRange = false;
            return;
        }

        var distance = Vector3.Distance(player.Transform.Position, Transform.Position);
        _isInDetectRange = distance <= detectRange;
        if (_isInDetectRange) _isInAttackRange = distance <= attackRange;
    }

    public void ResetObject()
    {
        _isInDetectRange = false;
        _isInAttackRange = false;
    }
}
