using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Picks the triangles of a fog layer's top that may show fog this frame. A fragment reads the mask away
/// from its own point by the border's wobble and, down the view ray, by the layer's depth times the ray's
/// slope: seen from a height h, a point p reads as deep as p + (depth / h)(p − camera), held to
/// <see cref="ThroughPerDepth"/> times the depth at grazing views. A triangle whose every such read stays
/// inside the mask's clear heart has nothing to show and is left out; the dome's clear heart is most of the
/// view, and its near side (toward the camera, where the rays are steep) is cut deepest.
/// </summary>
internal sealed class FogCut
{
    /// <summary>The furthest the border's wobble moves a read (each axis ±1.2).</summary>
    public const float WobbleReach = 1.7f;

    /// <summary>The reach of the read down the view ray per unit of depth, at the grazing limit.</summary>
    public const float ThroughPerDepth = 1f / 0.3f;

    /// <summary>Bilinear reads and the middle's two taps reach this many cells past their point.</summary>
    public const float CellReach = 1.5f;

    private readonly Vector2[] _centers;
    private readonly float[] _radii;
    private readonly ushort[] _indices;

    /// <param name="disc">The layer's top on the unit disc (x and z), three corners a triangle.</param>
    /// <param name="indices">Its index list as uploaded: three a triangle, in the same order.</param>
    public FogCut(IReadOnlyList<Vector3> disc, ushort[] indices)
    {
        var count = indices.Length / 3;
        _centers = new Vector2[count];
        _radii = new float[count];
        _indices = indices;
        for (var t = 0; t < count; t++)
        {
            var a = Flat(disc[t * 3]);
            var b = Flat(disc[t * 3 + 1]);
            var c = Flat(disc[t * 3 + 2]);
            var m = (a + b + c) / 3f;
            _centers[t] = m;
            _radii[t] = MathF.Max(Vector2.Distance(m, a), MathF.Max(Vector2.Distance(m, b), Vector2.Distance(m, c)));
        }
    }

    public int TriangleCount => _centers.Length;

    /// <summary>
    /// Writes the indices of the triangles to draw into <paramref name="into"/> (as long as the whole list)
    /// and returns how many were written.
    /// </summary>
    /// <param name="clearRadius">The mask's clear radius round the layer's centre (infinity when no fog is left).</param>
    /// <param name="reach">The layer's radius: the unit disc's scale.</param>
    /// <param name="camera">The camera across the ground, from the layer's centre.</param>
    /// <param name="cameraHeight">The camera's height over the layer's top (the world's bend only lowers the layer).</param>
    public int Select(float clearRadius, float reach, float depth, float cellSize, Vector2 camera, float cameraHeight, Span<ushort> into)
    {
        var clear = MathF.Min(clearRadius, reach * 2f) - WobbleReach - CellReach * cellSize;
        var grazing = depth * ThroughPerDepth;
        var seen = cameraHeight > 0.01f;
        var slope = seen ? depth / cameraHeight : 0f;
        var written = 0;
        for (var t = 0; t < _centers.Length; t++)
        {
            var m = _centers[t] * reach;
            var radius = _radii[t] * reach;
            var through = seen ? MathF.Min(grazing, slope * (Vector2.Distance(m, camera) + radius)) : grazing;
            if (clear - m.Length() >= radius + through) continue;
            into[written++] = _indices[t * 3];
            into[written++] = _indices[t * 3 + 1];
            into[written++] = _indices[t * 3 + 2];
        }

        return written;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
