/*
 * Tests the procedural meshes as plain vertex data, then the steps that carry them to the screen.
 * The first tests build meshes by key and seed and check triangle structure, winding, size, pivots
 * and repeatability, which the templates and the renderer depend on. The later ones cover
 * MeshCache, with a counting delegate in place of the GPU upload, and follow corners through the
 * mirror, camera and upload order to see which way they wind. Positions, normals and colours are
 * parallel lists in which three consecutive entries form one triangle, and the loops that step by
 * three rely on that.
 */
using System.Numerics;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Tests;

public class MeshTests
{
    /// <summary>
    /// Rows come from the generator's own list, so a newly registered mesh is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Keys => new(ProceduralMeshes.Keys);

    /// <summary>Every key the game's content names for a model; each needs a generator of its own.</summary>
    public static TheoryData<string> GameKeys => new(
        ItemMeshes.Oxygen, ItemMeshes.Iron, ItemMeshes.Cobalt, ItemMeshes.Silicon, ItemMeshes.Carbon, ItemMeshes.Money, ItemMeshes.Bag,
        PropMeshes.Rock, PropMeshes.IronDeposit, PropMeshes.CobaltDeposit, PropMeshes.SiliconDeposit, PropMeshes.Tree, PropMeshes.Plant,
        PropMeshes.DecoBuilding, BuildingMeshes.Sell, BuildingMeshes.SellLid, BuildingMeshes.Upgrade, BuildingMeshes.GroundMark,
        BuildingMeshes.FillRing, PumpMachineMeshes.Pump, PumpMachineMeshes.PumpTank, PumpMachineMeshes.ShockWave,
        PowerUpMeshes.Pad, PowerUpMeshes.PadGlow, VillageMeshes.HouseLevel1, VillageMeshes.HouseLevel2, VillageMeshes.HouseLevel3,
        VillageMeshes.Door, VillageMeshes.Citizen, VillageMeshes.Road, VillageMeshes.Plaza, VillageMeshes.Pallet, VillageMeshes.SignPost,
        PlanetCharacterMeshes.Rover, PlanetCharacterMeshes.Grazer,
        EnemyMeshes.Crawler, EnemyMeshes.Brute, EnemyMeshes.Nest, GrassMeshes.Patch);

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void Every_key_the_game_uses_has_its_own_generator(string key)
    {
        Assert.True(ProceduralMeshes.IsKnown(key));
        // Build answers an unknown key with the Unknown mesh instead of throwing, so the positions
        // are compared as well: a key that is listed but falls through to that mesh would fail
        // here.
        Assert.NotEqual(ProceduralMeshes.Unknown().Positions, ProceduralMeshes.Build(key, 1).Positions);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_mesh_is_whole_triangles_with_unit_normals(string key)
    {
        var mesh = ProceduralMeshes.Build(key, 3);
        Assert.True(mesh.TriangleCount > 0);
        // Corners are not shared at this stage, so the count has to divide by three, and each
        // corner needs its own normal and colour.
        Assert.Equal(0, mesh.Positions.Count % 3);
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(mesh.Positions.Count, mesh.Colors.Count);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [InlineData(Meshes.Cube)]
    [InlineData(Meshes.Sphere)]
    [InlineData(Meshes.Cylinder)]
    [InlineData(Meshes.Dome)]
    public void Closed_shapes_turn_every_face_outwards(string key)
    {
        // The upload relies on this turn to face the camera after the mirror into GL space.
        var mesh = ProceduralMeshes.Build(key, 0);
        // The dome spans Y from 0 to 0.5, so the middle of its bounds lies above the point it
        // curves around. The origin is the right reference for it; the other shapes are centred on
        // their bounds.
        var center = key == Meshes.Dome ? Vector3.Zero : Center(mesh);
        for (var t = 0; t < mesh.Positions.Count; t += 3)
        {
            var (a, b, c) = (mesh.Positions[t], mesh.Positions[t + 1], mesh.Positions[t + 2]);
            // Only the sign of the cross product matters, so it is not normalised. A triangle
            // without area gives zero and fails both strict comparisons below.
            var turn = Vector3.Cross(b - a, c - a);
            var outwards = (a + b + c) / 3f - center;
            Assert.True(Vector3.Dot(turn, outwards) > 0f, $"{key} triangle {t / 3} faces inwards");
            // The winding decides culling and the normal decides lighting, so the two have to
            // agree. The first corner's normal stands for the triangle.
            Assert.True(Vector3.Dot(turn, mesh.Normals[t]) > 0f, $"{key} triangle {t / 3} has a normal against its turn");
        }
    }

    [Theory]
    [InlineData(Meshes.Disc)]
    [InlineData(Meshes.Plane)]
    [InlineData(BuildingMeshes.GroundMark)]
    [InlineData(BuildingMeshes.FillRing)]
    [InlineData(PumpMachineMeshes.ShockWave)]
    [InlineData(PowerUpMeshes.PadGlow)]
    [InlineData(VillageMeshes.Road)]
    [InlineData(VillageMeshes.Plaza)]
    public void Flat_meshes_lie_at_zero_and_face_up(string key)
    {
        var mesh = ProceduralMeshes.Build(key, 0);
        // Heights must be exactly zero, with no tolerance.
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        for (var t = 0; t < mesh.Positions.Count; t += 3)
        {
            // The cross product of two edges points along +Y when the triangle faces up; a
            // reversed corner order would make its Y negative.
            var turn = Vector3.Cross(mesh.Positions[t + 1] - mesh.Positions[t], mesh.Positions[t + 2] - mesh.Positions[t]);
            Assert.True(turn.Y > 0f);
        }
    }

    [Theory]
    [InlineData(Meshes.Cube, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(Meshes.Sphere, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(Meshes.Cylinder, -0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(Meshes.Disc, -1f, 1f, 0f, 0f)]
    [InlineData(Meshes.Dome, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(Meshes.Plane, -0.5f, 0.5f, 0f, 0f)]
    [InlineData(BuildingMeshes.GroundMark, -0.5f, 0.5f, 0f, 0f)]
    [InlineData(BuildingMeshes.FillRing, -0.5f, 0.5f, 0f, 0f)]
    [InlineData(PumpMachineMeshes.ShockWave, -1f, 1f, 0f, 0f)]
    [InlineData(VillageMeshes.Road, -0.5f, 0.5f, 0f, 0f)]
    [InlineData(VillageMeshes.Plaza, -1f, 1f, 0f, 0f)]
    public void Sizes_match_what_templates_scale(string key, float minXz, float maxXz, float minY, float maxY)
    {
        // Templates scale these meshes to world size, so a changed extent would resize what is
        // drawn. Disc, ShockWave and Plaza reach 1 from the centre, while the others reach 0.5. X
        // and Z share one pair of limits because each footprint is as deep as it is wide.
        var (min, max) = ProceduralMeshes.Build(key, 0).Bounds();
        Assert.Equal(minXz, min.X, 2);
        Assert.Equal(maxXz, max.X, 2);
        Assert.Equal(minXz, min.Z, 2);
        Assert.Equal(maxXz, max.Z, 2);
        Assert.Equal(minY, min.Y, 2);
        Assert.Equal(maxY, max.Y, 2);
    }

    [Fact]
    public void Astronaut_is_as_tall_as_its_rig_on_its_feet_with_the_visor_in_front_and_the_pack_behind()
    {
        var mesh = ProceduralMeshes.Astronaut();
        var (min, max) = mesh.Bounds();
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(ProceduralMeshes.AstronautHeight, max.Y, 2);

        // The visor is the darkest part; the backpack reaches furthest back.
        var darkest = Enumerable.Range(0, mesh.Colors.Count).MinBy(i => mesh.Colors[i].R + mesh.Colors[i].G + mesh.Colors[i].B);
        var dark = mesh.Colors[darkest];
        // Collects the corners whose colour equals the darkest one exactly. Another part given the
        // same colour would be counted as visor and shift the average and the minimum below.
        var visor = Enumerable.Range(0, mesh.Positions.Count).Where(i => mesh.Colors[i] == dark).Select(i => mesh.Positions[i]).ToList();
        Assert.True(visor.Average(p => p.Z) > 0.05f, "the visor should face +Z");
        Assert.True(visor.Min(p => p.Y) > 1.35f, "the visor should be in the helmet");
        // The front is +Z, so -min.Z is how far the figure reaches backwards.
        Assert.True(-min.Z > max.Z, "the backpack should stick out behind");
    }

    [Fact]
    public void The_parts_of_the_astronaut_make_up_the_whole_figure_and_each_limb_hangs_from_its_pivot()
    {
        var whole = ProceduralMeshes.Astronaut();
        // The gun is left out because the whole figure does not include it. Equal triangle counts
        // show that no part is missing or counted twice, though not that each is in the right
        // place.
        var parts = Enum.GetValues<AstronautPart>().Where(p => p != AstronautPart.Gun).Sum(p => ProceduralMeshes.AstronautPartMesh(p).TriangleCount);
        Assert.Equal(whole.TriangleCount, parts);

        var leg = ProceduralMeshes.AstronautPartMesh(AstronautPart.LegRight).Bounds();
        // A limb turns about its pivot, so the hip has to sit within 0.05 of the top of the leg.
        // The shoulder is held less tightly: it only has to lie within the height of the arm.
        Assert.InRange(ProceduralMeshes.HipPivot.Y, leg.Max.Y - 0.05f, leg.Max.Y + 0.05f);
        Assert.True(leg.Min.X > 0f, "the right leg is on +X");
        var arm = ProceduralMeshes.AstronautPartMesh(AstronautPart.ArmLeft).Bounds();
        Assert.InRange(ProceduralMeshes.ShoulderPivot.Y, arm.Min.Y, arm.Max.Y);
        Assert.True(arm.Max.X < 0f, "the left arm is on -X");
    }

    [Theory]
    [InlineData(ItemMeshes.Oxygen)]
    [InlineData(ItemMeshes.Iron)]
    [InlineData(ItemMeshes.Cobalt)]
    [InlineData(ItemMeshes.Silicon)]
    [InlineData(ItemMeshes.Carbon)]
    [InlineData(ItemMeshes.Money)]
    public void Items_fill_about_the_unit_cube_their_templates_scale(string key)
    {
        var (min, max) = ProceduralMeshes.Build(key, 2).Bounds();
        var size = max - min;
        // The longest side may differ from 1 by a fifth, and the middle of the bounds must lie
        // within 0.12 of the origin, so that an item scales and turns about its own centre.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.8f, 1.2f);
        Assert.InRange(((min + max) / 2f).Length(), 0f, 0.12f);
    }

    [Theory]
    [InlineData(PropMeshes.Rock)]
    [InlineData(PropMeshes.IronDeposit)]
    [InlineData(PropMeshes.CobaltDeposit)]
    [InlineData(PropMeshes.SiliconDeposit)]
    [InlineData(PropMeshes.Tree)]
    [InlineData(PropMeshes.Plant)]
    [InlineData(PropMeshes.DecoBuilding)]
    public void Props_stand_on_the_ground_and_their_seed_varies_them_repeatably(string key)
    {
        var a = ProceduralMeshes.Build(key, 11);
        Assert.Equal(a.Positions, ProceduralMeshes.Build(key, 11).Positions);
        // Tries seeds 12 to 17 and needs only one to differ from seed 11, because two seeds may
        // happen to give the same shape.
        var differs = Enumerable.Range(12, 6).Any(seed => !ProceduralMeshes.Build(key, seed).Positions.SequenceEqual(a.Positions));
        Assert.True(differs, $"{key} looks the same for every seed");
        var (min, _) = a.Bounds();
        Assert.InRange(min.Y, -0.25f, 0.05f); // sunk a little, never floating
    }

    [Fact]
    public void Each_house_level_is_bigger_than_the_last_and_keeps_its_doorway_where_the_doors_stand()
    {
        var sizes = new List<Vector3>();
        foreach (var key in new[] { VillageMeshes.HouseLevel1, VillageMeshes.HouseLevel2, VillageMeshes.HouseLevel3 })
        {
            var mesh = ProceduralMeshes.Build(key, 0);
            var (min, max) = mesh.Bounds();
            Assert.Equal(0f, min.Y, 3);
            sizes.Add(max - min);

            // The doorway is the darkest part: in the front wall, just wider than the two closed leaves.
            var darkest = mesh.Colors.Min(c => c.R + c.G + c.B);
            // Both sides add the channels in the same way, so an exact comparison finds the
            // corners that gave the minimum.
            var doorway = Enumerable.Range(0, mesh.Positions.Count).Where(i => mesh.Colors[i].R + mesh.Colors[i].G + mesh.Colors[i].B == darkest)
                .Select(i => mesh.Positions[i]).ToList();
            // The doorway may lie up to 0.01 behind the front wall plane or 0.02 before it.
            // HouseFrontZ is shared by all levels, so a bigger house must grow without moving its
            // front.
            Assert.All(doorway, p => Assert.InRange(p.Z, VillageContent.HouseFrontZ - 0.01f, VillageContent.HouseFrontZ + 0.02f));
            Assert.InRange(doorway.Max(p => p.X) - doorway.Min(p => p.X), 2f * VillageContent.DoorLeafWidth, 2f * VillageContent.DoorLeafWidth + 0.05f);
        }

        for (var i = 1; i < sizes.Count; i++)
        {
            // Width, height and depth must all grow. The index starts at zero, so i = 1 compares
            // level 2 with level 1.
            Assert.True(sizes[i].X > sizes[i - 1].X && sizes[i].Y > sizes[i - 1].Y && sizes[i].Z > sizes[i - 1].Z, $"level {i + 1} is not bigger");
        }

        var (leafMin, leafMax) = ProceduralMeshes.Build(VillageMeshes.Door, 0).Bounds();
        Assert.Equal(VillageContent.DoorLeafWidth, leafMax.X - leafMin.X, 3);
        // Ends that add up to zero mean the leaf is centred on X, so whoever places it has to
        // shift it by half its width.
        Assert.Equal(0f, leafMin.X + leafMax.X, 3);
    }

    [Fact]
    public void The_right_lid_reaches_the_other_way_from_its_hinge()
    {
        var left = ProceduralMeshes.Build(BuildingMeshes.SellLid, 0).Bounds();
        var right = ProceduralMeshes.Build(ProceduralMeshes.SellLidMirrored, 0).Bounds();
        // Each lid has its hinge at X = 0. The left one extends towards +X and the mirrored one
        // equally far towards -X, so both can turn about their own origin.
        Assert.Equal(0f, left.Min.X, 3);
        Assert.Equal(0f, right.Max.X, 3);
        Assert.Equal(-left.Max.X, right.Min.X, 3);
    }

    [Fact]
    public void A_seed_roughens_the_sphere_and_the_same_seed_gives_the_same_rock()
    {
        var smooth = ProceduralMeshes.Build(Meshes.Sphere, 0);
        var rock = ProceduralMeshes.Build(Meshes.Sphere, 7);
        var again = ProceduralMeshes.Build(Meshes.Sphere, 7);
        // Seed 0 leaves the sphere smooth, with every corner at radius 0.5. For seed 7 one corner
        // more than 0.02 off that radius is enough to show the roughening.
        Assert.All(smooth.Positions, p => Assert.Equal(0.5f, p.Length(), 3));
        Assert.Contains(rock.Positions, p => MathF.Abs(p.Length() - 0.5f) > 0.02f);
        Assert.Equal(rock.Positions, again.Positions);
    }

    [Fact]
    public void Unknown_keys_draw_as_a_small_magenta_cube()
    {
        Assert.False(ProceduralMeshes.IsKnown("spaceship"));
        var mesh = ProceduralMeshes.Build("spaceship", 3);
        Assert.Equal(ProceduralMeshes.Unknown().Positions, mesh.Positions);
        Assert.All(mesh.Colors, c => Assert.Equal(ProceduralMeshes.UnknownColor, c));
        var (min, max) = mesh.Bounds();
        Assert.Equal(new Vector3(ProceduralMeshes.UnknownCubeSize), max - min);
    }

    [Fact]
    public void The_cache_builds_each_key_and_seed_once_and_warns_once_per_unknown_key()
    {
        var log = new CapturingLog();
        var uploads = 0;
        // The delegate replaces the GPU upload, so the test needs no window and can count how
        // often a mesh is really built.
        var cache = new MeshCache(log, _ =>
        {
            uploads++;
            return default(Mesh);
        });

        foreach (var (key, seed) in new[] { ("spaceship", 0), ("spaceship", 1), ("spaceship", 0), ("zeppelin", 0), (Meshes.Cube, 0), (Meshes.Cube, 0) })
        {
            cache.Get(key, seed);
        }

        // Four different pairs are asked for: spaceship with seeds 0 and 1, zeppelin with 0, and
        // the cube with 0. The repeated spaceship and cube requests must come from the cache.
        Assert.Equal(4, uploads);
        var warnings = log.TextsAt(LogLevel.Warning).ToList();
        // Three uploads used unknown keys, but the warning goes by key alone, so the second
        // spaceship seed stays silent.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'spaceship'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'zeppelin'", StringComparison.Ordinal));
        Assert.Empty(log.TextsAt(LogLevel.Error));
        cache.GetPart(AstronautPart.Torso);
        cache.GetPart(AstronautPart.Torso);
        // Astronaut parts are cached too: two requests for the torso add one upload to the four
        // above.
        Assert.Equal(5, uploads);
    }

    [Fact]
    public void After_the_mirror_positive_x_is_on_the_right_and_outward_faces_turn_counter_clockwise()
    {
        // A right-handed GL camera at the follow position, as the renderer sets it up.
        var eye = new Vector3(0f, 14f, -10f);
        // The eye and the target must be converted as well, because the view works in GL space
        // while the game's coordinates are mirrored against it.
        var view = Matrix4x4.CreateLookAt(GlSpace.ToGl(eye), GlSpace.ToGl(Vector3.Zero), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(50f * MathF.PI / 180f, 16f / 9f, 0.3f, 1000f);
        // System.Numerics transforms row vectors, so the factors apply from left to right: mirror,
        // then view, then projection. Another order would give a different picture.
        var modelToClip = GlSpace.Mirror * view * projection;

        Assert.True(Ndc(new Vector3(4f, 0.5f, 0f), modelToClip).X > 0.1f);
        Assert.True(Ndc(new Vector3(-4f, 0.5f, 0f), modelToClip).X < -0.1f);
        // The camera looks from behind and above, so a point further along +Z must appear higher
        // on the screen.
        Assert.True(Ndc(new Vector3(0f, 0.5f, 4f), modelToClip).Y > Ndc(Vector3.Zero, modelToClip).Y);

        // The cube's faces towards the camera, in the order the upload stores them, wind counter-clockwise.
        var cube = ProceduralMeshes.Cube();
        var front = 0;
        for (var t = 0; t < cube.Positions.Count; t += 3)
        {
            // A face is visible only if its normal points to the eye's side of its plane. The
            // others wind clockwise on screen and are rightly culled, so they are skipped.
            if (Vector3.Dot(cube.Normals[t], eye - cube.Positions[t]) <= 0f) continue;
            front++;
            // The corners are read in upload order because that is the winding the GPU sees, and a
            // mirror reverses the winding of the built mesh.
            var a = Ndc(cube.Positions[t + MeshCache.UploadOrder[0]], modelToClip);
            var b = Ndc(cube.Positions[t + MeshCache.UploadOrder[1]], modelToClip);
            var c = Ndc(cube.Positions[t + MeshCache.UploadOrder[2]], modelToClip);
            // Twice the signed area of the projected triangle, positive for counter-clockwise with
            // Y up. The corners (0, 0), (1, 0) and (0, 1) give 1; swapping the last two gives -1.
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(area > 0f, $"front triangle {t / 3} would be culled");
        }

        // From (0, 14, -10) the eye sees the top and the -Z side, which at two triangles each
        // makes four. Without this check the loop could skip every triangle and still pass.
        Assert.True(front >= 4);
    }

    [Theory]
    [InlineData(Meshes.Dome, true)]
    [InlineData(Meshes.Disc, true)]
    [InlineData(Meshes.Cube, false)]
    [InlineData(PropMeshes.Rock, false)]
    public void Welding_keeps_every_corner_in_upload_order_and_shares_the_smooth_ones(string key, bool smooth)
    {
        var mesh = ProceduralMeshes.Build(key, 2);
        // Each index points into sources, and each entry of sources is the number of a corner in
        // the unwelded mesh. There is one index per original corner, so only the stored vertices
        // become fewer.
        var (sources, indices) = MeshCache.Weld(mesh);
        Assert.NotNull(indices);
        Assert.Equal(mesh.Positions.Count, indices.Length);
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // Resolves both steps back to an original corner. It may be a different corner
                // from the wanted one, but it must agree in every attribute, or welding would have
                // smoothed a hard edge or smeared a colour.
                var stored = sources[indices[t + k]];
                var wanted = t + MeshCache.UploadOrder[k];
                Assert.Equal(mesh.Positions[wanted], mesh.Positions[stored]);
                Assert.Equal(mesh.Normals[wanted], mesh.Normals[stored]);
                Assert.Equal(mesh.Colors[wanted], mesh.Colors[stored]);
                // Texture coordinates are optional; a mesh without them has an empty list, which
                // must not be indexed.
                if (mesh.TexCoords.Count > 0) Assert.Equal(mesh.TexCoords[wanted], mesh.TexCoords[stored]);
            }
        }

        // A smooth surface shares most corners (flat faces only where they meet edge to edge in one plane).
        if (smooth) Assert.True(sources.Length * 3 < mesh.Positions.Count, $"{sources.Length} of {mesh.Positions.Count}");
    }

    /// <summary>
    /// Projects a point to normalised device coordinates by dividing by W. The point must lie in
    /// front of the camera, since W is zero in the camera's own plane and negative behind it.
    /// </summary>
    private static Vector2 Ndc(Vector3 p, Matrix4x4 m)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    /// <summary>
    /// Takes the middle of the bounds, not the average of the corners, so densely divided areas do
    /// not pull it towards them.
    /// </summary>
    private static Vector3 Center(MeshData mesh)
    {
        var (min, max) = mesh.Bounds();
        return (min + max) / 2f;
    }
}
