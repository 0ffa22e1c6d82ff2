using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

/// <summary>Mesh keys of the pump machine and its wave; the front end builds a low-poly model for each.</summary>
public static class PumpMachineMeshes
{
    /// <summary>The pump's housing, about 1 × 1 × 1 standing on y = 0; the piston rises out of its top.</summary>
    public const string Pump = "building/pump";

    /// <summary>The tank beside the pump, about 1 × 1 × 1 standing on y = 0.</summary>
    public const string PumpTank = "building/pump-tank";

    /// <summary>A flat ring of outer radius 1 at y = 0; the wave's scale is its radius.</summary>
    public const string ShockWave = "fx/shockwave";
}

/// <summary>The parts <see cref="PumpContent.AddTo"/> placed on a planet.</summary>
public sealed record PlanetPumpMachine(
    PumpMachineBuilding Pump,
    PumpMachineBuildingTankController Tank,
    InteractionArea InteractionArea,
    SavableObjectsController SavableObjectsController);

/// <summary>
/// The oxygen pump machine of each planet, as agreed in the design data: at (0, 2) on both planets, a tank of
/// 50 on Ember and 60 on Glacia filled one unit every 0.1 s, a pump clip of 1 s with one "Pump" event played at
/// speed 0.4, and a growth step of 0.1 of which 0.6 goes to the dome's height. Upgrades of the planet's pump
/// target replace speed, capacity and step.
/// </summary>
public static class PumpContent
{
    public const string PumpMachineName = "PumpMachine";
    public const string SavableObjectsControllerId = "PumpMachine";

    public static readonly Vector3 Position = new(0f, 0f, 2f);

    public const int EmberTankCapacity = 50;
    public const int GlaciaTankCapacity = 60;
    public const float GatherFrequency = 0.1f;
    public const float PumpSpeed = 0.4f;

    public const string PumpClipName = "Pump";
    public const float PumpClipLength = 1f;

    /// <summary>The "Pump" event sits where the piston is pressed furthest down.</summary>
    public const float PumpEventTime = 0.5f;

    public const float ShockWaveDuration = 1f;
    public const float OxygenBlastDuration = 0.8f;

    /// <summary>The area in front of the pump, toward the dome's centre.</summary>
    public static readonly Vector3 InteractionAreaOffset = new(0f, 0f, -1.7f);

    public const float InteractionAreaRadius = 1.1f;
    public const float InteractionAreaHeight = 2f;

    /// <summary>How much the housing and the tank swell for a moment when a pump upgrade is bought.</summary>
    public static readonly Vector3 UpgradePunch = new(0.25f, 0.3f, 0.25f);

    /// <summary>The housing and the tank beside it, on the ground; the area in front stays walkable.</summary>
    private static readonly Vector3 FootprintCenter = new(0.5f, 0f, 0f);
    private static readonly Vector3 FootprintSize = new(2.3f, 1f, 1.3f);

    private static readonly Vector3 BodyScale = new(1.3f, 1.5f, 1.3f);
    private static readonly Vector3 TankOffset = new(1.2f, 0f, 0f);
    private static readonly Vector3 TankScale = new(0.9f, 1.2f, 0.9f);
    private static readonly Vector3 PistonRest = new(0f, 1.65f, 0f);
    private static readonly Vector3 PistonScale = new(0.35f, 0.5f, 0.35f);
    private static readonly Vector3 PumpPointOffset = new(0f, 2.1f, 0f);
    private static readonly Vector3 GatherPointOffset = new(1.2f, 1.2f, 0f);
    private static readonly Vector3 IndicatorOffset = new(1.2f, 2.2f, 0f);

    private static readonly Color BodyColor = Color.FromHex("#cfd8dc");
    private static readonly Color TankColor = Color.FromHex("#7fc8f0");
    private static readonly Color PistonColor = Color.FromHex("#8a9499");
    private static readonly Color GroundMarkColor = new(0.62f, 0.88f, 1f, 0.35f);
    private static readonly Color ShockWaveColor = new(0.62f, 0.88f, 1f, 0.6f);
    private static readonly Color OxygenBlastColor = new(0.75f, 0.93f, 1f, 0.9f);

