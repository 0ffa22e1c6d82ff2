/*
 * Checks the planet content as it comes out of PlanetContent: the templates that build a planet's
 * scene objects, and the data entries that PlanetDataManager looks up by planet id. The template
 * tests instantiate a planet in a fresh World and inspect its children, sizes, materials and
 * skies. The data test hands the entries to a manager and queries it.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Flow;

public sealed class PlanetContentTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, "Planet1", 42f, 12f, 7.2f, 110f)]
    [InlineData(2, "Planet2", 62f, 16f, 9.6f, 140f)]
    public void A_planet_template_builds_its_ground_dome_and_skies_with_the_near_sky_hidden(
        int id, string name, float radius, float domeWidth, float domeHeight, float viewHeight)
    {
        // Single also fails the test if two templates share an id or none has it.
        var template = PlanetContent.PlanetTemplates().Single(t => t.LevelID == id);
        var planet = _world.Instantiate(template.Template).GetComponent<Planet>()!;

        Assert.Equal((id, name, viewHeight), (planet.LevelID, planet.PlanetName, planet.CameraYOffsetForView));
        Assert.Equal((25f, 50f), (planet.CurveAmount, planet.CurveAmountForForView));
        Assert.Equal(new Vector3(radius, 1f, radius), planet.SceneObject.FindChild("Ground")!.Transform.LocalScale);
        var dome = planet.SceneObject.FindChild("Dome")!;
        // The dome is as deep as it is wide, and its height is 0.6 of its width in both rows: 12
        // gives 7.2 and 16 gives 9.6.
        Assert.Equal(new Vector3(domeWidth, domeHeight, domeWidth), dome.Transform.LocalScale);
        Assert.True(dome.GetComponent<MeshRenderer>()!.Material.Transparent);
        Assert.NotNull(planet.OxygensHolder);
        Assert.NotNull(planet.TreesHolder);
        Assert.NotNull(planet.ResourceProvidersHolder);

        var near = planet.PlanetSkybox!.SceneObject;
        var far = planet.PlanetBigSkybox!;
        Assert.False(far.GetComponent<MeshRenderer>()!.Curved);
        Assert.Equal((false, true), (near.ActiveSelf, far.ActiveSelf));
        planet.ChangeSkybox(true);
        // The near sky is checked through the hierarchy, so this also fails if a parent were
        // inactive and kept it from showing.
        Assert.Equal((true, false), (near.ActiveInHierarchy, far.ActiveSelf));
        planet.ChangeSkybox(false);
        Assert.Equal((false, true), (near.ActiveSelf, far.ActiveSelf));
    }

    [Fact]
    public void The_planets_have_their_own_palettes()
    {
        // The colors follow the order of the template list, not the ids, so the checks below rely
        // on the warm planet coming first and the icy one second.
        var grounds = PlanetContent.PlanetTemplates()
            .Select(t => _world.Instantiate(t.Template).FindChild("Ground")!.GetComponent<MeshRenderer>()!.Material.Color)
            .ToList();

        Assert.True(grounds[0].R > grounds[0].B, "Ember's ground is warm.");
        Assert.True(grounds[1].B > grounds[1].R, "Glacia's ground is icy.");
    }

    [Fact]
    public void Planet_data_is_found_by_planet_id_and_the_first_of_a_repeated_id_wins()
    {
        var entries = PlanetContent.PlanetDataEntries();
        // The duplicate of id 1 is appended after the real entry. The lookup below must still
        // return Ember, and the rejected entry must be logged as an error that names its id.
        entries.Add(new PlanetIdPlanetDataEntry(1, new PlanetDataEntry { planetName = "Duplicate" }));
        var manager = _world.Add(new SceneObject("PlanetDataManager")).AddComponent(new PlanetDataManager { planetDataEntries = entries });

        var ember = manager.GetPlanetDataEntryByPlanetId(1)!;
        var glacia = manager.GetPlanetDataEntryByPlanetId(2)!;
        Assert.Equal(("Ember", 110f, 7), (ember.planetName, ember.cameraYOffsetForView, ember.civilizationLevelDurations.Count));
        Assert.Equal(("Glacia", 140f, 30000), (glacia.planetName, glacia.cameraYOffsetForView, glacia.civilizationIncomeList[^1].amount));
        Assert.Equal(4, ember.planetUpgradeInfo.Count);
        // An id without an entry gives null instead of an exception, so callers have to check the
        // result.
        Assert.Null(manager.GetPlanetDataEntryByPlanetId(3));
        Assert.True(_world.Capture.Contains("Planet Data Entry Already Exists! PlanetId => 1", LogLevel.Error));
    }
}
