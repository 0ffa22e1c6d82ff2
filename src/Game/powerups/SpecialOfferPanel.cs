using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// A special offer: a gift for a watched rewarded advertisement, or "no thanks". The spot initialises it
/// with its kind and id before showing it; kinds of offer add what accepting gives.
/// </summary>
public class SpecialOfferPanel : Panel
{
    public const string NoNetworkWarning = "No internet connection";
    public const string NotReadyWarning = "No video available right now";

    /// <summary>While no advertisement is ready the button asks again this often, so one that loads meanwhile can be watched.</summary>
    public const float LoadingRefreshSeconds = 0.5f;

    public RewardedButton? rewardedButton;
    public Button? noThanksButton;
    public WarningText? warningText;
    public SpecialOfferType specialOfferType;
    public SpecialOfferActivatorId specialOfferActivatorId;
    public SpecialOfferData? offerData;

    private Action<bool>? _onRewardedClicked;
    private Action? _onNoThanksClicked;
    private RewardedAdRequest? _rewarded;
    private float _refreshTimer;

    /// <summary>The offer was accepted (its advertisement watched to the end).</summary>
    public event Action? SpecialOfferAccepted;

    protected override void Awake()
    {
        _onRewardedClicked = OnRewardedButtonClicked;
        _onNoThanksClicked = OnNoThanksClicked;
        _rewarded = new RewardedAdRequest(OnRewardedShown, OnRewardedNotReady, OnRewardedFailed);
    }

    public virtual void InitializeSpecialOfferPanel(SpecialOfferType type, SpecialOfferActivatorId activatorId)
    {
        specialOfferType = type;
        specialOfferActivatorId = activatorId;
    }

    protected override void Update()
    {
        var rewarded = Live(rewardedButton);
        if (rewarded is null || !rewarded.IsLoading)
        {
            _refreshTimer = 0f;
            return;
        }

        _refreshTimer += Time.UnscaledDeltaTime;
        if (_refreshTimer < LoadingRefreshSeconds) return;
        _refreshTimer = 0f;
        rewarded.UpdateButtonState();
    }

    /// <summary>What accepting gives; the base gives nothing.</summary>
    public virtual void SpecialOfferAcceptedActions()
    {
    }

    protected override void OnEnable()
    {
        EventManager.Get<SpecialOfferPanelOpened>().Execute(specialOfferType);
        var rewarded = Live(rewardedButton);
        if (rewarded is not null) rewarded.ButtonClicked += _onRewardedClicked;
        if (Live(noThanksButton) is { } noThanks) noThanks.OnClick += _onNoThanksClicked;

        // Asked with no answers wanted: this only starts loading one.
        GameAdvertisementManager.Instance?.HasRewarded(null, null);
        if (rewarded is not null)
        {
            rewarded.SceneObject.SetActive(true);
            rewarded.SetInteractable(true);
            rewarded.UpdateButtonState();
        }

        GameEventManager.Instance?.OfferPopUpShown(OfferType.SpecialOffer, specialOfferType.ToString());
    }

    protected override void OnDisable()
    {
        if (rewardedButton is not null) rewardedButton.ButtonClicked -= _onRewardedClicked;
        if (noThanksButton is not null) noThanksButton.OnClick -= _onNoThanksClicked;
        Live(warningText)?.HideWarningText();
    }

    private void OnNoThanksClicked()
    {
        GameVibrationManager.Pulse(HapticType.LightImpact);
        GameEventManager.Instance?.OfferPopUpDeclined(OfferType.SpecialOffer, specialOfferType.ToString());
        EventManager.Get<SpecialOfferPanelClosed>().Execute();
        CloseSelf();
    }

    private void OnRewardedButtonClicked(bool isNetworkReachable)
    {
        if (!isNetworkReachable)
        {
            ShowWarning(NoNetworkWarning);
            return;
        }

        rewardedButton?.SetInteractable(false);
        _rewarded?.Request();
    }


    private void OnRewardedNotReady()
    {
        ShowWarning(NotReadyWarning);
        rewardedButton?.SetInteractable(true);
    }

    // Watched to the end: the gift is the player's.
    private void OnRewardedShown()
    {
        SpecialOfferAcceptedActions();
        SpecialOfferAccepted?.Invoke();
        GameEventManager.Instance?.OfferPopUpAccepted(OfferType.SpecialOffer, specialOfferType.ToString(), true);
        EventManager.Get<SpecialOfferPanelClosed>().Execute();
        CloseSelf();
    }

    private void OnRewardedFailed()
    {
        if (Live(rewardedButton) is not { } rewarded) return;
        rewarded.SetInteractable(true);
        rewarded.UpdateButtonState();
    }

    private void ShowWarning(string message)
    {
        var warning = Live(warningText);
        if (warning is null || warning.IsShowing) return;
        warning.SetWarningText(message);
        warning.ShowWarningText(-1f);
    }

    private void CloseSelf()
    {
        if (isOpen) UIManager.Instance?.ClosePanel(panelType);
    }

    private static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;
}
