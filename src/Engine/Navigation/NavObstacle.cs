using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A footprint on the ground that walkers go around. While carving and active it takes every cell it covers
/// out of the walkable ground; switching it off, or its object, gives them back. It follows its object: a
/// move, turn or scale carves the new place instead of the old (checked once a frame, after the tweens).
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape _shape = NavObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private bool _carve = true;
    private int _carvedVersion;

    internal NavFootprint Footprint;

    /// <summary>Place in the navigation's list while carving; −1 when not.</summary>
    internal int NavSlot = -1;

    public NavObstacleShape Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            Recarve();
        }
    }

    /// <summary>Local offset of the footprint from the object's origin.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Recarve();
        }
    }

    /// <summary>The box's local size; x and z are used.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Recarve();
        }
    }

    /// <summary>The circle's local radius (scaled by the larger of the object's x and z scale).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Recarve();
        }
    }

    /// <summary>Whether the footprint is taken out of the walkable ground.</summary>
    public bool Carve
    {
        get => _carve;
        set
        {
            if (_carve == value) return;
            _carve = value;
            if (!IsActiveAndEnabled) return;
            if (value) Navigation?.AddObstacle(this);
            else Navigation?.RemoveObstacle(this);
        }
    }

    /// <summary>True while its footprint is carved.</summary>
    public bool IsCarving => NavSlot >= 0;

    private NavigationWorld? Navigation => SceneObject.World?.Navigation;

    /// <summary>Carves the footprint again where the object stands now.</summary>
    public void Refresh() => Recarve();

    protected internal override void OnEnable()
    {
        if (_carve) Navigation?.AddObstacle(this);
    }

    protected internal override void OnDisable() => Navigation?.RemoveObstacle(this);

    protected internal override void OnDestroy() => Navigation?.RemoveObstacle(this);

    protected internal override void LateUpdate()
    {
        if (NavSlot >= 0 && Transform.Version != _carvedVersion) Navigation?.RecarveObstacle(this);
    }

    internal void ResolveFootprint()
    {
        _carvedVersion = Transform.Version;
        Footprint = NavFootprint.Resolve(Transform, _shape, _center, _size, _radius);
    }

    private void Recarve()
    {
        if (NavSlot >= 0) Navigation?.RecarveObstacle(this);
    }
}
