using Domeworks.Engine;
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

    private bool _canShowInterstitial;
    private float _interstitialAdTimer;
    private float _rewardedAdTimer;
    private float _idleInterstitialAdTimer;
    private Action? _onIdleInterstitialReady;

    public static GameAdvertisementManager? Instance
    {
        get => WorldStatic<GameAdvertisementManager>.Value;
        private set => WorldStatic<GameAdvertisementManager>.Value = value;
    }

    public bool CanShowInterstitial => _canShowInterstitial;

    protected override void Awake()
    {
        if (Instance is not null && !IsGone(Instance))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
        _onIdleInterstitialReady = OnIdleInterstitialReady;
    }

    protected override void OnDestroy()
    {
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
            if (_interstitialAdTimer >= settings.InterstitialAdShowingGap && _rewardedAdTimer >= settings.RewardedAdShowingGap)
            {
                Log.Info("Can Show Inter => true");
                _canShowInterstitial = true;
                _interstitialAdTimer = 0f;
                _rewardedAdTimer = 0f;
            }
        }

        if (!settings.ShowIdleInterstitial || IsNoAdsPurchased() || LevelCounter() < settings.ShowInterstitialAdAfterLevel) return;
        _idleInterstitialAdTimer += delta;
        if (_idleInterstitialAdTimer >= settings.IdleInterstitialAdShowingGap && _canShowInterstitial)
        {
            _idleInterstitialAdTimer = 0f;
            HasInterstitial(_onIdleInterstitialReady, null);
        }
    }

    public void HasRewarded(Action? onSuccess, Action? onFailed)
    {
        VelkoSdk.REWARDED_HasRewarded(
            () =>
            {
                Log.Info("HasRewarded => true");
                onSuccess?.Invoke();
            },
            () =>
            {
                Log.Info("HasRewarded => false");
                onFailed?.Invoke();
            });
    }

    /// <summary><paramref name="onSuccess"/> only once the advertisement was watched to the end.</summary>
    public void ShowRewarded(Action? onSuccess, Action? onFail)
    {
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
                VelkoSdk.REWARDED_HasRewarded(null, null);
                onFail?.Invoke();
            });
    }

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

    public void ShowInterstitial(Action? onSuccess, Action? onFail)
    {
        if (LevelCounter() >= settings.ShowInterstitialAdAfterLevel && _canShowInterstitial)
        {
            VelkoSdk.INTERSTITIAL_ShowInterstitial(
                () =>
                {
                    Log.Info("Interstitial Ad Shown!");
                    OnInterstitialAdShown();
                    onSuccess?.Invoke();
                },
                error =>
                {
                    Log.Info("Interstitial Ad Failed, Because => " + error);
                    VelkoSdkBase.Instance.Ads.Load(AdFormat.Interstitial);
                    onFail?.Invoke();
                });
            return;
        }

        onFail?.Invoke();
    }

    public void ShowBanner()
    {
        VelkoSdk.BANNER_ShowBanner(null, null, BannerRefreshSeconds);
        if (!SceneObject.IsGone(bannerArea)) bannerArea!.SetActive(true);
    }

    public void HideBanner()
    {
        VelkoSdk.BANNER_HideBanner();
        if (!SceneObject.IsGone(bannerArea)) bannerArea!.SetActive(false);
    }

    /// <summary>The removal of advertisements was bought: the banner goes for good.</summary>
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
        if (!showNoAdsOfferAfterFirstInter || save is null || save.IsNoAdsOfferShown() || save.IsNoAdsPurchased()) return;
        // Without the offer's panel nothing is shown, so nothing is recorded as shown either.
        var ui = UIManager.Instance;
        if (ui?.GetPanelByType<Panel>(PanelType.IAPBundle) is null) return;
        ui.ShowPanel(PanelType.IAPBundle, false);
        Torvin.EventManager.EventManager.Get<PopUpPanelShown>().Execute();
        save.SetNoAdsOfferShown();
    }

    private void OnIdleInterstitialReady()
    {
        ShowInterstitial(null, null);
        Log.Info("Idle Inter Shown!");
    }

    private static bool IsNoAdsPurchased() => GameSaveDataController.Instance?.IsNoAdsPurchased() == true;

    private static int LevelCounter() => LevelManager.Instance?.GetLevelCounter() ?? 1;

    private static bool HasFocus() => true;
}
