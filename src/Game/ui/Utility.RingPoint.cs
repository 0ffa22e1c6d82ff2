using System.Numerics;
using Domeworks.Engine;

public static partial class Utility
{
    /// <summary>
    /// A random point on part of a ring round <paramref name="center"/>: the angle (degrees, measured from +Z
    /// toward +X) uniform in [<paramref name="minAngle"/>, <paramref name="maxAngle"/>] and the distance uniform in
    /// [<paramref name="minRadius"/>, <paramref name="maxRadius"/>]. A range whose bounds do not increase gives its
    /// lower bound. The height is the centre's.
    /// </summary>
    public static Vector3 GetRandomPositionFromPartialDonut(Vector3 center, float minAngle, float maxAngle, float minRadius, float maxRadius)
    {
        var radius = maxRadius > minRadius ? RandomSource.Range(minRadius, maxRadius) : minRadius;
        var angle = (maxAngle > minAngle ? RandomSource.Range(minAngle, maxAngle) : minAngle) * MathX.Deg2Rad;
        return center + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
    }
}