    public static int TankCapacityOf(int planetId) => planetId == PlanetContent.GlaciaId ? GlaciaTankCapacity : EmberTankCapacity;

    /// <summary>
    /// Adds the pump machine to a planet template that is still being built. The tank's record goes through a
    /// controller of its own, routed by the planet's <see cref="SavableObjectsControllersHolder"/> (added to the root
    /// when the planet has none yet). The pump joins the planet's <see cref="BuildingsController"/> when one is
    /// already there, so add it after the other buildings.
    /// </summary>
    public static PlanetPumpMachine AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        if (planetRoot.World is not null)
            Log.Error($"PumpContent: '{planetRoot.Name}' is already in play; the pump machine goes into a template before it is created.");

        var planet = planetRoot.GetComponent<Planet>();
        var planetName = string.IsNullOrEmpty(planet?.planetName) ? "Planet" + planetId : planet!.planetName;

        var machine = new SceneObject(PumpMachineName, planetRoot);
        machine.Transform.LocalPosition = Position;

        var body = new SceneObject("Body", machine);
        body.Transform.LocalScale = BodyScale;
        body.AddComponent(new MeshRenderer { Mesh = PumpMachineMeshes.Pump, Material = new Material { Color = BodyColor } });

        var tankModel = new SceneObject("Tank", machine);
        tankModel.Transform.LocalPosition = TankOffset;
        tankModel.Transform.LocalScale = TankScale;
        tankModel.AddComponent(new MeshRenderer { Mesh = PumpMachineMeshes.PumpTank, Material = new Material { Color = TankColor } });

        // The clip's speed follows "pumpSpeed", which the pump writes: at 0 the clip, its events and the piston stand.
        var model = new SceneObject("PumpModel", machine);
        var animator = model.AddComponent<Animator>();
        var clip = new AnimationClip(PumpClipName, PumpClipLength) { SpeedParameter = Animator.StringToHash(PumpMachineBuilding.PumpSpeedParameterName) };
        animator.AddClip(clip.AddEvent(PumpEventTime, PumpMachineBuilding.PumpEventName));
        animator.Play(PumpClipName);
        model.AddComponent(new AnimatorEventTransmitter { animator = animator });

        var piston = new SceneObject("Piston", model);
        piston.Transform.LocalPosition = PistonRest;
        piston.Transform.LocalScale = PistonScale;
        piston.AddComponent(new MeshRenderer { Mesh = Meshes.Cylinder, Material = new Material { Color = PistonColor } });
        piston.AddComponent(new PumpMachinePiston { animator = animator });

        var pumpPoint = new SceneObject("PumpPoint", machine);
        pumpPoint.Transform.LocalPosition = PumpPointOffset;
        var gatherPoint = new SceneObject("GatherPoint", machine);
        gatherPoint.Transform.LocalPosition = GatherPointOffset;

        var indicator = BuildIndicator(machine);
        var area = BuildInteractionArea(machine);
        machine.AddComponent(new NavObstacle { Center = FootprintCenter, Size = FootprintSize });
        SolidBody.AddBox(machine, FootprintCenter, FootprintSize);

        machine.AddComponent(UpgradeDefinitions.CreateUpgradableObject(UpgradeDefinitions.PumpMachineTargetOf(planetId)));
        machine.AddComponent(new UpgradeLevelUpPulse { pulseTargets = { body.Transform, tankModel.Transform }, punch = UpgradePunch });
        var savable = machine.AddComponent(new SavableObject
        {
            objectSaveData = new ObjectSaveData
            {
                guid = StableGuid.FromPath(planetName + "/" + PumpMachineName),
                savableObjectsControllerId = SavableObjectsControllerId,
            },
        });
        var tank = machine.AddComponent(new PumpMachineBuildingTankController
        {
            interactionArea = area,
            resourceType = ResourceType.Oxygen,
            capacity = TankCapacityOf(planetId),
            gatherFrequency = GatherFrequency,
            gatherPoint = gatherPoint.Transform,
            resourceIndicator = indicator,
        });
        var pump = machine.AddComponent(new PumpMachineBuilding
        {
            dome = planet?.planetDome,
            scaleIncreaseAmountForEachOxygenResource = PlanetContent.DomeGrowthStep,
            scaleIncreaseRatioForYAxis = PlanetContent.DomeGrowthYRatio,
            pumpSpeed = PumpSpeed,
            pumpAnimator = animator,
            pumpPoint = pumpPoint.Transform,
            resourceIndicator = indicator,
        });

