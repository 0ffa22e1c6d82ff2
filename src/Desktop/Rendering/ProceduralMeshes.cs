using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The low-poly meshes behind the engine's mesh keys, generated in code. Sizes (before the object's scale):
/// cube 1 × 1 × 1 centred; sphere diameter 1 centred; cylinder diameter 1, height 1, centred; disc radius 1
/// at y = 0 facing up; dome a half sphere of radius 0.5 standing on y = 0; plane 1 × 1 at y = 0 facing up;
/// astronaut 1.8 tall, feet at the origin, facing +Z (creatures likewise). A non-zero seed roughens the sphere (rocks). Items fit
/// the unit cube (their templates scale them); props and buildings are in world units, standing on y = 0.
/// </summary>
public static partial class ProceduralMeshes
{
    /// <summary>Edge of the cube that stands in for a key no generator knows.</summary>
    public const float UnknownCubeSize = 0.4f;

    public static readonly Rgba UnknownColor = new(255, 0, 255);

    private static string[]? _keys;
    private static HashSet<string>? _knownKeys;

    /// <summary>Every key with a generator of its own.</summary>
    // Built on first use: the lists it joins live in the other parts of this class.
    public static IReadOnlyList<string> Keys => _keys ??=
    [
        Meshes.Cube, Meshes.Sphere, Meshes.Cylinder, Meshes.Disc, Meshes.Dome, Meshes.Plane, Meshes.Astronaut,
        .. ItemKeys, .. PropKeys, .. BuildingKeys, .. PowerUpKeys, .. VillageKeys, .. CharacterKeys, .. CreatureKeys, .. SurfaceKeys,
        .. TutorialKeys,
    ];

    public static bool IsKnown(string key) =>
        (_knownKeys ??= new HashSet<string>(Keys, StringComparer.Ordinal) { SellLidMirrored }).Contains(key);

    /// <summary>The mesh for <paramref name="key"/>; unknown keys get a small magenta cube.</summary>
    public static MeshData Build(string key, int seed) => key switch
    {
        Meshes.Cube => Cube(),
        Meshes.Sphere => Sphere(seed),
        Meshes.Cylinder => Cylinder(16),
        Meshes.Disc => Disc(64, 24),
        Meshes.Dome => Dome(72, 24),
        Meshes.Plane => Plane(10),
        Meshes.Astronaut => Astronaut(),
        _ => BuildItem(key, seed) ?? BuildProp(key, seed) ?? BuildBuilding(key, seed) ?? BuildPowerUp(key) ?? BuildVillage(key) ?? BuildCharacter(key) ?? BuildCreature(key) ?? BuildSurface(key, seed) ?? BuildTutorial(key) ?? Unknown(),
    };

