/*
 * Plays once to get a full set of records, overwrites one with a bad value, then starts again on
 * the same store and checks what was loaded. The theory switches on the case name twice: before
 * the start to plant the record, after it to check the result. "level past the maximum" has no
 * label of its own and runs through both default arms, so a new case needs its name in Cases and
 * an arm in each switch. The checks after the second switch cover the whole list: the dome can
 * still grow, no error is logged and one repair warning names the record.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

/// <summary>
/// Stored records holding empty entries or values no play can reach: the game starts, plays on, drops or
/// clamps them with one warning naming the record, and keeps the stored text aside.
/// </summary>
public sealed class LoadBoundsTests
{
    /// <summary>
    /// The X and Z size at which the oversized dome of planet 1 must be held.
    /// </summary>
    private const float PlanetOneMaxSize = 60f;

    /// <summary>A first play to have every record written once, then a clean quit.</summary>
    private static InMemoryKeyValueStore PlayedOnce(out string tankKey)
    {
        var store = new InMemoryKeyValueStore();
        using var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable();
        var tank = Tank(host);
        // Worked out while the host is alive, because the guid comes from the tank's scene object.
        // StoreTank later cuts the same guid back out of this key.
        tankKey = SavableObjectsController.ObjectKeyOf("Planet1_" + PumpContent.SavableObjectsControllerId, tank.GetComponent<SavableObject>()!.GetGuid());
        host.World.Quit();
        return store;
    }

    /// <summary>
    /// Inactive children are searched too, so the tank is found even while its building is not
    /// active.
    /// </summary>
    private static PumpMachineBuildingTankController Tank(GameHost host) =>
        host.CurrentPlanet!.SceneObject.GetComponentInChildren<PumpMachineBuildingTankController>(includeInactive: true)!;

    private static void Store(InMemoryKeyValueStore store, string key, object record)
    {
        // Serialized and encrypted like a real record, so it decodes normally and only the values
        // inside are wrong.
        var text = new Md5Encryptor(SavePassPhraseSetting.LoadDefault()).Encrypt(new OSerializer().Serialize(record));
        store.SetString(key, text);
        store.Flush();
    }

    private static void StoreTank(InMemoryKeyValueStore store, string tankKey, object amount)
    {
        // The guid is what follows the first slash: "a/b" gives "b". The controller id goes in
        // without the planet prefix that the key carries.
        var record = new ObjectSaveData { guid = tankKey[(tankKey.IndexOf('/') + 1)..], savableObjectsControllerId = PumpContent.SavableObjectsControllerId };
        record.SetGenericValue(PumpMachineBuildingTankController.OxygenAmountKey, amount);
        Store(store, tankKey, record);
    }

    public static TheoryData<string> Cases => new()
    {
        "null planet entry",
        "dome past its largest size",
        "non-finite planet numbers",
        "tank at a billion",
        "bag over what the ledger owns",
        "level past the maximum",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_out_of_range_record_is_repaired_at_load_with_one_warning_and_play_goes_on(string name)
    {
        var store = PlayedOnce(out var tankKey);
        string key;
        switch (name)
        {
            case "null planet entry":
                key = PlanetSaveManager.SaveKey;
                // The good entry for planet 2 sits beside the null one to show that a repair drops
                // only the bad entry: planet 2 keeps level 3 while planet 1 reads as level 1.
                Store(store, key, new Dictionary<int, PlanetSaveData> { [1] = null!, [2] = new() { CivilizationLevel = 3 } });
                break;
            case "dome past its largest size":
                key = PlanetSaveManager.SaveKey;
                Store(store, key, new Dictionary<int, PlanetSaveData> { [1] = new() { PlanetDomeScale = new Vector3(1000f, 600f, 1000f), DomeFillRatio = 1f } });
                break;
            case "non-finite planet numbers":
                key = PlanetSaveManager.SaveKey;
                // NaN compares false with everything, so a plain "larger than the maximum" test
                // would let it through. One bad component of the scale must send the whole dome
                // back to its initial size.
                Store(store, key, new Dictionary<int, PlanetSaveData>
                {
                    [1] = new() { PlanetDomeScale = new Vector3(float.NaN, 1f, 1f), DomeFillRatio = float.NaN, CivilizationTimer = float.PositiveInfinity },
                });
                break;
            case "tank at a billion":
                // This is the name the warning must contain; the record itself is stored under
                // tankKey, which is why the stored text is looked up separately below.
                key = PumpMachineBuildingTankController.OxygenAmountKey;
                StoreTank(store, tankKey, 1_000_000_000);
                break;
            case "bag over what the ledger owns":
                key = Player.SaveKey;
                // Wrong in both directions: more oxygen than the ledger owns must come down to the
                // ledger's amount, and negative iron must come up to 0.
                Store(store, key, new PlayerSaveData { ResourceBagResourceAmounts = { [ResourceType.Oxygen] = 1_000_000_000, [ResourceType.Iron] = -5 } });
                break;
            default:
                key = GameUpgradesManager.SaveKey;
                // The valid speed level 3 in the same list must survive while 999 is cut to the
                // upgrade's maxLevel.
                Store(store, key, new Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>
                {
                    [UpgradeTargetId.Player] = [new(UpgradeType.PlayerResourceBagCapacity, 999), new(UpgradeType.PlayerMovementSpeed, 3)],
                });
                break;
        }

        // Read before the second start, since loading may replace the text under this key. It is
        // compared with the kept copy at the end.
        var stored = store.GetString(name == "tank at a billion" ? tankKey : key);

        using var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable();
        host.Run(0.5f);
        var dome = host.CurrentPlanet!.PlanetDome!;
        var planets = PlanetSaveManager.Instance!;
        switch (name)
        {
            case "null planet entry":
                Assert.Equal(3, planets.GetCivilizationLevel(2));
                Assert.Equal(1, planets.GetCivilizationLevel(1));
                break;
            case "dome past its largest size":
                // Y is taken from the dome itself, so this line checks only X and Z; the next one
                // bounds Y between the initial height and the stored 600.
                Assert.Equal(new Vector3(PlanetOneMaxSize, dome.Transform.LocalScale.Y, PlanetOneMaxSize), dome.Transform.LocalScale);
                Assert.InRange(dome.Transform.LocalScale.Y, dome.InitialScale.Y, 600f);
                Assert.Equal(1f, dome.FillRatio);
                Assert.Equal(dome.Transform.LocalScale, planets.GetPlanetDomeScale(1));
                break;
            case "non-finite planet numbers":
                Assert.Equal(dome.InitialScale, dome.Transform.LocalScale);
                Assert.Equal(0f, planets.GetDomeFillRatio(1));
                Assert.True(float.IsFinite(planets.GetCivilizationTimer(1)));
                break;
            case "tank at a billion":
                // Full to its capacity, and pumping from it since.
                Assert.InRange(Tank(host).CurrentOxygenAmount, Tank(host).Capacity - 5, Tank(host).Capacity);
                break;
            case "bag over what the ledger owns":
                var bag = GameManager.Instance!.Player!.GetComponent<ResourceBag>()!;
                Assert.Equal(ResourceController.Instance!.GetResourceAmount(ResourceType.Oxygen), bag.GetResourceAmount(ResourceType.Oxygen));
                Assert.Equal(0, bag.GetResourceAmount(ResourceType.Iron));
                break;
            default:
                var upgrades = GameUpgradesManager.Instance!;
                Assert.Equal(upgrades.GetUpgradeByUpgradeType(UpgradeType.PlayerResourceBagCapacity, UpgradeTargetId.Player)!.maxLevel,
                    upgrades.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerResourceBagCapacity));
                Assert.Equal(3, upgrades.GetUpgradeLevel(UpgradeTargetId.Player, UpgradeType.PlayerMovementSpeed));
                break;
        }

        // A pumped unit still grows the dome and reaches the record (an empty planet entry used to throw here).
        var before = dome.Transform.LocalScale.X;
        dome.IncreaseDomeSize(0.1f, 0.5f);
        // The oversized case is already at its limit and passes on the first half; a dome below
        // its limit has to have grown.
        Assert.True(dome.IsDomeMaxSizeReached() || dome.Transform.LocalScale.X > before);
        host.Tick();

        Assert.Equal(0, host.World.Capture.ErrorCount);
        var warnings = host.World.Capture.TextsAt(LogLevel.Warning).Where(t => t.Contains("Repaired", StringComparison.Ordinal)).ToList();
        // One warning for the record, not one for each value: the non-finite case has three bad
        // fields and must still warn once.
        Assert.Single(warnings);
        Assert.Contains(key, warnings[0], StringComparison.Ordinal);
        if (name != "tank at a billion")
        {
            // The text kept aside must be the planted one, character for character and still
            // encrypted, under its own key.
            var kept = Assert.Single(store.CommittedCopy().ReadDamaged());
            Assert.Equal((key, stored), (kept.Key, kept.Value));
        }
    }
}
