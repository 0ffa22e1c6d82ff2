using System.Numerics;
using Domeworks.Engine;

/// <summary>The villages <see cref="VillageContent.AddTo"/> placed on a planet, for the planet and tests to reach.</summary>
public sealed record PlanetVillages(
    PlanetPopulationController2 Population,
    IReadOnlyList<PlanetVillage> Villages,
    IReadOnlyList<UnlockArea> HouseUnlockAreas,
    IReadOnlyList<RoadAppearConditionChecker> Roads,
    SavableObjectsController SavableObjectsController);

/// <summary>
/// The villages of each planet as agreed in the design data: on Ember four houses facing the dome, their
/// unlock areas 2.5 in front of them, the money stack at (0, 9) and the road from (0, 6) into the village; on
/// Glacia village A (three houses, stack at (0, 11)) and village B (three houses round its stack at
/// (19, −8)). Every house climbs the same three levels. Also the citizens' templates and the game-wide
/// population and civilization services.
/// </summary>
public static class VillageContent
{
    public const string SavableObjectsControllerId = "Village";

    /// <summary>Where the house's front wall stands, in its own frame (it faces +Z).</summary>
    public const float HouseFrontZ = 1f;

    /// <summary>Distance from a house's middle to the middle of its unlock area (and its own area afterwards).</summary>
    public const float AreaDistance = 2.5f;

    /// <summary>The doorstep, in front of the door.</summary>
    public const float EntranceZ = HouseFrontZ + 0.8f;

    /// <summary>Resting citizens stand in the doorway, just inside.</summary>
    public const float InsideZ = HouseFrontZ - 0.25f;

    public const float DoorLeafWidth = 0.5f;
    public const float DoorMovePosX = 0.66f;
    public const float DoorScaleX = 0.3f;
    public const float DoorDuration = 0.4f;

    public const float RoadWidth = 1.3f;
    public const float RoadHeight = 0.025f;
    public const float PlazaRadius = 2f;

    public const int Planet1StackCapacity = 300;
    public const int Planet2StackCapacity = 400;

    private static readonly Color DoorColor = Color.FromHex("#7a4b2a");
    private static readonly Color RoadColor = Color.FromHex("#57524e");
    private static readonly Color PalletColor = Color.FromHex("#b48a56");
    private static readonly Color SignColor = Color.FromHex("#8a6a44");

    private static readonly Color[] EmberWalls = [Color.FromHex("#efdcbc"), Color.FromHex("#d6e6cf"), Color.FromHex("#f0c9b4"), Color.FromHex("#d5dbef")];
    private static readonly Color[] GlaciaWalls = [Color.FromHex("#e3eef6"), Color.FromHex("#f2e6d0"), Color.FromHex("#d9e8e0")];

    /// <summary>The clothes of the citizen templates, one template each.</summary>
    public static readonly Color[] CitizenColors =
        [Color.FromHex("#e25b45"), Color.FromHex("#3f8fd8"), Color.FromHex("#f2c230"), Color.FromHex("#8e5cc4")];

    /// <summary>The house levels shared by both planets: (cost to the next level, rooms).</summary>
    public static List<HouseUpgradeDataEntry> HouseLevels() =>
    [
        new HouseUpgradeDataEntry(120, 2),
        new HouseUpgradeDataEntry(300, 4),
        new HouseUpgradeDataEntry(0, 6),
    ];

    /// <summary>One house: where it stands, the point its front turns to, and what its unlock area asks.</summary>
    public sealed record HousePlan(Vector3 Position, Vector3 FacingTarget, AreaRequirement[] Requirements);

    /// <summary>One village: its houses, the middle of its money stack and where its road comes from.</summary>
    public sealed record VillagePlan(string Name, Vector3 StackCenter, int StackCapacity, Vector3 RoadStart, HousePlan[] Houses, Color[] Walls);

    public sealed record Layout(VillagePlan[] Villages, float ResourceGatherFrequency, Vector3 PopulationLabelPosition);

