using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// The money the player has, on the upgrade panel (the game's counters are hidden under it). Written when
/// the panel opens and whenever the ledger's money changes.
/// </summary>
public class UpgradesPanelMoneyText : Component
{
    public Text? moneyText;

    private ResourceController? _ledger;
    private Action<ResourceType, int>? _onResourceChanged;

    protected override void Awake() => _onResourceChanged = OnResourceChanged;

    protected override void OnEnable()
    {
        _ledger = ResourceController.Instance;
        if (_ledger is not null && !IsGone(_ledger))
        {
            _ledger.ResourceAmountIncreased += _onResourceChanged;
            _ledger.ResourceAmountDecreased += _onResourceChanged;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (_ledger is null) return;
        _ledger.ResourceAmountIncreased -= _onResourceChanged;
        _ledger.ResourceAmountDecreased -= _onResourceChanged;
        _ledger = null;
    }

    private void OnResourceChanged(ResourceType type, int amount)
    {
        if (type == ResourceType.Money) Refresh();
    }

    private void Refresh()
    {
        if (moneyText is null || IsGone(moneyText)) return;
        var ledger = _ledger is not null && !IsGone(_ledger) ? _ledger : null;
        moneyText.SetNumber(ledger?.GetResourceAmount(ResourceType.Money) ?? 0);
    }
}
