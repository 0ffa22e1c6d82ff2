/*
 * Shows one Upgrade as a row and carries out its purchase. Initialize binds the upgrade, and
 * UpdateHolderState derives which buttons are shown from its level, its validity and the player's
 * money. A money click checks again, pays and calls ApplyUpgrade(false); a rewarded click only
 * starts a RewardedAdRequest, whose callback OnRewardedShown later calls ApplyUpgrade(true).
 * ApplyUpgrade raises the level before it sends the bus event, and a listening category block
 * answers that event by refreshing its rows. Awake must run before OnEnable, since it makes the
 * handlers and the request.
 */
using System.Globalization;
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;

/// <summary>
/// One row of the upgrade panel: icon, name, level, description, and the two ways to buy the next level
/// (money, or a watched rewarded advertisement). Buying raises the level, announces it on the bus and
/// reports it to analytics.
/// </summary>
public class UpgradeHolder : Component
{
    public const string LevelFormat = "级 {0}";

    /// <summary>How long the row's level-up flash lasts, in seconds.</summary>
    public const float FlashDuration = 0.45f;

    public static readonly Vector3 FlashPunch = new(0.05f, 0.12f, 0f);
    public static readonly Color FlashColor = new(1f, 0.92f, 0.55f, 1f);

    public Image? backgroundImage;
    public Image? upgradeIconImage;
    public Text? upgradeNameText;
    public Text? upgradeDescriptionText;
    public Text? upgradeLevelText;
    public MoneyButton? upgradeWithMoneyButton;
    public RewardedButton? upgradeWithRwButton;
    public SceneObject? maxLevelIndicator;

    private Upgrade? _upgrade;
    /// <summary>
    /// Initialize resets it to this value, which no real level equals, so the next SetLevelText
    /// writes the text.
    /// </summary>
    private int _shownLevel = int.MinValue;
    private Color _backgroundColor;
    /// <summary>
    /// True only from the start of a flash until the colour is put back; it tells whether
    /// _backgroundColor holds a colour still to be restored.
    /// </summary>
    private bool _hasBackgroundColor;
    private Tween? _flashScaleTween;
    private Tween? _flashColorTween;

    private Action? _onMoneyClicked;
    private Action<bool>? _onRewardedClicked;
    private Func<Vector4>? _getBackgroundColor;
    private Action<Vector4>? _setBackgroundColor;
    private Action? _restoreBackgroundColor;
    /// <summary>
    /// The buttons actually subscribed to, so OnDisable detaches from the same ones even if the
    /// public fields were changed meanwhile.
    /// </summary>
    private Button? _subscribedMoneyButton;
    private RewardedButton? _subscribedRewardedButton;

    public Image? BackgroundImage => backgroundImage;

    public Upgrade? Upgrade => _upgrade;

    /// <summary>True while a rewarded advertisement for this row is on screen.</summary>
    private RewardedAdRequest? _rewarded;

    public bool IsWaitingForRewarded => _rewarded?.IsWaiting == true;

