/*
 * Decides when advertisements may appear and passes the requests on to VelkoSdk. Update runs the
 * pacing timers that open the interstitial gate, and the shown-callbacks close it again and
 * restart the waiting. Callers ask a Has method first and call the matching Show method from its
 * success callback; the idle interstitial takes the same path through HasInterstitial and
 * OnIdleInterstitialReady. Purchase state and the level counter are read afresh from their
 * managers on each check. One instance survives scene changes and is reached through Instance.
 */
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;
using Torvin.VelkoSdk;

/// <summary>
/// The game's one gateway to advertisements: paces interstitials, wraps the facade's readiness checks and
/// show calls with the game's callbacks, and honours the bought removal of advertisements.
/// </summary>
public class GameAdvertisementManager : Component
{
    public const float BannerRefreshSeconds = 15f;

    public SceneObject? bannerArea;
    public GameAdvertisementManagerSettings settings = new();
    public bool showNoAdsOfferAfterFirstInter = true;

    /// <summary>
    /// The pacing gate. While it is true, the interstitial and rewarded timers stand still at the
    /// zero Update gave them; showing either kind of advertisement closes it.
    /// </summary>
    private bool _canShowInterstitial;
    private float _interstitialAdTimer;
    private float _rewardedAdTimer;
    private float _idleInterstitialAdTimer;

    private Action? _onIdleInterstitialReady;
    private Action? _onRewardedReady;
    private Action? _onRewardedNotReady;
    /// <summary>
    /// Carries the facade's answer from the two cached callbacks back to HasRewarded; it means
    /// nothing outside that call.
    /// </summary>
    private bool _rewardedReady;

    public static GameAdvertisementManager? Instance
    {
        get => WorldStatic<GameAdvertisementManager>.Value;
        private set => WorldStatic<GameAdvertisementManager>.Value = value;
    }

    public bool CanShowInterstitial => _canShowInterstitial;

    protected override void Awake()
    {
        // A second manager removes its whole scene object and leaves the living one in place; an
        // Instance that is already gone is replaced.
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _onIdleInterstitialReady = OnIdleInterstitialReady;
        _onRewardedReady = () => _rewardedReady = true;
        _onRewardedNotReady = () => _rewardedReady = false;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also gets here, and must not clear the reference to the
        // surviving manager.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (IsNoAdsPurchased())
        {
            HideBanner();
            return;
        }

        ShowBanner();
    }

    protected override void Update()
    {
        var delta = Time.DeltaTime;
        if (!_canShowInterstitial)
        {
            _interstitialAdTimer += delta;
            _rewardedAdTimer += delta;
            // Both gaps must have passed, so from zero the longer one decides: with gaps of 60 and
            // 30 seconds the gate opens after 60.
            if (_interstitialAdTimer >= settings.InterstitialAdShowingGap && _rewardedAdTimer >= settings.RewardedAdShowingGap)
            {
                Log.Info("Can Show Inter => true");
                _canShowInterstitial = true;
                _interstitialAdTimer = 0f;
                _rewardedAdTimer = 0f;
            }
        }

        // Returning here freezes the idle timer without clearing it, so time already counted is
        // kept.
        if (!settings.ShowIdleInterstitial || IsNoAdsPurchased() || LevelCounter() < settings.ShowInterstitialAdAfterLevel) return;
        _idleInterstitialAdTimer += delta;
        // Reached while interstitials are not yet allowed: the timer runs on and fires on the first allowed frame.
        if (_idleInterstitialAdTimer >= settings.IdleInterstitialAdShowingGap && _canShowInterstitial)
        {
            // Cleared before asking, so when no interstitial is ready the next idle attempt waits
            // a full gap instead of repeating every frame.
            _idleInterstitialAdTimer = 0f;
            HasInterstitial(_onIdleInterstitialReady, null);
        }
    }

    /// <summary>Is a rewarded advertisement ready? Exactly one of the two is called. Asking starts a load when none is ready.</summary>
    public void HasRewarded(Action? onSuccess, Action? onFailed)
    {
        // The facade answers at once, so the answer is read back here without a closure per call.
        _rewardedReady = false;
        VelkoSdk.REWARDED_HasRewarded(_onRewardedReady, _onRewardedNotReady);
        if (_rewardedReady)
        {
            Log.Info("HasRewarded => true");
            onSuccess?.Invoke();
        }
        else
        {
            Log.Info("HasRewarded => false");
            onFailed?.Invoke();
        }
    }

    /// <summary><paramref name="onSuccess"/> once the advertisement was displayed (watched to the end), <paramref name="onFail"/> when it can't be.</summary>
    public void ShowRewarded(Action? onSuccess, Action? onFail)
    {
        // Runs before the outcome is known, so a failed show also closes the interstitial gate and
        // restarts the wait.
        ResetTimersOnRewardedShown();
        VelkoSdk.REWARDED_ShowRewarded(
            () =>
            {
                Log.Info("Rewarded Ad Shown!");
                OnRewardedAdShown();
                onSuccess?.Invoke();
            },
            error =>
            {
                Log.Info("Rewarded Ad Failed, Because => " + error);
                // Asked without callbacks, only for its side effect of starting a load for the
                // next attempt.
                VelkoSdk.REWARDED_HasRewarded(null, null);
                onFail?.Invoke();
            });
    }