        var saves = machine.AddComponent(new SavableObjectsController { savableObjectsControllerId = SavableObjectsControllerId });
        saves.prePlacedSavableObjects.Add(savable);
        var holder = planetRoot.GetComponentInChildren<SavableObjectsControllersHolder>(includeInactive: true)
                     ?? planetRoot.AddComponent<SavableObjectsControllersHolder>();
        holder.savableObjectsControllers.Add(saves);

        planetRoot.GetComponentInChildren<BuildingsController>(includeInactive: true)?.allBuildings.Add(pump);
        return new PlanetPumpMachine(pump, tank, area, saves);
    }

    /// <summary>Templates of the pump's pooled kinds (its wave and its blast), for <see cref="PoolDefinitions.AddTo"/>.</summary>
    public static Dictionary<Pools.Types, Template> PoolTemplates() => new()
    {
        [Pools.Types.PumpMachineShockWave] = new Template("PumpMachineShockWave", BuildShockWave),
        [Pools.Types.PumpMachineOxygenBlastParticle] = new Template("PumpMachineOxygenBlastParticle", BuildOxygenBlast),
    };

    public static SceneObject BuildShockWave()
    {
        var obj = new SceneObject("PumpShockWave");
        var ring = new SceneObject("Ring", obj);

        // Flat whatever the front end draws for the key.
        ring.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        ring.AddComponent(new MeshRenderer
        {
            Mesh = PumpMachineMeshes.ShockWave,
            Material = new Material(Shaders.Unlit) { Color = ShockWaveColor, Transparent = true },
        });
        obj.AddComponent(new PumpShockWave { duration = ShockWaveDuration });
        return obj;
    }

    public static SceneObject BuildOxygenBlast()
    {
        var obj = new SceneObject("PumpMachineOxygenBlast");
        obj.AddComponent(new ParticleEffect
        {
            Duration = 0.5f,
            StartColor = OxygenBlastColor,
            Count = 14,
            Speed = 2.5f,
            Size = 0.14f,
            Gravity = -0.5f,
        });
        obj.AddComponent(new ParticleController { destroyDuration = OxygenBlastDuration, poolType = Pools.Types.PumpMachineOxygenBlastParticle });
        return obj;
    }

    private static ResourceIndicator BuildIndicator(SceneObject machine)
    {
        var obj = new SceneObject("TankIndicator", machine);
        obj.Transform.LocalPosition = IndicatorOffset;
        var amount = obj.AddComponent(new Label { Size = 0.5f, Color = Color.White });
        var max = new SceneObject("Max", obj).AddComponent(new Label
        {
            Text = "MAX",
            Size = 0.4f,
            Color = Color.Orange,
            Offset = new Vector3(0f, 0.45f, 0f),
        });
        return obj.AddComponent(new ResourceIndicator { resourceAmountText = amount, maxIndicator = max });
    }

    private static InteractionArea BuildInteractionArea(SceneObject machine)
    {
        var obj = new SceneObject("InteractionArea", machine);
        obj.Transform.LocalPosition = InteractionAreaOffset;
        obj.AddComponent(new CylinderCollider
        {
            IsTrigger = true,
            Radius = InteractionAreaRadius,
            Height = InteractionAreaHeight,
            Center = new Vector3(0f, InteractionAreaHeight * 0.5f, 0f),
        });
        var ground = new SceneObject("GroundMark", obj);
        ground.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ground.Transform.LocalScale = new Vector3(InteractionAreaRadius * 2f, 1f, InteractionAreaRadius * 2f);
        ground.AddComponent(new MeshRenderer
        {
            Mesh = BuildingMeshes.GroundMark,
            Material = new Material(Shaders.Unlit) { Color = GroundMarkColor, Transparent = true },
        });
        return obj.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player });
    }
}