    protected override void Awake()
    {
        _onMoneyClicked = OnUpgradeButtonWithMoneyClicked;
        _onRewardedClicked = OnUpgradeButtonRewardedClicked;
        // Only the first callback grants the upgrade; the other two just refresh the row.
        _rewarded = new RewardedAdRequest(OnRewardedShown, UpdateHolderState, UpdateHolderState);
        _getBackgroundColor = GetBackgroundColor;
        _setBackgroundColor = SetBackgroundColor;
        _restoreBackgroundColor = RestoreBackgroundColor;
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

    /// <summary>
    /// Leaves a pending rewarded request alone, so its callback can still reach this row while it
    /// is disabled.
    /// </summary>
    protected override void OnDisable()
    {
        if (_subscribedMoneyButton is not null) _subscribedMoneyButton.OnClick -= _onMoneyClicked;
        if (_subscribedRewardedButton is not null) _subscribedRewardedButton.ButtonClicked -= _onRewardedClicked;
        _subscribedMoneyButton = null;
        _subscribedRewardedButton = null;
        StopFlash();
    }

    protected override void OnDestroy() => StopFlash();

    public void Initialize(Upgrade upgrade)
    {
        _upgrade = upgrade;
        if (upgradeIconImage is not null && !IsGone(upgradeIconImage))
        {
            upgradeIconImage.Sprite = upgrade?.upgradeIcon;
            upgradeIconImage.Enabled = !string.IsNullOrEmpty(upgrade?.upgradeIcon);
        }

        if (upgradeNameText is not null && !IsGone(upgradeNameText)) upgradeNameText.Value = upgrade?.upgradeName ?? "";
        SetDescription(upgrade?.GetUpgradeDescription() ?? "");
        _shownLevel = int.MinValue;
        UpdateHolderState();
    }

    /// <summary>Shows the level, the description and which ways of buying the next level are open now.</summary>
    public void UpdateHolderState()
    {
        if (IsGone(this) || _upgrade is null) return;
        SetLevelText(_upgrade.GetCurrentLevel());

        // The cases go from strongest to weakest: an invalid upgrade hides everything, even the
        // maximum marker; then the maximum hides both buttons; then a rewarded-only level hides
        // the money button; only after that does the price matter.
        if (!_upgrade.IsValid())
        {
            SetDescription(_upgrade.upgradeDescriptionNotValid);
            SetActive(upgradeWithMoneyButton, false);
            SetActive(upgradeWithRwButton, false);
            SetActive(maxLevelIndicator, false);
            return;
        }

        SetDescription(_upgrade.GetUpgradeDescription());
        SetActive(upgradeWithMoneyButton, true);
        SetActive(upgradeWithRwButton, true);
        SetActive(maxLevelIndicator, false);
        // Must follow the activation above, because RefreshRewardedButton skips a button that is
        // not active in the scene.
        RefreshRewardedButton();

        if (_upgrade.maxLevel > 0 && _upgrade.IsMaxLevelReached())
        {
            SetActive(upgradeWithMoneyButton, false);
            SetActive(upgradeWithRwButton, false);
            SetActive(maxLevelIndicator, true);
            return;
        }

        // With 3 in onlyRewardedLevels, a row at level 3 offers the step to 4 through the rewarded
        // button alone.
        if (!_upgrade.CanUpgradeWithMoney())
        {
            SetActive(upgradeWithMoneyButton, false);
            return;
        }

        // The price belongs to the level to be reached: at level 2 with costs 0, 0, 100, 250 this
        // is 250.
        var cost = _upgrade.CalculateUpgradeCost();
        if (upgradeWithMoneyButton is null || IsGone(upgradeWithMoneyButton)) return;
        upgradeWithMoneyButton.SetButtonText(0, Utility.ToKMB(cost));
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

    /// <summary>
    /// Raises the level by one, tells every upgradable object and open category block, and reports it. A row
    /// closed while its advertisement played still grants what was watched for.
    /// </summary>
    public void ApplyUpgrade(bool isRewarded)
    {
        // Nothing is checked or paid here; the callers do that first. The local copy keeps the
        // steps below on one upgrade even if a listener rebinds the row.
        var upgrade = _upgrade;
        if (upgrade is null) return;
        upgrade.Apply(1);
        EventManager.Get<UpgradeApplied>().Execute(upgrade.targetId, upgrade);
        // Read after the raise: with a maximum of 5, buying from level 4 reports true.
        var isMaxLevelReached = upgrade.maxLevel > 0 && upgrade.GetCurrentLevel() >= upgrade.maxLevel;
        GameEventManager.Instance?.UpgradeApplied(upgrade.upgradeType, upgrade.targetId.ToString(), isRewarded, isMaxLevelReached);
        PlayLevelUpFlash();
    }

    /// <summary>
    /// Without a ResourceController this is 0, so only an upgrade costing nothing counts as
    /// affordable.
    /// </summary>
    public int GetCurrentMoneyAmount() => ResourceController.Instance?.GetResourceAmount(ResourceType.Money) ?? 0;

    public void DecreaseMoneyAmount(int amount) => ResourceController.Instance?.DecreaseResourceAmount(ResourceType.Money, amount);

    private void OnUpgradeButtonWithMoneyClicked()
    {
        if (_upgrade is null) return;
        // Taken before the level rises; afterwards the same call would give the price of the
        // following level.
        var cost = _upgrade.CalculateUpgradeCost();
        // The ledger may have changed since the row was refreshed; it never refuses a payment, so check here.
        if (GetCurrentMoneyAmount() < cost || !_upgrade.CanUpgradeWithMoney() || !_upgrade.IsValid() || _upgrade.IsMaxLevelReached())
        {
            UpdateHolderState();
            return;
        }

        GameVibrationManager.Pulse(HapticType.Success);
        // Paid before ApplyUpgrade, because its bus event makes the rows compare their costs with
        // the money left. With 700 and a cost of 500 they must see 200.
        DecreaseMoneyAmount(cost);
        ApplyUpgrade(false);
    }

    private void OnUpgradeButtonRewardedClicked(bool isNetworkReachable)
    {
        if (_upgrade is null) return;
        var gateway = GameAdvertisementManager.Instance;
        // Both the button's network result and the app's current state must allow it; otherwise,
        // or without a gateway, no advertisement is requested and the row is only refreshed.
        if (!isNetworkReachable || World.Current.App.Reachability == NetworkReachability.NotReachable || gateway is null || IsGone(gateway))
        {
            UpdateHolderState();
            return;
        }

        _rewarded?.Request();
    }


    private void OnRewardedShown()
    {
        // What the advertisement was watched for may have been reached meanwhile (another purchase, a full village).
        if (_upgrade is null || _upgrade.IsMaxLevelReached() || !_upgrade.IsValid())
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

    private void SetLevelText(int level)
    {
        // Formatted only when the level shown changes.
        if (level == _shownLevel || upgradeLevelText is null || IsGone(upgradeLevelText)) return;
        _shownLevel = level;
        upgradeLevelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
    }

    private void SetDescription(string value)
    {
        if (upgradeDescriptionText is not null && !IsGone(upgradeDescriptionText)) upgradeDescriptionText.Value = value ?? "";
    }

    // ----- level-up flash: a small punch of the row and a warm flash of its background -----

    private void PlayLevelUpFlash()
    {
        // A reward granted to a closed row raises the level without a flash.
        if (IsGone(this) || !SceneObject.ActiveInHierarchy) return;
        // Must come before the colour is saved: in mid-flash the image holds a blended colour,
        // which would otherwise become the resting one.
        StopFlash();
        _flashScaleTween = Transform.PunchScale(FlashPunch, FlashDuration, 6, 0.6f).SetLink(this);
        if (backgroundImage is null || IsGone(backgroundImage)) return;
        _backgroundColor = backgroundImage.Color;
        _hasBackgroundColor = true;
        backgroundImage.Color = FlashColor;
        var rest = _backgroundColor;
        _flashColorTween = Tweens.To(_getBackgroundColor!, _setBackgroundColor!, new Vector4(rest.R, rest.G, rest.B, rest.A), FlashDuration)
            .SetEase(Ease.OutQuad)
            .OnComplete(_restoreBackgroundColor)
            .SetLink(this);
    }

    /// <summary>Ends a running flash where it would end: original scale and colour.</summary>
    private void StopFlash()
    {
        // Completing the punch brings the scale to its end; the colour tween is killed instead,
        // and RestoreBackgroundColor sets the colour directly.
        if (_flashScaleTween is { IsAlive: true }) _flashScaleTween.Complete();
        _flashScaleTween = null;
        _flashColorTween?.Kill();
        _flashColorTween = null;
        RestoreBackgroundColor();
    }

    private void RestoreBackgroundColor()
    {
        // The flag makes a second call do nothing, so a StopFlash long after the flash cannot
        // overwrite a colour set since then.
        if (!_hasBackgroundColor) return;
        _hasBackgroundColor = false;
        if (backgroundImage is not null && !IsGone(backgroundImage)) backgroundImage.Color = _backgroundColor;
    }

    private Vector4 GetBackgroundColor()
    {
        // Falls back to the saved colour when the image is gone, so a tween still running has a
        // value to read.
        var c = backgroundImage is null || IsGone(backgroundImage) ? _backgroundColor : backgroundImage.Color;
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    private void SetBackgroundColor(Vector4 value)
    {
        if (backgroundImage is not null && !IsGone(backgroundImage)) backgroundImage.Color = new Color(value.X, value.Y, value.Z, value.W);
    }

    private static void SetActive(Component? component, bool value)
    {
        if (component is not null && !IsGone(component)) SetActive(component.SceneObject, value);
    }

    private static void SetActive(SceneObject? obj, bool value)
    {
        // Calls the engine only on a change, as a refresh often asks for the state the object
        // already has.
        if (!SceneObject.IsGone(obj) && obj!.ActiveSelf != value) obj.SetActive(value);
    }
}
