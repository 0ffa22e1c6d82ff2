/*
 * Builds planets from their templates in a bare World, without booting the game, and compares what
 * stands there with the positions, prices and capacities of the design. Planet creates the
 * instance, and the tests find villages through PlanetPopulationController2 and the other parts by
 * searching the children. Distances are measured flat, so height plays no part in the positions.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.VillageTests;

/// <summary>The villages as the planet templates place them, against the design data.</summary>
public sealed class VillageContentTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Single makes a missing or doubled LevelID fail here, before any position is compared.
    /// </summary>
    private SceneObject Planet(int id) => _world.Instantiate(PlanetContent.PlanetTemplates().Single(t => t.LevelID == id).Template);

    /// <summary>
    /// The requirements are joined in their stored order, so the expected texts check the order as
    /// well as the amounts.
    /// </summary>
    private static string Requirements(UnlockArea area) =>
        string.Join(", ", area.AreaRequirements.Select(r => $"{r.resourceType} {r.price}"));

    public static TheoryData<int, int, float, float, string> Houses => new()
    {
        // Planet, village, house x, z, what its area asks.
        { 1, 0, -4.5f, 10.5f, "Money 60" },
        { 1, 0, 4.5f, 10.5f, "Money 120, Carbon 15" },
        { 1, 0, -5f, 16.5f, "Money 240, Iron 30" },
        { 1, 0, 5f, 16.5f, "Money 400, Carbon 40, Iron 30" },
        { 2, 0, -5f, 13f, "Money 150" },
        { 2, 0, 5f, 13f, "Money 300, Cobalt 30" },
        { 2, 0, 0f, 19f, "Money 500, Carbon 40" },
        { 2, 1, 16f, -12f, "Money 700, Silicon 40" },
        { 2, 1, 22f, -12f, "Money 950, Cobalt 50" },
        { 2, 1, 19f, -18f, "Money 1250, Silicon 50, Iron 40" },
    };

    /// <summary>
    /// The house is looked up by its place, not its index, so the order of the houses in a village
    /// is free. Single fails when no house, or more than one, lies within a thousandth of a unit of
    /// the spot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Houses))]
    public void Each_house_stands_where_the_design_puts_it_locked_behind_its_area(int planetId, int village, float x, float z, string asks)
    {
        var planet = Planet(planetId);
        var villages = planet.GetComponent<PlanetPopulationController2>()!.villages;
        var house = villages[village].CitizenHouses.Single(h => MathX.FlatDistance(h.Transform.Position, new Vector3(x, 0f, z)) < 1e-3f);
        // A locked house is linked to its area only through unlockObject. Inactive objects are
        // included so that an area that is switched off is found too.
        var area = planet.GetComponentsInChildren<UnlockArea>(includeInactive: true).Single(a => a.unlockObject == house.SceneObject);

        Assert.False(house.SceneObject.ActiveInHierarchy);
        Assert.Equal(UnlockAreaId.CitizenHouseUnlockArea, area.AreaId);
        Assert.Equal(asks, Requirements(area));
        Assert.Equal(planetId == PlanetContent.GlaciaId ? 0.06f : 0.1f, area.resourceGatherFrequency);
        // The area lies 2.5 in front of the house, and the house faces the way to it.
        var toArea = MathX.Flat(area.Transform.Position - house.Transform.Position);
        Assert.Equal(VillageContent.AreaDistance, toArea.Length(), 3);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.999 means the house faces its area to within about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(toArea), house.Transform.Forward) > 0.999f);
        // Planet 1 and village A face the dome's middle.
        if (planetId == PlanetContent.EmberId || village == 0)
            Assert.True(MathX.FlatDistance(area.Transform.Position, Vector3.Zero) < MathX.FlatDistance(house.Transform.Position, Vector3.Zero));
        // The area must also be listed with the planet's UnlockAreasController, not merely be
        // present in the scene.
        Assert.Contains(planet.GetComponentInChildren<UnlockAreasController>(includeInactive: true)!.unlockAreaEntries, e => e.UnlockArea == area.SceneObject);
    }

    [Theory]
    [InlineData(1, 0, 0f, 9f, 300)]
    [InlineData(2, 0, 0f, 11f, 400)]
    [InlineData(2, 1, 19f, -8f, 400)]
    public void Each_village_keeps_its_money_stack_at_the_design_place(int planetId, int village, float x, float z, int capacity)
    {
        var planet = Planet(planetId);
        var stack = planet.GetComponent<PlanetPopulationController2>()!.villages[village].MoneyStackController!;
        var pile = stack.MoneyStack!;
        Assert.Equal(capacity, pile.StackCapacity);

        // The middle of a full layer is the design's spot, and the pallet lies under it.
        var firstSlot = pile.Transform.TransformPoint(pile.GetSlotPosition(0));
        var lastOfLayer = pile.Transform.TransformPoint(pile.GetSlotPosition(19));
        Assert.True(MathX.FlatDistance((firstSlot + lastOfLayer) * 0.5f, new Vector3(x, 0f, z)) < 1e-3f);
        Assert.True(MathX.FlatDistance(stack.bg!.Transform.Position, new Vector3(x, 0f, z)) < 1e-3f);
        var area = pile.GetComponent<StackCollectionController>()!.interactionArea!;
        // The collection area is allowed to be up to 0.1 off, a looser limit than for the pile and
        // its pallet.
        Assert.True(MathX.FlatDistance(area.Transform.Position, new Vector3(x, 0f, z)) < 0.1f);
    }

    [Theory]
    [InlineData(1, 0f, 6f)]
    [InlineData(2, 0f, 8f)]
    public void The_road_comes_in_from_the_dome_and_waits_hidden(int planetId, float x, float z)
    {
        var planet = Planet(planetId);
        var villages = planet.GetComponent<PlanetPopulationController2>()!.villages;
        var roads = planet.GetComponentsInChildren<RoadAppearConditionChecker>();

        // There must be one road for each village. A road is hidden by a scale of zero, which is
        // why the positions below are read locally: in world space its pieces would collapse into
        // one point.
        Assert.Equal(villages.Count, roads.Count);
        Assert.All(roads, r => Assert.Equal(Vector3.Zero, r.Transform.LocalScale));
        var entry = roads[0].SceneObject.FindChild("Entry")!;
        Assert.NotNull(entry.GetComponent<Road>());
        // The entry piece runs from the road's start to the stack's square (the hidden road has no size yet,
        // so this is read in the road's own frame, which is the village's).
        var local = entry.Transform;
        // The piece's length runs along its own Z axis, so the rotated unit Z times half the Z
        // scale leads from its centre to its far end, and subtracting it gives the start. An
        // unrotated piece centred at z 7 with a Z scale of 2 would start at z 6.
        var half = Vector3.Transform(Vector3.UnitZ, local.LocalRotation) * local.LocalScale.Z * 0.5f;
        Assert.True(MathX.FlatDistance(local.LocalPosition - half, new Vector3(x, 0f, z)) < 1e-3f);
        Assert.Same(villages[0], roads[0].villages.Single());
    }
}
