using System.Collections;
using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Follows the astronaut at a fixed offset and plays the scripted moves of planet transitions. The rig's
/// own transform moves; the camera sits in its children.
/// </summary>
public class CameraController : Component
{
    public Transform? followTarget;
    public float followSpeed;
    public Vector3 offset;
    public List<CameraShakeTypeEntry> shakeTypes = new();
    public bool isCullingCheckActive;
    public int cullableObjectLayerMask;

    /// <summary>How far the culling ray reaches from the camera toward the target.</summary>
    public const float CullingRayLength = 1000f;

    private KinematicBody? _followRB;
    private Camera? _camera;
    private bool _canFollow;
    private bool _isShaking = false;
    private Sequence? _moveToPositionSequence;
    private Quaternion _followRotation = Quaternion.Identity;
    private Routine? _setCanFollowRoutine;

    public static CameraController? Instance
    {
        get => WorldStatic<CameraController>.Value;
        private set => WorldStatic<CameraController>.Value = value;
    }

    public Camera? MainCamera => _camera;

    public bool CanFollow => _canFollow;

    public bool IsShaking => _isShaking;

    /// <summary>The rotation the follow turns back to: the rig's rotation when it was created.</summary>
    public Quaternion FollowRotation => _followRotation;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        _camera = GetComponentInChildren<Camera>(true);
        _followRB = followTarget?.SceneObject.GetComponent<KinematicBody>();
        _followRotation = Transform.Rotation;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void LateUpdate()
    {
        if (_canFollow && HasActiveTarget())
        {
            var step = Time.FixedDeltaTime * followSpeed;
            var t = MathX.Clamp01(step);
            var position = Transform.Position;
            Transform.Position = position + (FollowGoal() - position) * t;
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, _followRotation, t);
        }

        CheckCulling();
    }

    /// <summary>Scenery the ray from the camera to the target first hits opens a see-through hole there.</summary>
    private void CheckCulling()
    {
        if (!isCullingCheckActive || _camera is null || SceneObject.IsGone(followTarget?.SceneObject)) return;
        // The hole only shows in a drawn picture.
        if (SceneObject.World is { Unseen: true }) return;
        var origin = _camera.Transform.Position;
        var toTarget = followTarget!.Position - origin;
        if (toTarget.LengthSquared() < 1e-8f) return;
        if (!Physics.Raycast(origin, Vector3.Normalize(toTarget), CullingRayLength, cullableObjectLayerMask, true, out var hit)) return;
        hit.Collider.GetComponent<CullableObject>()?.Cull(hit.Point);
    }

    /// <summary>Turns the follow on or off, at once or after <paramref name="delay"/> seconds of real time.</summary>
    public void SetCanFollow(bool value, float delay)
    {
        if (value) KillMove();
        CancelPendingFollow();
        if (delay <= 0f)
        {
            _canFollow = value;
            return;
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            _canFollow = value;
            return;
        }

        _setCanFollowRoutine = StartRoutine(SetCanFollowAfter(value, delay));
    }

    /// <summary>Moves to where the follow would put the camera, turned to the follow rotation. Following stays off.</summary>
    public void MoveToFollowPosition(float duration, Action? completed)
    {
        KillMove();
        MoveTo(FollowGoal(), _followRotation, duration, completed);
    }

    public void MoveToPoint(Vector3 position, Vector3 eulerAngles, float duration, Action? completed) =>
        MoveTo(position, MathX.FromEuler(eulerAngles), duration, completed);

    public void MoveToPoint(Transform pointToMove, float duration, Action? completed) =>
        MoveTo(pointToMove.Position, pointToMove.Rotation, duration, completed);

    /// <summary>Places the camera at once and stops following.</summary>
    public void TeleportCamera(Vector3 position, Vector3 eulerAngles)
    {
        _canFollow = false;
        CancelPendingFollow();
        KillMove();
        Transform.SetPositionAndRotation(position, MathX.FromEuler(eulerAngles));
    }

    public void TeleportCameraToFollowTarget()
    {
        if (SceneObject.IsGone(followTarget?.SceneObject)) return;
        Transform.Position = followTarget!.Position + offset;
    }

    public void OnLevelStarted(Transform target) => TeleportCameraToFollowTarget();

    private void MoveTo(Vector3 position, Quaternion rotation, float duration, Action? completed)
    {
        _canFollow = false;
        // A follow switched on with a delay must not pull the camera off a scripted move.
        CancelPendingFollow();
        KillMove();
        var sequence = Tweens.Sequence()
            .Append(Transform.MoveTo(position, duration).SetEase(Ease.InOutSine))
            .Join(Transform.RotateTo(rotation, duration).SetEase(Ease.InOutSine))
            .SetLink(this);
        if (completed is not null) sequence.OnComplete(completed);
        _moveToPositionSequence = sequence;
    }

    private Vector3 FollowGoal()
    {
        if (SceneObject.IsGone(followTarget?.SceneObject)) return Transform.Position;
        var targetPosition = !IsGone(_followRB) ? _followRB!.Transform.Position : followTarget!.Position;
        return targetPosition + offset;
    }

    private bool HasActiveTarget() => followTarget is not null && !followTarget.SceneObject.IsDestroyed &&
                                      followTarget.SceneObject.ActiveInHierarchy;

    private IEnumerator SetCanFollowAfter(bool value, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _setCanFollowRoutine = null;
        _canFollow = value;
    }

    private void CancelPendingFollow()
    {
        if (_setCanFollowRoutine is null) return;
        _setCanFollowRoutine.Stop();
        _setCanFollowRoutine = null;
    }

    private void KillMove()
    {
        _moveToPositionSequence?.Kill();
        _moveToPositionSequence = null;
    }
}
