using Domeworks.Engine;

/// <summary>
/// The power-ups as agreed in the design data (unlimited bag 60 s, laser power 45 s, both free on first use),
/// their templates, and the two game-wide services that hold and run them.
/// </summary>
public static class PowerUpContent
{
    public const float UnlimitedBagDuration = 60f;
    public const float LaserPowerDuration = 45f;

    public const string UnlimitedBagIconKey = "powerup/UnlimitedBagCapacity";
    public const string LaserPowerIconKey = "powerup/LaserPower";

    /// <summary>Icon key of a power-up: "powerup/" and the id's name.</summary>
    public static string IconKeyOf(PowerUpID id) => id switch
    {
        PowerUpID.UnlimitedBagCapacity => UnlimitedBagIconKey,
        PowerUpID.LaserPower => LaserPowerIconKey,
        _ => "powerup/" + id,
    };

    public static List<PowerUpIDPowerUpDataEntry> CreateAll() =>
    [
        new(PowerUpID.UnlimitedBagCapacity, new PowerUpData
        {
            name = "Unlimited bag",
            description = "Carry everything for {duration}seconds",
            icon = UnlimitedBagIconKey,
            infoHolderIcon = UnlimitedBagIconKey,
            duration = UnlimitedBagDuration,
            isFreeForFirstUsage = true,
            powerUpTemplate = new Template("UnlimitedBagCapacityPowerUp", BuildUnlimitedBag),
        }),
        new(PowerUpID.LaserPower, new PowerUpData
        {
            name = "Laser power",
            description = "Double laser damage for {duration}seconds",
            icon = LaserPowerIconKey,
            infoHolderIcon = LaserPowerIconKey,
            duration = LaserPowerDuration,
            isFreeForFirstUsage = true,
            powerUpTemplate = new Template("LaserPowerPowerUp", BuildLaserPower),
        }),
    ];

    /// <summary>Adds the data manager (first, so restoring finds the data) and the controller to the scene.</summary>
    public static void AddServices(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var data = new SceneObject("PowerUpsDataManager");
        data.AddComponent(new PowerUpsDataManager { powerUpIDInfoEntries = CreateAll() });
        world.Add(data);

        var controller = new SceneObject("PowerUpsController");
        controller.AddComponent<PowerUpsController>();
        world.Add(controller);
    }

    private static SceneObject BuildUnlimitedBag()
    {
        var obj = new SceneObject("UnlimitedBagCapacityPowerUp");
        obj.AddComponent<UnlimitedBackpackCapacityPowerUp>();
        return obj;
    }

    private static SceneObject BuildLaserPower()
    {
        var obj = new SceneObject("LaserPowerPowerUp");
        obj.AddComponent(new PowerUp { powerUpID = PowerUpID.LaserPower });
        return obj;
    }
}
