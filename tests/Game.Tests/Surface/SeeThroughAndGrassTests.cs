/*
 * Checks holes in scenery and bending grass by reading back the vectors that the game writes into
 * their materials. The hole's timing is tested on a bare World with one tree, where the test calls
 * Cull itself; the other tests run the whole game, so that the camera and the astronaut cause the
 * effects. The last test walks the built planets and checks that their fog, scenery and grass
 * patches are wired up and placed apart.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Surface;

/// <summary>
/// See-through holes (open while the camera's ray hits, closing 0.25 s after the last hit) and grass that
/// follows whoever stands in it, on small fixtures and in the running game; and the planets' surface content.
/// </summary>
public sealed class SeeThroughAndGrassTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A zero vector stands for a closed hole here, so the tests need hit points away from the
    /// origin.
    /// </summary>
    private static Vector3 HoleOf(SceneObject obj)
    {
        var v = obj.GetComponentInChildren<MeshRenderer>(true)!.Material.GetVector("_CullPosition");
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// The mesh sits on a child while the culling component is looked up on the root, which is why
    /// HoleOf searches the children for a renderer.
    /// </summary>
    private static SceneObject Tree(string name, Vector3 position)
    {
        var tree = new SceneObject(name) { Position = position };
        new SceneObject("Model", tree).AddComponent(new MeshRenderer { Mesh = PropMeshes.Tree });
        SurfaceContent.MakeCullable(tree, SurfaceContent.TreeCullRadius, SurfaceContent.TreeCullHeight, SurfaceContent.TreeHoleRadius);
        return tree;
    }

    /// <summary>
    /// 45 frames are 0.75 s, longer than the closing delay, so that case fails if the delay is
    /// counted from the first hit instead of the last.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(45)]
    public void A_hole_stays_while_hit_and_closes_a_quarter_second_after_the_last_hit(int hitFrames)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var tree = Tree("tree", Vector3.Zero);
        world.Add(tree);
        var cullable = tree.GetComponent<CullableObject>()!;
        Assert.Equal(SurfaceContent.TreeHoleRadius, tree.GetComponentInChildren<MeshRenderer>()!.Material.GetFloat("_CullRadius"));

        var hit = new Vector3(0.4f, 2f, -1f);
        for (var i = 0; i < hitFrames; i++)
        {
            cullable.Cull(hit);
            world.Tick(Frame);
            Assert.Equal(hit, HoleOf(tree));
        }

        var open = 1;
        // The limit of 100 frames ends the loop if the hole never closes, and the range check
        // below then fails. At 60 frames a second 0.25 s is 15 frames, so a count from 14 to 16 is
        // about what passes.
        while (HoleOf(tree) != Vector3.Zero && open < 100)
        {
            world.Tick(Frame);
            open++;
        }

        // The frame of the last hit counts: the hole shows for 0.25 s of frames, give or take one.
        Assert.InRange(open * Frame, CullableObject.HoleCloseDelay - Frame, CullableObject.HoleCloseDelay + Frame);
        Assert.False(cullable.IsCulling);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_opens_a_hole_only_in_the_scenery_between_it_and_the_astronaut(bool unseen)
    {
        using var host = new GameHost(unseen: unseen).UntilGameScene().UntilPlanetPlayable();
        host.Run(1f);
        var astronaut = GameManager.Instance!.Player!.Transform.Position;
        var between = Tree("between", astronaut + new Vector3(0f, 0f, -1.8f));
        // Same depth as the other tree but 4 units to the side, so only its place relative to the
        // camera's line can keep it closed.
        var aside = Tree("aside", astronaut + new Vector3(4f, 0f, -1.8f));
        host.World.Add(between);
        host.World.Add(aside);

        host.Tick();
        var hole = HoleOf(between);
        if (unseen)
        {
            // Nothing is drawn, so no hole is opened.
            Assert.Equal(Vector3.Zero, hole);
            Assert.False(between.GetComponent<CullableObject>()!.IsCulling);
            return;
        }

        Assert.NotEqual(Vector3.Zero, hole);
        Assert.True(between.GetComponent<CullableObject>()!.IsCulling);
        Assert.Equal(Vector3.Zero, HoleOf(aside));
        // The hit lies on the tree's tall part, on the camera's side.
        Assert.InRange(hole.Y, 1f, SurfaceContent.TreeCullHeight + 0.01f);
        Assert.True(hole.Z < between.Transform.Position.Z);

        // Out of the way: the hole closes 0.25 s later.
        between.Transform.Position += new Vector3(-6f, 0f, 0f);
        // The two runs bracket the delay: still open after 0.2 s, closed after 0.3 s.
        host.Run(0.2f);
        Assert.NotEqual(Vector3.Zero, HoleOf(between));
        host.Run(0.1f);
        Assert.Equal(Vector3.Zero, HoleOf(between));
    }

    [Fact]
    public void Grass_bends_from_the_astronaut_while_it_stays_in_the_patch()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var astronaut = GameManager.Instance!.Player!.Transform;
        var patch = host.CurrentPlanet!.SceneObject.FindChild(SurfaceContent.GrassHolderName)!.FindChild("grass-00")!;
        var material = patch.GetComponent<InteractiveGrassController>()!.GrassMaterial!;
        Vector3 Effector() => new(material.GetVector("_EffectorPosition").X, material.GetVector("_EffectorPosition").Y, material.GetVector("_EffectorPosition").Z);

        host.Tick(3);
        // The grass bends from a point one unit above the astronaut's position.
        Assert.Equal(astronaut.Position + Vector3.UnitY, Effector());

        // Walking within the patch, the point follows step by step.
        host.World.Input.SetKey(Key.D, true);
        host.Run(0.15f);
        // The tolerance lets the point trail a little behind an astronaut who is still moving.
        Assert.True(Vector3.Distance(astronaut.Position + Vector3.UnitY, Effector()) < 0.15f);

        // Out of it, the last point stays where the astronaut left.
        host.Run(1f);
        host.World.Input.SetKey(Key.D, false);
        host.Tick();
        var left = Effector();
        // Proves that the astronaut really left the patch; otherwise an unmoving point would say
        // nothing.
        Assert.True(astronaut.Position.X - left.X > 2f, $"effector {left}, astronaut {astronaut.Position}");
        host.Run(0.5f);
        Assert.Equal(left, Effector());
    }

    [Theory]
    [InlineData(PlanetContent.EmberId)]
    [InlineData(PlanetContent.GlaciaId)]
    public void Each_planet_has_its_fog_cullable_scenery_and_grass_clear_of_everything_else(int planetId)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // Travels only when the game did not already start on the wanted planet, so one body
        // serves both cases.
        if (host.CurrentPlanet!.LevelID != planetId)
        {
            host.Levels.GoToPlanet(planetId);
            host.UntilPlanetPlayable();
        }

        var planet = host.CurrentPlanet!;
        var fog = planet.FogOfWarController!;
        Assert.Same(planet.PlanetDome, fog.dome);
        Assert.NotNull(fog.FogRendererManager);
        Assert.Same(host.Camera.MainCamera, fog.FogRendererManager!.Camera);

        var scenery = new List<SceneObject>();
        foreach (var t in planet.TreesHolder!.Transform.Children) scenery.Add(t.SceneObject);
        foreach (var t in planet.SceneObject.FindChild(PlanetProps.BuildingsHolderName)!.Transform.Children) scenery.Add(t.SceneObject);
        // Without this an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(scenery);
        foreach (var obj in scenery)
        {
            Assert.Equal(Layers.Cullable, obj.Layer);
            Assert.NotNull(obj.GetComponent<CullableObject>());
            // Trees and buildings must stay solid, unlike the grass patches, whose colliders are
            // triggers.
            Assert.False(obj.GetComponent<Collider>()!.IsTrigger);
        }

        var patches = SurfaceContent.GrassOf(planetId);
        var holder = planet.SceneObject.FindChild(SurfaceContent.GrassHolderName)!;
        Assert.Equal(patches.Count, holder.Transform.Children.Count);
        // Inactive objects are included, so an obstacle that is switched off for now must also
        // keep clear of the grass.
        var colliders = planet.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var child in holder.Transform.Children)
        {
            var patch = child.SceneObject;
            Assert.NotNull(patch.GetComponent<InteractiveGrassController>()!.GrassMaterial);
            var trigger = patch.GetComponent<CylinderCollider>()!;
            Assert.True(trigger.IsTrigger);
            var center = patch.Transform.Position;
            foreach (var other in colliders)
            {
                // Collectables may lie in the grass, and patches are not compared with each other;
                // the second test also skips the patch's own trigger.
                if (other.SceneObject.Layer == Layers.Collectable || other.SceneObject.Transform.Parent == holder.Transform) continue;
                var b = other.Bounds;
                // Clamping the centre into the bounds gives the nearest point of the box. With the
                // centre at x = 0, a box from x = 2 to 4 on the same line and a radius of 1.5, the
                // nearest point is x = 2 and the gap of 2 passes. A centre inside the box gives a
                // gap of 0 and fails.
                var closest = Vector3.Clamp(center, b.Min, b.Max);
                var gap = MathX.FlatDistance(center, closest);
                Assert.True(gap > trigger.Radius, $"{patch.Name} overlaps {other.SceneObject.Name} ({gap:F2})");
            }
        }
    }
}
