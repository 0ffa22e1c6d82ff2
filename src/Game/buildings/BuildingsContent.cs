using System.Numerics;
using Domeworks.Engine;

/// <summary>The parts <see cref="BuildingsContent.AddTo"/> placed on a planet, for the planet to reference.</summary>
public sealed record PlanetBuildings(
    BuildingsController BuildingsController,
    UnlockAreasController UnlockAreasController,
    SavableObjectsController SavableObjectsController,
    ResourceSellBuilding SellBuilding,
    UpgradeBuilding UpgradeBuilding,
    UnlockArea SellUnlockArea,
    UnlockArea UpgradeUnlockArea);

/// <summary>
/// The sell and upgrade buildings of each planet with the unlock areas that guard them, as agreed in the
/// design data: on Ember the sell building at (4.5, −3) with its area at (4, −2.5) for 10 Iron and the
/// upgrade building at (−4.5, −3) with its area at (−4, −2.5) for 40 Money; on Glacia the areas at (±5, −3)
/// for 30 Iron and 200 Money. Areas pay a tick every 0.1 s (0.06 s on Glacia) and unlock 0.5 s after the
/// last payment.
/// </summary>
public static class BuildingsContent
{
    public const string SavableObjectsControllerId = "UnlockAreas";

    public const float DelayBeforeUnlock = 0.5f;
    public const float OffsetBetweenArea = 1.4f;
    public const float DelayBeforeUpgradeUI = 0.5f;

    /// <summary>Signs per area: enough for the longest requirement list of any area.</summary>
    public const int SignCount = 3;

    public static readonly Vector3 ColliderStart = new(2.2f, 2f, 1f);
    public static readonly Vector3 ColliderIncrease = new(0f, 0f, OffsetBetweenArea);
    public static readonly Vector3 BackgroundStart = new(2.2f, 1f, 1f);
    public static readonly Vector3 BackgroundIncrease = new(0f, 0f, OffsetBetweenArea);

    /// <summary>The building's own area, in front of it where its unlock area was.</summary>
    public static readonly Vector3 BuildingAreaSize = new(1.8f, 2f, 1.8f);

    // The bodies on the ground, as their models stand.
    private static readonly Vector3 SellBodyCenter = Vector3.Zero;
    private static readonly Vector2 SellBodyHalfSize = new(0.76f, 0.66f);
    private static readonly Vector3 UpgradeBodyCenter = new(0f, 0f, -0.1f);
    private static readonly Vector2 UpgradeBodyHalfSize = new(0.9f, 0.8f);

    private static readonly Color GroundMarkColor = new(1f, 1f, 1f, 0.35f);
    private static readonly Color SellColor = Color.FromHex("#d9a441");
    private static readonly Color LidColor = Color.FromHex("#8d6a2c");
    private static readonly Color UpgradeColor = Color.FromHex("#4f8fd6");
    private static readonly Color FillRingColor = new(0.4f, 0.95f, 0.5f, 0.9f);

    /// <summary>Design values of one planet's two buildings.</summary>
    public sealed record Layout(
        Vector3 SellBuildingPosition,
        Vector3 SellAreaPosition,
        int SellIron,
        Vector3 UpgradeBuildingPosition,
        Vector3 UpgradeAreaPosition,
        int UpgradeMoney,
        float ResourceGatherFrequency);

    public static Layout LayoutOf(int planetId) => planetId == PlanetContent.GlaciaId
        ? new Layout(new(5.5f, 0f, -3.5f), new(5f, 0f, -3f), 30, new(-5.5f, 0f, -3.5f), new(-5f, 0f, -3f), 200, 0.06f)
        : new Layout(new(4.5f, 0f, -3f), new(4f, 0f, -2.5f), 10, new(-4.5f, 0f, -3f), new(-4f, 0f, -2.5f), 40, 0.1f);

    /// <summary>
    /// Adds the buildings (inactive until unlocked) and their unlock areas to a planet template that is still
    /// being built. The areas' records go through a controller of their own, routed by the planet's
    /// <see cref="SavableObjectsControllersHolder"/>: <paramref name="holder"/> when given, else the one on the
    /// root, else a new one on the root. A planet holds one holder only (a second destroys its own object).
    /// </summary>
    public static PlanetBuildings AddTo(SceneObject planetRoot, int planetId, SavableObjectsControllersHolder? holder = null)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        var layout = LayoutOf(planetId);

