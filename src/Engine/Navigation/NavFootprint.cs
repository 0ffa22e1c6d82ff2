using System.Numerics;

namespace Domeworks.Engine;

/// <summary>The shape an obstacle carves out of the walkable ground.</summary>
public enum NavObstacleShape
{
    Circle,
    Box,
}

/// <summary>
/// An obstacle's footprint on the ground plane, resolved in world space: a circle, or a box turned about the
/// vertical axis (its local x and z axes flattened onto the ground).
/// </summary>
internal struct NavFootprint
{
    private const float Epsilon = 1e-4f;

    public NavObstacleShape Shape;
    public float CenterX, CenterZ;
    public float Radius;
    public float HalfX, HalfZ;

    // Unit axes of the box on the ground.
    public float RightX, RightZ, ForwardX, ForwardZ;

    public static NavFootprint Resolve(Transform transform, NavObstacleShape shape, Vector3 center, Vector3 size, float radius)
    {
        var world = transform.TransformPoint(center);
        var scale = transform.LossyScale;
        var fp = new NavFootprint { Shape = shape, CenterX = world.X, CenterZ = world.Z };
        if (shape == NavObstacleShape.Circle)
        {
            fp.Radius = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            return fp;
        }

        fp.HalfX = MathF.Abs(size.X * scale.X) * 0.5f;
        fp.HalfZ = MathF.Abs(size.Z * scale.Z) * 0.5f;
        var right = transform.Right;
        var forward = transform.Forward;
        if (!FlatUnit(right.X, right.Z, out fp.RightX, out fp.RightZ) || !FlatUnit(forward.X, forward.Z, out fp.ForwardX, out fp.ForwardZ))
        {
            // Tipped over so far that an axis stands upright: treat it as unturned.
            fp.RightX = 1f;
            fp.RightZ = 0f;
            fp.ForwardX = 0f;
            fp.ForwardZ = 1f;
        }

        return fp;
    }

    /// <summary>Bounds on the ground: (minX, minZ, maxX, maxZ).</summary>
    public readonly void Bounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float ex, ez;
        if (Shape == NavObstacleShape.Circle)
        {
            ex = ez = Radius;
        }
        else
        {
            ex = HalfX * MathF.Abs(RightX) + HalfZ * MathF.Abs(ForwardX);
            ez = HalfX * MathF.Abs(RightZ) + HalfZ * MathF.Abs(ForwardZ);
        }

        minX = CenterX - ex;
        maxX = CenterX + ex;
        minZ = CenterZ - ez;
        maxZ = CenterZ + ez;
    }

    /// <summary>
    /// Whether the footprint covers some area of the square cell centred at (x, z) with half edge h. Touching an
    /// edge does not count, so a footprint ending on a cell line leaves the next cell free.
    /// </summary>
    public readonly bool OverlapsCell(float x, float z, float h)
    {
        var dx = x - CenterX;
        var dz = z - CenterZ;
        if (Shape == NavObstacleShape.Circle)
        {
            var px = MathF.Max(MathF.Abs(dx) - h, 0f);
            var pz = MathF.Max(MathF.Abs(dz) - h, 0f);
            var r = Radius - Epsilon;
            return r > 0f && px * px + pz * pz < r * r;
        }

        if (HalfX <= Epsilon || HalfZ <= Epsilon) return false;
        // Separating axes: the world axes, then the box's own two.
        var ex = HalfX * MathF.Abs(RightX) + HalfZ * MathF.Abs(ForwardX);
        var ez = HalfX * MathF.Abs(RightZ) + HalfZ * MathF.Abs(ForwardZ);
        if (MathF.Abs(dx) >= ex + h - Epsilon || MathF.Abs(dz) >= ez + h - Epsilon) return false;
        var onRight = MathF.Abs(dx * RightX + dz * RightZ);
        if (onRight >= HalfX + h * (MathF.Abs(RightX) + MathF.Abs(RightZ)) - Epsilon) return false;
        var onForward = MathF.Abs(dx * ForwardX + dz * ForwardZ);
        return onForward < HalfZ + h * (MathF.Abs(ForwardX) + MathF.Abs(ForwardZ)) - Epsilon;
    }

    private static bool FlatUnit(float x, float z, out float ux, out float uz)
    {
        var length = MathF.Sqrt(x * x + z * z);
        if (length < 1e-4f)
        {
            ux = uz = 0f;
            return false;
        }

        ux = x / length;
        uz = z / length;
        return true;
    }
}
