/*
 * Flies an item to its collector in two phases: a tweened swing away, then homing done frame by
 * frame in Update. Execute starts the swing, whose completion calls StartHoming, and Arrive ends
 * the flight by invoking the callback given to Execute. CompleteMovement jumps to that end, while
 * ResetObject abandons the flight without reporting it.
 */
using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Swings back away from the collector along a short curve, then homes in on it at a steady speed and reports
/// its arrival once, when it reaches the collector.
/// </summary>
public class MoveBackAndMoveToCollectorCMB : CollectableMovementBehavior
{
    public float moveBackDuration = 0.25f;
    public float moveToCollectorSpeed = 10f;

    private SceneObject? _collector;
    private bool _moveToCollector;
    private Tween? _moveBackTween;

    private Transform? _target;
    private Action? _movementCompletedCallback;
    private Action? _onMoveBackCompleted;
    private readonly Vector3[] _backPath = new Vector3[2];

    public override bool IsMoving => _moveToCollector || _moveBackTween is { IsAlive: true };

    protected override void OnCreated() => _onMoveBackCompleted = StartHoming;

    public override void Execute(SceneObject collector, Action onMovementCompleted)
    {
        _collector = collector;
        _target = TargetOf(collector);
        _movementCompletedCallback = onMovementCompleted;
        _moveToCollector = false;
        // Restarting replaces the earlier callback without invoking it, and the old swing must not
        // switch the new flight to homing.
        _moveBackTween?.Kill();

        var p = Transform.Position;
        var d = _target.Position - p;
        // Normalizing a zero vector would give NaN, so an item already at the target gets no
        // backward direction.
        var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        _backPath[0] = p - n;
        // The swing grows with the distance: from (0,0,0) with the target at (3,0,0), the points
        // are (-1,0,0) and (-4,1,0).
        _backPath[1] = p - n - d + Vector3.UnitY;
        _moveBackTween = Transform.MoveAlongPath(_backPath, moveBackDuration)
            .SetEase(Ease.Linear)
            .OnComplete(_onMoveBackCompleted);
    }

    protected override void Update()
    {
        if (!_moveToCollector) return;
        if (_collector is null || _collector.IsDestroyed || _target is null || _target.SceneObject.IsDestroyed)
        {
            // Nobody to fly to any more: end the flight and let the item decide.
            _target = null;
            Arrive();
            return;
        }

        var goal = _target.Position;
        // The goal is read anew each frame, so a moving target is followed; at speed 10 a 0.02 s
        // frame covers 0.2 units.
        var next = MathX.MoveTowards(Transform.Position, goal, moveToCollectorSpeed * Time.DeltaTime);
        Transform.Position = next;
        if (next == goal) Arrive();
    }

    public override void ResetObject()
    {
        _collector = null;
        _target = null;
        _moveToCollector = false;
        _movementCompletedCallback = null;
        _moveBackTween?.Kill();
        _moveBackTween = null;
    }

    public override void CompleteMovement()
    {
        if (!IsMoving) return;
        _moveBackTween?.Kill();
        _moveBackTween = null;
        // With the target gone the item stays where it is, but the arrival is still reported.
        if (_target is not null && !_target.SceneObject.IsDestroyed) Transform.Position = _target.Position;
        Arrive();
    }

    private void StartHoming()
    {
        _moveBackTween = null;
        _moveToCollector = true;
    }

    private void Arrive()
    {
        _moveToCollector = false;
        var callback = _movementCompletedCallback;
        // Cleared before the call, so a callback that starts a new flight keeps the callback it
        // sets.
        _movementCompletedCallback = null;
        callback?.Invoke();
    }
}
