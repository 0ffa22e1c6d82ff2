/*
 * Builds the crawler, the brute and the nest mound from boxes, slabs, frusta and icospheres placed
 * by hand-set coordinates. A creature can be had whole, through BuildCreature, or as single parts,
 * through CreaturePartMesh; both ways run the same AddCrawlerPart or AddBrutePart, so the two
 * forms agree in shape. Parts are modelled in place in the creature's own space, and the public
 * pivots give the joints about which a pose can turn them. Legs, arms, horns and spikes go through
 * AddLimb, which builds an upright frustum and turns it onto the wanted line.
 */
using System.Numerics;

namespace Domeworks.Desktop.Rendering;

/// <summary>The two kinds of creature the front end can pose.</summary>
public enum CreatureKind
{
    Crawler,
    Brute,
}

/// <summary>
/// A creature's moving parts. The crawler's four limbs are legs; the brute's front pair are its arms and its
/// back pair its legs.
/// </summary>
public enum CreaturePart
{
    /// <summary>
    /// The values must run from 0 without gaps, because WholeCreature casts its loop counter
    /// straight to this enum.
    /// </summary>
    Body,
    Head,
    FrontLeft,
    FrontRight,
    BackLeft,
    BackRight,
}

public static partial class ProceduralMeshes
{
    /// <summary>
    /// Must equal the number of CreaturePart members: with a smaller count, WholeCreature would
    /// leave out the last parts.
    /// </summary>
    public const int CreaturePartCount = 6;

    /// <summary>The creatures and the burrow of a spawn point, in world units, standing on y = 0 and facing +Z.</summary>
    public static IReadOnlyList<string> CreatureKeys { get; } = [global::EnemyMeshes.Crawler, global::EnemyMeshes.Brute, global::EnemyMeshes.Nest];

    // ----- the crawler: small, low, quick; a violet carapace with orange spines and six red eyes -----

    public static readonly Vector3 CrawlerHeadPivot = new(0f, 0.42f, 0.38f);
    /// <summary>
    /// Hips and shoulders are given for the right side (+X); the part builders negate X for the
    /// left. The limb mesh starts exactly at this point, so turning the part about it keeps the
    /// joint in place.
    /// </summary>
    public static readonly Vector3 CrawlerFrontHip = new(0.24f, 0.44f, 0.2f);
    public static readonly Vector3 CrawlerBackHip = new(0.26f, 0.44f, -0.22f);

    // ----- the brute: big, hunched, two-legged, with heavy arms, horns and glowing eyes -----

    public static readonly Vector3 BruteHeadPivot = new(0f, 1.5f, 0.28f);
    public static readonly Vector3 BruteShoulder = new(0.6f, 1.45f, 0.1f);
    public static readonly Vector3 BruteHip = new(0.3f, 0.82f, -0.08f);
    public static readonly Vector3 BruteWaist = new(0f, 0.85f, 0f);

    private static readonly Rgba Carapace = new(74, 42, 98);
    private static readonly Rgba CarapaceLight = new(118, 70, 142);
    private static readonly Rgba CrawlerBelly = new(52, 34, 60);
    private static readonly Rgba Spine = new(236, 104, 40);
    private static readonly Rgba Bone = new(232, 222, 190);
    private static readonly Rgba RedEye = Rgba.Own(255, 40, 32);
    private static readonly Rgba ToxicGlow = Rgba.Own(150, 255, 70);
    private static readonly Rgba Hide = new(62, 60, 74);
    private static readonly Rgba HideDark = new(40, 38, 50);
    private static readonly Rgba Plate = new(168, 64, 42);
    private static readonly Rgba AmberEye = Rgba.Own(255, 168, 24);
    private static readonly Rgba Maw = Rgba.Own(120, 20, 24);

    /// <summary>
    /// The nest is listed in CreatureKeys but gives false here, since it is one solid mesh with no
    /// parts to pose.
    /// </summary>
    public static bool IsCreature(string key) => key is global::EnemyMeshes.Crawler or global::EnemyMeshes.Brute;

    /// <summary>
    /// Any key but the brute's yields Crawler, even the nest's or an unknown one, so check with
    /// IsCreature first.
    /// </summary>
    public static CreatureKind CreatureKindOf(string key) => key == global::EnemyMeshes.Brute ? CreatureKind.Brute : CreatureKind.Crawler;

    /// <summary>One part in the creature's own space (rest pose): all parts share the origin at the feet.</summary>
    public static MeshData CreaturePartMesh(CreatureKind kind, CreaturePart part)
    {
        var m = new MeshData();
        // Any kind other than Brute is drawn as a crawler. The part builders have no default case,
        // so a part value outside the enum leaves the mesh empty.
        if (kind == CreatureKind.Brute) AddBrutePart(m, part);
        else AddCrawlerPart(m, part);
        return m;
    }

