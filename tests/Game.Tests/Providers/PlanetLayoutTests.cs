/*
 * Checks the planet layouts from generation to text and back: the shipped text must match what the
 * generator makes now, and its props must keep to their zones and distances. Zones are rings of
 * equal width between the inner radius and the planet's edge, and a prop's footprint is a disc on
 * the ground. Further tests cover the splitting of totals over zones, settings that cannot be laid
 * out, damaged text, and the footprint intersection test on which spacing rests.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Game.Tests.ProviderTests;

public sealed class PlanetLayoutTests
{
    public static TheoryData<int> Planets => new() { PlanetContent.EmberId, PlanetContent.GlaciaId };

    private static PlanetGeneratorDataHolder Settings(int planetId) => PlanetPropContent.GeneratorSettings(planetId)!;

    [Theory]
    [MemberData(nameof(Planets))]
    public void The_shipped_layout_is_what_the_generator_makes_from_the_settings_and_the_same_settings_always_make_it(int planetId)
    {
        // Layouts are compared as written text, so a change in the generator, the settings or the
        // number format shows up here.
        var first = PlanetLayoutFormat.Write(PlanetLayoutGenerator.Generate(planetId, Settings(planetId)));
        var second = PlanetLayoutFormat.Write(PlanetLayoutGenerator.Generate(planetId, Settings(planetId)));
        Assert.Equal(first, second);

        var shipped = PlanetProps.ReadShippedText(planetId);
        Assert.NotNull(shipped);
        // Line endings are evened out first, because a checkout may turn them into CRLF while the
        // comparison uses plain newlines.
        Assert.True(first == shipped.Replace("\r\n", "\n", StringComparison.Ordinal),
            $"{PlanetProps.FileNameOf(planetId)} is stale: run `dotnet run --project tools/PlanetLayout` and commit the result.");

        // The seed is raised after both comparison texts exist. A different result proves that the
        // seed is really used.
        var reseeded = Settings(planetId);
        reseeded.seed++;
        Assert.NotEqual(first, PlanetLayoutFormat.Write(PlanetLayoutGenerator.Generate(planetId, reseeded)));
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void Every_kind_gets_its_total_with_its_zone_shares_and_every_footprint_lies_in_its_zone_clear_of_the_others_and_the_reserved_ground(int planetId)
    {
        var settings = Settings(planetId);
        var layout = PlanetLayoutFormat.Parse(PlanetProps.ReadShippedText(planetId))!;
        var inner = settings.InnerRadius;
        var width = (settings.planetRadius - inner) / settings.zoneAmount;

        foreach (var data in settings.AllGenerationData())
        {
            // Props are matched by the name of the entry's first template, so the entry's whole
            // total has to appear under that one name.
            var kind = data.propTemplates[0].Name;
            var props = layout.Props.Where(p => p.Kind == kind).ToList();
            Assert.Equal(data.totalAmount, props.Count);
            Assert.All(props, p => Assert.Equal((data.planetPropType, data.offsetFromGround), (p.PropType, p.Position.Y)));
            // Entries without a zone distribution have no set shares, so total, type and height
            // are what can be checked for them.
            if (!data.useZoneDistribution) continue;
            var perZone = new int[settings.zoneAmount];
            foreach (var p in props) perZone[p.Zone]++;
            Assert.Equal(PlanetLayoutGenerator.ZoneCounts(data.totalAmount, data.zoneDistributionPercentages, settings.zoneAmount), perZone);
        }

        var props2 = layout.Props;
        for (var i = 0; i < props2.Count; i++)
        {
            var p = props2[i];
            var d = MathX.FlatDistance(Vector3.Zero, p.Position);
            // The whole disc must fit in the ring, so the centre keeps one radius away from both
            // edges. The tolerance of 0.001 allows for rounding.
            Assert.InRange(d, inner + p.Zone * width + p.Radius - 1e-3f, inner + (p.Zone + 1) * width - p.Radius + 1e-3f);
            foreach (var area in settings.reservedAreas)
                Assert.True(Vector2.Distance(area.Center, new Vector2(p.Position.X, p.Position.Z)) >= area.Radius + p.Radius - 1e-3f, $"{p} on reserved ground");
            // Starting at i + 1 compares each pair once and no prop with itself.
            for (var j = i + 1; j < props2.Count; j++)
            {
                var q = props2[j];
                // The gap between the two edges, not the centres: discs of radius 1 and 2 with
                // centres 4 apart leave a gap of 1.
                var apart = MathX.FlatDistance(p.Position, q.Position) - p.Radius - q.Radius;
                if (apart < settings.minimumDistanceBetweenProps - 1e-3f) Assert.Fail($"{p} and {q} are {apart} apart");
            }
        }
    }

    /// <summary>
    /// First case: 28 by 29, 21, 18, 14, 11 and 7 percent gives 8.12, 5.88, 5.04, 3.92, 3.08 and
    /// 1.96. Whole parts sum to 25, and the 3 left go to the remainders .96, .92 and .88. Shares
    /// are taken relative to their sum, so 7 by three equal shares is 2.33 each, and the tie goes
    /// to the first zone. A sum of 0 gives no props.
    /// </summary>
    [Theory]
    [InlineData(28, new[] { 29, 21, 18, 14, 11, 7 }, new[] { 8, 6, 5, 4, 3, 2 })]
    [InlineData(10, new[] { 0, 20, 30, 30, 20, 0 }, new[] { 0, 2, 3, 3, 2, 0 })]
    [InlineData(4, new[] { 0, 25, 25, 50, 0, 0 }, new[] { 0, 1, 1, 2, 0, 0 })]
    [InlineData(7, new[] { 1, 1, 1 }, new[] { 3, 2, 2, 0 })] // shares not summing to 100, one missing share
    [InlineData(5, new[] { 0, 0 }, new[] { 0, 0 })] // nothing to share by
    public void Zone_counts_split_the_total_by_the_shares_giving_the_rest_to_the_largest_remainders(int total, int[] shares, int[] expected) =>
        Assert.Equal(expected, PlanetLayoutGenerator.ZoneCounts(total, shares, expected.Length));

    [Theory]
    [InlineData(3f, 1)] // footprint wider than the zone
    [InlineData(0.5f, 400)] // more than the zone holds
    public void Settings_that_cannot_be_laid_out_are_refused_with_a_reason(float footprint, int amount)
    {
        var settings = new PlanetGeneratorDataHolder
        {
            planetRadius = 12f,
            domeInitialRadius = 5f,
            offsetFromDome = 1f,
            zoneAmount = 2,
            propTypesToGenerate = PlanetPropType.Plant,
            plantGenerationData = new PlantGenerationData
            {
                planetPropType = PlanetPropType.Plant,
                totalAmount = amount,
                propTemplates = [new Template("disc", () => Prop(footprint))],
            },
        };

        var error = Assert.Throws<InvalidOperationException>(() => PlanetLayoutGenerator.Generate(9, settings));
        // The message has to name the template that did not fit, so that whoever edits the
        // settings knows which entry to change.
        Assert.Contains("disc", error.Message);
    }

    [Fact]
    public void A_damaged_layout_keeps_its_good_lines_and_one_without_a_planet_line_is_none()
    {
        // The world is here for its log capture, where the parser's complaints about bad lines are
        // counted.
        using var world = new World();
        // Four lines are bad: a word in place of a coordinate, 999 where the good rock has 300,
        // one field too few, and an unknown keyword. Each costs itself and one logged error, and
        // the good tree after them is still read.
        const string text = "planet 1\n" +
                            "prop rock 16 300 1 0 2 90 7 0 0.9\n" +
                            "prop rock 16 300 one 0 2 90 7 0 0.9\n" +
                            "prop rock 16 999 1 0 2 90 7 0 0.9\n" +
                            "prop rock 16 300 1 0 2 90 7 0\n" +
                            "garbage\n" +
                            "prop tree 4 100 -3.5 0 4 0 8 1 1\n";

        var layout = PlanetLayoutFormat.Parse(text, "test")!;
        Assert.Equal(["rock", "tree"], layout.Props.Select(p => p.Kind));
        Assert.Equal(new Vector3(-3.5f, 0f, 4f), layout.Props[1].Position);
        Assert.Equal(4, world.Capture.ErrorCount);
        // Writing the parsed layout and reading it again must give equal props, so the format
        // loses nothing these lines hold.
        Assert.Equal(layout.Props, PlanetLayoutFormat.Parse(PlanetLayoutFormat.Write(layout))!.Props);

        Assert.Null(PlanetLayoutFormat.Parse("prop rock 16 300 1 0 2 90 7 0 0.9\n"));
        Assert.Null(PlanetLayoutFormat.Parse(""));
    }

    /// <summary>
    /// Footprints intersect when the distance is at most the sum of the radii: 3 against 1 + 2
    /// counts as touching, and 3.01 does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 2f, true)] // touching
    [InlineData(2.9f, 1f, 2f, true)] // overlapping
    [InlineData(0.5f, 3f, 1f, true)] // one inside the other
    [InlineData(3.01f, 1f, 2f, false)]
    public void Footprints_intersect_when_they_overlap_touch_or_contain_each_other(float distance, float r1, float r2, bool intersects)
    {
        var a = new SceneObject("a").AddComponent(new PlanetProp { radius = r1 });
        var b = new SceneObject("b").AddComponent(new PlanetProp { radius = r2 });
        b.Transform.Position = new Vector3(distance, 0f, 0f);
        // Asked from both sides, once with the other prop and once with a bare position and
        // radius, and the answers must agree.
        Assert.Equal(intersects, a.IsPropIntersects(b));
        Assert.Equal(intersects, b.IsPropIntersects(a.Transform.Position, r1));
    }

    /// <summary>
    /// Builds a new object at every call, as a template's factory does, with the wanted footprint
    /// as its radius.
    /// </summary>
    private static SceneObject Prop(float radius)
    {
        var obj = new SceneObject("disc");
        obj.AddComponent(new PlanetProp { radius = radius, propType = PlanetPropType.Plant, propId = PlanetPropId.PlantType1 });
        return obj;
    }
}
