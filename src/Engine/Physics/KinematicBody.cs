using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// The engine's only body. It makes the colliders on its object and below it "moving" ones, which is what
/// trigger pairs need (two static colliders never report). It does not collide or respond to forces:
/// game code places it with <see cref="MovePosition"/>; an impulse throws it on a simple ballistic arc that
/// ends on the ground plane y = 0.
/// </summary>
public sealed class KinematicBody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _inFlight;

    // A body at rest has nothing to do in the fixed steps.
    public KinematicBody() => FixedUpdateAsleep = true;

    /// <summary>When true, impulses are ignored and the velocities stay zero; turning it on ends a flight.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value) ZeroVelocities();
        }
    }

    /// <summary>Whether a flight curves down under <see cref="PhysicsWorld.Gravity"/>.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Units per second while in flight; zero at rest and always zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (_isKinematic || !IsFinite(value)) return;
            _velocity = value;
            InFlight = value != Vector3.Zero || _angularVelocity != Vector3.Zero;
        }
    }

    /// <summary>Radians per second about a world axis while in flight; zero at rest and while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (_isKinematic || !IsFinite(value)) return;
            _angularVelocity = value;
            InFlight = value != Vector3.Zero || _velocity != Vector3.Zero;
        }
    }

    /// <summary>True from an impulse until the body lands (or its velocities are zeroed).</summary>
    public bool InFlight
    {
        get => _inFlight;
        private set
        {
            _inFlight = value;
            FixedUpdateAsleep = !value;
        }
    }

    /// <summary>Raised in the fixed step in which a flight ends on the ground.</summary>
    public event Action<KinematicBody>? Landed;

    /// <summary>
    /// Puts the object at a world position at once (no sweep, nothing in between is touched); triggers see
    /// the new place at the next fixed step. A flight in progress carries on from there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position)) Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Adds an instant change of velocity and starts (or bends) a flight. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 velocityChange)
    {
        if (_isKinematic || !IsFinite(velocityChange)) return;
        _velocity += velocityChange;
        InFlight = true;
    }

    /// <summary>Stops any flight where the body is.</summary>
    public void ZeroVelocities()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        InFlight = false;
    }

    protected internal override void Awake() => SceneObject.World?.Physics.BodiesChanged(SceneObject);

    protected internal override void OnDestroy() => SceneObject.World?.Physics.BodiesChanged(SceneObject);

    protected internal override void FixedUpdate()
    {
        if (!InFlight) return;
        var world = SceneObject.World;
        if (world is null) return;
        var dt = world.Clock.FixedDeltaTime;
        if (UseGravity) _velocity += world.Physics.Gravity * dt;
        var position = Transform.Position + _velocity * dt;
        if (_angularVelocity != Vector3.Zero)
        {
            var angle = _angularVelocity.Length() * dt;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(_angularVelocity), angle) * Transform.Rotation;
        }

        if (position.Y <= 0f && _velocity.Y <= 0f)
        {
            position.Y = 0f;
            Transform.Position = position;
            ZeroVelocities();
            Landed?.Invoke(this);
            return;
        }

        Transform.Position = position;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