    /// <summary>What a key without a generator draws as: small and loud, so it is noticed.</summary>
    public static MeshData Unknown()
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, new Vector3(UnknownCubeSize), UnknownColor);
        return m;
    }

    public static MeshData Cube()
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, Vector3.One, Rgba.White);
        return m;
    }

    public static MeshData Sphere(int seed)
    {
        var m = new MeshData();
        AddIcosphere(m, Vector3.Zero, new Vector3(0.5f), 1, Rgba.White, seed);
        return m;
    }

    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        AddCylinder(m, Vector3.Zero, 0.5f, 1f, segments, Rgba.White);
        return m;
    }

    /// <summary>Rings of vertices, so the world's bend (done per vertex) curves the ground smoothly.</summary>
    public static MeshData Disc(int segments, int rings)
    {
        var m = new MeshData();
        var below = new Vector3(0f, -1f, 0f);
        for (var r = 0; r < rings; r++)
        {
            var r0 = (float)r / rings;
            var r1 = (float)(r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = s * MathF.Tau / segments;
                var a1 = (s + 1) * MathF.Tau / segments;
                var p00 = Polar(r0, a0);
                var p01 = Polar(r0, a1);
                var p10 = Polar(r1, a0);
                var p11 = Polar(r1, a1);
                if (r == 0)
                {
                    Outward(m, p00, p10, p11, below, Rgba.White);
                }
                else
                {
                    Outward(m, p00, p10, p11, below, Rgba.White);
                    Outward(m, p00, p11, p01, below, Rgba.White);
                }
            }
        }

        return m;
    }

    /// <summary>Smooth-shaded, open at the bottom: it is glass, and its rim light needs round normals.</summary>
    public static MeshData Dome(int segments, int rings)
    {
        var m = new MeshData();
        const float radius = 0.5f;
        for (var r = 0; r < rings; r++)
        {
            var e0 = r * (MathF.PI / 2f) / rings;
            var e1 = (r + 1) * (MathF.PI / 2f) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = s * MathF.Tau / segments;
                var a1 = (s + 1) * MathF.Tau / segments;
                var p00 = SpherePoint(e0, a0) * radius;
                var p01 = SpherePoint(e0, a1) * radius;
                var p10 = SpherePoint(e1, a0) * radius;
                var p11 = SpherePoint(e1, a1) * radius;
                // Panel coordinates: 24 panels round, 6 up; whole numbers fall on the vertex rows.
                var u00 = new Vector2(s * 24f / segments, r * 6f / rings);
                var u01 = new Vector2((s + 1) * 24f / segments, r * 6f / rings);
                var u10 = new Vector2(s * 24f / segments, (r + 1) * 6f / rings);
                var u11 = new Vector2((s + 1) * 24f / segments, (r + 1) * 6f / rings);
                SmoothOutward(m, p00, p01, p11, u00, u01, u11);
                if (r < rings - 1) SmoothOutward(m, p00, p11, p10, u00, u11, u10);
            }
        }

        return m;
    }

    public static MeshData Plane(int divisions)
    {
        var m = new MeshData();
        var below = new Vector3(0f, -1f, 0f);
        for (var x = 0; x < divisions; x++)
        {
            for (var z = 0; z < divisions; z++)
            {
                float x0 = (float)x / divisions - 0.5f, x1 = (float)(x + 1) / divisions - 0.5f;
                float z0 = (float)z / divisions - 0.5f, z1 = (float)(z + 1) / divisions - 0.5f;
                Outward(m, new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), below, Rgba.White);
                Outward(m, new(x0, 0, z0), new(x1, 0, z1), new(x0, 0, z1), below, Rgba.White);
            }
        }

        return m;
    }

    // ----- building blocks -----

    public static void AddBox(MeshData m, Vector3 center, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }

        // Faces by corner index (bit 0 x, bit 1 y, bit 2 z); orientation is fixed up against the centre.
        ReadOnlySpan<int> faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (var f = 0; f < 6; f++)
        {
            var a = c[faces[f * 4]];
            var b = c[faces[f * 4 + 1]];
            var cc = c[faces[f * 4 + 2]];
            var d = c[faces[f * 4 + 3]];
            Outward(m, a, b, cc, center, color);
            Outward(m, a, cc, d, center, color);
        }
    }

    public static void AddCylinder(MeshData m, Vector3 center, float radius, float height, int segments, Rgba color)
    {
        var top = center + new Vector3(0f, height * 0.5f, 0f);
        var bottom = center - new Vector3(0f, height * 0.5f, 0f);
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            var o0 = Polar(radius, a0);
            var o1 = Polar(radius, a1);
            Outward(m, bottom + o0, bottom + o1, top + o1, center, color);
            Outward(m, bottom + o0, top + o1, top + o0, center, color);
            Outward(m, top, top + o0, top + o1, center, color);
            Outward(m, bottom, bottom + o1, bottom + o0, center, color);
        }
    }

    /// <summary>
    /// A closed ring of <paramref name="sides"/> faces from a bottom radius to a top radius (0 makes a cone or
    /// a point), with caps; <paramref name="turn"/> rotates the corners about the axis (radians).
    /// </summary>
    public static void AddFrustum(MeshData m, Vector3 bottomCenter, float bottomRadius, float topRadius, float height, int sides,
        Rgba color, float turn = 0f, Rgba? topColor = null)
    {
        var top = bottomCenter + new Vector3(0f, height, 0f);
        var inside = bottomCenter + new Vector3(0f, height * 0.5f, 0f);
        var cap = topColor ?? color;
        for (var s = 0; s < sides; s++)
        {
            var a0 = turn + s * MathF.Tau / sides;
            var a1 = turn + (s + 1) * MathF.Tau / sides;
            var b0 = bottomCenter + Polar(bottomRadius, a0);
            var b1 = bottomCenter + Polar(bottomRadius, a1);
            var t0 = top + Polar(topRadius, a0);
            var t1 = top + Polar(topRadius, a1);
            Outward(m, b0, b1, t1, inside, color);
            if (topRadius > 0f) Outward(m, b0, t1, t0, inside, color);
            if (topRadius > 0f) Outward(m, top, t0, t1, inside, cap);
            if (bottomRadius > 0f) Outward(m, bottomCenter, b1, b0, inside, color);
        }
    }

    /// <summary>A box whose top is a smaller (or larger) rectangle than its bottom: ingots, roofs, counters.</summary>
    public static void AddSlab(MeshData m, Vector3 bottomCenter, Vector2 bottomHalf, Vector2 topHalf, float height, Rgba color, Rgba? topColor = null)
    {
        var inside = bottomCenter + new Vector3(0f, height * 0.5f, 0f);
        Span<Vector3> b = stackalloc Vector3[4];
        Span<Vector3> t = stackalloc Vector3[4];
        ReadOnlySpan<float> sx = [-1f, 1f, 1f, -1f];
        ReadOnlySpan<float> sz = [-1f, -1f, 1f, 1f];
        for (var i = 0; i < 4; i++)
        {
            b[i] = bottomCenter + new Vector3(sx[i] * bottomHalf.X, 0f, sz[i] * bottomHalf.Y);
            t[i] = bottomCenter + new Vector3(sx[i] * topHalf.X, height, sz[i] * topHalf.Y);
        }

        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Outward(m, b[i], b[j], t[j], inside, color);
            Outward(m, b[i], t[j], t[i], inside, color);
        }

        Outward(m, t[0], t[1], t[2], inside, topColor ?? color);
        Outward(m, t[0], t[2], t[3], inside, topColor ?? color);
        Outward(m, b[0], b[1], b[2], inside, color);
        Outward(m, b[0], b[2], b[3], inside, color);
    }

    /// <summary>A flat ring facing up at y = 0.</summary>
    public static void AddAnnulus(MeshData m, Vector3 center, float innerRadius, float outerRadius, int segments, Rgba color)
    {
        var below = center - Vector3.UnitY;
        for (var s = 0; s < segments; s++)
        {
            var a0 = s * MathF.Tau / segments;
            var a1 = (s + 1) * MathF.Tau / segments;
            Outward(m, center + Polar(innerRadius, a0), center + Polar(outerRadius, a0), center + Polar(outerRadius, a1), below, color);
            Outward(m, center + Polar(innerRadius, a0), center + Polar(outerRadius, a1), center + Polar(innerRadius, a1), below, color);
        }
    }

    /// <summary>A sphere with round normals (bubbles, glass), from a subdivided icosahedron.</summary>
    public static void AddSmoothSphere(MeshData m, Vector3 center, float radius, int subdivisions, Rgba color)
    {
        var part = new MeshData();
        AddIcosphere(part, Vector3.Zero, Vector3.One, subdivisions, color, 0);
        for (var i = 0; i < part.Positions.Count; i += 3)
        {
            var a = part.Positions[i];
            var b = part.Positions[i + 1];
            var c = part.Positions[i + 2];
            m.AddSmoothTriangle(center + a * radius, center + b * radius, center + c * radius, a, b, c, part.Colors[i]);
        }
    }

    /// <summary>Copies <paramref name="part"/> into <paramref name="m"/> moved by <paramref name="transform"/> (row vectors).</summary>
    public static void AppendTransformed(MeshData m, MeshData part, Matrix4x4 transform)
    {
        // Normals go through the inverse transpose, so squashed parts still light correctly.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var mirrored = transform.GetDeterminant() < 0f;
        Span<Vector3> p = stackalloc Vector3[3];
        Span<Vector3> n = stackalloc Vector3[3];
        for (var i = 0; i < part.Positions.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                p[k] = Vector3.Transform(part.Positions[i + k], transform);
                n[k] = Vector3.Normalize(Vector3.TransformNormal(part.Normals[i + k], normalMatrix));
            }

            if (mirrored) m.AddSmoothTriangle(p[0], p[2], p[1], n[0], n[2], n[1], part.Colors[i]);
            else m.AddSmoothTriangle(p[0], p[1], p[2], n[0], n[1], n[2], part.Colors[i]);
        }
    }

    /// <summary>An ellipsoid from a subdivided icosahedron; a seed pushes each vertex in or out a little.</summary>
    public static void AddIcosphere(MeshData m, Vector3 center, Vector3 radii, int subdivisions, Rgba color, int seed)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };

        for (var level = 0; level < subdivisions; level++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Midpoint(a, b);
                var bc = Midpoint(b, c);
                var ca = Midpoint(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;

            int Midpoint(int i, int j)
            {
                var key = i < j ? (i, j) : (j, i);
                if (midpoints.TryGetValue(key, out var index)) return index;
                verts.Add(Vector3.Normalize(verts[i] + verts[j]));
                midpoints[key] = verts.Count - 1;
                return verts.Count - 1;
            }
        }

        if (seed != 0)
        {
            for (var i = 0; i < verts.Count; i++) verts[i] *= 1f + (Hash01(seed, i) - 0.5f) * 0.32f;
        }

        foreach (var (a, b, c) in faces)
        {
            Outward(m, center + verts[a] * radii, center + verts[b] * radii, center + verts[c] * radii, center, color);
        }
    }

    /// <summary>Adds the triangle facing away from <paramref name="inside"/>.</summary>
    internal static void Outward(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centroid = (a + b + c) / 3f;
        if (Vector3.Dot(n, centroid - inside) < 0f) m.AddTriangle(a, c, b, color);
        else m.AddTriangle(a, b, c, color);
    }

    private static void SmoothOutward(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, a + b + c) < 0f)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }

        m.AddSmoothTriangle(a, b, c, a, b, c, Rgba.White);
        m.TexCoords.Add(ua);
        m.TexCoords.Add(ub);
        m.TexCoords.Add(uc);
    }

    internal static Vector3 Polar(float radius, float angle) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

    private static Vector3 SpherePoint(float elevation, float azimuth) =>
        new(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));

    internal static float Hash01(int seed, int index)
    {
        var h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