        var buildingsObject = new SceneObject("Buildings", planetRoot);
        var buildings = buildingsObject.AddComponent<BuildingsController>();
        var sell = BuildSellBuilding(buildingsObject, layout.SellBuildingPosition, layout.SellAreaPosition);
        var upgrade = BuildUpgradeBuilding(buildingsObject, layout.UpgradeBuildingPosition, layout.UpgradeAreaPosition);
        buildings.allBuildings.Add(sell);
        buildings.allBuildings.Add(upgrade);

        var areasObject = new SceneObject("UnlockAreas", planetRoot);
        var areas = areasObject.AddComponent<UnlockAreasController>();
        var sellArea = BuildUnlockArea(areasObject, "SellUnlockArea", layout.SellAreaPosition, UnlockAreaId.ResourceSellBuildingUnlockArea,
            sell.SceneObject, layout.ResourceGatherFrequency, new AreaRequirement(ResourceType.Iron, layout.SellIron));
        var upgradeArea = BuildUnlockArea(areasObject, "UpgradeUnlockArea", layout.UpgradeAreaPosition, UnlockAreaId.UpgradeBuildingUnlockArea,
            upgrade.SceneObject, layout.ResourceGatherFrequency, new AreaRequirement(ResourceType.Money, layout.UpgradeMoney));
        areas.unlockAreaEntries.Add(new UnlockAreaIdUnlockAreaEntry(sellArea.AreaId, sellArea.SceneObject));
        areas.unlockAreaEntries.Add(new UnlockAreaIdUnlockAreaEntry(upgradeArea.AreaId, upgradeArea.SceneObject));

        var savables = areasObject.AddComponent(new SavableObjectsController { savableObjectsControllerId = SavableObjectsControllerId });
        savables.SetPrePlacedSavableObjectsAndSetGuid();
        holder ??= planetRoot.GetComponent<SavableObjectsControllersHolder>() ?? planetRoot.AddComponent<SavableObjectsControllersHolder>();
        holder.savableObjectsControllers.Add(savables);

