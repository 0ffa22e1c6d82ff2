/*
 * Runs the buying flow shared by the rows of the house panel, while a subclass supplies the cost,
 * the maximum, the texts and the effect. A press on the money button checks the balance, pays and
 * calls ApplyUpgrade(false); a press on the rewarded button starts an advertisement request, whose
 * success callback calls ApplyUpgrade(true). UpdateHolderState redraws the buttons and the maximum
 * mark from the current house and money. Awake has to run before OnEnable, because it creates the
 * delegates that are subscribed there.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;

/// <summary>
/// One row of the house upgrade panel: what the next level brings, and buying it with money or with a
/// watched rewarded advertisement. What is bought is up to the row's kind.
/// </summary>
public abstract class HouseUpgradeHolder : Component
{
    public Text? upgradeDescriptionText;
    public Text? upgradeLevelText;
    public MoneyButton? upgradeWithMoneyButton;
    public RewardedButton? upgradeWithRwButton;
    public SceneObject? maxLevelIndicator;
    public CitizenHouseUpgradeController? houseUpgradeController;

    private Action? _onMoneyClicked;
    private Action<bool>? _onRewardedClicked;
    /// <summary>
    /// The buttons that were really subscribed to. OnDisable detaches from these, so replacing a
    /// public button field while the row is enabled leaves no handler behind on the old button.
    /// </summary>
    private Button? _subscribedMoneyButton;
    private RewardedButton? _subscribedRewardedButton;

    /// <summary>True while a rewarded advertisement for this row is on screen.</summary>
    private RewardedAdRequest? _rewarded;

    public bool IsWaitingForRewarded => _rewarded?.IsWaiting == true;

    protected bool HasHouse => houseUpgradeController is not null && !IsGone(houseUpgradeController);

    protected override void Awake()
    {
        _onMoneyClicked = OnUpgradeButtonWithMoneyClicked;
        _onRewardedClicked = OnUpgradeButtonRewardedClicked;
        // Only the first callback can grant the level; the other two just redraw the row.
        _rewarded = new RewardedAdRequest(OnRewardedShown, UpdateHolderState, UpdateHolderState);
    }

    protected override void OnEnable()
    {
        var money = upgradeWithMoneyButton?.Button;
        if (money is not null && !IsGone(money))
        {
            money.OnClick += _onMoneyClicked;
            _subscribedMoneyButton = money;
        }

        if (upgradeWithRwButton is not null && !IsGone(upgradeWithRwButton))
        {
            upgradeWithRwButton.ButtonClicked += _onRewardedClicked;
            _subscribedRewardedButton = upgradeWithRwButton;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribedMoneyButton is not null) _subscribedMoneyButton.OnClick -= _onMoneyClicked;
        if (_subscribedRewardedButton is not null) _subscribedRewardedButton.ButtonClicked -= _onRewardedClicked;
        _subscribedMoneyButton = null;
        _subscribedRewardedButton = null;
    }

    /// <summary>
    /// Only stores the house and draws nothing; an override has to refresh the row after calling
    /// this.
    /// </summary>
    public virtual void Initialize(CitizenHouseUpgradeController? controller) => houseUpgradeController = controller;

    /// <summary>Shows which ways of buying the next level are open now, and the cost.</summary>
    public void UpdateHolderState()
    {
        // Also handed to the advertisement request as a callback, so a call may come when the row
        // itself is already gone.
        if (IsGone(this)) return;
        // Starts from the buyable look, and the cases below take parts of it back. The rewarded
        // button has to be active before its refresh, which skips a button that is not active in
        // the hierarchy.
        SetActive(upgradeWithMoneyButton, true);
        SetActive(upgradeWithRwButton, true);
        SetActive(maxLevelIndicator, false);
        RefreshRewardedButton();

        if (!HasHouse || IsMaxLevelReached())
        {
            SetActive(upgradeWithMoneyButton, false);
            SetActive(upgradeWithRwButton, false);
            // The mark appears only for a house at its top level; with no house, the mark and both
            // buttons are all hidden.
            SetActive(maxLevelIndicator, HasHouse);
            return;
        }

        if (upgradeWithMoneyButton is null || IsGone(upgradeWithMoneyButton)) return;
        var cost = CalculateUpgradeCost();
        upgradeWithMoneyButton.SetButtonText(0, Utility.ToKMB(cost));
        // Money equal to the cost is enough: at a cost of 100, a balance of 100 enables the button
        // and 99 disables it.
        if (GetCurrentMoneyAmount() < cost)
        {
            upgradeWithMoneyButton.SetInteractable(false);
            RefreshRewardedButton();
        }
        else
        {
            upgradeWithMoneyButton.SetInteractable(true);
        }
    }

    public virtual void OnUpgradeButtonWithMoneyClicked()
    {
        if (!HasHouse || IsMaxLevelReached()) return;
        var cost = CalculateUpgradeCost();
        // The ledger never refuses a payment, so the money is checked here, not only on the button.
        if (GetCurrentMoneyAmount() < cost)
        {
            UpdateHolderState();
            return;
        }

        // Paid before the upgrade is applied, so that a redraw made by ApplyUpgrade compares the
        // next cost with the money left. With 150 held, a cost of 100 and a next cost of 120, the
        // remaining 50 disables the button.
        ResourceController.Instance?.DecreaseResourceAmount(ResourceType.Money, cost);
        ApplyUpgrade(false);
    }

    public virtual void OnUpgradeButtonRewardedClicked(bool isNetworkReachable)
    {
        var gateway = GameAdvertisementManager.Instance;
        if (!HasHouse || !isNetworkReachable || World.Current.App.Reachability == NetworkReachability.NotReachable || gateway is null || IsGone(gateway))
        {
            UpdateHolderState();
            return;
        }

        _rewarded?.Request();
    }

    /// <summary>
    /// Called once the price is settled. It checks neither money nor advertisement, so a caller
    /// must have done that; the flag tells which of the two paid.
    /// </summary>
    public abstract void ApplyUpgrade(bool withRewarded);

    public abstract bool IsMaxLevelReached();

    public abstract int CalculateUpgradeCost();

    public abstract void SetDescription(bool maxReached);

    /// <summary>
    /// Without a resource controller the balance reads as 0, so a cost above 0 cannot be met.
    /// </summary>
    protected static int GetCurrentMoneyAmount() => ResourceController.Instance?.GetResourceAmount(ResourceType.Money) ?? 0;

    protected static void SetActive(Component? component, bool value)
    {
        if (component is not null && !IsGone(component)) SetActive(component.SceneObject, value);
    }

    protected static void SetActive(SceneObject? obj, bool value)
    {
        // Compares the object's own flag, not its state in the hierarchy, so the value is also set
        // correctly while a parent is hidden.
        if (!SceneObject.IsGone(obj) && obj!.ActiveSelf != value) obj.SetActive(value);
    }


    /// <summary>Watched to the end: the level is granted, unless the house reached its top level meanwhile.</summary>
    private void OnRewardedShown()
    {
        if (!HasHouse || IsMaxLevelReached())
        {
            UpdateHolderState();
            return;
        }

        ApplyUpgrade(true);
    }


    private void RefreshRewardedButton()
    {
        if (upgradeWithRwButton is not null && !IsGone(upgradeWithRwButton) && upgradeWithRwButton.SceneObject.ActiveInHierarchy)
            upgradeWithRwButton.UpdateButtonState();
    }
}
