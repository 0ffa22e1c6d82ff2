using Domeworks.Engine;
using Torvin.SaveManager;
using Torvin.UIManager;

/// <summary>
/// The game's single account of owned resources. Every credit and debit is saved at once, and the game
/// panel's counters follow: a counter appears the first time its kind is owned and stays from then on.
/// </summary>
public class ResourceController : Component
{
    public const string SaveKey = "ResourceData";

    /// <summary>The kinds that exist and their amounts on a first start; also the order of the counters.</summary>
    public List<ResourceTypeResourceAmountEntry> resources = new();
    public List<ResourceTypeResourceInfoEntry> resourceInfos = new();

    private Dictionary<ResourceType, ResourceSaveData> _resourceDictionary = new();
    private readonly Dictionary<ResourceType, ResourceInfo> _resourceTypeResourceInfoDictionary = new();
    private ResourceControllerSaveData _saveData = new();
    private bool _isLoaded;

    public static ResourceController? Instance
    {
        get => WorldStatic<ResourceController>.Value;
        private set => WorldStatic<ResourceController>.Value = value;
    }

    /// <summary>(kind, amount added).</summary>
    public event Action<ResourceType, int>? ResourceAmountIncreased;

    /// <summary>(kind, amount asked for), also when the floor at 0 took less.</summary>
    public event Action<ResourceType, int>? ResourceAmountDecreased;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        var added = Load();
        FillResourceInfoDictionary();
        InitializeCounters();
        if (added) Save();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The new amount, or 0 when the ledger has no such kind.</summary>
    public int IncreaseResourceAmount(ResourceType resourceType, int amount)
    {
        if (!_resourceDictionary.TryGetValue(resourceType, out var data)) return 0;
        data.amount = Clamp((long)data.amount + amount);
        RefreshCounter(resourceType, data);
        ResourceAmountIncreased?.Invoke(resourceType, amount);
        Save();
        return data.amount;
    }

    /// <summary>The new amount, never below 0, or 0 when the ledger has no such kind. Never refuses: callers check first.</summary>
    public int DecreaseResourceAmount(ResourceType resourceType, int amount)
    {
        if (!_resourceDictionary.TryGetValue(resourceType, out var data)) return 0;
        data.amount = Clamp((long)data.amount - amount);
        ResourceAmountDecreased?.Invoke(resourceType, amount);
        RefreshCounter(resourceType, data);
        Save();
        return data.amount;
    }

    public int GetResourceAmount(ResourceType resourceType) =>
        _resourceDictionary.TryGetValue(resourceType, out var data) ? data.amount : 0;

    public ResourceInfo? GetResourceInfo(ResourceType resourceType) =>
        _resourceTypeResourceInfoDictionary.GetValueOrDefault(resourceType);

    /// <summary>A new list of the given kinds that are owned (amount above 0), in the order given.</summary>
    public List<ResourceTypeResourceAmountEntry> GetResourceTypeAmountEntryByTypes(IReadOnlyList<ResourceType> resourceTypes)
    {
        var entries = new List<ResourceTypeResourceAmountEntry>();
        for (var i = 0; i < resourceTypes.Count; i++)
        {
            var amount = GetResourceAmount(resourceTypes[i]);
            if (amount > 0) entries.Add(new ResourceTypeResourceAmountEntry(resourceTypes[i], amount));
        }

        return entries;
    }

    public bool IsResourceDiscovered(ResourceType resourceType) =>
        _resourceDictionary.TryGetValue(resourceType, out var data) && data.isDiscovered;

    public void Save()
    {
        // Before the stored ledger is read, a write would replace it with starting amounts.
        if (!_isLoaded) return;
        _saveData.ResourceTypesAndAmounts = _resourceDictionary;
        SaveManager.Instance?.SaveData(SaveKey, _saveData);
    }