        return new PlanetBuildings(buildings, areas, savables, sell, upgrade, sellArea, upgradeArea);
    }

    /// <summary>
    /// One unlock area at <paramref name="position"/> guarding <paramref name="unlockObject"/>, which is switched
    /// off here until the area unlocks it. Its record is routed to <see cref="SavableObjectsControllerId"/>.
    /// </summary>
    public static UnlockArea BuildUnlockArea(SceneObject parent, string name, Vector3 position, UnlockAreaId areaId, SceneObject? unlockObject,
        float resourceGatherFrequency, params AreaRequirement[] requirements)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent(new BoxCollider { IsTrigger = true, Size = ColliderStart, Center = new Vector3(0f, ColliderStart.Y * 0.5f, 0f) });
        var uiHolder = new SceneObject("UIHolder", obj);
        uiHolder.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var area = obj.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player, interactionAreaUIHolder = uiHolder.Transform });

        var ground = new SceneObject("GroundMark", obj);
        ground.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ground.Transform.LocalScale = BackgroundStart;
        ground.AddComponent(new MeshRenderer
        {
            Mesh = BuildingMeshes.GroundMark,
            Material = new Material(Shaders.Unlit) { Color = GroundMarkColor, Transparent = true },
        });
        obj.AddComponent(new ResizeUnlockArea
        {
            boxCollider = box,
            colliderStart = ColliderStart,
            colliderIncrease = ColliderIncrease,
            background = ground.Transform,
            backgroundStart = BackgroundStart,
            backgroundIncrease = BackgroundIncrease,
        });
        obj.AddComponent<SavableObject>().SetSavableControllerId(SavableObjectsControllerId);

        var signs = new SceneObject("Signs", obj);
        signs.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var points = new List<UnlockAreaResourcePoint>(SignCount);
        for (var i = 0; i < SignCount; i++) points.Add(BuildSign(signs, i));

        var list = new List<AreaRequirement>(requirements.Length);
        foreach (var r in requirements) list.Add(new AreaRequirement(r.resourceType, r.price) { isCompleted = r.isCompleted });

        unlockObject?.SetActive(false);
        return obj.AddComponent(new UnlockArea
        {
            resourcePoints = points,
            areaRequirements = list,
            offsetBetweenArea = OffsetBetweenArea,
            resourceGatherFrequency = resourceGatherFrequency,
            interactionArea = area,
            unlockObject = unlockObject,
            areaId = areaId,
            delayBeforeUnlock = DelayBeforeUnlock,
        });
    }

    private static UnlockAreaResourcePoint BuildSign(SceneObject signs, int index)
    {
        var sign = new SceneObject("Sign" + index, signs);
        // One label carries icon and amount, so the front end lays them side by side however wide the number.
        var label = sign.AddComponent(new Label { Size = 0.55f, Color = Color.White });
        return sign.AddComponent(new UnlockAreaResourcePoint { remainingAmountText = label, resourceTypeRenderer = label });
    }

    private static ResourceSellBuilding BuildSellBuilding(SceneObject parent, Vector3 position, Vector3 areaPosition)
    {
        var obj = new SceneObject("SellBuilding", parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = BuildingMeshes.Sell, Material = new Material { Color = SellColor } });

        // The lids sit on the rim and turn about their outer edges.
        var left = Lid(obj, "LeftCover", new Vector3(-0.7f, 0.9f, 0f));
        var right = Lid(obj, "RightCover", new Vector3(0.7f, 0.9f, 0f));
        var area = BuildingArea(obj, areaPosition - position, out var fill);
        CarveAroundArea(obj, SellBodyCenter, SellBodyHalfSize, areaPosition - position);

        var indicator = new SceneObject("ExchangeIndicator", obj);
        indicator.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var label = indicator.AddComponent(new Label { Icon = "resource/Money", Size = 0.7f, Color = Color.White });
        indicator.AddComponent(new ResourceExchangeTypeIndicator { resourceTypeRenderer = label });

        return obj.AddComponent(new ResourceSellBuilding { interactionArea = area, leftCover = left, rightCover = right, fillImage = fill });
    }

    private static UpgradeBuilding BuildUpgradeBuilding(SceneObject parent, Vector3 position, Vector3 areaPosition)
    {
        var obj = new SceneObject("UpgradeBuilding", parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = BuildingMeshes.Upgrade, Material = new Material { Color = UpgradeColor } });
        var area = BuildingArea(obj, areaPosition - position, out var fill);
        CarveAroundArea(obj, UpgradeBodyCenter, UpgradeBodyHalfSize, areaPosition - position);
        return obj.AddComponent(new UpgradeBuilding
        {
            interactionArea = area,
            unlockCollider = area.GetComponent<Collider>(),
            delayBeforeUpgradeUI = DelayBeforeUpgradeUI,
            fillImage = fill,
        });
    }

    /// <summary>
    /// Walkers go around the building's body, except the front quarter its own area reaches into (the areas
    /// overlap the bodies' front corners), which stays walkable so the area can be stood in.
    /// </summary>
    private static void CarveAroundArea(SceneObject building, Vector3 bodyCenter, Vector2 half, Vector3 areaOffset)
    {
        var sx = areaOffset.X < 0f ? -1f : 1f;
        var sz = areaOffset.Z < 0f ? -1f : 1f;
        var back = bodyCenter + new Vector3(0f, 0f, -sz * half.Y * 0.5f);
        var side = bodyCenter + new Vector3(-sx * half.X * 0.5f, 0f, sz * half.Y * 0.5f);
        building.AddComponent(new NavObstacle { Center = back, Size = new Vector3(half.X * 2f, 1f, half.Y) });
        building.AddComponent(new NavObstacle { Center = side, Size = new Vector3(half.X, 1f, half.Y) });
        // The astronaut is held by the same footprint, so it can still step into the area's corner.
        SolidBody.AddBox(building, back, new Vector3(half.X * 2f, 1f, half.Y));
        SolidBody.AddBox(building, side, new Vector3(half.X, 1f, half.Y));
    }

    private static Transform Lid(SceneObject building, string name, Vector3 localPosition)
    {
        var lid = new SceneObject(name, building);
        lid.Transform.LocalPosition = localPosition;
        lid.AddComponent(new MeshRenderer { Mesh = BuildingMeshes.SellLid, Material = new Material { Color = LidColor } });
        return lid.Transform;
    }

    private static InteractionArea BuildingArea(SceneObject building, Vector3 localPosition, out WorldFillImage fill)
    {
        var obj = new SceneObject("InteractionArea", building);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = BuildingAreaSize, Center = new Vector3(0f, BuildingAreaSize.Y * 0.5f, 0f) });
        var uiHolder = new SceneObject("UIHolder", obj);
        uiHolder.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var area = obj.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player, interactionAreaUIHolder = uiHolder.Transform });

        var ring = new SceneObject("FillRing", obj);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(BuildingAreaSize.X, 1f, BuildingAreaSize.Z);
        ring.AddComponent(new MeshRenderer
        {
            Mesh = BuildingMeshes.FillRing,
            Material = new Material(Shaders.Unlit) { Color = FillRingColor, Transparent = true },
        });
        fill = ring.AddComponent<WorldFillImage>();
        return area;
    }
}