    /// <summary>
    /// Gives null for a key it doesn't know, so a caller must handle that result.
    /// </summary>
    private static MeshData? BuildCreature(string key) => key switch
    {
        global::EnemyMeshes.Crawler => WholeCreature(CreatureKind.Crawler),
        global::EnemyMeshes.Brute => WholeCreature(CreatureKind.Brute),
        global::EnemyMeshes.Nest => Nest(),
        _ => null,
    };

    /// <summary>
    /// Joins the parts with no transforms, which works because they are already modelled at their
    /// rest positions around one origin.
    /// </summary>
    private static MeshData WholeCreature(CreatureKind kind)
    {
        var m = new MeshData();
        for (var p = 0; p < CreaturePartCount; p++)
        {
            if (kind == CreatureKind.Brute) AddBrutePart(m, (CreaturePart)p);
            else AddCrawlerPart(m, (CreaturePart)p);
        }

        return m;
    }

    private static void AddCrawlerPart(MeshData m, CreaturePart part)
    {
        switch (part)
        {
            case CreaturePart.Body:
                AddIcosphere(m, new(0f, 0.44f, -0.28f), new(0.4f, 0.28f, 0.46f), 1, Carapace, 0); // abdomen
                AddIcosphere(m, new(0f, 0.37f, -0.3f), new(0.3f, 0.16f, 0.36f), 1, CrawlerBelly, 0);
                AddIcosphere(m, new(0f, 0.46f, 0.12f), new(0.27f, 0.22f, 0.26f), 1, CarapaceLight, 0); // thorax
                // The spine bases run from z 0.12 back to -0.39 in steps of 0.17. For i = 1 the
                // base is at y 0.665, z -0.05 and the tip at y 0.925, z -0.14.
                for (var i = 0; i < 4; i++)
                {
                    // A row of spines down the back, leaning backward, tallest in the middle.
                    var z = 0.12f - i * 0.17f;
                    var height = i is 1 or 2 ? 0.26f : 0.18f;
                    Spike(m, new(0f, 0.64f + (i == 0 ? -0.02f : 0.04f) - i * 0.015f, z), new(0f, height, -0.09f), 0.07f, Spine);
                }

                // The step of 2 visits only -1 and 1, so what is placed at side * x appears once
                // on the left and once on the right.
                for (var side = -1; side <= 1; side += 2)
                {
                    AddIcosphere(m, new(side * 0.36f, 0.47f, -0.28f), new(0.05f, 0.05f, 0.09f), 0, ToxicGlow, 0); // glow sacs
                    AddIcosphere(m, new(side * 0.33f, 0.47f, -0.48f), new(0.04f, 0.04f, 0.06f), 0, ToxicGlow, 0);
                }

                break;
            case CreaturePart.Head:
                AddIcosphere(m, new(0f, 0.42f, 0.46f), new(0.2f, 0.17f, 0.19f), 1, Carapace, 0);
                for (var side = -1; side <= 1; side += 2)
                {
                    for (var row = 0; row < 3; row++)
                    {
                        // Each row moves outward, up and back to follow the curve of the head: row
                        // 0 sits at x 0.06, y 0.5, z 0.6 and row 2 at x 0.15, y 0.55, z 0.5.
                        var eye = new Vector3(side * (0.06f + row * 0.045f), 0.5f + row * 0.025f, 0.6f - row * 0.05f);
                        AddIcosphere(m, eye, new Vector3(row == 0 ? 0.04f : 0.03f), 0, RedEye, 0);
                    }

                    // Mandibles: hooked, bone-pale, closing in front of the mouth.
                    AddLimb(m, new(side * 0.1f, 0.36f, 0.58f), new(side * 0.16f, 0.33f, 0.74f), 0.045f, 0.03f, 5, Bone);
                    // Starts at the point and radius where the first piece ends, so the bend shows
                    // no step; change both calls together.
                    AddLimb(m, new(side * 0.16f, 0.33f, 0.74f), new(side * 0.05f, 0.3f, 0.84f), 0.03f, 0.005f, 5, Bone);
                }

                break;
            case CreaturePart.FrontLeft:
            case CreaturePart.FrontRight:
            case CreaturePart.BackLeft:
            case CreaturePart.BackRight:
            {
                var side = part is CreaturePart.FrontLeft or CreaturePart.BackLeft ? -1f : 1f;
                var front = part is CreaturePart.FrontLeft or CreaturePart.FrontRight;
                var hip = front ? CrawlerFrontHip : CrawlerBackHip;
                // Vector3 is a struct, so this mirrors a local copy and leaves the shared hip
                // field as it was.
                hip.X *= side;
                // Front legs reach forward and back legs backward. A front foot lands at z 0.2 +
                // 0.22 = 0.42 and a back foot at -0.22 - 0.2 = -0.42, with the knees at 60 percent
                // of that reach.
                var reach = front ? 0.22f : -0.2f;
                // The knee is higher than the hip (0.66 against 0.44), which gives the leg its
                // spidery arch before it drops to the foot.
                var knee = new Vector3(side * 0.56f, 0.66f, hip.Z + reach * 0.6f);
                var foot = new Vector3(side * 0.72f, 0.02f, hip.Z + reach);
                AddLimb(m, hip, knee, 0.07f, 0.05f, 5, CarapaceLight);
                AddLimb(m, knee, foot, 0.05f, 0.012f, 5, Carapace);
                Spike(m, knee, new(side * 0.06f, 0.12f, 0f), 0.03f, Spine);
                break;
            }
        }
    }

