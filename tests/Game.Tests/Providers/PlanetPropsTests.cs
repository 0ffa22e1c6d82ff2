/*
 * Checks that a planet's props match their layout and survive a restart. The theory builds a
 * planet's template through TemplateWithProps, adds the props, and compares the resulting
 * hierarchy with the layout and the design values, from counts and holders to save records. The
 * fact plays the real game through PropsGame instead: it collects a bubble, breaks a rock, lets
 * one frame commit, and opens a second game on a copy of the committed store. Object names link
 * the two runs, because the objects themselves end with the first host.
 */
using Domeworks.Engine;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.ProviderTests;

public sealed class PlanetPropsTests
{
    public static TheoryData<int> Planets => new() { PlanetContent.EmberId, PlanetContent.GlaciaId };

    /// <summary>
    /// Builds a fresh hierarchy on each call, so a test may change it freely. The result of AddTo
    /// is ignored because both outcomes leave the props on the root.
    /// </summary>
    private static SceneObject TemplateWithProps(int planetId)
    {
        var template = PlanetContent.PlanetTemplates().Find(t => t.LevelID == planetId)!;
        var root = template.Template.Build();
        // Once the planet content adds them itself this finds them already there.
        PlanetProps.AddTo(root, planetId);
        return root;
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void A_planet_gets_every_prop_of_its_layout_by_kind_with_its_design_values_and_records_keyed_by_their_paths(int planetId)
    {
        // The root is never added to this world and no frame runs, so the assertions read the
        // hierarchy as it was built.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var root = TemplateWithProps(planetId);
        // A second add must report false. The exact count below then also proves that it placed
        // nothing twice.
        Assert.False(PlanetProps.AddTo(root, planetId));

        var layout = PlanetProps.LoadLayout(planetId)!;
        var settings = PlanetPropContent.GeneratorSettings(planetId)!;
        var props = root.GetComponentsInChildren<PlanetProp>(includeInactive: true);
        Assert.Equal(layout.Props.Count, props.Count);
        foreach (var data in settings.AllGenerationData())
        {
            // Props are named after their first template plus a hyphen and a suffix. Including the
            // hyphen in the prefix keeps "rock" from also matching a longer name that merely
            // begins with it.
            var kind = data.propTemplates[0].Name;
            Assert.Equal(data.totalAmount, props.Count(p => p.Name.StartsWith(kind + "-", StringComparison.Ordinal) && p.PropType == data.planetPropType));
        }

        var planet = root.GetComponent<Planet>()!;
        // The first-play guidance brings rocks and a tree of its own, outside the layout.
        var providers = root.GetComponentsInChildren<BreakableResourceProvider>(includeInactive: true).Where(p => p.GetComponentInParent<TutorialChain>() is null).ToList();
        // Oxygen, plants and decorative buildings are not breakable, so their layout entries are
        // left out of the expected number.
        Assert.Equal(layout.Props.Count(p => p.Kind is not (PropKinds.Oxygen or PropKinds.Plant or PropKinds.DecoBuilding)), providers.Count);
        foreach (var provider in providers)
        {
            // The kind is recovered from the text before the first hyphen of the prop's name:
            // "rock-12" gives the rock kind, while a name like "x-3" falls through to "x-deposit".
            // Renaming props therefore breaks the lookup of their design values.
            var kind = provider.GetComponentInParent<PlanetProp>()!.Name.Split('-')[0] switch
            {
                "rock" => PropKinds.Rock,
                "tree" => PropKinds.Tree,
                var k => k + "-deposit",
            };
            var values = PlanetPropContent.ProviderOf(planetId, kind)!;
            Assert.Equal((values.Strength, values.Resource, values.Amount, values.RegenDuration), (provider.strength, provider.resourceType, provider.resourceAmount, provider.regenDuration));
            Assert.Equal(values.Range, provider.GetComponent<Aimable>()!.Range);
            Assert.Equal(Layers.Resource, provider.SceneObject.Layer);
            Assert.Equal(PlanetPropContent.HandOverDelay, ((CollectImmediatelyResourceProviderCB)provider.collectBehaviour!).delay);
            // Trees hang under a holder of their own; the other breakable kinds share the resource
            // providers' holder.
            Assert.True(provider.Transform.IsChildOf(kind == PropKinds.Tree ? planet.treesHolder!.Transform : planet.resourceProvidersHolder!.Transform));
        }

        var bubbles = planet.oxygensHolder!.GetComponentsInChildren<Collectable>(includeInactive: true);
        Assert.Equal(layout.CountOf(PropKinds.Oxygen), bubbles.Count);
        // Index 123 must carry the number 123, so sibling order has to agree with the numbering,
        // counted from zero. The layout needs at least 124 bubbles for this to work.
        var bubble = bubbles[123];
        Assert.Equal("oxygen-123", bubble.Name);
        // The record's identity is computed from the path text, so renaming a bubble or changing
        // its path would detach it from progress already saved.
        Assert.Equal(StableGuid.FromPath($"Planet{planetId}/oxygen/oxygen-123"), bubble.GetComponent<SavableObject>()!.GetGuid());
        Assert.Equal(PlanetPropContent.OxygenHeight, bubble.Transform.Position.Y);

        // Decorations carry no record; plants grow with the dome and nothing stops at them, buildings just
        // stand and hold the astronaut back with a solid body over their footprint.
        var decorations = props.Where(p => p.PropType is PlanetPropType.Plant or PlanetPropType.Building).ToList();
        Assert.All(decorations.Where(p => p.PropType == PlanetPropType.Plant), p => Assert.Null(p.GetComponentInChildren<Collider>(true)));
        Assert.All(decorations.Where(p => p.PropType == PlanetPropType.Building), p =>
        {
            var solid = Assert.IsType<CylinderCollider>(p.SceneObject.FindChild(SolidBody.Name)!.GetComponent<Collider>());
            Assert.False(solid.IsTrigger);
            Assert.Equal(Layers.Building, solid.SceneObject.Layer);
            Assert.Equal(p.radius, solid.Radius);
        });
        Assert.All(decorations, p => Assert.Null(p.GetComponentInChildren<SavableObject>(true)));
        // The comparison works both ways: a plant without a GrowableObject fails, and so does a
        // building that has one.
        Assert.All(decorations, p => Assert.Equal(p.PropType == PlanetPropType.Plant, p.GetComponent<GrowableObject>() is not null));

        var controllers = root.GetComponentsInChildren<SavableObjectsController>(includeInactive: true);
        var oxygen = controllers.Single(c => c.SavableObjectsControllerId == PlanetPropContent.OxygenControllerId);
        Assert.Equal((true, bubbles.Count), (oxygen.saveOnEveryChange, oxygen.prePlacedSavableObjects.Count));
        var saved = controllers.Single(c => c.SavableObjectsControllerId == PlanetPropContent.ProvidersControllerId);
        Assert.Equal((true, providers.Count), (saved.saveOnEveryChange, saved.prePlacedSavableObjects.Count));
        // Uniqueness is checked over both controllers together, so a bubble and a rock may not
        // share an identity either.
        var guids = oxygen.prePlacedSavableObjects.Concat(saved.prePlacedSavableObjects).Select(s => s.GetGuid()).ToList();
        Assert.Equal(guids.Count, guids.Distinct().Count());
        var routed = root.GetComponentInChildren<SavableObjectsControllersHolder>(true)!.savableObjectsControllers;
        Assert.Contains(oxygen, routed);
        Assert.Contains(saved, routed);
    }

    [Fact]
    public void A_gathered_bubble_and_a_broken_rock_are_committed_with_their_frame_and_survive_a_crash()
    {
        var store = new InMemoryKeyValueStore();
        // Declared outside the using block because the names are needed after the first host is
        // gone.
        string bubbleName, rockName;
        using (var host = PropsGame.Open(store))
        {
            var planet = host.CurrentPlanet!;
            var astronaut = GameManager.Instance!.player!.SceneObject;
            var bubble = planet.oxygensHolder!.GetComponentsInChildren<Collectable>()[7];
            var rock = planet.resourceProvidersHolder!.GetComponentsInChildren<BreakableResourceProvider>()[3];
            bubbleName = bubble.Name;
            rockName = rock.Name;
            var bubbleKey = SavableObjectsController.ObjectKeyOf(planet.PlanetName + "_" + PlanetPropContent.OxygenControllerId,
                bubble.GetComponent<SavableObject>()!.GetGuid());

            bubble.Collect(astronaut);
            // Damage equal to the full strength breaks the rock in a single hit.
            rock.GetDamage(rock.strength, astronaut, rock.Transform.Position);
            Assert.True(bubble.SceneObject.IsDestroyed);
            Assert.True(rock.IsBroken);
            // Collecting has already destroyed the bubble, but its record must not be committed
            // before the frame ends.
            Assert.False(store.CommittedCopy().HasKey(bubbleKey));

            // The end of the frame commits the bubble; the process dies right after it.
            host.Tick();
            Assert.True(store.CommittedCopy().HasKey(bubbleKey));
            // The copy is taken while the host is still open, so anything written during its
            // disposal goes to the old store and cannot help the second run.
            store = store.CommittedCopy();
        }

        using var again = PropsGame.Open(store);
        again.Tick(3);
        var planetAgain = again.CurrentPlanet!;
        var bubbles = planetAgain.oxygensHolder!.GetComponentsInChildren<Collectable>();
        Assert.DoesNotContain(bubbles, b => b.Name == bubbleName);
        // Exactly one bubble fewer than the layout: the gathered one stays away and no other is
        // lost.
        Assert.Equal(PlanetProps.LoadLayout(planetAgain.LevelID)!.CountOf(PropKinds.Oxygen) - 1, bubbles.Count);
        var rockAgain = planetAgain.resourceProvidersHolder!.GetComponentsInChildren<BreakableResourceProvider>().Single(p => p.Name == rockName);
        Assert.True(rockAgain.IsBroken);
        // The broken state must return to the rock that was hit and must not spread to its
        // neighbours.
        Assert.All(planetAgain.resourceProvidersHolder.GetComponentsInChildren<BreakableResourceProvider>().Where(p => p != rockAgain), p => Assert.False(p.IsBroken));
    }
}
