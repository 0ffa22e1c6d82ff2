using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.EventManager;
using Torvin.UIManager;

/// <summary>
/// A special offer: a gift for a watched rewarded advertisement, or "no thanks". The spot initialises it
/// with its kind and id before showing it; kinds of offer add what accepting gives.
/// </summary>
public class SpecialOfferPanel : RewardedOfferPanel
{
    /// <summary>While no advertisement is ready the button asks again this often, so one that loads meanwhile can be watched.</summary>
    public const float LoadingRefreshSeconds = 0.5f;

    public SpecialOfferType specialOfferType;
    public SpecialOfferActivatorId specialOfferActivatorId;
    public SpecialOfferData? offerData;

    private float _refreshTimer;

    /// <summary>The offer was accepted (its advertisement watched to the end).</summary>
    public event Action? SpecialOfferAccepted;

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
        OpenOfferButtons();
        GameEventManager.Instance?.OfferPopUpShown(OfferType.SpecialOffer, specialOfferType.ToString());
    }

    protected override void OnDisable() => CloseOfferButtons();

    protected override void OnNoThanksClicked()
    {
        GameVibrationManager.Pulse(HapticType.LightImpact);
        GameEventManager.Instance?.OfferPopUpDeclined(OfferType.SpecialOffer, specialOfferType.ToString());
        EventManager.Get<SpecialOfferPanelClosed>().Execute();
        CloseSelf();
    }

    // Watched to the end: the gift is the player's.
    protected override void OnRewardedShown()
    {
        SpecialOfferAcceptedActions();
        SpecialOfferAccepted?.Invoke();
        GameEventManager.Instance?.OfferPopUpAccepted(OfferType.SpecialOffer, specialOfferType.ToString(), true);
        EventManager.Get<SpecialOfferPanelClosed>().Execute();
        CloseSelf();
    }

    protected override void OnRewardedFailed()
    {
        if (Live(rewardedButton) is not { } rewarded) return;
        rewarded.SetInteractable(true);
        rewarded.UpdateButtonState();
    }

    private void CloseSelf()
    {
        if (isOpen) UIManager.Instance?.ClosePanel(panelType);
    }
}
