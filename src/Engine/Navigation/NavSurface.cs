namespace Domeworks.Engine;

/// <summary>
/// Declares the walkable ground: a disc at y = 0 around this object's position. While it is active the
/// world's navigation walks it; the last one switched on wins. The radius is in world units (the object's
/// scale does not apply).
/// </summary>
public sealed class NavSurface : Component
{
    private float _radius = 10f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            if (IsActiveAndEnabled) Lay();
        }
    }

    protected internal override void OnEnable() => Lay();

    protected internal override void OnDisable() => SceneObject.World?.Navigation.SurfaceDisabled(this);

    private void Lay() => SceneObject.World?.Navigation.SurfaceEnabled(this, Transform.Position, _radius);
}
