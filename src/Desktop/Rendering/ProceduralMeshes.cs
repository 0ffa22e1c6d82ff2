using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// The low-poly meshes behind the engine's mesh keys, generated in code. Sizes (before the object's scale):
/// cube 1 × 1 × 1 centred; sphere diameter 1 centred; cylinder diameter 1, height 1, centred; disc radius 1
/// at y = 0 facing up; dome a half sphere of radius 0.5 standing on y = 0; plane 1 × 1 at y = 0 facing up;
/// astronaut about 1 tall, feet at the origin, facing +Z. A non-zero seed roughens the sphere (rocks).
/// </summary>
public static class ProceduralMeshes
{
    public static bool IsKnown(string key) => key is Meshes.Cube or Meshes.Sphere or Meshes.Cylinder or Meshes.Disc
        or Meshes.Dome or Meshes.Plane or Meshes.Astronaut;

    /// <summary>The mesh for <paramref name="key"/>; unknown keys get the cube.</summary>
    public static MeshData Build(string key, int seed) => key switch
    {
        Meshes.Sphere => Sphere(seed),
        Meshes.Cylinder => Cylinder(16),
        Meshes.Disc => Disc(64, 24),
        Meshes.Dome => Dome(36, 12),
        Meshes.Plane => Plane(10),
        Meshes.Astronaut => Astronaut(),
        _ => Cube(),
    };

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
                SmoothOutward(m, p00, p01, p11);
                if (r < rings - 1) SmoothOutward(m, p00, p11, p10);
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

    /// <summary>A suited figure: boots, legs, body with a chest panel, arms, backpack, helmet with a dark visor (front is +Z).</summary>
    public static MeshData Astronaut()
    {
        var m = new MeshData();
        var suit = new Rgba(236, 238, 242);
        var trim = new Rgba(120, 126, 138);
        var accent = new Rgba(240, 140, 40);
        var pack = new Rgba(196, 200, 208);
        var visor = new Rgba(26, 44, 86);
        var glint = new Rgba(150, 190, 235);

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            AddBox(m, new(0.085f * side, 0.035f, 0.015f), new(0.13f, 0.07f, 0.19f), trim); // boot
            AddBox(m, new(0.085f * side, 0.19f, 0f), new(0.12f, 0.24f, 0.14f), suit); // leg
            AddBox(m, new(0.215f * side, 0.48f, 0f), new(0.09f, 0.26f, 0.11f), suit); // arm
            AddBox(m, new(0.215f * side, 0.325f, 0f), new(0.085f, 0.06f, 0.1f), trim); // glove
        }

        AddBox(m, new(0f, 0.325f, 0f), new(0.32f, 0.05f, 0.22f), trim); // belt
        AddBox(m, new(0f, 0.49f, 0f), new(0.33f, 0.28f, 0.23f), suit); // body
        AddBox(m, new(0f, 0.5f, 0.12f), new(0.13f, 0.08f, 0.02f), accent); // chest panel
        AddBox(m, new(0f, 0.5f, -0.175f), new(0.27f, 0.3f, 0.12f), pack); // backpack
        AddBox(m, new(0.08f, 0.7f, -0.19f), new(0.02f, 0.12f, 0.02f), trim); // antenna
        AddIcosphere(m, new(0f, 0.79f, 0f), new Vector3(0.185f), 1, suit, 0); // helmet
        AddIcosphere(m, new(0f, 0.795f, 0.095f), new(0.13f, 0.095f, 0.1f), 1, visor, 0); // visor
        AddIcosphere(m, new(0.05f, 0.83f, 0.17f), new(0.025f, 0.018f, 0.02f), 0, glint, 0); // visor glint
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
    private static void Outward(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba color)
    {
        var n = Vector3.Cross(b - a, c - a);
        var centroid = (a + b + c) / 3f;
        if (Vector3.Dot(n, centroid - inside) < 0f) m.AddTriangle(a, c, b, color);
        else m.AddTriangle(a, b, c, color);
    }

    private static void SmoothOutward(MeshData m, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, a + b + c) < 0f) (b, c) = (c, b);
        m.AddSmoothTriangle(a, b, c, a, b, c, Rgba.White);
    }

    private static Vector3 Polar(float radius, float angle) => new(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);

    private static Vector3 SpherePoint(float elevation, float azimuth) =>
        new(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));

    private static float Hash01(int seed, int index)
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
