/*
 * Turns prop kinds and layout data into the scene objects of two planets. GeneratorSettings picks
 * a planet's settings, and Data fills them with templates from PropTemplate. Those templates and
 * the props PlanetProps places from a finished layout go through the same Build, so both get the
 * same parts. Build asks ProviderOf whether the kind yields anything on that planet, assembles the
 * object and returns it with its save record and controller id, which the caller must register.
 * The kind string is the key to the lookup tables, and many of them have a silent fallback, so a
 * new kind has to be entered in each table that should know it.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>The template names of the prop kinds; the laid-out planets name their props by them.</summary>
public static class PropKinds
{
    /// <summary>
    /// The text of a kind goes into object names and, through SavePathOf, into the path a save guid
    /// is made from. Changing the string of a saved kind therefore gives its props new guids.
    /// </summary>
    public const string Oxygen = "oxygen";
    public const string Rock = "rock";
    public const string IronDeposit = "iron-deposit";
    public const string CobaltDeposit = "cobalt-deposit";
    public const string SiliconDeposit = "silicon-deposit";
    public const string Tree = "tree";
    public const string Plant = "plant";
    public const string DecoBuilding = "deco-building";
}

/// <summary>Mesh keys of the props, in one place; the front end builds a low-poly model for each, varied by the prop's seed.</summary>
public static class PropMeshes
{
    /// <summary>
    /// A kind without its own arm in Of is drawn with the oxygen item's mesh instead of failing, so
    /// a new key here needs an arm there as well.
    /// </summary>
    public const string Rock = "prop/rock";
    public const string IronDeposit = "prop/iron-deposit";
    public const string CobaltDeposit = "prop/cobalt-deposit";
    public const string SiliconDeposit = "prop/silicon-deposit";
    public const string Tree = "prop/tree";
    public const string Plant = "prop/plant";
    public const string DecoBuilding = "prop/deco-building";

    /// <summary>The mesh of a kind; oxygen bubbles are items and use the item's mesh.</summary>
    public static string Of(string kind) => kind switch
    {
        PropKinds.Rock => Rock,
        PropKinds.IronDeposit => IronDeposit,
        PropKinds.CobaltDeposit => CobaltDeposit,
        PropKinds.SiliconDeposit => SiliconDeposit,
        PropKinds.Tree => Tree,
        PropKinds.Plant => Plant,
        PropKinds.DecoBuilding => DecoBuilding,
        _ => ItemMeshes.Oxygen,
    };
}

/// <summary>What breaking a provider gives, how tough it is and how near the astronaut must stand.</summary>
public sealed record ProviderValues(ResourceType Resource, float Strength, int Amount, float RegenDuration, float Range);

/// <summary>
/// The props of planets 1 and 2: the layout tool's settings (amounts, zone shares, footprints, ground kept free)
/// and the prop templates with their design values. Values agreed in the design data.
/// </summary>
public static class PlanetPropContent
{
    /// <summary>
    /// Reaches the bubbles as offsetFromGround in both planets' settings. Build adds no height of
    /// its own: it takes the position from the layout as it stands.
    /// </summary>
    public const float OxygenHeight = 0.8f;

    /// <summary>Providers hand their items to the astronaut this long after breaking.</summary>
    public const float HandOverDelay = 0.5f;

    /// <summary>
    /// Shared by trees and plants, the two kinds that Build gives a GrowableObject.
    /// </summary>
    public const float GrowRadiusOffset = 1f;

    /// <summary>
    /// PlanetProps gives its two controllers these same ids, and each save record carries the id of
    /// its controller. PlanetProps tests a record against this id alone and files everything else
    /// under the providers.
    /// </summary>
    public const string OxygenControllerId = "oxygens";
    public const string ProvidersControllerId = "resourceProviders";

    public const int LayoutSeedPlanet1 = 1101;
    public const int LayoutSeedPlanet2 = 2202;

    // Footprints on the ground.
    public const float OxygenFootprint = 0.4f;
    /// <summary>
    /// Ground footprint, not collision: a rock's sphere collider has radius 0.6, inside this 0.9.
    /// </summary>
    public const float RockFootprint = 0.9f;
    /// <summary>
    /// Shared by the iron, cobalt and silicon deposits, whose sphere collider has radius 0.9.
    /// </summary>
    public const float DepositFootprint = 1.3f;
    /// <summary>
    /// Wider than the trunk's collider, which has radius 0.35.
    /// </summary>
    public const float TreeFootprint = 1f;
    public const float PlantFootprint = 0.5f;

    /// <summary>
    /// Data makes one template per entry, and all three templates carry the name "tree". The
    /// variant decides the model's size through VariantScale.
    /// </summary>
    private static readonly PlanetPropId[] TreeVariants = [PlanetPropId.TreeType1, PlanetPropId.TreeType2, PlanetPropId.TreeType3];
    /// <summary>
    /// A plant's variant reaches only its PlanetProp marker; mesh key, colour and footprint are the
    /// same for all three.
    /// </summary>
    private static readonly PlanetPropId[] PlantVariants = [PlanetPropId.PlantType1, PlanetPropId.PlantType2, PlanetPropId.PlantType3];
    /// <summary>
    /// The variants differ in footprint (1.8, 2 and 2.2), and with it in the size of the obstacle
    /// and of the solid cylinder.
    /// </summary>
    private static readonly PlanetPropId[] BuildingVariants = [PlanetPropId.BuildingType1, PlanetPropId.BuildingType2, PlanetPropId.BuildingType3];

    /// <summary>The provider values of a kind on a planet; none for kinds that give nothing there.</summary>
    public static ProviderValues? ProviderOf(int planetId, string kind) => (planetId, kind) switch
    {
        (PlanetContent.EmberId, PropKinds.Rock) => new(ResourceType.Iron, 20f, 4, 60f, 2.5f),
        (PlanetContent.EmberId, PropKinds.IronDeposit) => new(ResourceType.Iron, 40f, 10, 90f, 3f),
        (PlanetContent.EmberId, PropKinds.Tree) => new(ResourceType.Carbon, 15f, 5, 45f, 2.5f),
        // Planet 2's rocks and trees grow back as planet 1's do.
        (PlanetContent.GlaciaId, PropKinds.Rock) => new(ResourceType.Iron, 30f, 5, 60f, 2.5f),
        (PlanetContent.GlaciaId, PropKinds.IronDeposit) => new(ResourceType.Iron, 50f, 10, 90f, 3f),
        (PlanetContent.GlaciaId, PropKinds.CobaltDeposit) => new(ResourceType.Cobalt, 80f, 8, 120f, 3f),
        (PlanetContent.GlaciaId, PropKinds.SiliconDeposit) => new(ResourceType.Silicon, 120f, 8, 150f, 3f),
        (PlanetContent.GlaciaId, PropKinds.Tree) => new(ResourceType.Carbon, 20f, 6, 45f, 2.5f),
        _ => null,
    };

    /// <summary>
    /// The providers' pooled effects: the spark shown while the laser burns one (returned by the provider 0.1 s
    /// after the last hit; its own timer only ends a spark left behind) and the burst of a break.
    /// </summary>
    public static Dictionary<Pools.Types, Template> ParticleTemplates() => new()
    {
        [Pools.Types.RockLaserHitParticle] = new Template("RockLaserHitParticle", () => Particle(Pools.Types.RockLaserHitParticle, new ParticleEffect
        {
            Looping = true, Duration = 0.2f, Count = 6, Speed = 2.5f, Size = 0.08f, Gravity = 4f,
        }, destroyDuration: 30f)),
        [Pools.Types.RockExplodeParticle] = new Template("RockExplodeParticle", () => Particle(Pools.Types.RockExplodeParticle, new ParticleEffect
        {
            Duration = 0.6f, Count = 24, Speed = 4f, Size = 0.18f, Gravity = 9f, StartColor = new Color(0.7f, 0.62f, 0.55f),
        }, destroyDuration: 1f)),
    };

    /// <summary>
    /// Runs inside the template's factory. The effect becomes a component of the new object, so the
    /// caller has to pass a fresh one on each call, as the lambdas above do; one effect shared
    /// between objects would break that.
    /// </summary>
    private static SceneObject Particle(Pools.Types type, ParticleEffect effect, float destroyDuration)
    {
        var obj = new SceneObject(Pools.GetTypeStr(type));
        obj.AddComponent(effect);
        // The burst plays for 0.6 s and is over before its 1 s runs out. The spark loops, so its
        // 0.2 s duration does not end it.
        obj.AddComponent(new ParticleController { poolType = type, destroyDuration = destroyDuration });
        return obj;
    }

    /// <summary>The layout tool's settings of a planet; none for a planet without props.</summary>
    public static PlanetGeneratorDataHolder? GeneratorSettings(int planetId) => planetId switch
    {
        PlanetContent.EmberId => Planet1Settings(),
        PlanetContent.GlaciaId => Planet2Settings(),
        _ => null,
    };

    /// <summary>
    /// Each share list has one percentage per zone, six to match zoneAmount, and adds up to 100;
    /// keep both when editing. The second share of the oxygen list, 20, stands for 100 of the 500
    /// bubbles. Rocks and iron deposits have the same prop type and prop id here, so only the kind
    /// string tells them apart.
    /// </summary>
    private static PlanetGeneratorDataHolder Planet1Settings()
    {
        // Handed to every Data call, so that the templates get this planet's provider values and
        // colours.
        const int id = PlanetContent.EmberId;
        return new PlanetGeneratorDataHolder
        {
            planetRadius = 42f,
            domeInitialRadius = 6f,
            offsetFromDome = 1f,
            zoneAmount = 6,
            propTypesToGenerate = PlanetPropType.Oxygen | PlanetPropType.Plant | PlanetPropType.Tree | PlanetPropType.Building | PlanetPropType.IronDeposit,
            oxygenGenerationData = Data<OxygenGenerationData>(id, PlanetPropType.Oxygen, OxygenHeight, 500, [10, 20, 22, 22, 16, 10], (PropKinds.Oxygen, [PlanetPropId.Oxygen])),
            oreGenerationData =
            [
                Data<OreGenerationData>(id, PlanetPropType.IronDeposit, 0f, 28, [29, 21, 18, 14, 11, 7], (PropKinds.Rock, [PlanetPropId.DepositIron])),
                Data<OreGenerationData>(id, PlanetPropType.IronDeposit, 0f, 10, [0, 20, 30, 30, 20, 0], (PropKinds.IronDeposit, [PlanetPropId.DepositIron])),
            ],
            treeGenerationData = Data<TreeGenerationData>(id, PlanetPropType.Tree, 0f, 30, [27, 27, 23, 23, 0, 0], (PropKinds.Tree, TreeVariants)),
            plantGenerationData = Data<PlantGenerationData>(id, PlanetPropType.Plant, 0f, 60, [20, 27, 27, 26, 0, 0], (PropKinds.Plant, PlantVariants)),
            buildingGenerationData = Data<BuildingGenerationData>(id, PlanetPropType.Building, 0f, 4, [0, 25, 25, 50, 0, 0], (PropKinds.DecoBuilding, BuildingVariants)),
            seed = LayoutSeedPlanet1,
            reservedAreas =
            [
                // The village: houses, their areas, the money stack and the road in.
                new ReservedArea(new Vector2(0f, 13.5f), 7.5f),
                // Offer spots.
                new ReservedArea(new Vector2(8f, -5f), 1.5f),
                new ReservedArea(new Vector2(-12f, -8f), 1.5f),
                new ReservedArea(new Vector2(0f, -9f), 1.5f),
                new ReservedArea(new Vector2(14f, -14f), 1.5f),
                // Creature spawn points.
                new ReservedArea(new Vector2(0f, -24f), 1.5f),
                SpawnPoint(32f, 60f),
                SpawnPoint(32f, 135f),
                SpawnPoint(32f, 225f),
                SpawnPoint(32f, 300f),
            ],
        };
    }

    /// <summary>
    /// Seven zones, so each share list that is filled has seven entries adding up to 100. Cobalt,
    /// for example, puts 25 percent of its 8 deposits, which is 2, in each of the second to fifth
    /// zones.
    /// </summary>
    private static PlanetGeneratorDataHolder Planet2Settings()
    {
        // Has to be the planet these settings belong to: ProviderOf knows cobalt and silicon
        // deposits only under this id, and with the other one their templates would be built as
        // plain scenery.
        const int id = PlanetContent.GlaciaId;
        return new PlanetGeneratorDataHolder
        {
            planetRadius = 62f,
            domeInitialRadius = 8f,
            offsetFromDome = 2f,
            zoneAmount = 7,
            propTypesToGenerate = PlanetPropType.Oxygen | PlanetPropType.Plant | PlanetPropType.Tree | PlanetPropType.Building |
                                  PlanetPropType.IronDeposit | PlanetPropType.CobaltDeposit | PlanetPropType.SiliconDeposit,
            oxygenGenerationData = Data<OxygenGenerationData>(id, PlanetPropType.Oxygen, OxygenHeight, 820, [6, 13, 18, 20, 21, 13, 9], (PropKinds.Oxygen, [PlanetPropId.Oxygen])),
            oreGenerationData =
            [
                Data<OreGenerationData>(id, PlanetPropType.IronDeposit, 0f, 24, [40, 35, 25, 0, 0, 0, 0], (PropKinds.Rock, [PlanetPropId.DepositIron])),
                Data<OreGenerationData>(id, PlanetPropType.IronDeposit, 0f, 8, [25, 40, 35, 0, 0, 0, 0], (PropKinds.IronDeposit, [PlanetPropId.DepositIron])),
                Data<OreGenerationData>(id, PlanetPropType.CobaltDeposit, 0f, 8, [0, 25, 25, 25, 25, 0, 0], (PropKinds.CobaltDeposit, [PlanetPropId.DepositCobalt])),
                Data<OreGenerationData>(id, PlanetPropType.SiliconDeposit, 0f, 8, [0, 0, 25, 25, 25, 25, 0], (PropKinds.SiliconDeposit, [PlanetPropId.DepositSilicon])),
            ],
            treeGenerationData = Data<TreeGenerationData>(id, PlanetPropType.Tree, 0f, 36, [25, 25, 25, 25, 0, 0, 0], (PropKinds.Tree, TreeVariants)),
            // No zone shares: spread over the whole planet by ground area.
            plantGenerationData = Data<PlantGenerationData>(id, PlanetPropType.Plant, 0f, 90, [], (PropKinds.Plant, PlantVariants)),
            buildingGenerationData = Data<BuildingGenerationData>(id, PlanetPropType.Building, 0f, 6, [], (PropKinds.DecoBuilding, BuildingVariants)),
            seed = LayoutSeedPlanet2,
            reservedAreas =
            [
                new ReservedArea(new Vector2(0f, 15.5f), 7.5f),
                new ReservedArea(new Vector2(19f, -13.5f), 7f),
                new ReservedArea(new Vector2(-10f, -6f), 1.5f),
                new ReservedArea(new Vector2(24f, 8f), 1.5f),
                new ReservedArea(new Vector2(-8f, -10f), 1.5f),
                new ReservedArea(new Vector2(-20f, 14f), 1.5f),
                new ReservedArea(new Vector2(0f, -40f), 1.5f),
                SpawnPoint(30f, 60f),
                SpawnPoint(30f, 180f),
                SpawnPoint(30f, 300f),
                SpawnPoint(46f, 0f),
                SpawnPoint(46f, 72f),
                SpawnPoint(46f, 144f),
                SpawnPoint(46f, 216f),
                SpawnPoint(46f, 288f),
            ],
        };
    }

    /// <summary>A template of one variant of a kind, as the layout tool reads it (name = kind, footprint on its marker).</summary>
    public static Template PropTemplate(int planetId, string kind, PlanetPropId variant) =>
        new(kind, () => Build(planetId, "Planet" + planetId, new PlacedProp(kind, TypeOf(kind), variant, Vector3.Zero, 0f, 0, 0, FootprintOf(kind, variant)), 0).Root);

    /// <summary>The prop's kind of planet prop.</summary>
    public static PlanetPropType TypeOf(string kind) => kind switch
    {
        PropKinds.Oxygen => PlanetPropType.Oxygen,
        PropKinds.Rock or PropKinds.IronDeposit => PlanetPropType.IronDeposit,
        PropKinds.CobaltDeposit => PlanetPropType.CobaltDeposit,
        PropKinds.SiliconDeposit => PlanetPropType.SiliconDeposit,
        PropKinds.Tree => PlanetPropType.Tree,
        PropKinds.Plant => PlanetPropType.Plant,
        PropKinds.DecoBuilding => PlanetPropType.Building,
        _ => PlanetPropType.None,
    };

    /// <summary>
    /// The variant matters for buildings alone. Build calls this again for the marker and the
    /// building's obstacle rather than reading the footprint stored in the layout, so a new value
    /// takes effect on placed props at once while their laid-out positions stay as they were. An
    /// unknown kind gets 0.
    /// </summary>
    public static float FootprintOf(string kind, PlanetPropId variant) => kind switch
    {
        PropKinds.Oxygen => OxygenFootprint,
        PropKinds.Rock => RockFootprint,
        PropKinds.IronDeposit or PropKinds.CobaltDeposit or PropKinds.SiliconDeposit => DepositFootprint,
        PropKinds.Tree => TreeFootprint,
        PropKinds.Plant => PlantFootprint,
        PropKinds.DecoBuilding => variant switch
        {
            PlanetPropId.BuildingType1 => 1.8f,
            PlanetPropId.BuildingType2 => 2f,
            _ => 2.2f,
        },
        _ => 0f,
    };

    /// <summary>The save path of a placed prop; its record's id is the stable id of this path.</summary>
    public static string SavePathOf(string planetName, string kind, int index) => $"{planetName}/{FolderOf(kind)}/{NameOf(kind, index)}";

    /// <summary>
    /// D2 pads to at least two digits and cuts nothing off: index 7 gives "rock-07" and 123 gives
    /// "rock-123". The index counts props of one kind in layout order, so removing a line from the
    /// layout renames every later prop of that kind, and the saved ones among them get the guid
    /// their predecessor had.
    /// </summary>
    public static string NameOf(string kind, int index) => kind + "-" + index.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the prop of one layout line. Oxygen and providers carry a savable record for the controller
    /// returned with them; decorations carry only their marker and model.
    /// </summary>
    public static (SceneObject Root, SavableObject? Savable, string? ControllerId) Build(int planetId, string planetName, PlacedProp prop, int index)
    {
        var name = NameOf(prop.Kind, index);
        SceneObject root;
        // Stays null for plants, buildings and kinds without values, which tells the caller there
        // is nothing to register.
        SavableObject? savable = null;
        string? controllerId = null;
        // Null makes the guarded cases below fail. A cobalt deposit on EmberId, for example, drops
        // through to the default case and stands there with a model but no collider, provider or
        // save record.
        var values = ProviderOf(planetId, prop.Kind);

        switch (prop.Kind)
        {
            case PropKinds.Oxygen:
                root = ItemTemplates.BuildItem(ResourceType.Oxygen, Pools.Types.None, activateOnStart: true);
                // Replaces the name the item was built with, so that the object is called the same
                // as the last part of its save path.
                root.Name = name;
                // Needs the finished item, because it looks for the Collectable, the drift
                // animation and the child "Model" that come with it.
                DriftModelOnly(root);
                controllerId = OxygenControllerId;
                savable = root.AddComponent(Savable(SavePathOf(planetName, prop.Kind, index), controllerId));
                break;
            case PropKinds.Tree when values is not null:
            {
                // The tree grows with the dome as a whole; its trunk is the provider, which shrinks and regrows on its own.
                root = new SceneObject(name);
                // The growth components go on the root and the provider on this child, so the two
                // scales multiply instead of overwriting each other. The save record and the
                // Aimable therefore sit on the trunk, not on the returned root.
                var trunk = new SceneObject("Trunk", root);
                controllerId = ProvidersControllerId;
                // The variant scales all three axes: TreeType2 gives (0.92, 1.15, 0.92). The scale
                // goes to the model below the trunk, so the trunk's collider is the same size for
                // every variant.
                savable = AddProvider(trunk, planetId, prop, values, SavePathOf(planetName, prop.Kind, index), new Vector3(0.8f, 1f, 0.8f) * VariantScale(prop.PropId));
                root.AddComponent(new GrowWithScale());
                root.AddComponent(new GrowableObject { radiusOffset = GrowRadiusOffset });
                break;
            }
            // The guard holds for all four kinds, not just the last one named.
            case PropKinds.Rock or PropKinds.IronDeposit or PropKinds.CobaltDeposit or PropKinds.SiliconDeposit when values is not null:
                root = new SceneObject(name);
                controllerId = ProvidersControllerId;
                // The provider sits on the root itself, since these kinds get no growth component
                // that would scale it.
                savable = AddProvider(root, planetId, prop, values, SavePathOf(planetName, prop.Kind, index), ModelScaleOf(prop.Kind));
                break;
            case PropKinds.Plant:
                root = new SceneObject(name);
                root.AddComponent(Model(prop, planetId));
                root.AddComponent(new GrowWithScale());
                root.AddComponent(new GrowableObject { radiusOffset = GrowRadiusOffset });
                break;
            // Also catches unknown kinds, which then show the fallback mesh and colour.
            default:
                // Decorative buildings, and any kind this planet has no values for, stand as scenery.
                root = new SceneObject(name);
                root.AddComponent(Model(prop, planetId));
                if (prop.Kind == PropKinds.DecoBuilding)
                {
                    // The obstacle and the solid cylinder take the same radius, so that
                    // pathfinding and collision agree on where the building ends. Other scenery
                    // gets neither.
                    root.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Radius = FootprintOf(prop.Kind, prop.PropId) });
                    SolidBody.AddCylinder(root, Vector3.Zero, FootprintOf(prop.Kind, prop.PropId));
                }
                break;
        }

        // The type comes from the layout line, not from TypeOf, and PlanetProps picks the holder
        // by that same value.
        root.AddComponent(new PlanetProp { propId = prop.PropId, radius = FootprintOf(prop.Kind, prop.PropId), propType = prop.PropType });
        // Position and rotation are written as local values while the prop has no parent; the
        // caller then puts it under a holder with SetParent(..., false).
        root.Transform.LocalPosition = prop.Position;
        root.Transform.LocalRotation = MathX.YawRotation(prop.Yaw);
        // Savable and controller id are either both set or both null.
        return (root, savable, controllerId);
    }

    /// <summary>
    /// A placed bubble drifts its model, not itself: hundreds of them then never move a collider, so the physics
    /// grid stays still while they float. The collider keeps the place the bubble was laid out at.
    /// </summary>
    private static void DriftModelOnly(SceneObject bubble)
    {
        // All three parts are looked up before anything changes, so a bubble missing one of them
        // stays exactly as it was built. The Collectable is pointed at the new animation at the
        // end because the one it came with is destroyed.
        var collectable = bubble.GetComponent<Collectable>();
        var drift = bubble.GetComponent<OxygenFlotingInAirAnimation>();
        var model = bubble.FindChild("Model");
        if (collectable is null || drift is null || model is null) return;
        Component.Destroy(drift);
        var modelDrift = model.AddComponent<OxygenFlotingInAirAnimation>();
        modelDrift.onlyShows = true;
        collectable.idleAnimation = modelDrift;
    }

    /// <summary>
    /// Makes obj breakable: the trunk for a tree, the root for the other kinds. The model is a
    /// child with its own scale, and its transform is what the provider receives, so scaling it
    /// leaves the collider on obj alone. The planet id serves only to choose the model's colour.
    /// </summary>
    private static SavableObject AddProvider(SceneObject obj, int planetId, PlacedProp prop, ProviderValues values, string savePath, Vector3 modelScale)
    {
        // Set on the object that holds the collider and the Aimable; the model child is not given
        // this layer here.
        obj.Layer = Layers.Resource;
        var model = new SceneObject("Model", obj);
        model.Transform.LocalScale = modelScale;
        model.AddComponent(Model(prop, planetId));

        // The cylinder is centred at half its height, so it stands on the ground from 0 to 2.4.
        // The spheres are centred at 0.4 and reach below the ground: a rock's spans -0.2 to 1, a
        // deposit's -0.5 to 1.3.
        if (prop.Kind == PropKinds.Tree) obj.AddComponent(new CylinderCollider { Radius = 0.35f, Height = 2.4f, Center = new Vector3(0f, 1.2f, 0f) });
        else obj.AddComponent(new SphereCollider { Radius = prop.Kind == PropKinds.Rock ? 0.6f : 0.9f, Center = new Vector3(0f, 0.4f, 0f) });

        obj.AddComponent(new Aimable { Range = values.Range });
        // The spawn and collect behaviours are added first because the provider below is handed
        // references to them.
        var spawn = obj.AddComponent(new ExplodeResourceProviderSB());
        var collect = obj.AddComponent(new CollectImmediatelyResourceProviderCB { delay = HandOverDelay });
        var savable = obj.AddComponent(Savable(savePath, ProvidersControllerId));
        obj.AddComponent(new BreakableResourceProvider
        {
            strength = values.Strength,
            resourceType = values.Resource,
            resourceAmount = values.Amount,
            regenDuration = values.RegenDuration,
            hitParticleColor = SparkColorOf(prop.Kind),
            spawnBehaviour = spawn,
            collectBehaviour = collect,
            resourceProviderModel = model.Transform,
        });
        return savable;
    }

    /// <summary>
    /// The guid depends on the path alone, so rebuilding the same layout finds the same records.
    /// Two props with the same path would share a guid; planet name, folder, kind and index
    /// together keep the paths apart. Renaming a planet changes all of its paths.
    /// </summary>
    private static SavableObject Savable(string path, string controllerId) => new()
    {
        objectSaveData = new ObjectSaveData { guid = StableGuid.FromPath(path), savableObjectsControllerId = controllerId },
    };

    /// <summary>
    /// Makes a new Material for each renderer, so tinting one prop later does not recolour the
    /// others.
    /// </summary>
    private static MeshRenderer Model(PlacedProp prop, int planetId) => new()
    {
        Mesh = PropMeshes.Of(prop.Kind),
        MeshSeed = prop.MeshSeed,
        Material = new Material { Color = ColorOf(planetId, prop.Kind) },
    };

    /// <summary>
    /// Part of the save path, as in "rocks/rock-07" below the planet's name, so renaming a folder
    /// of a saved kind changes its guids.
    /// </summary>
    private static string FolderOf(string kind) => kind switch
    {
        PropKinds.Oxygen => "oxygen",
        PropKinds.Rock => "rocks",
        PropKinds.IronDeposit => "iron-deposits",
        PropKinds.CobaltDeposit => "cobalt-deposits",
        PropKinds.SiliconDeposit => "silicon-deposits",
        PropKinds.Tree => "trees",
        PropKinds.Plant => "plants",
        _ => "buildings",
    };

    /// <summary>
    /// Covers rocks and deposits; trees work out their scale in Build. It shapes the model only, so
    /// the sphere collider has to be adjusted separately.
    /// </summary>
    private static Vector3 ModelScaleOf(string kind) => kind switch
    {
        PropKinds.Rock => new Vector3(0.9f, 0.7f, 0.9f),
        _ => new Vector3(1.2f, 1f, 1.2f),
    };

    /// <summary>
    /// TreeType3 takes the last arm, which makes its model (0.72, 0.9, 0.72).
    /// </summary>
    private static float VariantScale(PlanetPropId id) => id switch
    {
        PlanetPropId.TreeType1 => 1f,
        PlanetPropId.TreeType2 => 1.15f,
        _ => 0.9f,
    };

    /// <summary>
    /// The spark's template sets no StartColor because one template serves every kind; the provider
    /// holds the colour instead. Rocks take the last arm.
    /// </summary>
    private static Color SparkColorOf(string kind) => kind switch
    {
        PropKinds.Tree => new Color(0.55f, 0.85f, 0.3f),
        PropKinds.IronDeposit => new Color(1f, 0.55f, 0.3f),
        PropKinds.CobaltDeposit => new Color(0.35f, 0.55f, 1f),
        PropKinds.SiliconDeposit => new Color(0.8f, 0.6f, 1f),
        _ => new Color(1f, 0.8f, 0.5f),
    };

    /// <summary>
    /// The first matching arm wins, so the arms for one planet must stand before the ones that
    /// accept any planet. A rock on GlaciaId gets its own grey, while an iron deposit there has no
    /// arm of its own and takes the shared colour.
    /// </summary>
    private static Color ColorOf(int planetId, string kind) => (planetId, kind) switch
    {
        (PlanetContent.GlaciaId, PropKinds.Rock) => new Color(0.6f, 0.66f, 0.72f),
        (PlanetContent.GlaciaId, PropKinds.Tree) => new Color(0.3f, 0.6f, 0.55f),
        (PlanetContent.GlaciaId, PropKinds.Plant) => new Color(0.5f, 0.8f, 0.75f),
        (PlanetContent.GlaciaId, PropKinds.DecoBuilding) => new Color(0.85f, 0.9f, 0.95f),
        (_, PropKinds.Rock) => new Color(0.45f, 0.36f, 0.32f),
        (_, PropKinds.IronDeposit) => new Color(0.62f, 0.34f, 0.22f),
        (_, PropKinds.CobaltDeposit) => new Color(0.22f, 0.38f, 0.88f),
        (_, PropKinds.SiliconDeposit) => new Color(0.6f, 0.52f, 0.78f),
        (_, PropKinds.Tree) => new Color(0.3f, 0.55f, 0.25f),
        (_, PropKinds.Plant) => new Color(0.55f, 0.7f, 0.3f),
        _ => new Color(0.75f, 0.7f, 0.62f),
    };

    /// <summary>
    /// The shares are percentages, one per zone. An empty list turns zone distribution off, but
    /// null would throw at shares.Count.
    /// </summary>
    private static T Data<T>(int planetId, PlanetPropType type, float offsetFromGround, int total, List<int> shares, (string Kind, PlanetPropId[] Variants) templates)
        where T : PropGenerationData, new()
    {
        var data = new T
        {
            planetPropType = type,
            offsetFromGround = offsetFromGround,
            totalAmount = total,
            useZoneDistribution = shares.Count > 0,
            zoneDistributionPercentages = shares,
        };
        // Adds factories only: PropTemplate wraps Build in a lambda, so no scene object is made
        // until a template is used.
        foreach (var variant in templates.Variants) data.propTemplates.Add(PropTemplate(planetId, templates.Kind, variant));
        return data;
    }

    /// <summary>A creature spawn point on the ring of <paramref name="radius"/> at <paramref name="degrees"/> (x = sin, z = cos).</summary>
    private static ReservedArea SpawnPoint(float radius, float degrees)
    {
        // Rounded, so the layout never depends on the last bits of a sine.
        var a = degrees * Math.PI / 180.0;
        // Angles start at +z and turn towards +x: radius 32 at 60 degrees gives (27.71, 16). At
        // 180 degrees the tiny remainder of the sine rounds away and x is 0.
        var x = (float)Math.Round(Math.Sin(a) * radius, 2);
        var z = (float)Math.Round(Math.Cos(a) * radius, 2);
        return new ReservedArea(new Vector2(x, z), 1.5f);
    }
}
