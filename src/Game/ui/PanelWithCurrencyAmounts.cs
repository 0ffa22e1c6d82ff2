using Torvin.UIManager;

/// <summary>A panel with resource counters, reset whenever it opens.</summary>
public class PanelWithCurrencyAmounts : Panel
{
    public List<CurrencyAmountHolder> currencyAmountHolders = new();
    public CurrencyPanelSettings panelSettings = new();

    protected override void OnEnable() => ResetPanel();

    public virtual void ResetPanel()
    {
        foreach (var holder in currencyAmountHolders)
        {
            if (!IsGone(holder)) holder.ResetHolder();
        }
    }

    /// <summary>Shows the amount on the counter with that id; a panel without that counter ignores it.</summary>
    public void SetCurrencyAmountText(CurrencyAmountHolderID holderID, int currentCurrencyAmount) =>
        GetCurrencyAmountHolder(holderID)?.SetAmount(currentCurrencyAmount);

    public void SetCurrencyAmountHolderActive(CurrencyAmountHolderID holderID, bool active) =>
        GetCurrencyAmountHolder(holderID)?.SceneObject.SetActive(active);

    public CurrencyAmountHolder? GetCurrencyAmountHolder(CurrencyAmountHolderID holderID)
    {
        foreach (var holder in currencyAmountHolders)
        {
            if (!IsGone(holder) && holder.holderID == holderID) return holder;
        }

        return null;
    }
}
