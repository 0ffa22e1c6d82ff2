using System.Numerics;

namespace Domeworks.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    internal override void Resolve(Transform transform, out WorldShape shape)
    {
        var s = transform.LossyScale;
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = transform.TransformPoint(Center);
        shape.Half = new Vector3(_radius * MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z)));
    }
}

/// <summary>A box, turned with the object's rotation; its size scales per axis with the lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = Finite(value);
            _size = new Vector3(NonNegative(v.X), NonNegative(v.Y), NonNegative(v.Z));
            ShapeChanged();
        }
    }

    internal override void Resolve(Transform transform, out WorldShape shape)
    {
        var s = transform.LossyScale;
        var rotation = transform.Rotation;
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = transform.TransformPoint(Center);
        shape.Half = Vector3.Abs(_size * s) * 0.5f;
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}

/// <summary>
/// An upright cylinder along world Y whatever the object's rotation (a character or a trunk). The radius
/// scales with the larger of the x and z scales, the height with y.
/// </summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            ShapeChanged();
        }
    }

    /// <summary>Full height, centred on <see cref="Collider.Center"/>.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = NonNegative(value);
            ShapeChanged();
        }
    }

    internal override void Resolve(Transform transform, out WorldShape shape)
    {
        var s = transform.LossyScale;
        shape = default;
        shape.Kind = ShapeKind.Cylinder;
        shape.Center = transform.TransformPoint(Center);
        shape.Half = new Vector3(_radius * MaxAbs(s.X, s.Z), _height * MathF.Abs(s.Y) * 0.5f, 0f);
    }
}
