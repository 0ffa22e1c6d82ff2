/*
 * Builds real planet templates in a world and probes the navigation ground with point queries and
 * paths. Buildings are switched on and unlocked as in play, after which their bodies must block
 * walking while the interaction areas stay reachable. Carving can change during a bounce-in
 * animation, so one test ticks the world through it before asking again. The world and the path
 * buffer belong to one test instance, and disposing it ends the world.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.BuildingTests;

/// <summary>
/// The planets' walkable ground: the ground's disc, the buildings carving their footprints when they appear,
/// and every interaction area left free to stand in.
/// </summary>
public sealed class BuildingFootprintTests : IDisposable
{
    private const float Frame = 1f / 32f;

    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly NavPath _path = new();

    public void Dispose() => _world.Dispose();

    private NavigationWorld Nav => _world.Navigation;

    private SceneObject Build(int planetId) =>
        _world.Instantiate(PlanetContent.PlanetTemplates().Single(t => t.LevelID == planetId).Template);

    /// <summary>
    /// The building is made active first because a locked one starts inactive. It must implement
    /// IUnlockable, or the cast throws.
    /// </summary>
    private static void Unlock(Component building, bool withAnim)
    {
        building.SceneObject.SetActive(true);
        ((IUnlockable)building).Unlock(withAnim);
    }

    private void Run(float seconds)
    {
        // A frame of 1/32 s is exact in binary, so the sum does not drift. A span that is no
        // multiple of it is rounded up: 0.6 s takes 20 ticks, or 0.625 s.
        for (var t = 0f; t < seconds; t += Frame) _world.Tick(Frame);
    }

    /// <summary>The area's middle and the ground (almost) a cell around it.</summary>
    private bool FreeAround(Vector3 p)
    {
        // Each axis takes seven steps from -0.45 to 0.45, 49 points in all. The bound is 0.46 so
        // that rounding in the repeated 0.15 steps cannot drop the last one.
        for (var dz = -0.45f; dz <= 0.46f; dz += 0.15f)
        {
            for (var dx = -0.45f; dx <= 0.46f; dx += 0.15f)
            {
                if (!Nav.IsWalkable(p + new Vector3(dx, 0f, dz))) return false;
            }
        }

        return true;
    }

    [Theory]
    [InlineData(1, 42f)]
    [InlineData(2, 62f)]
    public void With_every_building_up_each_interaction_area_stays_free_and_the_bodies_are_walked_around(int planetId, float groundRadius)
    {
        var planet = Build(planetId);
        var sell = planet.GetComponentInChildren<ResourceSellBuilding>(includeInactive: true)!;
        var upgrade = planet.GetComponentInChildren<UpgradeBuilding>(includeInactive: true)!;
        var pump = planet.GetComponentInChildren<PumpMachineBuilding>()!;

        Assert.Equal(groundRadius, Nav.SurfaceRadius);
        // The edge is probed 0.3 to each side: for a radius of 42, 41.7 is ground and 42.3 is not.
        Assert.True(Nav.IsWalkable(new Vector3(groundRadius - 0.3f, 0f, 0f)));
        Assert.False(Nav.IsWalkable(new Vector3(groundRadius + 0.3f, 0f, 0f)));
        // Still locked: nothing stands there yet.
        Assert.True(Nav.IsWalkable(sell.Transform.Position + new Vector3(0.3f, 0f, -0.3f)));
        // The pump is found without asking for inactive objects, so it is already up and blocks
        // its ground without an unlock.
        Assert.False(Nav.IsWalkable(pump.Transform.Position));

        Unlock(sell, withAnim: false);
        Unlock(upgrade, withAnim: false);
        _world.Tick(Frame);

        foreach (var building in new Component[] { sell, upgrade, pump })
        {
            // The far side of the body, away from its area, is solid.
            var area = building.GetComponentInChildren<InteractionArea>()!.Transform.Position;
            // The flattened direction to the area has length 1, so this steps 0.4 from the middle
            // the opposite way: an area towards +Z gives a point 0.4 towards -Z.
            var back = building.Transform.Position - Vector3.Normalize(MathX.Flat(area - building.Transform.Position)) * 0.4f;
            Assert.False(Nav.IsWalkable(back), $"{building.Name} at {back}");
        }

        var areas = planet.GetComponentsInChildren<InteractionArea>(includeInactive: true);
        Assert.True(areas.Count >= 5);
        foreach (var area in areas)
        {
            var at = area.Transform.Position;
            Assert.True(FreeAround(at), $"{area.SceneObject.Transform.Parent?.SceneObject.Name}/{area.Name} at {at} is carved.");
            Assert.True(Nav.CalculatePath(Vector3.Zero, at, _path), $"No way to {area.Name} at {at}.");
            // A path that stopped at some walkable point beside the area would end at another X,
            // so the end is compared to three decimals.
            Assert.Equal(at.X, _path.End.X, 3);
        }

        // Behind the sell building to the front of it: round the body, not through it.
        var s = sell.Transform.Position;
        Assert.True(Nav.CalculatePath(s + new Vector3(0f, 0f, -1.5f), s + new Vector3(0.4f, 0f, 1.5f), _path));
        // The straight line would have two corners and a length of √(0.4² + 3²) ≈ 3.03, so a third
        // corner and more than 3.2 prove a detour.
        Assert.True(_path.Count > 2 && _path.Length > 3.2f, $"{_path.Count} corners, {_path.Length} long.");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Decorative_buildings_carve_their_footprints(int planetId)
    {
        var planet = Build(planetId);
        var decorations = planet.GetComponentsInChildren<PlanetProp>(includeInactive: true).Where(p => p.PropType == PlanetPropType.Building).ToList();

        Assert.NotEmpty(decorations);
        foreach (var prop in decorations)
        {
            var at = prop.Transform.Position;
            Assert.False(Nav.IsWalkable(at), $"{prop.Name} at {at}");
            // This point lies 0.3 inside the rim, so a footprint carved clearly smaller than the
            // prop's radius fails: a radius of 2 is probed at 1.7.
            Assert.False(Nav.IsWalkable(at + new Vector3(prop.Radius - 0.3f, 0f, 0f)), $"{prop.Name} edge");
            // The search reaches 1 beyond the radius, enough to find ground past the rim. What it
            // finds must lie outside the footprint, with 0.01 allowed for rounding.
            Assert.True(Nav.SamplePosition(at, prop.Radius + 1f, out var beside), prop.Name);
            Assert.True(Vector3.Distance(at, beside) >= prop.Radius - 0.01f, prop.Name);
        }
    }

    [Fact]
    public void A_building_that_bounces_in_carves_as_it_grows_and_gives_its_ground_back_when_switched_off()
    {
        var planet = Build(PlanetContent.EmberId);
        var sell = planet.GetComponentInChildren<ResourceSellBuilding>(includeInactive: true)!;
        var solid = sell.Transform.Position + new Vector3(0.4f, 0f, -0.4f);

        Unlock(sell, withAnim: true);
        _world.Tick(Frame);
        // After a single tick the scale is still below half, which shows the building grows in
        // instead of appearing at full size.
        Assert.True(sell.Transform.LocalScale.X < 0.5f);

        Run(0.6f);
        Assert.Equal(Vector3.One, sell.Transform.LocalScale);
        Assert.False(Nav.IsWalkable(solid));

        sell.SceneObject.SetActive(false);
        // No tick comes between switching off and this query, so the ground must be released
        // immediately.
        Assert.True(Nav.IsWalkable(solid));
    }
}