    /// <summary>Reads the stored ledger; true when kinds had to be added to it (first start or new kinds).</summary>
    private bool Load()
    {
        var saveManager = SaveManager.Instance;
        ResourceControllerSaveData? record = null;
        if (saveManager is null) Log.Error("ResourceController: no save manager; the ledger starts fresh and will not be saved.");
        else record = saveManager.LoadSaveData<ResourceControllerSaveData>(SaveKey);

        _saveData = record ?? new ResourceControllerSaveData();
        _resourceDictionary = _saveData.ResourceTypesAndAmounts ?? new Dictionary<ResourceType, ResourceSaveData>();
        _saveData.ResourceTypesAndAmounts = _resourceDictionary;
        _isLoaded = saveManager is not null;

        if (_resourceDictionary.Count > 0) DropUnlistedKinds();

        // A kind listed now but missing from the stored ledger (a first start, or a kind added since) joins
        // with its starting amount, so it can be gathered like the others.
        var added = false;
        for (var i = 0; i < resources.Count; i++)
        {
            var entry = resources[i];
            if (entry is null || _resourceDictionary.ContainsKey(entry.resourceType)) continue;
            _resourceDictionary.Add(entry.resourceType, new ResourceSaveData { amount = Math.Max(0, entry.amount), isDiscovered = false });
            added = true;
        }

        return added;
    }

    private void DropUnlistedKinds()
    {
        List<ResourceType>? dropped = null;
        foreach (var (kind, data) in _resourceDictionary)
        {
            if (data is null || !IsListed(kind)) (dropped ??= new List<ResourceType>()).Add(kind);
            else if (data.amount < 0) data.amount = 0;
        }

        if (dropped is null) return;
        foreach (var kind in dropped)
        {
            // An empty stored slot is no kind to report; it rejoins below with its starting amount.
            var wasEmpty = _resourceDictionary[kind] is null;
            _resourceDictionary.Remove(kind);
            if (!wasEmpty) Log.Info($"Removed => {kind}");
        }
    }

    private bool IsListed(ResourceType kind)
    {
        for (var i = 0; i < resources.Count; i++)
        {
            if (resources[i] is not null && resources[i].resourceType == kind) return true;
        }

        return false;
    }

    private void FillResourceInfoDictionary()
    {
        _resourceTypeResourceInfoDictionary.Clear();
        foreach (var entry in resourceInfos)
        {
            if (entry?.resourceInfo is null) continue;
            if (!_resourceTypeResourceInfoDictionary.TryAdd(entry.resourceType, entry.resourceInfo))
                Log.Error($"ResourceController: resource info for {entry.resourceType} is listed twice; the first one is used.");
        }
    }

    private void InitializeCounters()
    {
        GetGamePanel()?.HideAllResources();
        for (var i = 0; i < resources.Count; i++)
        {
            var entry = resources[i];
            if (entry is null || !IsFirstListing(i)) continue;
            if (!_resourceDictionary.TryGetValue(entry.resourceType, out var data)) continue;
            if (data.isDiscovered) GetGamePanel()?.ShowDiscoveredResource(entry.resourceType, false);
            RefreshCounter(entry.resourceType, data);
        }
    }

    private bool IsFirstListing(int index)
    {
        var kind = resources[index].resourceType;
        for (var i = 0; i < index; i++)
        {
            if (resources[i] is not null && resources[i].resourceType == kind) return false;
        }

        return true;
    }

    private void RefreshCounter(ResourceType resourceType, ResourceSaveData data)
    {
        var panel = GetGamePanel();
        if (!data.isDiscovered)
        {
            if (data.amount == 0) return;
            data.isDiscovered = true;
            panel?.ShowDiscoveredResource(resourceType, true);
        }

        panel?.SetCurrencyAmountText((CurrencyAmountHolderID)(int)resourceType, data.amount);
    }

    private static GamePanel? GetGamePanel() => UIManager.Instance?.GetPanelByType<GamePanel>(PanelType.Game);

    private static int Clamp(long amount) => (int)Math.Clamp(amount, 0L, int.MaxValue);
}
