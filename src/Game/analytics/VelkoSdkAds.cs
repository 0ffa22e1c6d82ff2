using Domeworks.Engine;

namespace Torvin.VelkoSdk;

/// <summary>Requests, displays and failures of one advertisement kind, for the run report.</summary>
public sealed class AdCounters
{
    public int Requested { get; internal set; }
    public int Shown { get; internal set; }
    public int Failed { get; internal set; }
}

/// <summary>
/// The facade's advertising side: one pending pair of callbacks per request kind, answered when the
/// network reports back. Lives with <see cref="VelkoSdkBase"/>, so it belongs to one world.
/// </summary>
public sealed class VelkoSdkAds
{
    public const float DefaultBannerRefreshSeconds = 15f;

    private readonly Dictionary<AdFormat, AdCounters> _counters = new()
    {
        [AdFormat.Banner] = new AdCounters(),
        [AdFormat.Interstitial] = new AdCounters(),
        [AdFormat.Rewarded] = new AdCounters(),
    };

    private readonly IAdNetwork _network;
    private readonly Func<VelkoSdkBase> _base;
    private Action? _rewardedShowSuccess;
    private Action<string>? _rewardedShowFail;
    private Action? _interstitialLoadSuccess;
    private Action<string>? _interstitialLoadFail;
    private Action? _interstitialShowSuccess;
    private Action<string>? _interstitialShowFail;
    private Action? _bannerSuccess;
    private Action<string>? _bannerFail;

    internal VelkoSdkAds(IAdNetwork network, Func<VelkoSdkBase> owner)
    {
        _network = network;
        _base = owner;
        _network.AdEventRaised += OnAdEvent;
    }

    public IReadOnlyDictionary<AdFormat, AdCounters> Counters => _counters;

    public float BannerRefreshSeconds { get; private set; } = DefaultBannerRefreshSeconds;

    public IAdNetwork Network => _network;

    internal void Detach() => _network.AdEventRaised -= OnAdEvent;

    private string Unit(AdFormat format)
    {
        var sdk = _base();
        return format switch
        {
            AdFormat.Rewarded => sdk.RewardedAdUnitId,
            AdFormat.Interstitial => sdk.InterstitialAdUnitId,
            _ => sdk.BannerAdUnitId,
        };
    }

    /// <summary>Loaded: success at once. Otherwise failure at once and a new load is requested.</summary>
    public void HasRewarded(Action? onSuccess, Action? onFail)
    {
        if (_network.IsReady(AdFormat.Rewarded, Unit(AdFormat.Rewarded)))
        {
            onSuccess?.Invoke();
            return;
        }

        onFail?.Invoke();
        Load(AdFormat.Rewarded);
    }

    public void ShowRewarded(Action? onSuccess, Action<string>? onFail)
    {
        _counters[AdFormat.Rewarded].Requested++;
        if (!_network.IsReady(AdFormat.Rewarded, Unit(AdFormat.Rewarded)))
        {
            _counters[AdFormat.Rewarded].Failed++;
            onFail?.Invoke("Rewarded advertisement not loaded");
            return;
        }

        _rewardedShowSuccess = onSuccess;
        _rewardedShowFail = onFail;
        _network.Show(AdFormat.Rewarded, Unit(AdFormat.Rewarded));
    }

    /// <summary>Loaded: success at once. Otherwise the pair waits for the load that is requested now.</summary>
    public void HasInterstitial(Action? onSuccess, Action<string>? onFail)
    {
        if (_network.IsReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)))
        {
            onSuccess?.Invoke();
            return;
        }

        _interstitialLoadSuccess = onSuccess;
        _interstitialLoadFail = onFail;
        Load(AdFormat.Interstitial);
    }

    public void ShowInterstitial(Action? onSuccess, Action<string>? onFail)
    {
        _counters[AdFormat.Interstitial].Requested++;
        if (!_network.IsReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)))
        {
            _counters[AdFormat.Interstitial].Failed++;
            onFail?.Invoke("Interstitial advertisement not loaded");
            return;
        }

        _interstitialShowSuccess = onSuccess;
        _interstitialShowFail = onFail;
        _network.Show(AdFormat.Interstitial, Unit(AdFormat.Interstitial));
    }

    public void ShowBanner(Action? onSuccess, Action<string>? onFail, float refreshSeconds)
    {
        _counters[AdFormat.Banner].Requested++;
        _bannerSuccess = onSuccess;
        _bannerFail = onFail;
        BannerRefreshSeconds = refreshSeconds > 0f ? refreshSeconds : DefaultBannerRefreshSeconds;
        _network.ShowBanner(Unit(AdFormat.Banner), BannerRefreshSeconds);
    }

    public void HideBanner() => _network.HideBanner(Unit(AdFormat.Banner));

    public void Load(AdFormat format) => _network.Load(format, Unit(format));

    private void OnAdEvent(AdEvent e)
    {
        switch (e.Kind)
        {
            case AdEventKind.Loaded when e.Format == AdFormat.Interstitial:
                Take(ref _interstitialLoadSuccess, ref _interstitialLoadFail, out var loaded, out _);
                loaded?.Invoke();
                break;
            case AdEventKind.LoadFailed when e.Format == AdFormat.Interstitial:
                Take(ref _interstitialLoadSuccess, ref _interstitialLoadFail, out _, out var loadFailed);
                loadFailed?.Invoke(e.Error);
                break;
            case AdEventKind.Loaded when e.Format == AdFormat.Banner:
                _counters[AdFormat.Banner].Shown++;
                _bannerSuccess?.Invoke();
                break;
            case AdEventKind.LoadFailed when e.Format == AdFormat.Banner:
                _counters[AdFormat.Banner].Failed++;
                _bannerFail?.Invoke(e.Error);
                break;
            case AdEventKind.Displayed:
                _counters[e.Format].Shown++;
                if (e.Format == AdFormat.Rewarded)
                {
                    Take(ref _rewardedShowSuccess, ref _rewardedShowFail, out var shown, out _);
                    shown?.Invoke();
                }
                else if (e.Format == AdFormat.Interstitial)
                {
                    Take(ref _interstitialShowSuccess, ref _interstitialShowFail, out var shown, out _);
                    shown?.Invoke();
                }

                break;
            case AdEventKind.DisplayFailed:
                _counters[e.Format].Failed++;
                if (e.Format == AdFormat.Rewarded)
                {
                    Take(ref _rewardedShowSuccess, ref _rewardedShowFail, out _, out var failed);
                    failed?.Invoke(e.Error);
                }
                else if (e.Format == AdFormat.Interstitial)
                {
                    Take(ref _interstitialShowSuccess, ref _interstitialShowFail, out _, out var failed);
                    failed?.Invoke(e.Error);
                }

                break;
        }
    }

    // The pair is cleared before either callback runs, so a callback that asks again gets a fresh pair.
    private static void Take(ref Action? success, ref Action<string>? fail, out Action? takenSuccess, out Action<string>? takenFail)
    {
        takenSuccess = success;
        takenFail = fail;
        success = null;
        fail = null;
    }
}
