/*
 * Decides exactly whether spheres, oriented boxes and upright cylinders, already placed in world
 * space, meet a point, a ray or each other. PhysicsWorld first discards candidates by their
 * bounds, for rays through RayHitsAabb, and then asks OverlapsSphere, Overlaps or Raycast for the
 * final answer. Overlaps uses a distance formula where a sphere or two cylinders are involved and
 * leaves the other pairs to Gjk, which grows a simplex with Support and reduces it with Evolve. No
 * state is kept between calls. Half extents must not be negative, and box axes must be unit length
 * and perpendicular; neither is checked here.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Domeworks.Engine;

/// <summary>
/// Sphere is zero, so a default WorldShape reads as a sphere of radius 0 at the origin. The
/// switches below treat Box as their default arm, so a new kind would be handled as a box until
/// each of them gets a case.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Cylinder,
}

/// <summary>
/// A collider resolved into world space. Sphere: radius in Half.X. Box: unit axes and half extents.
/// Cylinder (vertical): radius in Half.X, half height in Half.Y.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 Half;
    /// <summary>
    /// Only box code reads the axes. Dot products with them are used directly as distances, which
    /// is why they must have unit length.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
}

/// <summary>Exact shape tests. Everything here is allocation-free and works on the resolved world shapes.</summary>
internal static class ShapeMath
{
    public static Aabb BoundsOf(in WorldShape s)
    {
        Vector3 ext;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                ext = new Vector3(s.Half.X);
                break;
            case ShapeKind.Cylinder:
                ext = new Vector3(s.Half.X, s.Half.Y, s.Half.X);
                break;
            default:
                // Each rotated half edge adds its absolute reach on every world axis. A box with
                // halves of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 on X and Z,
                // and 1 on Y.
                ext = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
                break;
        }

        return new Aabb(s.Center - ext, s.Center + ext);
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        var d = p - s.Center;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var r = s.Half.X;
                var l2 = d.LengthSquared();
                // The square root cannot be zero here: a point at the centre has l2 = 0 and takes
                // the first branch.
                return l2 <= r * r ? p : s.Center + d * (r / MathF.Sqrt(l2));
            }
            case ShapeKind.Cylinder:
            {
                var r = s.Half.X;
                // Height and radius are limited independently, so a point above and outside lands
                // on the rim. With radius 1 and half height 2, d = (3, 5, 4) gives k = 1/5 and the
                // offset (0.6, 2, 0.8). Math.Clamp throws if the half height is negative.
                var y = Math.Clamp(d.Y, -s.Half.Y, s.Half.Y);
                var f2 = d.X * d.X + d.Z * d.Z;
                if (f2 > r * r)
                {
                    var k = r / MathF.Sqrt(f2);
                    return s.Center + new Vector3(d.X * k, y, d.Z * k);
                }

                return s.Center + new Vector3(d.X, y, d.Z);
            }
            default:
            {
                // Projecting onto the axes turns the box into an axis-aligned one. An inside point
                // is rebuilt from its projections, so it can differ from p by rounding.
                var x = Math.Clamp(Vector3.Dot(d, s.AxisX), -s.Half.X, s.Half.X);
                var y = Math.Clamp(Vector3.Dot(d, s.AxisY), -s.Half.Y, s.Half.Y);
                var z = Math.Clamp(Vector3.Dot(d, s.AxisZ), -s.Half.Z, s.Half.Z);
                return s.Center + s.AxisX * x + s.AxisY * y + s.AxisZ * z;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Sphere)
        {
            // Touching counts as overlap. The radius must not be negative, because squaring would
            // hide its sign.
            var rr = s.Half.X + radius;
            return Vector3.DistanceSquared(s.Center, center) <= rr * rr;
        }

        return Vector3.DistanceSquared(ClosestPoint(s, center), center) <= radius * radius;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Spheres go first because a sphere against any shape is just a distance to its centre.
        // After these two lines only boxes and cylinders remain.
        if (a.Kind == ShapeKind.Sphere) return OverlapsSphere(b, a.Center, a.Half.X);
        if (b.Kind == ShapeKind.Sphere) return OverlapsSphere(a, b.Center, b.Half.X);
        if (a.Kind == ShapeKind.Cylinder && b.Kind == ShapeKind.Cylinder)
        {
            // Both cylinders stand upright, so the height ranges and the circles seen from above
            // can be compared separately. Radii 1 and 2 with axes 3 apart still touch, as 9 <= 9.
            if (MathF.Abs(a.Center.Y - b.Center.Y) > a.Half.Y + b.Half.Y) return false;
            var dx = a.Center.X - b.Center.X;
            var dz = a.Center.Z - b.Center.Z;
            var rr = a.Half.X + b.Half.X;
            return dx * dx + dz * dz <= rr * rr;
        }

        return Gjk(a, b);
    }

    // ----- rays -----

    /// <summary>
    /// Ray against the shape, <paramref name="dir"/> normalised. A ray that starts inside the shape does not
    /// hit it (so a ray cast from inside an object's own collider passes out through it).
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(s, origin, dir, maxDistance, out distance, out normal),
            ShapeKind.Cylinder => RayCylinder(s, origin, dir, maxDistance, out distance, out normal),
            _ => RayBox(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which has no leading factor because d is normalised. From 5 units
    /// in front of a sphere of radius 1, b = -5 and c = 24, so disc = 1 and t = 4.
    /// </summary>
    private static bool RaySphere(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = s.Half.X;
        var m = o - s.Center;
        var b = Vector3.Dot(m, d);
        var c = m.LengthSquared() - r * r;
        // Negative c means the start is inside; positive c with positive b means outside and
        // heading away. A start exactly on the surface goes on and hits at distance 0.
        if (c < 0f || (c > 0f && b > 0f)) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        var n = o + d * t - s.Center;
        // With a radius near zero the hit point coincides with the centre and has no direction of
        // its own, so the normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -d;
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var rel = o - s.Center;
        // Starts at minus infinity rather than 0, so a start inside the box leaves tMin negative
        // and can be told from a hit. With half 1, a ray along the axis from -3 enters at 2, while
        // one from the centre gets -1 and is rejected.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enter = Vector3.Zero;
        for (var axisIndex = 0; axisIndex < 3; axisIndex++)
        {
            var axis = axisIndex == 0 ? s.AxisX : axisIndex == 1 ? s.AxisY : s.AxisZ;
            var half = axisIndex == 0 ? s.Half.X : axisIndex == 1 ? s.Half.Y : s.Half.Z;
            var lo = Vector3.Dot(rel, axis);
            var ld = Vector3.Dot(d, axis);
            // A ray parallel to this pair of faces never crosses them: it either stays between
            // them and the axis sets no limit, or it misses the box.
            if (MathF.Abs(ld) < 1e-9f)
            {
                if (lo < -half || lo > half) return false;
                continue;
            }

            var inv = 1f / ld;
            var t1 = (-half - lo) * inv;
            var t2 = (half - lo) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin)
            {
                tMin = t1;
                // The last slab entered gives the face that was hit, and its normal opposes the
                // ray. On a tie the earlier axis keeps the normal.
                enter = ld > 0f ? -axis : axis;
            }

            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }

        // Behind the origin, or the origin is inside.
        if (tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = enter;
        return true;
    }

    /// <summary>
    /// Tests the side and the facing cap separately and keeps the nearer hit. The normal may
    /// already be set when this returns false, so use it only on true.
    /// </summary>
    private static bool RayCylinder(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = s.Half.X;
        var h = s.Half.Y;
        var fx = o.X - s.Center.X;
        var fz = o.Z - s.Center.Z;
        var oy = o.Y - s.Center.Y;
        var f2 = fx * fx + fz * fz;
        if (f2 < r * r && oy > -h && oy < h) return false;

        var best = float.PositiveInfinity;
        var a = d.X * d.X + d.Z * d.Z;
        // A start within the radius but above or below the cylinder can only enter through a cap,
        // and a nearly vertical ray would make the division by a meaningless.
        if (a > 1e-12f && f2 >= r * r)
        {
            var b = fx * d.X + fz * d.Z;
            var disc = b * b - a * (f2 - r * r);
            // With b >= 0 the ray is not approaching the axis, so it cannot enter through the
            // side.
            if (b < 0f && disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = oy + d.Y * t;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    var nx = fx + d.X * t;
                    var nz = fz + d.Z * t;
                    var nl = MathF.Sqrt(nx * nx + nz * nz);
                    normal = nl > 1e-9f ? new Vector3(nx / nl, 0f, nz / nl) : new Vector3(-d.X, 0f, -d.Z);
                }
            }
        }

        if (d.Y != 0f)
        {
            float t;
            Vector3 capNormal;
            if (oy >= h && d.Y < 0f)
            {
                t = (h - oy) / d.Y;
                capNormal = Vector3.UnitY;
            }
            else if (oy <= -h && d.Y > 0f)
            {
                t = (-h - oy) / d.Y;
                capNormal = -Vector3.UnitY;
            }
            else
            {
                // Infinity makes the t < best check below fail, even when the side gave no hit and
                // best is infinite too.
                t = float.PositiveInfinity;
                capNormal = default;
            }

            if (t < best)
            {
                var px = fx + d.X * t;
                var pz = fz + d.Z * t;
                if (px * px + pz * pz <= r * r)
                {
                    best = t;
                    normal = capNormal;
                }
            }
        }

        // The infinity check is needed on its own: maxDistance may be infinite, and then best >
        // maxDistance would let a miss through.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        return true;
    }

    /// <summary>Slab test of a ray against a box, for the cheap reject before the exact shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayHitsAabb(Vector3 min, Vector3 max, Vector3 o, Vector3 invDir, float maxDistance)
    {
        // Where the direction is zero, invDir is infinite. An origin outside that slab then gets
        // two infinities of the same sign, which empties the range; one strictly inside gets
        // opposite signs and no limit.
        var t1 = (min - o) * invDir;
        var t2 = (max - o) * invDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // 0 * inf (origin on a face, ray parallel to it) gives NaN, which compares false and so never rejects.
        var tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        // CastRay's shrinking best arrives as maxDistance, so bounds that begin beyond the nearest
        // hit so far are rejected here.
        var tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return !(tEnter > tExit);
    }

    // ----- GJK (boolean), for the pairs without a closed form: box-box and box-cylinder -----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Support(in WorldShape s, Vector3 d)
    {
        // Returns a point of the shape farthest along d, which need not be normalised. On a tie,
        // such as d perpendicular to a face, any point of that face serves.
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var l = d.Length();
                return l > 1e-20f ? s.Center + d * (s.Half.X / l) : s.Center;
            }
            case ShapeKind.Cylinder:
            {
                var p = s.Center;
                p.Y += d.Y >= 0f ? s.Half.Y : -s.Half.Y;
                var f = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (f > 1e-20f)
                {
                    p.X += d.X * (s.Half.X / f);
                    p.Z += d.Z * (s.Half.X / f);
                }

                return p;
            }
            default:
                return s.Center +
                       s.AxisX * (Vector3.Dot(d, s.AxisX) >= 0f ? s.Half.X : -s.Half.X) +
                       s.AxisY * (Vector3.Dot(d, s.AxisY) >= 0f ? s.Half.Y : -s.Half.Y) +
                       s.AxisZ * (Vector3.Dot(d, s.AxisZ) >= 0f ? s.Half.Z : -s.Half.Z);
        }
    }

    /// <summary>
    /// Farthest point of the set of all differences a - b. The shapes share a point exactly when
    /// that set contains the origin, which is what Gjk searches for. The second shape is asked for
    /// -d because it is subtracted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Support(in WorldShape a, in WorldShape b, Vector3 d) => Support(a, d) - Support(b, -d);

    /// <summary>True when the shapes overlap or touch. Both contain their centres, so equal centres overlap.</summary>
    public static bool Gjk(in WorldShape a, in WorldShape b)
    {
        var dir = b.Center - a.Center;
        if (dir.LengthSquared() < 1e-12f) return true;
        // Simplex points, newest in p0.
        var p0 = Support(a, b, dir);
        Vector3 p1 = default, p2 = default, p3 = default;
        var n = 1;
        dir = -p0;
        for (var iteration = 0; iteration < 64; iteration++)
        {
            if (dir.LengthSquared() < 1e-20f) return true;
            var p = Support(a, b, dir);
            // If even the farthest point along dir falls short of the origin, a plane separates
            // the shapes. Boxes of half 1 centred at X = 0 and 3 give p0 = (-1, 0, 0), dir = (1,
            // 0, 0) and p = (-1, 0, 0), so the dot is -1. The strict comparison keeps touching
            // shapes in the search.
            if (Vector3.Dot(p, dir) < 0f) return false;
            // Shifting loses no point in use: when Evolve returns false it leaves n at 3 or less.
            // Slots beyond n hold stale points that are not read.
            p3 = p2;
            p2 = p1;
            p1 = p0;
            p0 = p;
            n++;
            if (Evolve(ref n, ref p0, ref p1, ref p2, ref p3, ref dir)) return true;
        }

        // No separating direction found within the cap: the shapes at least touch.
        return true;
    }

    /// <summary>
    /// Reduces the simplex to the part facing the origin, updates n, and aims dir from it towards
    /// the origin. True means the simplex contains the origin. Gjk increments n before calling, so
    /// it is 2, 3 or 4.
    /// </summary>
    private static bool Evolve(ref int n, ref Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref Vector3 dir)
    {
        switch (n)
        {
            case 2:
                return Line(ref n, a, ref b, ref dir);
            case 3:
                return Triangle(ref n, a, ref b, ref c, ref dir);
            default:
                return Tetrahedron(ref n, a, ref b, ref c, ref d, ref dir);
        }
    }

    private static bool Line(ref int n, Vector3 a, ref Vector3 b, ref Vector3 dir)
    {
        var ab = b - a;
        var ao = -a;
        if (Vector3.Dot(ab, ao) > 0f)
        {
            n = 2;
            // The double cross product is the part of ao perpendicular to ab, scaled by ab's
            // squared length. For ab = (2, 0, 0) and ao = (1, 3, 0) it is (0, 12, 0).
            dir = Vector3.Cross(Vector3.Cross(ab, ao), ab);
            // The origin lies on the segment.
            return dir.LengthSquared() <= 1e-12f * ab.LengthSquared() * ao.LengthSquared();
        }

        n = 1;
        dir = ao;
        return false;
    }

    private static bool Triangle(ref int n, Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 dir)
    {
        var ab = b - a;
        var ac = c - a;
        var ao = -a;
        var abc = Vector3.Cross(ab, ac);
        // Dividing by the squared edge lengths would give the squared sine of the angle between
        // them, so this limit does not depend on the shapes' size. Zero-length edges also land
        // here.
        if (abc.LengthSquared() <= 1e-12f * ab.LengthSquared() * ac.LengthSquared())
        {
            // Degenerate (collinear): fall back to the newest edge.
            return Line(ref n, a, ref b, ref dir);
        }

        // The cross product lies in the triangle's plane and points out across edge ac, away from
        // b. The check further down does the same for edge ab.
        if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0f)
        {
            if (Vector3.Dot(ac, ao) > 0f)
            {
                b = c;
                n = 2;
                dir = Vector3.Cross(Vector3.Cross(ac, ao), ac);
                return dir.LengthSquared() <= 1e-12f * ac.LengthSquared() * ao.LengthSquared();
            }

            return Line(ref n, a, ref b, ref dir);
        }

        if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0f) return Line(ref n, a, ref b, ref dir);

        n = 3;
        // The origin now projects into the triangle, so only the side of its plane matters. Zero
        // puts the origin in the triangle itself, which is contact.
        var side = Vector3.Dot(abc, ao);
        if (side > 0f)
        {
            dir = abc;
            return false;
        }

        if (side < 0f)
        {
            dir = -abc;
            return false;
        }

        return true;
    }

    private static bool Tetrahedron(ref int n, Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref Vector3 dir)
    {
        var ao = -a;
        var ab = b - a;
        var ac = c - a;
        var ad = d - a;
        // Six times the signed volume; comparing it with the product of the edge lengths makes the
        // flatness test independent of scale.
        var volume = Vector3.Dot(Vector3.Cross(ab, ac), ad);
        if (MathF.Abs(volume) <= 1e-9f * ab.Length() * ac.Length() * ad.Length())
        {
            // Flat: drop the oldest point and carry on with the triangle.
            return Triangle(ref n, a, ref b, ref c, ref dir);
        }

        // Face normals turned away from the opposite vertex, so winding does not matter.
        if (Outside(Vector3.Cross(ab, ac), ad, ao)) return Triangle(ref n, a, ref b, ref c, ref dir);
        if (Outside(Vector3.Cross(ac, ad), ab, ao))
        {
            // Moves face a, c, d into the slots Triangle reads. b must be overwritten before c, or
            // c would be lost.
            b = c;
            c = d;
            return Triangle(ref n, a, ref b, ref c, ref dir);
        }

        if (Outside(Vector3.Cross(ad, ab), ac, ao))
        {
            // Here c takes the old b before d replaces it, leaving face a, d, b.
            c = b;
            b = d;
            return Triangle(ref n, a, ref b, ref c, ref dir);
        }

        // The origin is behind all three faces that meet at a. The face opposite a needs no check,
        // since a was found by searching from it towards the origin.
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Outside(Vector3 normal, Vector3 towardOpposite, Vector3 ao)
    {
        // The normal is flipped to face away from the fourth vertex. An origin exactly on the face
        // then gives 0 and counts as inside.
        if (Vector3.Dot(normal, towardOpposite) > 0f) normal = -normal;
        return Vector3.Dot(normal, ao) > 0f;
    }
}
