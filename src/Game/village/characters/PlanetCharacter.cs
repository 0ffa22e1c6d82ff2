using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A harmless little wanderer inside the dome: it walks to a random walkable point a few steps away, stays
/// there a few seconds, and sets off again. One that has hardly moved for a second picks a new point.
/// </summary>
public class PlanetCharacter : Component
{
    public const int MaxTargetTries = 50;
    public const float MinTargetDistance = 1f;
    public const float MaxTargetDistance = 5f;

    /// <summary>How far from a drawn point walkable ground may be for the point to count.</summary>
    public const float WalkableSearchDistance = 2f;

    public const float ArrivalDistance = 0.1f;
    public const float StuckDistance = 0.1f;
    public const float StuckTime = 1f;
    public const float MinWaitTime = 3f;
    public const float MaxWaitTime = 10f;

    public static readonly int MoveId = Animator.StringToHash("move");

    private Animator? _animator;
    private NavAgent? _agent;
    private Planet? _planet;
    private bool _isMoving;
    private Vector3 _lastPos;
    private float _stuckTimer;

    // Seconds left before it sets off again (a countdown, so waiting allocates nothing); below 0 when not waiting.
    private float _waitTimer = -1f;

    public Planet? Planet => _planet;

    public bool IsMoving => _isMoving;

    public bool IsWaiting => _waitTimer >= 0f;

    public NavAgent? Agent => _agent;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _agent = GetComponent<NavAgent>();
        if (_agent is not null) _agent.Enabled = false;
    }

    /// <summary>Starts the character at <paramref name="initialPos"/> on <paramref name="planet"/> and sends it off.</summary>
    public void Initialize(Planet planet, Vector3 initialPos)
    {
        _planet = planet;
        if (_agent is not null)
        {
            _agent.Enabled = true;
            _agent.Warp(initialPos);
        }
        else
        {
            Transform.Position = initialPos;
        }

        PickTarget();
    }

    /// <summary>
    /// Up to <see cref="MaxTargetTries"/> random points near by, inside the dome and close to walkable ground;
    /// it walks to the first one. With none it stands still and waits for nothing.
    /// </summary>
    public void PickTarget()
    {
        _isMoving = false;
        _stuckTimer = 0f;
        _waitTimer = -1f;
        var dome = _planet is not null && !IsGone(_planet) ? _planet.PlanetDome : null;
        var navigation = SceneObject.World?.Navigation;
        if (dome is null || IsGone(dome) || navigation is null) return;

        var position = Transform.Position;
        var center = dome.Transform.Position;
        for (var i = 0; i < MaxTargetTries; i++)
        {
            var point = Utility.GetRandomPositionFromPartialDonut(position, 0f, 360f, MinTargetDistance, MaxTargetDistance);
            if (MathX.FlatDistance(point, center) > dome.DomeRadius) continue;
            if (!navigation.SamplePosition(point, WalkableSearchDistance, out var walkable)) continue;

            _lastPos = position;
            _isMoving = true;
            if (_agent is not null)
            {
                _agent.Enabled = true;
                _agent.SetDestination(walkable);
            }

            SetMoveAnim(true);
            return;
        }
    }

    protected override void Update()
    {
        if (_waitTimer >= 0f)
        {
            _waitTimer -= Time.DeltaTime;
            if (_waitTimer < 0f) PickTarget();
            return;
        }

        if (!_isMoving) return;
        var position = Transform.Position;
        if (MathX.FlatDistance(position, _lastPos) <= StuckDistance)
        {
            _stuckTimer += Time.DeltaTime;
            if (_stuckTimer >= StuckTime)
            {
                PickTarget();
                return;
            }
        }
        else
        {
            _stuckTimer = 0f;
            _lastPos = position;
        }

        if (_agent is not null && _agent.RemainingDistance > ArrivalDistance) return;
        _isMoving = false;
        SetMoveAnim(false);
        _waitTimer = RandomSource.Range(MinWaitTime, MaxWaitTime);
    }

    private void SetMoveAnim(bool moving)
    {
        if (_animator is not null && !IsGone(_animator)) _animator.SetBool(MoveId, moving);
    }
}
