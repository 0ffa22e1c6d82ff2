using System.Numerics;

/// <summary>A Catmull-Rom curve through a list of points, each segment taking an equal share of the progress.</summary>
internal static class CatmullRom
{
    public static Vector3 Evaluate(ReadOnlySpan<Vector3> points, float t)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (points.Length == 1 || t <= 0f) return points[0];
        if (t >= 1f) return points[^1];

        var segments = points.Length - 1;
        var x = t * segments;
        var seg = Math.Min((int)x, segments - 1);
        var u = x - seg;
        var p1 = points[seg];
        var p2 = points[seg + 1];

        // Beyond the ends the curve continues straight, mirroring the neighbour.
        var p0 = seg > 0 ? points[seg - 1] : 2f * p1 - p2;
        var p3 = seg + 2 < points.Length ? points[seg + 2] : 2f * p2 - p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
