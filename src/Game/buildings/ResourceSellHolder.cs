using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// One row of the sell panel: a resource's icon, a slider choosing how many units to sell (at least one,
/// half of what is carried to begin with), what they bring, and a sell button.
/// </summary>
public class ResourceSellHolder : Component
{
    public Image? resourceImage;
    public Text? resourceAmountText;
    public Text? moneyAmountText;
    public Slider? quantitySlider;
    public Button? sellButton;

    private int _resourceValue;
    private int _currentResourceAmountToSell;
    private ShopPanel? _shopPanel;
    private ResourceType _resourceType;
    private int _maxResourceAmount;

    private Action<float>? _onSliderChanged;
    private Action? _onSellClicked;

    public ResourceType ResourceType => _resourceType;

    /// <summary>Units the sell button sells.</summary>
    public int CurrentResourceAmountToSell => _currentResourceAmountToSell;

    public int MaxResourceAmount => _maxResourceAmount;

    protected override void Awake()
    {
        _onSliderChanged = OnSliderValueChanged;
        _onSellClicked = OnSellClicked;
    }

    protected override void OnEnable()
    {
        if (quantitySlider is not null && !IsGone(quantitySlider)) quantitySlider.OnValueChanged += _onSliderChanged;
        if (sellButton is not null && !IsGone(sellButton)) sellButton.OnClick += _onSellClicked;
    }

    protected override void OnDisable()
    {
        if (quantitySlider is not null) quantitySlider.OnValueChanged -= _onSliderChanged;
        if (sellButton is not null) sellButton.OnClick -= _onSellClicked;
    }

    public void Initialize(ResourceType resourceType, int resourceAmount, ShopPanel shopPanel)
    {
        _shopPanel = shopPanel;
        _resourceType = resourceType;
        UpdateValues(resourceAmount);
        var sprite = ResourceController.Instance?.GetResourceInfo(resourceType)?.resourceSprite;
        if (resourceImage is not null && !IsGone(resourceImage)) resourceImage.Sprite = sprite;
    }

    public void UpdateValues(int amount)
    {
        _resourceValue = ResourceController.Instance?.GetResourceInfo(_resourceType)?.value ?? 0;
        _maxResourceAmount = amount;
        _currentResourceAmountToSell = Math.Max(1, (int)Math.Ceiling(amount * 0.5));
        if (quantitySlider is not null && !IsGone(quantitySlider))
        {
            quantitySlider.WholeNumbers = true;
            quantitySlider.SetValueWithoutNotify(1f);
            quantitySlider.MinValue = 1f;
            quantitySlider.MaxValue = Math.Max(1, amount);
            quantitySlider.SetValueWithoutNotify(_currentResourceAmountToSell);
        }

        RefreshTexts();
    }

    /// <summary>
    /// Takes <paramref name="amount"/> units out of the bag (for bag resources) and the ledger and pays their
    /// value in money; outside a sell-all the panel's rows are rebuilt.
    /// </summary>
    public void SellResource(int amount, bool sellAll)
    {
        var ledger = ResourceController.Instance;
        if (ledger is null) return;

        // Never more than the ledger holds now: the row may have been built before the amount changed.
        amount = Math.Min(amount, ledger.GetResourceAmount(_resourceType));
        if (amount > 0)
        {
            var info = ledger.GetResourceInfo(_resourceType);
            var bag = _shopPanel?.Collector?.ResourceBag;
            if (bag is not null && info is { storedInResourceBag: true }) bag.ChangeCurrentAmount(_resourceType, -amount);
            ledger.IncreaseResourceAmount(ResourceType.Money, (int)Math.Min(int.MaxValue, (long)amount * _resourceValue));
            ledger.DecreaseResourceAmount(_resourceType, amount);
            SoundCue.Play(SoundCue.Sell);
        }

        if (!sellAll && _shopPanel is not null && !IsGone(_shopPanel)) _shopPanel.CreateResourceSellHolders();
    }

    /// <summary>Sells the row's whole amount without rebuilding the rows.</summary>
    public void SellAll() => SellResource(_maxResourceAmount, true);

    private void OnSliderValueChanged(float value)
    {
        _currentResourceAmountToSell = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        RefreshTexts();
    }

    private void OnSellClicked() => SellResource(_currentResourceAmountToSell, false);

    private void RefreshTexts()
    {
        if (moneyAmountText is not null && !IsGone(moneyAmountText))
            moneyAmountText.Value = Utility.ToKMB((decimal)_currentResourceAmountToSell * _resourceValue);
        if (resourceAmountText is not null && !IsGone(resourceAmountText))
            resourceAmountText.Value = Utility.ToKMB(_currentResourceAmountToSell);
    }
}
