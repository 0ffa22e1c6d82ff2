using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.SaveManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Upgrades;

/// <summary>
/// The game-wide services as the game scene places them (user interface with the game panel's counters,
/// then the version check, save manager, ledger and upgrade levels), over one store that outlives restarts.
/// </summary>
internal sealed class GameServicesHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public InMemoryKeyValueStore Store { get; } = new();

    public World World { get; private set; }

    public Dictionary<CurrencyAmountHolderID, CurrencyAmountHolder> Counters { get; } = new();

    public GameServicesHost() => World = NewWorld();

    public void Dispose() => World.Dispose();

    public ResourceController Ledger => ResourceController.Instance!;

    public GameUpgradesManager Upgrades => GameUpgradesManager.Instance!;

    /// <summary>Starts the services; <paramref name="resources"/> replaces the design's starting ledger.</summary>
    public void Start(List<ResourceTypeResourceAmountEntry>? resources = null, List<Upgrade>? upgrades = null, bool withUi = true,
        Action<ResourceController>? configureLedger = null)
    {
        if (withUi) BuildUi();
        var services = new SceneObject("GameServices");
        services.AddComponent(new GameSaveCheckController());
        services.AddComponent<SaveManager>();
        var ledger = ResourceDefinitions.CreateResourceController();
        if (resources is not null) ledger.resources = resources;
        configureLedger?.Invoke(ledger);
        services.AddComponent(ledger);
        services.AddComponent(new GameUpgradesManager { allUpgrades = upgrades ?? UpgradeDefinitions.CreateAll() });
        World.Add(services);
    }

    /// <summary>Quits (as closing the window does, or as a killed process without <paramref name="quit"/>) and opens a new world on the same store.</summary>
    public void Restart(bool quit = true)
    {
        if (quit) World.Quit();
        World.Dispose();
        Counters.Clear();
        World = NewWorld();
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) World.Tick(Frame);
    }

    public bool IsCounterShown(ResourceType type) => Counters[(CurrencyAmountHolderID)(int)type].SceneObject.ActiveSelf;

    /// <summary>The number on the counter's text; none while nothing was written on it.</summary>
    public int? CounterText(ResourceType type)
    {
        var text = Counters[(CurrencyAmountHolderID)(int)type].currencyAmountText!.Value;
        return text.Length == 0 ? null : int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The kinds whose counters are visible, in enumeration order.</summary>
    public List<ResourceType> ShownCounters()
    {
        var shown = new List<ResourceType>();
        foreach (var type in Enum.GetValues<ResourceType>())
        {
            if (IsCounterShown(type)) shown.Add(type);
        }

        return shown;
    }

    /// <summary>The ledger record as stored, read back through a save manager of the current world.</summary>
    public ResourceControllerSaveData? StoredLedger() => SaveManager.Instance!.LoadSaveData<ResourceControllerSaveData>(ResourceController.SaveKey);

    private World NewWorld() => new(new WorldOptions { Store = Store, RethrowExceptions = true });

    private void BuildUi()
    {
        var root = new SceneObject("UI");
        var manager = root.AddComponent<UIManager>();
        var panelObject = new SceneObject("GamePanel", root);
        var panel = panelObject.AddComponent(new GamePanel { panelType = PanelType.Game });
        foreach (var id in Enum.GetValues<CurrencyAmountHolderID>())
        {
            var holderObject = new SceneObject($"{id}Counter", panelObject);
            var text = holderObject.AddComponent<Text>();
            var holder = holderObject.AddComponent(new CurrencyAmountHolder { holderID = id, currencyAmountText = text });
            panel.currencyAmountHolders.Add(holder);
            Counters[id] = holder;
        }

        manager._allPanels.Add(panel);
        World.Add(root);
    }
}
