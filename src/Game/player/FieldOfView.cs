using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// Sphere-and-cone proximity search, rebuilt every physics step: the objects whose colliders lie within
/// <see cref="Radius"/> and inside the view cone, and the nearest of them. Aiming and the item magnet read it.
/// </summary>
public class FieldOfView : Component
{
    public float radius = 1f;

    /// <summary>Full opening angle of the cone, in degrees.</summary>
    public float viewAngle = 360f;

    /// <summary>Above 0: the cone's axis turned by this many degrees about the vertical from the heading.</summary>
    public float lookAngle;

    public int layersToConsider = LayerMask.Everything;
    public bool activateOnAwake = true;
    public int maxQuerySize = 100;

    // Colours for drawing the search in design tools; no behaviour.
    public Color radiusGizmoColor = new(1f, 1f, 1f, 0.25f);
    public Color viewAngleGizmoColor = new(1f, 0.92f, 0.016f, 0.5f);
    public Color objectInFovGizmoColor = new(0f, 1f, 0f, 0.75f);
    public Color nearestObjectGizmoColor = new(1f, 0f, 0f, 0.9f);

    private bool _isActive;
    private Collider[] _overlapShereColliders = Array.Empty<Collider>();
    private SceneObject? _nearestObject;
    private readonly List<SceneObject> _objectsInFov = new();
    private float _distanceToNearestObject;

    public float Radius => radius;

    public SceneObject? NearestObject => _nearestObject;

    /// <summary>The objects found at the last physics step, in the order the query returned them.</summary>
    public IReadOnlyList<SceneObject> ObjectsInFov => _objectsInFov;

    /// <summary>Distance to the nearest object; <see cref="Radius"/> + 1 when the cone held nothing.</summary>
    public float DistanceToNearestObject => _distanceToNearestObject;

    public bool IsActive => _isActive;

    public void SetRadius(float value) => radius = float.IsFinite(value) && value > 0f ? value : 0f;

    public void SetIsActive(bool value) => _isActive = value;

    protected override void Awake()
    {
        _overlapShereColliders = new Collider[Math.Max(1, maxQuerySize)];
        if (activateOnAwake) _isActive = true;
    }

    protected override void FixedUpdate()
    {
        if (!_isActive) return;
        Search();
    }

    /// <summary>Runs the search now; the physics step calls it.</summary>
    public void Search()
    {
        _objectsInFov.Clear();
        _nearestObject = null;
        _distanceToNearestObject = 0f;

        var position = Transform.Position;
        var count = Physics.OverlapSphere(position, radius, layersToConsider, _overlapShereColliders);
        if (count <= 0) return;

        Vector3 axis;
        if (lookAngle > 0f)
        {
            var h = (Transform.EulerAngles.Y + lookAngle) * MathX.Deg2Rad;
            axis = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        }
        else
        {
            axis = Transform.Forward;
        }

        var halfAngle = viewAngle * 0.5f;
        var best = radius + 1f;
        for (var i = 0; i < count; i++)
        {
            var collider = _overlapShereColliders[i];
            _overlapShereColliders[i] = null!;
            if (collider is null || Component.IsGone(collider)) continue;
            var offset = collider.Transform.Position - position;
            if (AngleBetween(axis, offset) > halfAngle) continue;
            var obj = collider.SceneObject;
            _objectsInFov.Add(obj);
            var distance = offset.Length();
            if (distance < best)
            {
                best = distance;
                _nearestObject = obj;
            }
        }

        _distanceToNearestObject = best;
    }

    // Degrees; an object at the very centre counts as straight ahead.
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(cos) * MathX.Rad2Deg;
    }
}
