using System.Numerics;
using Domeworks.Engine;

/// <summary>The kinds of planet props; flags, so a generator setting can select several at once.</summary>
[Flags]
public enum PlanetPropType
{
    None = 0,
    Oxygen = 1,
    Plant = 2,
    Tree = 4,
    Building = 8,
    IronDeposit = 16,
    CobaltDeposit = 32,
    SiliconDeposit = 64,
}

/// <summary>The model variant of a prop. Stored in the laid-out planets: never renumber.</summary>
public enum PlanetPropId
{
    Oxygen = 0,
    PlantType1 = 50,
    PlantType2 = 51,
    PlantType3 = 52,
    TreeType1 = 100,
    TreeType2 = 101,
    TreeType3 = 102,
    BuildingType1 = 200,
    BuildingType2 = 201,
    BuildingType3 = 202,
    DepositIron = 300,
    DepositCobalt = 301,
    DepositSilicon = 302,
}

/// <summary>Marks a placed prop: its kind, its model variant and its footprint on the ground. No behaviour in play.</summary>
public class PlanetProp : Component
{
    /// <summary>Two footprints that just touch count as touching.</summary>
    public const float Tolerance = 1e-4f;

    public PlanetPropId propId;
    public float radius;
    public PlanetPropType propType;

    public PlanetPropId PropId => propId;

    public float Radius => radius;

    public PlanetPropType PropType => propType;

    public void SetPropType(PlanetPropType type) => propType = type;

    public bool IsPropIntersects(PlanetProp planetProp) =>
        planetProp is not null && IsPropIntersects(planetProp.Transform.Position, planetProp.Radius);

    /// <summary>True when the footprints overlap or touch (one inside the other included).</summary>
    public bool IsPropIntersects(Vector3 position, float otherRadius) => Intersects(Transform.Position, radius, position, otherRadius);

    /// <summary>The footprint test on its own, for tools that place props before any object exists.</summary>
    public static bool Intersects(Vector3 a, float radiusA, Vector3 b, float radiusB)
    {
        var d = Vector3.Distance(a, b);
        var sum = radiusA + radiusB;
        return d < sum || MathF.Abs(d - sum) <= Tolerance;
    }
}
