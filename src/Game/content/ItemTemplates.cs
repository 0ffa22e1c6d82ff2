using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;
using TorvinStack;

/// <summary>Mesh keys of the items and the bag, in one place; the front end builds a low-poly model for each.</summary>
public static class ItemMeshes
{
    public const string Oxygen = "item/oxygen";
    public const string Iron = "item/iron";
    public const string Cobalt = "item/cobalt";
    public const string Silicon = "item/silicon";
    public const string Carbon = "item/carbon";
    public const string Money = "item/money";
    public const string Bag = "item/bag";

    public static string Of(ResourceType type) => type switch
    {
        ResourceType.Oxygen => Oxygen,
        ResourceType.Iron => Iron,
        ResourceType.Cobalt => Cobalt,
        ResourceType.Silicon => Silicon,
        ResourceType.Carbon => Carbon,
        _ => Money,
    };
}

/// <summary>
/// The pooled items (one template per resource kind) and the floating amount text, with their design values:
/// oxygen and ores take bag space and are lifted by the unlimited-bag power-up, bills do neither; every item
/// credits one unit. Ores spin, oxygen drifts, bills lie still; ores and oxygen fly straight in, bills swing
/// back first.
/// </summary>
public static class ItemTemplates
{
    /// <summary>Physics layer of pick-up items; the magnet searches only this layer.</summary>
    public const int ItemLayer = Layers.Collectable;

    public const int IncreaseAmount = 1;
    public const float ColliderRadius = 0.35f;

    /// <summary>A bill's size, which is also the money stack's slot size.</summary>
    public static readonly Vector3 MoneyItemSize = new(0.45f, 0.06f, 0.25f);

    public const float FloatingTextMoveUpAmount = 1f;
    public const float FloatingTextDuration = 1f;

    public static int ItemLayerMask => Layers.CollectableMask;

    /// <summary>Templates of the pooled kinds built here, for <see cref="PoolDefinitions.AddTo"/>.</summary>
    public static Dictionary<Pools.Types, Template> PoolTemplates() => new()
    {
        [Pools.Types.Oxygen] = Item(ResourceType.Oxygen, Pools.Types.Oxygen),
        [Pools.Types.Iron] = Item(ResourceType.Iron, Pools.Types.Iron),
        [Pools.Types.Cobalt] = Item(ResourceType.Cobalt, Pools.Types.Cobalt),
        [Pools.Types.Silicon] = Item(ResourceType.Silicon, Pools.Types.Silicon),
        [Pools.Types.Carbon] = Item(ResourceType.Carbon, Pools.Types.Carbon),
        [Pools.Types.Money] = Item(ResourceType.Money, Pools.Types.Money),
        [Pools.Types.FloatingResourceText] = new Template("FloatingResourceText", BuildFloatingResourceText),
    };

    public static Template Item(ResourceType type, Pools.Types poolType) => new("item-" + type, () => BuildItem(type, poolType));

    /// <summary>
    /// One item of <paramref name="type"/> returning to <paramref name="poolType"/> (<see cref="Pools.Types.None"/>:
    /// destroyed when collected). Placed props pass <paramref name="activateOnStart"/> and add a
    /// <see cref="SavableObject"/> before the item enters the world, so a collected one stays collected.
    /// </summary>
    public static SceneObject BuildItem(ResourceType type, Pools.Types poolType, bool activateOnStart = false)
    {
        var bagBound = type != ResourceType.Money;
        var item = new SceneObject("Item" + type) { Layer = ItemLayer };
        var model = new SceneObject("Model", item);
        model.Transform.LocalScale = ModelScaleOf(type);
        model.AddComponent(new MeshRenderer { Mesh = ItemMeshes.Of(type), Material = MaterialOf(type) });

        item.AddComponent(new SphereCollider { Radius = ColliderRadius, IsTrigger = true });
        item.AddComponent(new KinematicBody { IsKinematic = true, UseGravity = type != ResourceType.Oxygen });

        CollectableIdleAnimation? idle = type switch
        {
            ResourceType.Oxygen => item.AddComponent<OxygenFlotingInAirAnimation>(),
            ResourceType.Money => null,
            _ => item.AddComponent<TurnAnimation>(),
        };

        item.AddComponent(new Collectable
        {
            resourceType = type,
            poolType = poolType,
            idleAnimation = idle,
            takesUpResourceBagSpace = bagBound,
            canAffectedByUnlimitedBagCapacityPowerUp = bagBound,
            activateOnStart = activateOnStart,
        });

        if (type == ResourceType.Money)
        {
            item.AddComponent<MoveBackAndMoveToCollectorCMB>();
            item.AddComponent(new StackItem { resourceType = type });
        }
        else
        {
            item.AddComponent<MoveToPositionCirculinearCMB>();
        }

        item.AddComponent(new IncreaseResourceAmountCA { resourceType = type, increaseAmount = IncreaseAmount });
        return item;
    }

