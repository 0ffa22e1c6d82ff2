using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// A straight flight that always takes 0.25 s and tracks a moving target: every physics step the item sits at
/// the fraction of the way from where it started to where the target is now. The model swells over the last
/// part of the way, so the item visibly pops into the bag instead of just vanishing.
/// </summary>
public class MoveToPositionCirculinearCMB : CollectableMovementBehavior
{
    public const float FlightDuration = 0.25f;

    /// <summary>The model's size on arrival, against its own; the swell starts at <see cref="PopStart"/> of the way.</summary>
    public const float PopScale = 1.6f;

    public const float PopStart = 0.55f;

    /// <summary>Kept for design data; the flight's length is fixed.</summary>
    public float movementSpeed = 10f;

    private Transform? _collectionPoint;
    private bool _moveToCollector;
    private KinematicBody? _rb;
    private Vector3 _p1;
    private Action? _movementCompletedCallback;
    private Tween? _moveTween;
    private float _timer;
    private Transform? _model;
    private Vector3 _modelScale;

    // Where the target last was, so a flight whose target is destroyed still ends.
    private Vector3 _lastTargetPosition;

    public override bool IsMoving => _moveToCollector;

    // Only a flight has work in the fixed steps; hundreds of bubbles wait on the ground.
    public MoveToPositionCirculinearCMB() => FixedUpdateAsleep = true;

    protected override void OnCreated()
    {
        _rb = GetComponent<KinematicBody>();
        if (_rb is not null) _rb.IsKinematic = true;
        _model = SceneObject.FindChild("Model")?.Transform;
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
        if (_model is not null && !_moveToCollector) _modelScale = _model.LocalScale;
        _moveToCollector = true;
        FixedUpdateAsleep = false;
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
        if (_model is not null)
        {
            var swell = Math.Clamp((t - PopStart) / (1f - PopStart), 0f, 1f);
            _model.LocalScale = _modelScale * (1f + (PopScale - 1f) * swell * swell);
        }

        if (t < 1f) return;
        EndFlight();
        var callback = _movementCompletedCallback;
        _movementCompletedCallback = null;
        callback?.Invoke();
    }

    public override void CompleteMovement()
    {
        if (!_moveToCollector) return;
        if (_collectionPoint is not null && !_collectionPoint.SceneObject.IsDestroyed) _lastTargetPosition = _collectionPoint.Position;
        Transform.Position = _lastTargetPosition;
        EndFlight();
        var callback = _movementCompletedCallback;
        _movementCompletedCallback = null;
        callback?.Invoke();
    }

    /// <summary>The pop is over once the item has landed: a pooled item comes back at its own size.</summary>
    private void EndFlight()
    {
        if (_model is not null && _moveToCollector) _model.LocalScale = _modelScale;
        _moveToCollector = false;
        FixedUpdateAsleep = true;
    }

    public override void ResetObject()
    {
        EndFlight();
        _collectionPoint = null;
        _movementCompletedCallback = null;
        _moveTween?.Kill();
        _moveTween = null;
        if (_rb is null) return;
        _rb.ZeroVelocities();
        _rb.IsKinematic = true;
    }
}