    /// <summary>
    /// Calls onFailed when advertisements are bought off, the level is too low, the app lacks focus
    /// or the gate is closed; only past all of these is the facade asked.
    /// </summary>
    public void HasInterstitial(Action? onSuccess, Action? onFailed)
    {
        if (!IsNoAdsPurchased() && LevelCounter() >= settings.ShowInterstitialAdAfterLevel && HasFocus())
        {
            if (_canShowInterstitial)
            {
                VelkoSdk.INTERSTITIAL_HasInterstitial(
                    () =>
                    {
                        Log.Info("HasInterstitial => true");
                        onSuccess?.Invoke();
                    },
                    _ =>
                    {
                        Log.Info("HasInterstitial => false");
                        onFailed?.Invoke();
                    });
                return;
            }

            Log.Info("HasInterstitial => false");
        }

        onFailed?.Invoke();
    }

    /// <summary>
    /// Checks only the level and the gate. Purchase and focus are checked in HasInterstitial, so
    /// ask that first.
    /// </summary>
    public void ShowInterstitial(Action? onSuccess, Action? onFail)
    {
        if (LevelCounter() >= settings.ShowInterstitialAdAfterLevel && _canShowInterstitial)
        {
            VelkoSdk.INTERSTITIAL_ShowInterstitial(
                () =>
                {
                    Log.Info("Interstitial Ad Shown!");
                    // The gate is closed before the caller's callback runs, so onSuccess already
                    // sees CanShowInterstitial as false.
                    OnInterstitialAdShown();
                    onSuccess?.Invoke();
                },
                error =>
                {
                    Log.Info("Interstitial Ad Failed, Because => " + error);
                    VelkoSdk.INTERSTITIAL_LoadInterstitial();
                    onFail?.Invoke();
                });
            return;
        }

        onFail?.Invoke();
    }

    public void ShowBanner()
    {
        VelkoSdk.BANNER_ShowBanner(null, null, BannerRefreshSeconds);
        SetBannerAreaActive(true);
    }

    public void HideBanner()
    {
        VelkoSdk.BANNER_HideBanner();
        SetBannerAreaActive(false);
    }

    /// <summary>The removal of advertisements was bought: the banner and its strip go for good.</summary>
    public void NoAdsPurchased() => HideBanner();

    public void OnInterstitialAdShown()
    {
        _canShowInterstitial = false;
        _interstitialAdTimer = 0f;
        _idleInterstitialAdTimer = 0f;
        GameEventManager.Instance?.InterstitialAdShown();
        ShowNoAdsOfferPanel();
    }

    public void OnRewardedAdShown()
    {
        ResetTimersOnRewardedShown();
        VelkoSdk.REWARDED_HasRewarded(null, null);
        GameEventManager.Instance?.RewardedAdShown();
    }

    /// <summary>
    /// Leaves the interstitial timer alone, so time already waited still counts. With gaps of 60
    /// and 30 seconds and that timer at 50, the gate opens 30 seconds after this call, when the
    /// timers read 80 and 30.
    /// </summary>
    public void ResetTimersOnRewardedShown()
    {
        _canShowInterstitial = false;
        _rewardedAdTimer = 0f;
        _idleInterstitialAdTimer = 0f;
        Log.Info("Timers Reset");
    }

    /// <summary>Offers the removal of advertisements once per installation, after the first interstitial.</summary>
    public void ShowNoAdsOfferPanel()
    {
        Log.Info("No Ads Offer!");
        var save = GameSaveDataController.Instance;
        // Without a save controller the offer could not be recorded as shown, so it is not made.
        if (!showNoAdsOfferAfterFirstInter || save is null || save.IsNoAdsOfferShown() || save.IsNoAdsPurchased()) return;
        var ui = UIManager.Instance;
        // A missing UIManager also ends here, so ui is not null below.
        if (ui?.GetPanelByType<Panel>(PanelType.IAPBundle) is null)
        {
            // Recording an offer nobody saw would lose it for good; it waits for a build that has the panel.
            Log.Warning("No Ads Offer panel is missing; the offer is not shown.");
            return;
        }

        ui.ShowPanel(PanelType.IAPBundle, false);
        EventManager.Get<PopUpPanelShown>().Execute();
        // Recorded only after the panel was shown, which keeps later interstitials from offering
        // it again.
        save.SetNoAdsOfferShown();
    }

    private void OnIdleInterstitialReady()
    {
        ShowInterstitial(null, null);
        Log.Info("Idle Inter Shown!");
    }

    private void SetBannerAreaActive(bool value)
    {
        // The strip may be unset or already destroyed; the facade's banner is still shown or
        // hidden then.
        if (!SceneObject.IsGone(bannerArea) && bannerArea!.ActiveSelf != value) bannerArea.SetActive(value);
    }

    /// <summary>
    /// Without a save controller the removal counts as not bought, so Start shows the banner.
    /// </summary>
    private static bool IsNoAdsPurchased() => GameSaveDataController.Instance?.IsNoAdsPurchased() == true;

    /// <summary>
    /// Counts as level 1 while there is no LevelManager.
    /// </summary>
    private static int LevelCounter() => LevelManager.Instance?.GetLevelCounter() ?? 1;

    private static bool HasFocus() => World.Current.App.HasFocus;
}
