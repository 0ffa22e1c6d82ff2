using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// The sell panel: one row per carried resource that has a sale value, each with a quantity slider and a
/// sell button, and a button that sells everything at once for the total shown on it. Rows are rebuilt
/// whenever the panel opens and after every sale.
/// </summary>
public class ShopPanel : Panel
{
    public Button? closeButton;

    /// <summary>Not used by selling; kept for messages of the panel.</summary>
    public Text? warningText;

    /// <summary>Shown when nothing can be sold.</summary>
    public SceneObject? noItemsText;

    public Template? resourceSellHolderTemplate;
    public Transform? resourceSellHolderContainer;
    public Button? sellAllButton;
    public Text? sellAllTotalValue;

    /// <summary>Height of one row; rows stack downward from the container's top.</summary>
    public float rowHeight = 110f;

    private int _allValue;
    private Dictionary<ResourceType, ResourceSellHolder> _resourceSellHolderDict = new();
    private readonly List<ResourceType> _tradableResources = new();
    private Action? _onCloseClicked;
    private Action? _onSellAllClicked;

    private static readonly ResourceType[] AllResourceTypes = Enum.GetValues<ResourceType>();

    public ShopPanel() => panelType = PanelType.Shop;

    /// <summary>The collector of the player who opened the panel; sold units leave its bag.</summary>
    public Collector? Collector { get; set; }

    /// <summary>Money a sell-all would bring, as shown on its button.</summary>
    public int AllValue => _allValue;

    public IReadOnlyDictionary<ResourceType, ResourceSellHolder> ResourceSellHolders => _resourceSellHolderDict;

    protected override void Awake()
    {
        _onCloseClicked = OnCloseClicked;
        _onSellAllClicked = SellAll;
    }

    protected override void OnEnable()
    {
        if (closeButton is not null && !IsGone(closeButton)) closeButton.OnClick += _onCloseClicked;
        if (sellAllButton is not null && !IsGone(sellAllButton)) sellAllButton.OnClick += _onSellAllClicked;
        FillTradableResources();
        CreateResourceSellHolders();
    }

    protected override void OnDisable()
    {
        if (closeButton is not null) closeButton.OnClick -= _onCloseClicked;
        if (sellAllButton is not null) sellAllButton.OnClick -= _onSellAllClicked;
    }

    /// <summary>Rebuilds the rows from the ledger: one per tradable resource owned.</summary>
    public void CreateResourceSellHolders()
    {
        _resourceSellHolderDict = new Dictionary<ResourceType, ResourceSellHolder>();
        ClearContainer();

        var ledger = ResourceController.Instance;
        var entries = ledger?.GetResourceTypeAmountEntryByTypes(_tradableResources);
        if (ledger is null || entries is null || entries.Count == 0)
        {
            SetActive(noItemsText, true);
            SetActive(sellAllButton?.SceneObject, false);
            _allValue = 0;
            return;
        }

        SetActive(noItemsText, false);
        SetActive(sellAllButton?.SceneObject, true);
        _allValue = 0;
        var world = SceneObject.World ?? World.Current;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (resourceSellHolderTemplate is null || resourceSellHolderContainer is null) break;
            var row = world.Instantiate(resourceSellHolderTemplate, resourceSellHolderContainer);
            PlaceRow(row, i);
            var holder = row.GetComponent<ResourceSellHolder>();
            if (holder is null) continue;
            holder.Initialize(entry.resourceType, entry.amount, this);
            var value = ledger.GetResourceInfo(entry.resourceType)?.value ?? 0;
            _allValue = (int)Math.Min(int.MaxValue, _allValue + (long)entry.amount * value);
            _resourceSellHolderDict[entry.resourceType] = holder;
        }

        if (sellAllTotalValue is not null && !IsGone(sellAllTotalValue)) sellAllTotalValue.Value = Utility.ToKMB(_allValue);
    }

    /// <summary>Sells every row's whole amount, then rebuilds the rows once.</summary>
    public void SellAll()
    {
        foreach (var holder in _resourceSellHolderDict.Values)
        {
            if (!IsGone(holder)) holder.SellAll();
        }

        CreateResourceSellHolders();
    }

    private void FillTradableResources()
    {
        _tradableResources.Clear();
        var ledger = ResourceController.Instance;
        if (ledger is null) return;
        foreach (var type in AllResourceTypes)
        {
            if (ledger.GetResourceInfo(type) is { value: > 0 }) _tradableResources.Add(type);
        }
    }

    private void ClearContainer()
    {
        if (resourceSellHolderContainer is null) return;
        var children = resourceSellHolderContainer.Children;
        for (var i = children.Count - 1; i >= 0; i--) Destroy(children[i].SceneObject);
    }

    private void PlaceRow(SceneObject row, int index)
    {
        var rect = row.GetComponent<UiRect>();
        if (rect is null) return;
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -index * rowHeight);
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        if (!SceneObject.IsGone(obj)) obj!.SetActive(value);
    }

    private static void OnCloseClicked() => UIManager.Instance?.ShowPanel(PanelType.Game, false);
}