    public static Layout LayoutOf(int planetId)
    {
        if (planetId == PlanetContent.GlaciaId)
        {
            var a = new VillagePlan("VillageA", new(0f, 0f, 11f), Planet2StackCapacity, new(0f, 0f, 8f),
            [
                new(new(-5f, 0f, 13f), Vector3.Zero, [Req(ResourceType.Money, 150)]),
                new(new(5f, 0f, 13f), Vector3.Zero, [Req(ResourceType.Money, 300), Req(ResourceType.Cobalt, 30)]),
                new(new(0f, 0f, 19f), Vector3.Zero, [Req(ResourceType.Money, 500), Req(ResourceType.Carbon, 40)]),
            ], GlaciaWalls);
            var bStack = new Vector3(19f, 0f, -8f);
            var b = new VillagePlan("VillageB", bStack, Planet2StackCapacity, new(7.5f, 0f, -3f),
            [
                new(new(16f, 0f, -12f), bStack, [Req(ResourceType.Money, 700), Req(ResourceType.Silicon, 40)]),
                new(new(22f, 0f, -12f), bStack, [Req(ResourceType.Money, 950), Req(ResourceType.Cobalt, 50)]),
                new(new(19f, 0f, -18f), bStack, [Req(ResourceType.Money, 1250), Req(ResourceType.Silicon, 50), Req(ResourceType.Iron, 40)]),
            ], GlaciaWalls);
            return new Layout([a, b], 0.06f, new(2.3f, 0f, 7.4f));
        }

        var village = new VillagePlan("Village", new(0f, 0f, 9f), Planet1StackCapacity, new(0f, 0f, 6f),
        [
            new(new(-4.5f, 0f, 10.5f), Vector3.Zero, [Req(ResourceType.Money, 60)]),
            new(new(4.5f, 0f, 10.5f), Vector3.Zero, [Req(ResourceType.Money, 120), Req(ResourceType.Carbon, 15)]),
            new(new(-5f, 0f, 16.5f), Vector3.Zero, [Req(ResourceType.Money, 240), Req(ResourceType.Iron, 30)]),
            new(new(5f, 0f, 16.5f), Vector3.Zero, [Req(ResourceType.Money, 400), Req(ResourceType.Carbon, 40), Req(ResourceType.Iron, 30)]),
        ], EmberWalls);
        return new Layout([village], 0.1f, new(2.3f, 0f, 5.4f));
    }

    /// <summary>The game-wide house levels and civilization clock, added to the game scene.</summary>
    public static void AddServices(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var population = new SceneObject("PopulationDataManager");
        population.AddComponent(new PopulationDataManager { houseUpgradeDataEntries = HouseLevels() });
        world.Add(population);

        var civilization = new SceneObject("PlanetCivilizationController");
        civilization.AddComponent<PlanetCivilizationController>();
        world.Add(civilization);
    }

    /// <summary>A citizen per clothes colour.</summary>
    public static List<Template> CitizenTemplates()
    {
        var templates = new List<Template>(CitizenColors.Length);
        for (var i = 0; i < CitizenColors.Length; i++)
        {
            var color = CitizenColors[i];
            templates.Add(new Template("Citizen" + i, () => BuildCitizen(color)));
        }

        return templates;
    }

    public static SceneObject BuildCitizen(Color clothes) => CitizenContent.BuildCitizen(clothes);

    /// <summary>
    /// Adds the planet's villages (houses inactive until their areas are paid), their areas, stacks and roads,
    /// the population counter and its label to a planet template that is still being built. Their records go
    /// through a controller of their own, routed by <paramref name="holder"/> (else the root's holder).
    /// </summary>
    public static PlanetVillages AddTo(SceneObject planetRoot, int planetId, SavableObjectsControllersHolder? holder = null)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        var layout = LayoutOf(planetId);
        var container = new SceneObject("Villages", planetRoot);
        var villages = new List<PlanetVillage>(layout.Villages.Length);
        var areas = new List<UnlockArea>();
        var roads = new List<RoadAppearConditionChecker>();
        foreach (var plan in layout.Villages)
        {
            villages.Add(BuildVillage(container, plan, layout.ResourceGatherFrequency, areas, out var road));
            roads.Add(road);
        }

