using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The power-up offer spots of each planet, as agreed in the design data: on Ember the unlimited bag at
/// (8, −5) and the laser power at (−12, −8), on Glacia at (−10, −6) and (24, 8). Each is a glowing pad with the
/// power-up's icon over it, open again 90 s after the player left it, and opening its offer after 0.5 s.
/// </summary>
public static class PowerUpSpotsContent
{
    public const float CooldownDuration = 90f;
    public const float InteractionDelay = 0.5f;

    public const float AreaRadius = 1.2f;
    public const float AreaHeight = 2f;
    public const float PadRadius = 1.1f;
    public const float IconHeight = 2.6f;
    public const float IconSize = 0.9f;

    private static readonly Color PadColor = Color.FromHex("#3a4256");
    private static readonly Color BagGlow = new(0.35f, 0.85f, 1f, 0.8f);
    private static readonly Color LaserGlow = new(1f, 0.45f, 0.3f, 0.8f);

    /// <summary>Where a planet's spots stand and what each offers.</summary>
    public static IReadOnlyList<(PowerUpID Id, Vector3 Position)> SpotsOf(int planetId) => planetId == PlanetContent.GlaciaId
        ? [(PowerUpID.UnlimitedBagCapacity, new Vector3(-10f, 0f, -6f)), (PowerUpID.LaserPower, new Vector3(24f, 0f, 8f))]
        : [(PowerUpID.UnlimitedBagCapacity, new Vector3(8f, 0f, -5f)), (PowerUpID.LaserPower, new Vector3(-12f, 0f, -8f))];

    /// <summary>Adds the planet's spots under <paramref name="planetRoot"/> while its template is being built.</summary>
    public static List<StandartPowerUpPanelActivator> AddTo(SceneObject planetRoot, int planetId)
    {
        ArgumentNullException.ThrowIfNull(planetRoot);
        var holder = new SceneObject("PowerUpSpots", planetRoot);
        var spots = new List<StandartPowerUpPanelActivator>();
        foreach (var (id, position) in SpotsOf(planetId)) spots.Add(BuildSpot(holder, id, position));
        return spots;
    }

    public static StandartPowerUpPanelActivator BuildSpot(SceneObject parent, PowerUpID id, Vector3 position)
    {
        var obj = new SceneObject("PowerUpSpot" + id, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new CylinderCollider { IsTrigger = true, Radius = AreaRadius, Height = AreaHeight, Center = new Vector3(0f, AreaHeight * 0.5f, 0f) });
        var area = obj.AddComponent(new InteractionArea { userTypesToInteract = InteractionAreaUserType.Player });
        var glow = id == PowerUpID.LaserPower ? LaserGlow : BagGlow;

        var pad = new SceneObject("Pad", obj);
        pad.Transform.LocalScale = new Vector3(PadRadius, 1f, PadRadius);
        pad.AddComponent(new MeshRenderer { Mesh = PowerUpMeshes.Pad, Material = new Material { Color = PadColor } });
        var ring = new SceneObject("Glow", pad);
        ring.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
        ring.AddComponent(new MeshRenderer
        {
            Mesh = PowerUpMeshes.PadGlow,
            Material = new Material(Shaders.Unlit) { Color = glow, Transparent = true },
        });
        var icon = new SceneObject("Icon", pad);
        icon.AddComponent(new Label { Icon = PowerUpContent.IconKeyOf(id), Size = IconSize, Offset = new Vector3(0f, IconHeight, 0f) });

        var sparkles = new SceneObject("Sparkles", obj);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        sparkles.AddComponent(new ParticleEffect
        {
            Looping = true, Duration = 1f, Count = 10, Speed = 0.6f, Size = 0.09f, Gravity = -1.2f, StartColor = glow,
        });

        return obj.AddComponent(new StandartPowerUpPanelActivator
        {
            interactionArea = area,
            powerUpID = id,
            cooldownDuration = CooldownDuration,
            interactionDelay = InteractionDelay,
            activatorIndicatorModel = pad,
            activatorParticleEffect = sparkles,
        });
    }
}
