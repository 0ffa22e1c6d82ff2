using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Picks the astronaut's target every frame (the nearest object of the aim search, if the astronaut stands
/// within that target's own range), switches the aim animation layers, and bends the upper body's bones
/// toward the target after animation.
/// </summary>
public class AimController : Component
{
    public const string AimLayerName = "Aim";
    public const string LocomotionAimLayerName = "Locomotion_Aim";

    /// <summary>Each bent bone moves <see cref="aim"/>, so the chain is bent again this many times to settle.</summary>
    public const int BendPasses = 10;

    /// <summary>Degrees past <see cref="angleLimit"/> over which a target to the side fades to straight ahead.</summary>
    public const float AngleFadeDegrees = 50f;

    public const string MissingFieldOfViewMessage = "AimController: no aim field of view is set; the astronaut will not aim.";

    /// <summary>The bones bent toward the target, in order (spine to head).</summary>
    public List<HumanBoneDataEntry> aimBones = new();

    /// <summary>The reference whose forward should point at the target (the gun or the chest).</summary>
    public Transform? aim;

    /// <summary>Overall strength of the bending.</summary>
    public float weight = 1f;

    public float angleLimit = 90f;
    public float distanceLimit = 1f;

    private FieldOfView? _aimFieldOfView;
    private SceneObject? _aimTarget;
    private Animator? _playerAnimator;
    private PlayerDamageController? _health;
    private float _currentAimLayerWeight;
    private bool _missingFieldOfViewLogged;

    // Resolved at start: the rig object of each entry of aimBones (none where the rig lacks it), the pose
    // the bending starts from each frame, and the animator key of each bone.
    private Transform?[] _boneTransforms = Array.Empty<Transform?>();
    private Quaternion[] _restRotations = Array.Empty<Quaternion>();
    private string[] _boneNames = Array.Empty<string>();

    /// <summary>The search that finds targets; set by the template.</summary>
    public FieldOfView? AimFieldOfView
    {
        get => _aimFieldOfView;
        set => _aimFieldOfView = value;
    }

    /// <summary>The current target, or none; read by the movement and the weapon controller.</summary>
    public SceneObject? AimTarget => SceneObject.IsGone(_aimTarget) || !_aimTarget!.ActiveInHierarchy || IsDead() ? null : _aimTarget;

    public float CurrentAimLayerWeight => _currentAimLayerWeight;

    protected override void Awake()
    {
        _playerAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        _health = GetComponent<PlayerDamageController>();
    }

    protected override void Start() => ResolveBones();

    protected override void Update()
    {
        _aimTarget = ChooseTarget();
        if (_aimTarget is not null && _currentAimLayerWeight <= 0f) SetAimLayerWeight(1f);
        else if (_aimTarget is null && _currentAimLayerWeight >= 1f) SetAimLayerWeight(0f);
    }

    protected override void LateUpdate()
    {
        // Nothing animates the rig objects themselves: start every frame from the rest pose, as an animated
        // rig would, so the bending never piles up.
        for (var i = 0; i < _boneTransforms.Length; i++)
        {
            var bone = _boneTransforms[i];
            if (bone is not null && !bone.SceneObject.IsDestroyed) bone.LocalRotation = _restRotations[i];
        }

        var target = AimTarget;
        if (target is not null && aim is not null && !aim.SceneObject.IsDestroyed) Bend(target);
        PublishBones();
    }

    private SceneObject? ChooseTarget()
    {
        if (_aimFieldOfView is null || IsGone(_aimFieldOfView))
        {
            if (!_missingFieldOfViewLogged)
            {
                _missingFieldOfViewLogged = true;
                Log.Error(MissingFieldOfViewMessage);
            }

            return null;
        }

        if (IsDead()) return null;
        var target = _aimFieldOfView.NearestObject;
        if (SceneObject.IsGone(target) || !target!.ActiveInHierarchy) return null;
        var aimable = target.GetComponentInParent<IAimable>();
        if (aimable is null || !aimable.IsInRange(Transform.Position)) return null;
        return target;
    }

    /// <summary>A dead astronaut holds its fire until it is back in the dome.</summary>
    private bool IsDead() => _health is not null && !IsGone(_health) && _health.IsDead;

