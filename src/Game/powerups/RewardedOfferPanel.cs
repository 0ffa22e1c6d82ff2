using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager;

/// <summary>
/// What the offer windows share: a rewarded button that asks the ad gateway, a "no thanks" button and the
/// warning shown when no advertisement can be watched. Offers say what watching and declining give.
/// </summary>
public abstract class RewardedOfferPanel : Panel
{
    public const string NoNetworkWarning = "No internet connection";
    public const string NotReadyWarning = "No video available right now";

    public RewardedButton? rewardedButton;
    public Button? noThanksButton;
    public WarningText? warningText;

    private Action<bool>? _onRewardedClicked;
    private Action? _onNoThanksClicked;
    private RewardedAdRequest? _rewarded;

    /// <summary>The warning is on screen (until it has faded out).</summary>
    public bool IsWarningShown => Live(warningText)?.IsShowing == true;

    protected override void Awake()
    {
        _onRewardedClicked = OnRewardedButtonClicked;
        _onNoThanksClicked = OnNoThanksClicked;
        _rewarded = new RewardedAdRequest(OnRewardedShown, OnRewardedNotReady, OnRewardedFailed);
    }

    /// <summary>Shows <paramref name="message"/> and fades it out; while one is showing, another is not shown.</summary>
    public void ShowWarning(string message)
    {
        var warning = Live(warningText);
        if (warning is null || warning.IsShowing) return;
        warning.SetWarningText(message);
        warning.ShowWarningText(-1f);
    }

    protected void HideWarning() => Live(warningText)?.HideWarningText();

    /// <summary>Subscribes both buttons and readies the rewarded one; an advertisement starts loading.</summary>
    protected void OpenOfferButtons()
    {
        var rewarded = Live(rewardedButton);
        if (rewarded is not null) rewarded.ButtonClicked += _onRewardedClicked;
        if (Live(noThanksButton) is { } noThanks) noThanks.OnClick += _onNoThanksClicked;

        // Asked with no answers wanted: this only starts loading one.
        GameAdvertisementManager.Instance?.HasRewarded(null, null);
        if (rewarded is null) return;
        rewarded.SceneObject.SetActive(true);
        rewarded.SetInteractable(true);
        rewarded.UpdateButtonState();
    }

    protected void CloseOfferButtons()
    {
        if (rewardedButton is not null) rewardedButton.ButtonClicked -= _onRewardedClicked;
        if (noThanksButton is not null) noThanksButton.OnClick -= _onNoThanksClicked;
        HideWarning();
    }

    /// <summary>Watched to the end: the offer's reward is the player's.</summary>
    protected abstract void OnRewardedShown();

    protected abstract void OnNoThanksClicked();

    protected virtual void OnRewardedFailed() => rewardedButton?.SetInteractable(true);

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

    protected static T? Live<T>(T? component) where T : Component => component is null || IsGone(component) ? null : component;
}