    public static SceneObject BuildFloatingResourceText()
    {
        var root = new SceneObject("FloatingResourceText");
        var amount = new SceneObject("Amount", root).AddComponent(new Label { Size = 0.45f, Color = Color.White });
        var icon = new SceneObject("Icon", root).AddComponent(new Label { Size = 0.45f, Color = Color.White, Offset = new Vector3(-0.4f, 0f, 0f) });
        root.AddComponent(new FloatingResourceText
        {
            resourceAmountText = amount,
            resourceImageRenderer = icon,
            moveUpAmount = FloatingTextMoveUpAmount,
            animDuration = FloatingTextDuration,
        });
        return root;
    }

    /// <summary>
    /// A village money stack as the design places it: capacity 300 (planet 2: 400), five bills wide, four deep,
    /// growing upward without end, bills taken off every 0.1 s by whoever stands in the area around it.
    /// </summary>
    public static SceneObject BuildMoneyStack(string name = "MoneyStack", int capacity = MoneyStackCapacity)
    {
        var obj = new SceneObject(name);
        var stack = obj.AddComponent(new CollectableStack
        {
            dimensions =
            [
                new StackDimensionLimitEntry(StackDimension.Width, 5),
                new StackDimensionLimitEntry(StackDimension.Depth, 4),
                new StackDimensionLimitEntry(StackDimension.Height, 0),
            ],
            stackCapacity = capacity,
            space = MoneyStackSpace,
            itemSize = MoneyItemSize,
        });
        var areaObject = new SceneObject("InteractionArea", obj);
        areaObject.Transform.LocalPosition = new Vector3(-MoneyItemSize.X * 2f, 0f, MoneyItemSize.Z * 1.5f);
        areaObject.AddComponent(new CylinderCollider { Radius = MoneyStackAreaRadius, Height = 2f, Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
        var area = areaObject.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player });
        obj.AddComponent(new StackCollectionController
        {
            interactionArea = area,
            collectableStack = stack,
            collectionFrequency = MoneyStackCollectionFrequency,
        });
        obj.AddComponent<MoneyStackCreator>();
        return obj;
    }

    public const int MoneyStackCapacity = 300;
    public const float MoneyStackSpace = 0.02f;
    public const float MoneyStackCollectionFrequency = 0.1f;

    /// <summary>How close to the pile's middle the astronaut must stand to take bills off.</summary>
    public const float MoneyStackAreaRadius = 2f;

    private static Vector3 ModelScaleOf(ResourceType type) => type switch
    {
        ResourceType.Oxygen => new Vector3(0.45f),
        ResourceType.Iron => new Vector3(0.36f, 0.16f, 0.2f),
        ResourceType.Cobalt => new Vector3(0.26f, 0.34f, 0.26f),
        ResourceType.Silicon => new Vector3(0.24f, 0.38f, 0.24f),
        ResourceType.Carbon => new Vector3(0.3f, 0.24f, 0.28f),
        _ => MoneyItemSize,
    };

    private static Material MaterialOf(ResourceType type) => type switch
    {
        ResourceType.Oxygen => new Material { Color = new Color(0.5f, 0.9f, 1f, 0.5f), Transparent = true },
        ResourceType.Iron => new Material { Color = new Color(0.64f, 0.62f, 0.6f) },
        ResourceType.Cobalt => new Material { Color = new Color(0.22f, 0.38f, 0.88f) },
        ResourceType.Silicon => new Material { Color = new Color(0.6f, 0.52f, 0.78f) },
        ResourceType.Carbon => new Material { Color = new Color(0.2f, 0.2f, 0.22f) },
        _ => new Material { Color = new Color(0.38f, 0.74f, 0.4f) },
    };
}
