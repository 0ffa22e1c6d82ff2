using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A shape the physics queries and triggers see. It takes part while the component is enabled and its
/// object is active in a world; its layer is the object's <see cref="SceneObject.Layer"/>. The engine's
/// shapes are <see cref="SphereCollider"/>, <see cref="BoxCollider"/> and <see cref="CylinderCollider"/>.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _shapeDirty = true;
    private int _shapeVersion;
    private KinematicBody? _body;
    private int _bodyVersion;
    private bool _bodyKnown;

    // World-space shape and bounds, valid after EnsureShape.
    internal WorldShape Shape;
    internal Aabb WorldBounds;

    /// <summary>The physics world this collider is registered with, while it takes part.</summary>
    internal PhysicsWorld? Owner;

    /// <summary>Order of first registration in its world (from 1); query results are sorted by it.</summary>
    internal int Id;

    /// <summary>Bumped on every registration, so a pair remembered from before a switch-off is not mistaken for the same one.</summary>
    internal int Registration;

    // Places in the physics world's arrays while registered (-1 when not).
    internal int Slot = -1;
    internal int GridSlot = -1;
    internal int BodyListIndex = -1;

    // Grid placement: covered cell range, or the overflow list.
    internal int CellX0, CellZ0, CellX1, CellZ1;
    internal bool InGrid;
    internal bool InOverflow;

    // What this collider's last pair search found (for colliders on a body), reused while nothing near it changes.
    internal PairCache? Pairs;

    private protected Collider()
    {
    }

    /// <summary>Local offset of the shape's centre from the object's origin.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = Finite(value);
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps through OnTriggerEnter/Stay/Exit.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Owner?.TriggerFlagChanged(this, value);
        }
    }

    /// <summary>The object's layer; a layer outside 0..31 counts as 0.</summary>
    public int Layer
    {
        get
        {
            var layer = SceneObject.Layer;
            return (uint)layer < 32u ? layer : 0;
        }
    }

    /// <summary>
    /// The body on this object or the nearest parent that has one (enabled or not), or null for a static collider.
    /// </summary>
    public KinematicBody? AttachedBody
    {
        get
        {
            var owner = Owner;
            if (owner is null) return SceneObject.GetComponentInParent<KinematicBody>();
            // Reparenting bumps the transform version; a body coming or going above tells the colliders below.
            var version = Transform.Version;
            if (!_bodyKnown || _bodyVersion != version)
            {
                _body = SceneObject.GetComponentInParent<KinematicBody>();
                _bodyKnown = true;
                _bodyVersion = version;
            }

            return _body;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Aabb Bounds
    {
        get
        {
            EnsureShape();
            return WorldBounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        EnsureShape();
        return ShapeMath.ClosestPoint(Shape, point);
    }

    /// <summary>Ray against this collider alone. A ray starting inside it does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsWorld.NormaliseRay(origin, ref direction, maxDistance)) return false;
        EnsureShape();
        if (!ShapeMath.Raycast(Shape, origin, direction, maxDistance, out var t, out var normal)) return false;
        hit = new RaycastHit(this, origin + direction * t, normal, t);
        return true;
    }

    // Sealed so every path that switches a collider on or off goes through the physics world.
    protected internal sealed override void OnEnable() => SceneObject.World?.Physics.Register(this);

    protected internal sealed override void OnDisable() => Owner?.Unregister(this);

    protected internal sealed override void OnDestroy() => Owner?.Unregister(this);

    /// <summary>Resolves the shape in world space from the transform (position, rotation, lossy scale).</summary>
    internal abstract void Resolve(Transform transform, out WorldShape shape);

    internal void EnsureShape()
    {
        var t = Transform;
        var version = t.Version;
        if (!_shapeDirty && version == _shapeVersion) return;
        _shapeDirty = false;
        _shapeVersion = version;
        Resolve(t, out Shape);
        WorldBounds = ShapeMath.BoundsOf(Shape);
    }

    internal void ForgetCaches()
    {
        _shapeDirty = true;
        _bodyKnown = false;
        Pairs?.Forget();
    }

    /// <summary>A body came or went on this object or above it.</summary>
    internal void ForgetBody() => _bodyKnown = false;

    /// <summary>Size setters call this: the new shape is re-bucketed at once.</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        Owner?.ShapeChanged(this);
    }

    private protected static float NonNegative(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private protected static Vector3 Finite(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
