using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A straight flight that always takes 0.25 s and tracks a moving target: every physics step the item sits at
/// the fraction of the way from where it started to where the target is now.
/// </summary>
public class MoveToPositionCirculinearCMB : CollectableMovementBehavior
{
    public const float FlightDuration = 0.25f;

    /// <summary>Kept for design data; the flight's length is fixed.</summary>
    public float movementSpeed = 10f;

    private Transform? _collectionPoint;
    private bool _moveToCollector;
    private KinematicBody? _rb;
    private Vector3 _p1;
    private Action? _movementCompletedCallback;
    private Tween? _moveTween;
    private float _timer;

    // Where the target last was, so a flight whose target is destroyed still ends.
    private Vector3 _lastTargetPosition;

    public override bool IsMoving => _moveToCollector;

    protected override void OnCreated()
    {
        _rb = GetComponent<KinematicBody>();
        if (_rb is not null) _rb.IsKinematic = true;
    }

    public override void Execute(SceneObject collector, Action onMovementCompleted)
    {
        _movementCompletedCallback = onMovementCompleted;
        _collectionPoint = TargetOf(collector);
        _lastTargetPosition = _collectionPoint.Position;

        // The flight places the item itself; a throw still in progress would pull it away.
        if (_rb is not null) _rb.IsKinematic = true;
        _p1 = Transform.Position;
        _timer = 0f;
        _moveToCollector = true;
    }

    protected override void FixedUpdate()
    {
        if (!_moveToCollector) return;
        _timer += Time.FixedDeltaTime;
        var t = Math.Clamp(_timer / FlightDuration, 0f, 1f);
        if (_collectionPoint is not null && !_collectionPoint.SceneObject.IsDestroyed) _lastTargetPosition = _collectionPoint.Position;
        var position = _p1 + (_lastTargetPosition - _p1) * t;
        if (_rb is not null) _rb.MovePosition(position);
        else Transform.Position = position;

        if (t < 1f) return;
        _moveToCollector = false;
        var callback = _movementCompletedCallback;
        _movementCompletedCallback = null;
        callback?.Invoke();
    }

    public override void CompleteMovement()
    {
        if (!_moveToCollector) return;
        if (_collectionPoint is not null && !_collectionPoint.SceneObject.IsDestroyed) _lastTargetPosition = _collectionPoint.Position;
        Transform.Position = _lastTargetPosition;
        _moveToCollector = false;
        var callback = _movementCompletedCallback;
        _movementCompletedCallback = null;
        callback?.Invoke();
    }

    public override void ResetObject()
    {
        _collectionPoint = null;
        _movementCompletedCallback = null;
        _moveToCollector = false;
        _moveTween?.Kill();
        _moveTween = null;
        if (_rb is null) return;
        _rb.ZeroVelocities();
        _rb.IsKinematic = true;
    }
}
