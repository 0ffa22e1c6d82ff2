/*
 * Checks when trees and plants grow as the dome widens: those it covers at the start appear
 * finished, and the rest play their effect once its edge has passed them by their offset. The
 * first test places two growables of its own through Place and counts their completions with a
 * Grower, moving the dome in small steps. The second widens the dome over the planet's real props
 * and restarts on the same store, where grown props must be back at full size without the effect.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.ProviderTests;

public sealed class GrowableObjectTests
{
    private const float Step = PlanetContent.DomeGrowthStep;
    private const float YRatio = PlanetContent.DomeGrowthYRatio;

    /// <summary>
    /// Amount reads the current growth, from 0 to 1, whichever effect is used. The two counters are
    /// raised by the listeners that Place attaches.
    /// </summary>
    private sealed record Grower(GrowableObject Growable, Collider Collider, Func<float> Amount)
    {
        public int Completed;
        public int Announced;
    }

    /// <summary>A growable at <paramref name="x"/> on the ground, growing by scale or by its material's "_GrowAmount".</summary>
    private static Grower Place(GameHost host, float x, string effect)
    {
        // The object is put together, listeners included, before it enters the world. A growth
        // that completes in its first frame is therefore counted too.
        var obj = new SceneObject("growable");
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        var collider = obj.AddComponent(new SphereCollider { Radius = 0.3f });
        Func<float> amount;
        if (effect == "scale")
        {
            obj.AddComponent(new GrowWithScale { scaleUpDuration = 0.4f, moveUpDuration = 0.3f });
            amount = () => obj.Transform.LocalScale.X;
        }
        else
        {
            obj.AddComponent(new MeshRenderer { Mesh = PropMeshes.Plant });
            var shader = obj.AddComponent(new GrowWithShader { duration = 0.6f });
            // Read when called, since the material need not exist yet while the object is being
            // built. A missing property would give -1, which cannot be mistaken for an amount of
            // 0.
            amount = () => shader.GrowMaterial!.GetFloat("_GrowAmount", -1f);
        }

        var growable = obj.AddComponent(new GrowableObject { radiusOffset = 1f });
        var grower = new Grower(growable, collider, amount);
        growable.GrowCompleted += () => grower.Completed++;
        // The event is shared by the growables of the whole scene, so others are filtered out by
        // reference.
        EventManager.Get<GrowableObjectGrown>().AddListener(g =>
        {
            if (g == growable) grower.Announced++;
        });
        host.World.Add(obj);
        return grower;
    }

    [Theory]
    [InlineData("scale")]
    [InlineData("shader")]
    public void What_the_dome_covers_appears_at_once_and_the_rest_grows_once_with_its_effect_when_the_edge_passes_it_by_the_offset(string effect)
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var dome = host.CurrentPlanet!.PlanetDome!;
        Assert.Equal(6f, dome.DomeRadius);

        // With an offset of 1, these need a radius of 5.5 and 6.52. The dome starts at 6, so the
        // first is covered and the second is not.
        var inside = Place(host, 4.5f, effect);
        var outside = Place(host, 5.52f, effect);
        host.Tick(2);
        Assert.Equal((true, true, 1, 1, 1f), (inside.Growable.IsGrowth, inside.Collider.Enabled, inside.Completed, inside.Announced, inside.Amount()));
        Assert.Equal((false, false, 0f), (outside.Growable.IsGrowth, outside.Collider.Enabled, outside.Amount()));

        // Radius 6.5: the edge is not yet 1 beyond it.
        for (var i = 0; i < 10; i++) dome.IncreaseDomeSize(Step, YRatio);
        host.Tick();
        Assert.False(outside.Growable.IsGrowth);

        // Radius 6.55, twice in a row: one growth, collider on from its start, completion only at the effect's end.
        dome.IncreaseDomeSize(Step, YRatio);
        dome.IncreaseDomeSize(Step, YRatio);
        Assert.Equal((true, true, 0, 0), (outside.Growable.IsGrowth, outside.Collider.Enabled, outside.Completed, outside.Announced));
        // A few frames in, the amount must lie strictly between 0 and 1, which shows that the
        // effect is running and did not jump to its end.
        host.Tick(6);
        Assert.InRange(outside.Amount(), 0.01f, 0.99f);
        Assert.Equal(0, outside.Completed);

        host.Run(1f);
        Assert.Equal((1, 1, 1f), (outside.Completed, outside.Announced, outside.Amount()));
        Assert.Equal(0f, outside.Growable.Transform.Position.Y, 5);
        Assert.Equal((1, 1), (inside.Completed, inside.Announced));
    }

    [Fact]
    public void Trees_and_plants_the_dome_reached_are_there_at_once_after_a_restart_and_the_others_still_wait()
    {
        var store = new InMemoryKeyValueStore();
        int grownBefore;
        using (var host = PropsGame.Open(store))
        {
            var dome = host.CurrentPlanet!.PlanetDome!;
            var growables = PropsGame.All<GrowableObject>(host);
            Assert.NotEmpty(growables);
            Assert.All(growables, g => Assert.False(g.IsGrowth));

            // To radius 12: the first zone's trees and plants grow, the outer ones wait.
            for (var i = 0; i < 120; i++) dome.IncreaseDomeSize(Step, YRatio);
            host.Run(2f);
            grownBefore = growables.Count(g => g.IsGrowth);
            // Some props must have grown and some must still wait, or the checks that follow would
            // say nothing about one of the groups.
            Assert.InRange(grownBefore, 1, growables.Count - 1);
            // The rule in both directions: a prop has grown exactly when the dome covers it with
            // its offset.
            Assert.All(growables, g => Assert.Equal(g.IsGrowth, dome.IsInsideDome(g.Transform.Position, g.radiusOffset)));
            host.Run(6f);
        }

        using var again = PropsGame.Open(store);
        var after = PropsGame.All<GrowableObject>(again);
        var grown = after.Where(g => g.IsGrowth).ToList();
        Assert.Equal(grownBefore, grown.Count);
        // Shown without the effect: at full size already.
        Assert.All(grown, g => Assert.Equal(Vector3.One, g.Transform.LocalScale));
        // Props still waiting are held at scale zero, so they stay hidden until the dome reaches
        // them.
        Assert.All(after.Where(g => !g.IsGrowth), g => Assert.Equal(Vector3.Zero, g.Transform.LocalScale));
    }
}
