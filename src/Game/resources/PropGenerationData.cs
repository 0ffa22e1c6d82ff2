using System.Numerics;
using Domeworks.Engine;

/// <summary>How many props of one kind a planet gets, from which templates, and how they spread over the zones.</summary>
public class PropGenerationData
{
    public PlanetPropType planetPropType;

    /// <summary>Height above the ground at which the props stand.</summary>
    public float offsetFromGround;

    /// <summary>Variants to pick from; each builds an object carrying a <see cref="PlanetProp"/>.</summary>
    public List<Template> propTemplates = new();

    public int totalAmount;
    public bool useZoneDistribution;

    /// <summary>Share of <see cref="totalAmount"/> per zone, innermost first.</summary>
    public List<int> zoneDistributionPercentages = new();
}

public class OxygenGenerationData : PropGenerationData
{
}

public class OreGenerationData : PropGenerationData
{
}

public class PlantGenerationData : PropGenerationData
{
}

public class TreeGenerationData : PropGenerationData
{
}

public class BuildingGenerationData : PropGenerationData
{
}

/// <summary>A circle of ground that props keep out of (a village, an offer spot, a creature's spawn point).</summary>
public readonly record struct ReservedArea(Vector2 Center, float Radius);

/// <summary>
/// The layout settings of one planet: the area between the dome's starting edge (plus a margin) and the
/// planet's edge, cut into ring zones, and what to place there. Read by the design-time layout tool.
/// </summary>
public class PlanetGeneratorDataHolder
{
    public float planetRadius = 100f;
    public float domeInitialRadius = 5f;
    public float offsetFromDome = 5f;
    public PlanetPropType propTypesToGenerate;
    public int zoneAmount = 4;
    public OxygenGenerationData? oxygenGenerationData;
    public PlantGenerationData? plantGenerationData;
    public TreeGenerationData? treeGenerationData;
    public BuildingGenerationData? buildingGenerationData;
    public List<OreGenerationData> oreGenerationData = new();

    /// <summary>The layout is a function of the settings and this seed.</summary>
    public int seed = 1;

    /// <summary>Free ground kept between any two footprints.</summary>
    public float minimumDistanceBetweenProps = 0.2f;

    /// <summary>Ground kept free for what the planet places itself.</summary>
    public List<ReservedArea> reservedAreas = new();

    /// <summary>Inner edge of the first zone.</summary>
    public float InnerRadius => domeInitialRadius + offsetFromDome;

    /// <summary>The settings in placement order: buildings, ores, trees, plants, oxygen (largest footprints first).</summary>
    public List<PropGenerationData> AllGenerationData()
    {
        var all = new List<PropGenerationData>();
        if (buildingGenerationData is not null) all.Add(buildingGenerationData);
        all.AddRange(oreGenerationData);
        if (treeGenerationData is not null) all.Add(treeGenerationData);
        if (plantGenerationData is not null) all.Add(plantGenerationData);
        if (oxygenGenerationData is not null) all.Add(oxygenGenerationData);
        return all;
    }
}

/// <summary>Kept beside the settings holder as its own asset type; it carries nothing.</summary>
public class PlanetGeneratorData
{
}

/// <summary>Where the props of one kind are put.</summary>
public class PlanetPropTypeHolderEntry
{
    public PlanetPropType planetPropType;
    public Transform? holder;

    public PlanetPropTypeHolderEntry()
    {
    }

    public PlanetPropTypeHolderEntry(PlanetPropType planetPropType, Transform? holder)
    {
        this.planetPropType = planetPropType;
        this.holder = holder;
    }
}
