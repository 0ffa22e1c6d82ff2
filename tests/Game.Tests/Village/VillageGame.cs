using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.VillageTests;

/// <summary>
/// The real game on a planet with its villages: houses bought by standing on their areas with the resources
/// they ask for, citizens invited through the dome's upgrade row, the astronaut moved where a test needs it.
/// </summary>
internal sealed class VillageGame : IDisposable
{
    /// <summary>Where the astronaut waits when a test wants it out of every area.</summary>
    public static readonly Vector3 Aside = new(0f, 0f, -3f);

    private VillageGame(GameHost host) => Host = host;

    public GameHost Host { get; private set; }

    public World World => Host.World;

    public InMemoryKeyValueStore Store => Host.Store;

    public Planet Planet => Host.CurrentPlanet!;

    public PlanetPopulationController2 Population => Planet.GetComponent<PlanetPopulationController2>()!;

    public PlanetVillage Village(int index = 0) => Population.villages[index];

    public CitizenHouse House(int index, int village = 0) => Village(village).CitizenHouses[index];

    public List<UnlockArea> HouseAreas => Planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true)
        .Where(a => a.AreaId == UnlockAreaId.CitizenHouseUnlockArea).ToList();

    public static ResourceController Ledger => ResourceController.Instance!;

    public static int Money => Ledger.GetResourceAmount(ResourceType.Money);

    public SceneObject Astronaut => GameManager.Instance!.Player!.SceneObject;

    /// <summary>A fresh game (or one on <paramref name="store"/>) on its first planet, its records read.</summary>
    public static VillageGame Start(InMemoryKeyValueStore? store = null, Action<World>? beforeBoot = null, IAdNetwork? ads = null)
    {
        var host = new GameHost(store, beforeBoot, ads).UntilGameScene().UntilPlanetPlayable();
        var game = new VillageGame(host);
        game.Settle();
        return game;
    }

    /// <summary>Quits (or is killed, without <paramref name="quit"/>) and starts again on the same store.</summary>
    public void Restart(bool quit = true, Action<World>? beforeBoot = null, IAdNetwork? ads = null, bool settle = true)
    {
        if (quit) World.Quit();
        var store = Store;
        Host.Dispose();
        Host = new GameHost(store, beforeBoot, ads).UntilGameScene().UntilPlanetPlayable();
        if (settle) Settle();
    }

    public void Dispose() => Host.Dispose();

    public void Run(float seconds) => Host.Run(seconds);

    public void MoveAstronaut(Vector3 position)
    {
        Astronaut.GetComponent<KinematicBody>()!.MovePosition(position);
        Host.Tick(2);
    }

    public static void SetMoney(int amount)
    {
        Ledger.DecreaseResourceAmount(ResourceType.Money, Money);
        Ledger.IncreaseResourceAmount(ResourceType.Money, amount);
    }

    /// <summary>Pays house <paramref name="index"/>'s area in full (as a player holding exactly what it asks) and waits for the house.</summary>
    public CitizenHouse UnlockHouse(int index, int village = 0)
    {
        var house = House(index, village);
        var area = HouseAreas.Single(a => a.unlockObject == house.SceneObject);
        foreach (var requirement in area.AreaRequirements) Give(requirement.resourceType, requirement.price);
        MoveAstronaut(area.Transform.Position);
        Host.RunUntil(() => house.SceneObject.ActiveInHierarchy, 30f, $"house {index + 1} to be unlocked");
        Host.Run(0.6f);
        MoveAstronaut(Aside);
        return house;
    }

    public void Give(ResourceType type, int amount)
    {
        Ledger.IncreaseResourceAmount(type, amount);
        if (Ledger.GetResourceInfo(type) is { storedInResourceBag: true }) Astronaut.GetComponent<ResourceBag>()!.ChangeCurrentAmount(type, amount);
    }

    /// <summary>The dome's population row of the upgrade panel, the panel opened as the upgrade building opens it.</summary>
    public UpgradeHolder OpenPopulationRow()
    {
        Host.Ui.ShowPanel(PanelType.Upgrade, false);
        var panel = Host.Ui.GetPanelByType<UpgradesPanel>(PanelType.Upgrade)!;
        return panel.CategoryHolders.SelectMany(b => b.UpgradeHolders).Single(h => h.Upgrade!.upgradeType == UpgradeType.DomePopulation);
    }

    public void CloseUpgrades() => Host.Ui.GetPanelByType<UpgradesPanel>(PanelType.Upgrade)!.OnCloseButtonClicked();

    /// <summary>Buys "Invite a citizen" with money through its row's button; false when the row offers nothing.</summary>
    public bool InviteCitizen()
    {
        var row = OpenPopulationRow();
        var button = row.upgradeWithMoneyButton!;
        var offered = button.SceneObject.ActiveInHierarchy;
        if (offered)
        {
            SetMoney(row.Upgrade!.CalculateUpgradeCost());
            row.UpdateHolderState();
            button.Button!.Click();
        }

        CloseUpgrades();
        Host.Tick();
        return offered;
    }

    /// <summary>Waits for the next income tick of the planet's economy.</summary>
    public void RunUntilIncome()
    {
        var economy = Planet.GetComponent<PlanetEconomyController>()!;
        var frames = (int)((economy.incomeFrequency + 1f) / GameHost.Frame);
        for (var i = 0; i < frames; i++)
        {
            var before = economy.CitizenIncomeTimer;
            Host.Tick();
            if (economy.CitizenIncomeTimer < before) return;
        }

        Assert.Fail("No income tick came.");
    }

    /// <summary>The record of <paramref name="savable"/> as the store holds it, read back through the save manager.</summary>
    public T? Stored<T>(Component savable, string key) where T : class
    {
        var guid = savable.GetComponent<SavableObject>()!.GetGuid();
        var entry = Planet.PlanetName + "_" + VillageContent.SavableObjectsControllerId;
        var record = Torvin.SaveManager.SaveManager.Instance!.LoadSaveData<ObjectSaveData>(SavableObjectsController.ObjectKeyOf(entry, guid));
        return record?.GetValueByKey(key) as T;
    }

    /// <summary>Lets the planet's first count and the saved stack's layout happen.</summary>
    private void Settle() => Host.Run(PlanetVillage.SavedStackDelay + 0.5f);
}