        BuildPopulationLabel(container, layout.PopulationLabelPosition);

        var areasController = planetRoot.GetComponentInChildren<UnlockAreasController>(includeInactive: true);
        if (areasController is not null)
        {
            foreach (var area in areas) areasController.unlockAreaEntries.Add(new UnlockAreaIdUnlockAreaEntry(area.AreaId, area.SceneObject));
        }

        var population = planetRoot.AddComponent(new PlanetPopulationController2 { villages = villages, citizenTemplates = CitizenTemplates() });

        var savables = container.AddComponent(new SavableObjectsController { savableObjectsControllerId = SavableObjectsControllerId });
        savables.SetPrePlacedSavableObjectsAndSetGuid();
        holder ??= planetRoot.GetComponent<SavableObjectsControllersHolder>() ?? planetRoot.AddComponent<SavableObjectsControllersHolder>();
        holder.savableObjectsControllers.Add(savables);
        return new PlanetVillages(population, villages, areas, roads, savables);
    }

    private static PlanetVillage BuildVillage(SceneObject container, VillagePlan plan, float gatherFrequency, List<UnlockArea> areas,
        out RoadAppearConditionChecker road)
    {
        var obj = new SceneObject(plan.Name, container);
        obj.AddComponent<SavableObject>().SetSavableControllerId(SavableObjectsControllerId);

        var houses = new SceneObject("Houses", obj);
        var houseAreas = new SceneObject("HouseUnlockAreas", obj);
        var entrances = new List<Vector3>(plan.Houses.Length);
        for (var i = 0; i < plan.Houses.Length; i++)
        {
            var house = plan.Houses[i];
            var front = FrontOf(house);
            var built = BuildHouse(houses, "House" + (i + 1), house.Position, front, plan.Walls[i % plan.Walls.Length]);
            entrances.Add(house.Position + front * EntranceZ);
            var area = BuildingsContent.BuildUnlockArea(houseAreas, "HouseUnlockArea" + (i + 1), house.Position + front * AreaDistance,
                UnlockAreaId.CitizenHouseUnlockArea, built.SceneObject, gatherFrequency, house.Requirements);
            // The village's records (its areas' included) go through the village's own controller.
            area.GetComponent<SavableObject>()!.SetSavableControllerId(SavableObjectsControllerId);
            areas.Add(area);
        }

        BuildMoneyStack(obj, plan);
        var village = obj.AddComponent<PlanetVillage>();
        road = BuildRoads(obj, plan, entrances, village);
        return village;
    }

    private static Vector3 FrontOf(HousePlan house)
    {
        var toward = MathX.Flat(house.FacingTarget - house.Position);
        return toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : Vector3.UnitZ;
    }

    private static CitizenHouse BuildHouse(SceneObject parent, string name, Vector3 position, Vector3 front, Color wall)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = MathX.LookRotation(front, Vector3.UnitY);

        var models = new List<SceneObject>(3);
        for (var level = 1; level <= 3; level++)
        {
            var model = new SceneObject("Level" + level, obj);
            model.AddComponent(new MeshRenderer { Mesh = VillageMeshes.HouseOf(level), Material = new Material { Color = wall } });
            // Each level's model carves its own ground, so only the one shown is walked around.
            var (halfWidth, depth) = FootprintOf(level);
            model.AddComponent(new NavObstacle { Center = new Vector3(0f, 0f, HouseFrontZ - depth * 0.5f), Size = new Vector3(halfWidth * 2f, 1f, depth) });
            SolidBody.AddBox(model, new Vector3(0f, 0f, HouseFrontZ - depth * 0.5f), new Vector3(halfWidth * 2f, 1f, depth));
            if (level == 3) model.AddComponent(new NavObstacle { Shape = NavObstacleShape.Circle, Center = TowerCenter, Radius = TowerRadius });
            // The tower is not solid: on the first planet it stands on the next house's area, which must stay reachable.
            model.SetActive(level == 1);
            models.Add(model);
        }

        var left = Door(obj, "LeftDoor", -DoorLeafWidth * 0.5f);
        var right = Door(obj, "RightDoor", DoorLeafWidth * 0.5f);

        var entrance = new SceneObject("EntrancePoint", obj);
        entrance.Transform.LocalPosition = new Vector3(0f, 0f, EntranceZ);
        var inside = new SceneObject("InsidePoint", obj);
        inside.Transform.LocalPosition = new Vector3(0f, 0f, InsideZ);

        var count = new SceneObject("CitizenCount", obj);
        count.Transform.LocalPosition = new Vector3(0f, 2.5f, HouseFrontZ + 0.4f);
        var countText = count.AddComponent(new Label { Size = 0.5f, Color = Color.White, Icon = "upgrade/DomePopulation" });
        var indicator = count.AddComponent(new ResourceIndicator { resourceAmountText = countText });

        var button = new SceneObject("OpenPanelIndicator", obj);
        button.Transform.LocalPosition = new Vector3(0f, 3.4f, HouseFrontZ + 0.4f);
        var icon = button.AddComponent(new Label { Size = 0.9f, Color = Color.White, Icon = HouseUpgradePanelUi.HouseIconKey });
        button.AddComponent(new OpenPanelIndicator { worldIcon = icon });

        var areaObject = new SceneObject("InteractionArea", obj);
        areaObject.Transform.LocalPosition = new Vector3(0f, 0f, AreaDistance);
        var size = BuildingsContent.BuildingAreaSize;
        areaObject.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f) });
        var area = areaObject.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player });

        obj.AddComponent<SavableObject>().SetSavableControllerId(SavableObjectsControllerId);
        obj.AddComponent(new CitizenHouseUpgradeController { interactionArea = area });
        obj.AddComponent(new CitizenHouseDoorController
        {
            leftDoor = left,
            rightDoor = right,
            movePosX = DoorMovePosX,
            scaleX = DoorScaleX,
            duration = DoorDuration,
        });
        return obj.AddComponent(new CitizenHouse
        {
            houseModels = models,
            resourceIndicator = indicator,
            houseEntrancePoint = entrance.Transform,
            houseInsidePoint = inside.Transform,
        });
    }

    // The walls on the ground at each level (half the width, the depth back from the front wall) and the top
    // level's tower, as the models stand; the doorstep in front of the wall stays walkable.
    private static (float HalfWidth, float Depth) FootprintOf(int level) => level switch
    {
        1 => (1.35f, 2.2f),
        2 => (1.65f, 3f),
        _ => (2f, 3.8f),
    };

    private static readonly Vector3 TowerCenter = new(-1.7f, 0f, HouseFrontZ - 3.4f);
    private const float TowerRadius = 0.85f;

    private static Transform Door(SceneObject house, string name, float x)
    {
        var door = new SceneObject(name, house);
        door.Transform.LocalPosition = new Vector3(x, 0f, HouseFrontZ + 0.03f);
        door.AddComponent(new MeshRenderer { Mesh = VillageMeshes.Door, Material = new Material { Color = DoorColor } });
        return door.Transform;
    }

    /// <summary>The stack with its middle at the design position, on a pallet that shows once a house stands.</summary>
    private static void BuildMoneyStack(SceneObject village, VillagePlan plan)
    {
        var stack = ItemTemplates.BuildMoneyStack("MoneyStack", plan.StackCapacity);
        stack.Transform.SetParent(village.Transform, worldPositionStays: false);
        var middle = StackMiddle(stack.GetComponent<CollectableStack>()!);
        stack.Transform.LocalPosition = plan.StackCenter - middle + new Vector3(0f, PalletTop, 0f);

        var pallet = new SceneObject("Pallet", stack);
        pallet.Transform.LocalPosition = new Vector3(middle.X, -PalletTop, middle.Z);
        pallet.AddComponent(new MeshRenderer { Mesh = VillageMeshes.Pallet, Material = new Material { Color = PalletColor } });
        stack.AddComponent(new VillageMoneyStackController { moneyStack = stack.GetComponent<CollectableStack>(), bg = pallet });
    }

    /// <summary>How high the pallet lifts the bills.</summary>
    private const float PalletTop = 0.1f;

    /// <summary>The middle of one full layer of the stack, in its own frame.</summary>
    private static Vector3 StackMiddle(CollectableStack stack)
    {
        var width = Math.Max(1, stack.GetDimensionLimit(TorvinStack.StackDimension.Width));
        var depth = Math.Max(1, stack.GetDimensionLimit(TorvinStack.StackDimension.Depth));
        var far = stack.StepOf(TorvinStack.StackDimension.Width) * (width - 1) + stack.StepOf(TorvinStack.StackDimension.Depth) * (depth - 1);
        return new Vector3(far.X * 0.5f, 0f, far.Z * 0.5f);
    }

    /// <summary>
    /// The village's roads, hidden until every house stands: from where the road comes in to the stack's
    /// square, and from the square to each doorstep.
    /// </summary>
    private static RoadAppearConditionChecker BuildRoads(SceneObject village, VillagePlan plan, List<Vector3> entrances, PlanetVillage owner)
    {
        var obj = new SceneObject("Roads", village);
        var square = plan.StackCenter;
        Plaza(obj, "Square", square, PlazaRadius);
        RoadPiece(obj, "Entry", plan.RoadStart, square);
        for (var i = 0; i < entrances.Count; i++)
        {
            RoadPiece(obj, "ToHouse" + (i + 1), square, entrances[i]);
            Plaza(obj, "Doorstep" + (i + 1), entrances[i], RoadWidth * 0.5f);
        }

        var checker = obj.AddComponent(new RoadAppearConditionChecker { villages = [owner] });
        obj.AddComponent<AppearableObject>();
        return checker;
    }

    private static void RoadPiece(SceneObject roads, string name, Vector3 from, Vector3 to)
    {
        var along = MathX.Flat(to - from);
        var length = along.Length();
        if (length < 1e-3f) return;
        var piece = new SceneObject(name, roads);
        piece.Transform.LocalPosition = (from + to) * 0.5f + new Vector3(0f, RoadHeight, 0f);
        piece.Transform.LocalRotation = MathX.LookRotation(along / length, Vector3.UnitY);
        piece.Transform.LocalScale = new Vector3(RoadWidth, 1f, length);
        piece.AddComponent(new MeshRenderer { Mesh = VillageMeshes.Road, Material = new Material { Color = RoadColor } });
        piece.AddComponent<Road>();
    }

    private static void Plaza(SceneObject roads, string name, Vector3 center, float radius)
    {
        var piece = new SceneObject(name, roads);
        piece.Transform.LocalPosition = center + new Vector3(0f, RoadHeight * 1.2f, 0f);
        piece.Transform.LocalScale = new Vector3(radius, 1f, radius);
        piece.AddComponent(new MeshRenderer { Mesh = VillageMeshes.Plaza, Material = new Material { Color = RoadColor } });
        piece.AddComponent<Road>();
    }

    private static void BuildPopulationLabel(SceneObject container, Vector3 position)
    {
        var obj = new SceneObject("PopulationLabel", container);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = VillageMeshes.SignPost, Material = new Material { Color = SignColor } });
        var text = new SceneObject("Text", obj);
        text.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        var label = text.AddComponent(new Label { Size = 0.7f, Color = Color.White, Icon = "upgrade/DomePopulation" });
        obj.AddComponent(new PopulationIndicator { populationAmountText = label });
    }

    private static AreaRequirement Req(ResourceType type, int price) => new(type, price);
}