    private void SetAimLayerWeight(float value)
    {
        _currentAimLayerWeight = value;
        if (_playerAnimator is null || IsGone(_playerAnimator)) return;
        _playerAnimator.SetLayerWeight(AimLayerName, value);
        _playerAnimator.SetLayerWeight(LocomotionAimLayerName, value);
    }

    private void Bend(SceneObject target)
    {
        var aimPoint = AdjustedAimPoint(TargetPosition(target));
        var strength = weight;
        for (var pass = 0; pass < BendPasses; pass++)
        {
            for (var i = 0; i < _boneTransforms.Length; i++)
            {
                var bone = _boneTransforms[i];
                if (bone is null || bone.SceneObject.IsDestroyed) continue;
                var q = FromToRotation(aim!.Forward, aimPoint - aim.Position);
                var partial = Quaternion.Slerp(Quaternion.Identity, q, MathX.Clamp01(aimBones[i].weight * strength));
                bone.Rotation = Quaternion.Normalize(partial * bone.Rotation);
            }
        }
    }

    /// <summary>Targets far to the side or very close are aimed at less directly: the point slides toward straight ahead.</summary>
    private Vector3 AdjustedAimPoint(Vector3 targetPosition)
    {
        var origin = aim!.Position;
        var forward = aim.Forward;
        var v = targetPosition - origin;
        var angle = AngleBetween(v, forward);
        var t = angle > angleLimit ? (angle - angleLimit) / AngleFadeDegrees : 0f;
        var distance = v.Length();
        if (distance < distanceLimit) t += distanceLimit - distance;
        return origin + SlerpVector(v, forward, MathX.Clamp01(t));
    }

    private static Vector3 TargetPosition(SceneObject target)
    {
        var aimable = target.GetComponentInParent<IAimable>();
        var point = aimable?.TargetPoint;
        return SceneObject.IsGone(point) ? target.Transform.Position : point!.Transform.Position;
    }

    /// <summary>Hands each bone's bend (its turn from the rest pose, in its parent's space) to the animator.</summary>
    private void PublishBones()
    {
        if (_playerAnimator is null || IsGone(_playerAnimator)) return;
        for (var i = 0; i < _boneTransforms.Length; i++)
        {
            var bone = _boneTransforms[i];
            if (bone is null || bone.SceneObject.IsDestroyed) continue;
            var extra = Quaternion.Normalize(bone.LocalRotation * Quaternion.Inverse(_restRotations[i]));
            _playerAnimator.SetBoneRotation(_boneNames[i], extra);
        }
    }

    private void ResolveBones()
    {
        var count = aimBones.Count;
        _boneTransforms = new Transform?[count];
        _restRotations = new Quaternion[count];
        _boneNames = new string[count];
        var rig = _playerAnimator is not null && !IsGone(_playerAnimator) ? _playerAnimator.Transform : Transform;
        for (var i = 0; i < count; i++)
        {
            var entry = aimBones[i] ?? new HumanBoneDataEntry();
            aimBones[i] = entry;
            var name = HumanBodyBonesNames.Of(entry.humanBodyBone);
            _boneNames[i] = name;
            var bone = FindDescendant(rig, name);
            if (bone is null) Log.Warning($"AimController: the rig of '{Name}' has no bone '{name}'; it is not bent.");
            _boneTransforms[i] = bone;
            _restRotations[i] = bone?.LocalRotation ?? Quaternion.Identity;
        }
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name) return child;
            var found = FindDescendant(child, name);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Degrees between two directions; 0 when either has no length.</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * MathX.Rad2Deg;
    }

    /// <summary>The shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var lf = from.Length();
        var lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return Quaternion.Identity;
        var f = from / lf;
        var t = to / lt;
        var dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis square to the direction.
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(f, t)), MathF.Acos(dot));
    }

    /// <summary>Turns <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/>, blending the lengths as well.</summary>
    internal static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        var length = la + (lb - la) * t;
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var rotation = FromToRotation(da, db);
        var partial = Quaternion.Slerp(Quaternion.Identity, rotation, t);
        return Vector3.Transform(da, partial) * length;
    }
}