    private static void AddBrutePart(MeshData m, CreaturePart part)
    {
        switch (part)
        {
            case CreaturePart.Body:
                AddIcosphere(m, new(0f, 0.88f, -0.05f), new(0.38f, 0.2f, 0.3f), 1, HideDark, 0); // hips
                AddIcosphere(m, new(0f, 1.22f, 0.02f), new(0.56f, 0.44f, 0.42f), 1, Hide, 0); // chest
                AddIcosphere(m, new(0f, 1.12f, 0.22f), new(0.36f, 0.3f, 0.22f), 1, new Rgba(92, 86, 96), 0); // belly
                for (var i = 0; i < 3; i++)
                {
                    // Bony plates along the hunched back.
                    var at = new Vector3(0f, 1.5f - i * 0.2f, -0.28f - i * 0.06f);
                    // Plates are 0.22 tall but only 0.2 apart, so each overlaps the next: the top
                    // one spans y 1.5 to 1.72, the second 1.3 to 1.52. They narrow by 0.03 a side
                    // on the way down.
                    AddSlab(m, at, new(0.2f - i * 0.03f, 0.06f), new(0.04f, 0.02f), 0.22f, Plate);
                }

                for (var side = -1; side <= 1; side += 2)
                {
                    AddIcosphere(m, new(side * 0.52f, 1.52f, 0.04f), new(0.22f, 0.16f, 0.22f), 1, Plate, 0); // shoulder plate
                    Spike(m, new(side * 0.58f, 1.64f, 0.02f), new(side * 0.08f, 0.22f, -0.04f), 0.06f, Bone);
                }

                break;
            case CreaturePart.Head:
                AddIcosphere(m, new(0f, 1.56f, 0.42f), new(0.25f, 0.22f, 0.24f), 1, Hide, 0);
                AddBox(m, new(0f, 1.44f, 0.56f), new(0.3f, 0.1f, 0.16f), HideDark); // jaw
                AddBox(m, new(0f, 1.49f, 0.62f), new(0.22f, 0.04f, 0.04f), Maw);
                for (var side = -1; side <= 1; side += 2)
                {
                    AddIcosphere(m, new(side * 0.1f, 1.6f, 0.63f), new(0.055f, 0.04f, 0.03f), 0, AmberEye, 0);
                    Spike(m, new(side * 0.07f, 1.5f, 0.63f), new(0f, 0.09f, 0.01f), 0.022f, Bone); // tusks
                    // Horns sweeping up, out and forward.
                    AddLimb(m, new(side * 0.16f, 1.7f, 0.36f), new(side * 0.34f, 1.86f, 0.4f), 0.07f, 0.05f, 6, Bone);
                    // Shares its start point and radius with the end of the piece before, keeping
                    // the horn unbroken.
                    AddLimb(m, new(side * 0.34f, 1.86f, 0.4f), new(side * 0.36f, 2.05f, 0.56f), 0.05f, 0.005f, 6, Bone);
                }

                break;
            case CreaturePart.FrontLeft:
            case CreaturePart.FrontRight:
            {
                var side = part == CreaturePart.FrontLeft ? -1f : 1f;
                var shoulder = new Vector3(BruteShoulder.X * side, BruteShoulder.Y, BruteShoulder.Z);
                var elbow = new Vector3(side * 0.78f, 1.0f, 0.22f);
                var wrist = new Vector3(side * 0.74f, 0.55f, 0.34f);
                AddLimb(m, shoulder, elbow, 0.17f, 0.14f, 7, Hide);
                AddLimb(m, elbow, wrist, 0.14f, 0.12f, 7, HideDark);
                AddIcosphere(m, wrist + new Vector3(0f, -0.1f, 0.03f), new(0.17f, 0.15f, 0.18f), 1, Hide, 0); // fist
                // Three knuckle spikes side by side. They begin 0.17 ahead of the wrist, inside a
                // fist that reaches about 0.21, and end at 0.27, so only the tips show.
                for (var k = -1; k <= 1; k++) Spike(m, wrist + new Vector3(k * 0.07f, -0.08f, 0.17f), new(0f, 0f, 0.1f), 0.03f, Bone);
                break;
            }

            case CreaturePart.BackLeft:
            case CreaturePart.BackRight:
            {
                var side = part == CreaturePart.BackLeft ? -1f : 1f;
                var hip = new Vector3(BruteHip.X * side, BruteHip.Y, BruteHip.Z);
                var knee = new Vector3(side * 0.34f, 0.44f, 0.06f);
                var ankle = new Vector3(side * 0.34f, 0.12f, -0.04f);
                AddLimb(m, hip, knee, 0.16f, 0.13f, 7, Hide);
                AddLimb(m, knee, ankle, 0.13f, 0.11f, 7, HideDark);
                // The box is 0.14 high and centred at 0.07, so the sole rests on y = 0 and the
                // ankle's end at 0.12 is hidden inside it.
                AddBox(m, new(side * 0.34f, 0.07f, 0.06f), new(0.24f, 0.14f, 0.36f), HideDark); // foot
                // The claws start on the foot's front face, at z 0.06 + 0.36 / 2 = 0.24.
                for (var k = -1; k <= 1; k++) Spike(m, new(side * 0.34f + k * 0.07f, 0.05f, 0.24f), new(0f, 0f, 0.07f), 0.025f, Bone);
                break;
            }
        }
    }

