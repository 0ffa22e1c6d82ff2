using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// An 8-bit RGBA vertex colour. The lit shader multiplies it with the material colour, except for colours
/// made with <see cref="Own"/>: those keep their own colour whatever the material (a trunk stays brown under
/// a tree's green, a lit window stays yellow on a tinted wall).
/// </summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The alpha that marks a colour as the part's own (opaque); the lit shader looks for exactly this.</summary>
    public const byte OwnAlpha = 250;

    public static readonly Rgba White = new(255, 255, 255);

    public static Rgba Own(byte r, byte g, byte b) => new(r, g, b, OwnAlpha);

    public bool IsOwn => A == OwnAlpha;
}

/// <summary>
/// A triangle soup in the engine's space (+X right, +Y up, +Z forward). Every triangle is stored so that
/// cross(b - a, c - a) points out of the surface, with its own three vertices, so flat shading needs no
/// extra work; smooth parts carry their own vertex normals.
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Rgba> Colors { get; } = new();

    /// <summary>Empty, unless the mesh carries surface coordinates: then one per vertex.</summary>
    public List<Vector2> TexCoords { get; } = new();

    public int TriangleCount => Positions.Count / 3;

    /// <summary>A flat-shaded triangle; <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/> turn
    /// counter-clockwise seen from the side the face looks to.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        if (length < 1e-12f) return; // degenerate: nothing to draw, and no direction to light
        n /= length;
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
    }

    public void AddSmoothTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Rgba color)
    {
        Add(a, Vector3.Normalize(na), color);
        Add(b, Vector3.Normalize(nb), color);
        Add(c, Vector3.Normalize(nc), color);
    }

    /// <summary>A quad as two triangles; corners counter-clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    private void Add(Vector3 p, Vector3 n, Rgba c)
    {
        Positions.Add(p);
        Normals.Add(n);
        Colors.Add(c);
    }
}
