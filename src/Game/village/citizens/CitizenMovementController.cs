using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// How a citizen gets about: on paths over the walkable ground with its navigation agent (wandering, going
/// home), or in a straight timed move with the agent off (through its house's door). Also the walk of its
/// figure. The straight move is stepped here each frame, so a citizen walking in or out allocates nothing.
/// </summary>
public class CitizenMovementController : Component, IInitializable
{
    /// <summary>Within this much of its path's end an agent counts as having walked it.</summary>
    public const float PathEndTolerance = 0.05f;

    public static readonly int MoveId = Animator.StringToHash("move");

    public float wanderRadius = 4f;

    private Citizen? _citizen;
    private Animator? _animator;
    private NavAgent? _agent;

    // The running straight move.
    private bool _isMovingStraight;
    private Vector3 _straightFrom;
    private Vector3 _straightTo;
    private Quaternion _turnFrom;
    private Quaternion _turnTo;
    private float _straightDuration;
    private float _straightElapsed;
    private Action? _onStraightArrived;

    public float WanderRadius => wanderRadius;

    public Citizen? Citizen => _citizen ??= GetComponent<Citizen>();

    public NavAgent? Agent => _agent ??= GetComponent<NavAgent>();

    /// <summary>The figure's animator, on the model among the children.</summary>
    public Animator? Animator => _animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    public bool IsMovingStraight => _isMovingStraight;

    /// <summary>True when the agent has a path and stands at its end.</summary>
    public bool HasReachedPathEnd => _agent is not null && _agent.HasPath && _agent.RemainingDistance <= PathEndTolerance;

    protected override void Awake() => FindParts();

    public void Initialize()
    {
        FindParts();
        StopStraightMove();
    }

    /// <summary>
    /// Walks to <paramref name="pos"/> on the walkable ground, switching the agent on if it is off. A citizen
    /// off the ground, or with no way there, stays where it is and does not walk. True when it set off.
    /// </summary>
    public bool MoveToPositionWithNavMesh(Vector3 pos)
    {
        if (_agent is null || IsGone(_agent)) return false;
        if (!_agent.Enabled) _agent.Enabled = true;
        if (!_agent.IsOnNavMesh) return false;
        var walking = _agent.SetDestination(pos);
        SetMoveAnim(walking);
        return walking;
    }

    /// <summary>
    /// Moves straight to <paramref name="pos"/> in <paramref name="duration"/> seconds (linear), turning to face
    /// the way it goes; then calls <paramref name="onArrivedCallback"/> and stops walking. A running straight
    /// move is dropped first. <paramref name="speedBased"/> is accepted for callers but changes nothing.
    /// </summary>
    public void MoveToPositionWithoutNavMesh(Vector3 pos, float duration, bool speedBased, Action? onArrivedCallback)
    {
        var from = Transform.Position;
        var look = MathX.Flat(pos - from);
        SetMoveAnim(true);
        StopStraightMove();
        _straightFrom = from;
        _straightTo = pos;
        _turnFrom = Transform.Rotation;
        _turnTo = look.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY) : _turnFrom;
        _straightDuration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _straightElapsed = 0f;
        _onStraightArrived = onArrivedCallback;
        _isMovingStraight = true;
        if (_straightDuration <= 0f) StepStraightMove(0f);
    }

    /// <summary>Drops a running straight move where it stands, without its arrival call.</summary>
    public void StopStraightMove()
    {
        _isMovingStraight = false;
        _onStraightArrived = null;
    }

    public void SetNavMeshAgentActive(bool active)
    {
        if (_agent is not null && !IsGone(_agent)) _agent.Enabled = active;
    }

    public void StopMovementAnim() => SetMoveAnim(false);

    protected override void Update()
    {
        if (_isMovingStraight) StepStraightMove(Time.DeltaTime);
    }

    private void StepStraightMove(float dt)
    {
        _straightElapsed += dt;
        var t = _straightDuration > 0f ? MathX.Clamp01(_straightElapsed / _straightDuration) : 1f;
        Transform.SetPositionAndRotation(Vector3.Lerp(_straightFrom, _straightTo, t), Quaternion.Slerp(_turnFrom, _turnTo, t));
        if (t < 1f) return;
        var arrived = _onStraightArrived;
        StopStraightMove();
        arrived?.Invoke();
        SetMoveAnim(false);
    }

    private void SetMoveAnim(bool moving)
    {
        if (_animator is not null && !IsGone(_animator)) _animator.SetBool(MoveId, moving);
    }

    private void FindParts()
    {
        _ = Citizen;
        _ = Agent;
        _ = Animator;
    }
}