    /// <summary>A low, dark mound with a black hole in the middle and pale bones round its rim.</summary>
    private static MeshData Nest()
    {
        var m = new MeshData();
        // The three frusta are stacked: each starts at the height and radius where the one below
        // ends, with the same 11 sides. The hole is no real opening but a nearly black disc on
        // top, ending at y 0.195.
        AddFrustum(m, Vector3.Zero, 1.05f, 0.72f, 0.16f, 11, new Rgba(70, 48, 56), 0.2f);
        AddFrustum(m, new(0f, 0.16f, 0f), 0.72f, 0.5f, 0.03f, 11, new Rgba(46, 30, 38), 0.2f);
        AddFrustum(m, new(0f, 0.19f, 0f), 0.5f, 0.5f, 0.005f, 11, Rgba.Own(12, 6, 10), 0.2f); // the hole
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f + 0.4f;
            var at = Polar(0.82f, angle) + new Vector3(0f, 0.1f, 0f);
            // Leans the bone outward and up: (1 out, 1.4 up) has length 1.72, so a bone of 0.28
            // goes about 0.16 out and 0.23 up.
            var outward = Vector3.Normalize(Polar(1f, angle) + new Vector3(0f, 1.4f, 0f));
            Spike(m, at, outward * 0.28f, 0.045f, Bone);
        }

        return m;
    }

    /// <summary>A pointed cone from <paramref name="at"/> along <paramref name="direction"/> (its length is the spike's).</summary>
    private static void Spike(MeshData m, Vector3 at, Vector3 direction, float radius, Rgba color) =>
        AddLimb(m, at, at + direction, radius, 0f, 5, color);

    /// <summary>A tapered, many-sided rod from <paramref name="a"/> to <paramref name="b"/>, as thick as the radii at its ends.</summary>
    private static void AddLimb(MeshData m, Vector3 a, Vector3 b, float radiusA, float radiusB, int sides, Rgba color)
    {
        var axis = b - a;
        var length = axis.Length();
        // Without a length there is no direction, and the division below would give NaN positions;
        // such a limb adds nothing.
        if (length < 1e-5f) return;
        var part = new MeshData();
        AddFrustum(part, Vector3.Zero, radiusA, radiusB, length, sides, color);
        var turn = FromTo(Vector3.UnitY, axis / length);
        // Order matters: with row vectors the left matrix applies first, so the rod turns about
        // its own base and then moves to its start point. Swapped, the start point itself would be
        // swung round the origin.
        AppendTransformed(m, part, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(a));
    }

    /// <summary>The shortest turn taking direction <paramref name="from"/> onto <paramref name="to"/> (both of unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        // Rounding can push the dot product of unit vectors just past 1, for which Acos returns
        // NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Nearly parallel directions have a cross product close to zero, which can't be normalized
        // reliably. Tilts under about a quarter of a degree are dropped.
        if (dot > 0.99999f) return Quaternion.Identity;
        // For opposite directions any axis square to the start direction will do. X fits because
        // the only caller passes +Y as the start; another start direction could need another axis.
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // From +Y to +Z, for example, the cross product is +X and the dot product 0, giving a
        // quarter turn about X.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }
}
