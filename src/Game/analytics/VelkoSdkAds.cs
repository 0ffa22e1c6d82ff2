using System.Collections;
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
/// What the facade tells its listeners about one advertisement: the unit's name (never its id), who served
/// it, its revenue and, for failures, the reason with every configured key and id taken out.
/// </summary>
public readonly record struct VelkoSdkAdInfo(AdFormat Format, string AdUnitName, string NetworkName = "", double Revenue = 0, string Error = "");

/// <summary>
/// The facade's advertising side: one pending pair of callbacks per request kind, answered when the network
/// reports back; the banner's refresh routine; the log line of every operation; and the reports of every
/// advertisement event to analytics and attribution. Lives with <see cref="VelkoSdkBase"/>, so it belongs
/// to one world.
/// </summary>
public sealed class VelkoSdkAds
{
    public const float DefaultBannerRefreshSeconds = 15f;
    public const string Currency = "USD";

    private static readonly AdFormat[] Formats = [AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded];

    // Every line is built once, so asking again and again costs no garbage.
    private static readonly string[,] EventLines = BuildEventLines();

    private readonly Dictionary<AdFormat, AdCounters> _counters = new()
    {
        [AdFormat.Banner] = new AdCounters(),
        [AdFormat.Interstitial] = new AdCounters(),
        [AdFormat.Rewarded] = new AdCounters(),
    };

    private readonly IAdNetwork _network;
    private readonly VelkoSdkBase _owner;
    private readonly bool[] _loading = new bool[Formats.Length];
    private readonly Action<int> _onSceneLoaded;

    private bool _rewardedShowPending;
    private Action? _rewardedShowSuccess;
    private Action<string>? _rewardedShowFail;
    private bool _interstitialLoadPending;
    private Action? _interstitialLoadSuccess;
    private Action<string>? _interstitialLoadFail;
    private bool _interstitialShowPending;
    private Action? _interstitialShowSuccess;
    private Action<string>? _interstitialShowFail;
    private Action? _bannerSuccess;
    private Action<string>? _bannerFail;
    private bool _bannerShown;
    private Routine? _bannerRefresh;
    private WaitForSecondsRealtime? _bannerWait;

    internal VelkoSdkAds(IAdNetwork network, VelkoSdkBase owner)
    {
        _network = network;
        _owner = owner;
        _onSceneLoaded = OnSceneLoaded;
        _network.AdEventRaised += OnAdEvent;
        var world = owner.SceneObject.World;
        if (world is not null) world.Scenes.SceneLoaded += _onSceneLoaded;
    }

    public IReadOnlyDictionary<AdFormat, AdCounters> Counters => _counters;

    public float BannerRefreshSeconds { get; private set; } = DefaultBannerRefreshSeconds;

    public bool IsBannerShown => _bannerShown;

    /// <summary>The banner's refresh routine runs (it stops when the banner is hidden).</summary>
    public bool IsBannerRefreshRunning => _bannerRefresh?.IsRunning == true;

    public IAdNetwork Network => _network;

    /// <summary>The name reported for the unit of <paramref name="format"/>; ids stay inside the facade.</summary>
    public static string UnitName(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded",
        AdFormat.Interstitial => "Interstitial",
        _ => "Banner",
    };

    /// <summary>The impression's format as the secondary analytics service names it.</summary>
    public static string ImpressionFormat(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded Video",
        AdFormat.Interstitial => "Fullscreen",
        _ => "Banner",
    };

    /// <summary>The advertisement type as the primary analytics service names it.</summary>
    public static string PrimaryType(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "RewardedVideo",
        AdFormat.Interstitial => "Interstitial",
        _ => "Banner",
    };

    internal void Detach()
    {
        _network.AdEventRaised -= OnAdEvent;
        var world = _owner.SceneObject.World;
        if (world is not null) world.Scenes.SceneLoaded -= _onSceneLoaded;
    }

    private string Unit(AdFormat format) => format switch
    {
        AdFormat.Rewarded => _owner.RewardedAdUnitId,
        AdFormat.Interstitial => _owner.InterstitialAdUnitId,
        _ => _owner.BannerAdUnitId,
    };

    /// <summary>Loaded: success at once. Otherwise failure at once and a new load is requested.</summary>
    public void HasRewarded(Action? onSuccess, Action? onFail)
    {
        Trace("VelkoSdk.REWARDED_HasRewarded");
        var ready = _network.IsReady(AdFormat.Rewarded, Unit(AdFormat.Rewarded));
        Trace(ready ? "VelkoSdkBase.REWARDED_Ready result: True" : "VelkoSdkBase.REWARDED_Ready result: False");
        if (ready)
        {
            onSuccess?.Invoke();
            return;
        }

        onFail?.Invoke();
        Load(AdFormat.Rewarded);
    }

    /// <summary>Loaded: shows it, then success once it was displayed or failure with the reason. Not loaded: failure at once.</summary>
    public void ShowRewarded(Action? onSuccess, Action<string>? onFail)
    {
        Trace("VelkoSdk.REWARDED_ShowRewarded");
        _counters[AdFormat.Rewarded].Requested++;
        // A second show while the first runs would take the first caller's answer away.
        if (_rewardedShowPending)
        {
            Refuse(AdFormat.Rewarded, "A rewarded advertisement is already showing", onFail);
            return;
        }

        if (!_network.IsReady(AdFormat.Rewarded, Unit(AdFormat.Rewarded)))
        {
            Refuse(AdFormat.Rewarded, "Rewarded advertisement not loaded", onFail);
            return;
        }

        _rewardedShowPending = true;
        _rewardedShowSuccess = onSuccess;
        _rewardedShowFail = onFail;
        _network.Show(AdFormat.Rewarded, Unit(AdFormat.Rewarded));
    }

    /// <summary>Loaded: success at once. Otherwise the pair waits for the load that is requested now.</summary>
    public void HasInterstitial(Action? onSuccess, Action<string>? onFail)
    {
        Trace("VelkoSdk.INTERSTITIAL_HasInterstitial");
        var ready = _network.IsReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial));
        Trace(ready ? "VelkoSdkBase.INTERSTITIAL_Ready result: True" : "VelkoSdkBase.INTERSTITIAL_Ready result: False");
        if (ready)
        {
            onSuccess?.Invoke();
            return;
        }

        // Callers asking while a load is awaited all get the answer; none is dropped.
        _interstitialLoadPending = true;
        _interstitialLoadSuccess += onSuccess;
        _interstitialLoadFail += onFail;
        Load(AdFormat.Interstitial);
    }

    /// <summary>Loaded: shows it, then success once displayed or failure on a display failure or expiry. Not loaded: failure at once.</summary>
    public void ShowInterstitial(Action? onSuccess, Action<string>? onFail)
    {
        Trace("VelkoSdk.INTERSTITIAL_ShowInterstitial");
        _counters[AdFormat.Interstitial].Requested++;
        if (_interstitialShowPending)
        {
            Refuse(AdFormat.Interstitial, "An interstitial advertisement is already showing", onFail);
            return;
        }

        if (!_network.IsReady(AdFormat.Interstitial, Unit(AdFormat.Interstitial)))
        {
            Refuse(AdFormat.Interstitial, "Interstitial advertisement not loaded", onFail);
            return;
        }

        _interstitialShowPending = true;
        _interstitialShowSuccess = onSuccess;
        _interstitialShowFail = onFail;
        _network.Show(AdFormat.Interstitial, Unit(AdFormat.Interstitial));
    }

    /// <summary>Asks for the next interstitial without waiting for an answer.</summary>
    public void LoadInterstitial()
    {
        Trace("VelkoSdk.INTERSTITIAL_LoadInterstitial");
        Load(AdFormat.Interstitial);
    }

    /// <summary>Creates the banner at the bottom centre and refreshes it every <paramref name="refreshSeconds"/> real seconds.</summary>
    public void ShowBanner(Action? onSuccess, Action<string>? onFail, float refreshSeconds)
    {
        Trace("VelkoSdk.BANNER_ShowBanner");
        _counters[AdFormat.Banner].Requested++;
        _bannerSuccess = onSuccess;
        _bannerFail = onFail;
        BannerRefreshSeconds = refreshSeconds > 0f ? refreshSeconds : DefaultBannerRefreshSeconds;
        _bannerShown = true;
        _network.ShowBanner(Unit(AdFormat.Banner));
        StartBannerRefresh();
    }

    public void HideBanner()
    {
        Trace("VelkoSdk.BANNER_HideBanner");
        _bannerShown = false;
        _network.HideBanner(Unit(AdFormat.Banner));
        _bannerRefresh?.Stop();
        _bannerRefresh = null;
    }

    /// <summary>Asks the network for an advertisement of <paramref name="format"/> unless one is already on its way.</summary>
    public void Load(AdFormat format)
    {
        if (format == AdFormat.Banner) return;
        var unit = Unit(format);
        if (_network.IsReady(format, unit) || _loading[(int)format]) return;
        _loading[(int)format] = true;
        Trace(format == AdFormat.Rewarded ? "VelkoSdkBase.REWARDED_Load" : "VelkoSdkBase.INTERSTITIAL_Load");
        ReportPrimary("Request", format, "");
        _network.Load(format, unit);
    }

    private void StartBannerRefresh()
    {
        _bannerRefresh?.Stop();
        _bannerRefresh = Component.IsGone(_owner) ? null : _owner.StartRoutine(RefreshBanner());
    }

    private IEnumerator RefreshBanner()
    {
        while (_bannerShown)
        {
            if (_bannerWait is null || _bannerWait.Seconds != BannerRefreshSeconds) _bannerWait = new WaitForSecondsRealtime(BannerRefreshSeconds);
            yield return _bannerWait;
            if (!_bannerShown) yield break;
            Trace("VelkoSdkBase.BANNER_Refresh");
            _network.RefreshBanner(Unit(AdFormat.Banner));
        }
    }

    // The routine starts over with every scene, as the banner does.
    private void OnSceneLoaded(int buildIndex)
    {
        if (_bannerShown) StartBannerRefresh();
    }

    private void Refuse(AdFormat format, string reason, Action<string>? onFail)
    {
        _counters[format].Failed++;
        onFail?.Invoke(reason);
    }

    private void OnAdEvent(AdEvent e)
    {
        if ((uint)e.Format >= (uint)Formats.Length) return;
        var error = e.Error.Length == 0 ? "" : _owner.Redact(e.Error);
        Trace(error.Length == 0 ? EventLines[(int)e.Format, (int)e.Kind] : EventLines[(int)e.Format, (int)e.Kind] + ": " + error);
        var info = new VelkoSdkAdInfo(e.Format, UnitName(e.Format), e.NetworkName, e.Revenue, error);
        Report(e.Kind, info);
        Answer(e.Kind, e.Format, error);
        _owner.RaiseAdEvent(e.Kind, info);
    }

    /// <summary>The pending callbacks the event settles, and the counters of the run report.</summary>
    private void Answer(AdEventKind kind, AdFormat format, string error)
    {
        switch (kind)
        {
            case AdEventKind.Loaded or AdEventKind.LoadFailed when format == AdFormat.Banner:
                var ok = kind == AdEventKind.Loaded;
                if (ok) _counters[format].Shown++;
                else _counters[format].Failed++;
                if (ok) _bannerSuccess?.Invoke();
                else _bannerFail?.Invoke(error);
                break;
            case AdEventKind.Loaded or AdEventKind.LoadFailed:
                _loading[(int)format] = false;
                if (format == AdFormat.Interstitial && _interstitialLoadPending)
                {
                    Take(ref _interstitialLoadPending, ref _interstitialLoadSuccess, ref _interstitialLoadFail, out var loaded, out var failed);
                    if (kind == AdEventKind.Loaded) loaded?.Invoke();
                    else failed?.Invoke(error);
                }

                break;
            case AdEventKind.Displayed:
                _counters[format].Shown++;
                if (format == AdFormat.Rewarded && _rewardedShowPending)
                {
                    Take(ref _rewardedShowPending, ref _rewardedShowSuccess, ref _rewardedShowFail, out var shown, out _);
                    shown?.Invoke();
                }
                else if (format == AdFormat.Interstitial && _interstitialShowPending)
                {
                    Take(ref _interstitialShowPending, ref _interstitialShowSuccess, ref _interstitialShowFail, out var shown, out _);
                    shown?.Invoke();
                }

                break;
            case AdEventKind.DisplayFailed:
            case AdEventKind.Expired:
                if (kind == AdEventKind.Expired) _loading[(int)format] = false;
                else _counters[format].Failed++;
                if (format == AdFormat.Rewarded && _rewardedShowPending)
                {
                    Take(ref _rewardedShowPending, ref _rewardedShowSuccess, ref _rewardedShowFail, out _, out var failed);
                    failed?.Invoke(kind == AdEventKind.Expired ? "Advertisement expired" : error);
                }
                else if (format == AdFormat.Interstitial && _interstitialShowPending)
                {
                    Take(ref _interstitialShowPending, ref _interstitialShowSuccess, ref _interstitialShowFail, out _, out var failed);
                    failed?.Invoke(kind == AdEventKind.Expired ? "Advertisement expired" : error);
                }

                break;
        }
    }

    /// <summary>Paid impressions to attribution and (twice) the secondary service; the rest to the primary service.</summary>
    private void Report(AdEventKind kind, in VelkoSdkAdInfo info)
    {
        switch (kind)
        {
            case AdEventKind.RevenuePaid:
                ReportRevenue(info);
                break;
            case AdEventKind.Loaded:
                ReportPrimary("Loaded", info.Format, info.NetworkName);
                break;
            case AdEventKind.Displayed:
                ReportPrimary("Show", info.Format, info.NetworkName);
                break;
            case AdEventKind.DisplayFailed:
                ReportPrimary("FailedShow", info.Format, info.NetworkName);
                break;
            case AdEventKind.Clicked:
                ReportPrimary("Clicked", info.Format, info.NetworkName);
                break;
            case AdEventKind.Rewarded:
                ReportPrimary("RewardReceived", info.Format, info.NetworkName);
                break;
        }
    }

    private void ReportRevenue(in VelkoSdkAdInfo info)
    {
        var sink = Sink;
        if (sink is null) return;
        sink.Send(new AnalyticsEvent(VelkoSdk.AttributionChannel, VelkoSdk.AdRevenueEventName, new Dictionary<string, object?>
        {
            ["source"] = _network.PlatformName,
            ["revenue"] = info.Revenue,
            ["currency"] = Currency,
            ["network"] = info.NetworkName,
            ["ad_unit_name"] = info.AdUnitName,
        }));
        foreach (var name in VelkoSdk.ImpressionEventNames)
        {
            sink.Send(new AnalyticsEvent(VelkoSdk.SecondaryChannel, name, new Dictionary<string, object?>
            {
                ["ad_platform"] = _network.PlatformName,
                ["ad_source"] = info.NetworkName,
                ["ad_unit_name"] = info.AdUnitName,
                ["ad_format"] = ImpressionFormat(info.Format),
                ["value"] = info.Revenue,
                ["currency"] = Currency,
            }));
        }
    }

    private static void ReportPrimary(string action, AdFormat format, string network)
    {
        Sink?.Send(new AnalyticsEvent(VelkoSdk.PrimaryChannel, VelkoSdk.AdvertisementEventName, new Dictionary<string, object?>
        {
            ["action"] = action,
            ["type"] = PrimaryType(format),
            ["network"] = network,
            ["placement"] = UnitName(format),
        }));
    }

    private static RecordingAnalyticsSink? Sink => World.CurrentOrNull?.Analytics;

    private static void Trace(string line) => Log.Info(line);

    // The pair is cleared before either callback runs, so a callback that asks again gets a fresh pair.
    private static void Take(ref bool pending, ref Action? success, ref Action<string>? fail, out Action? takenSuccess, out Action<string>? takenFail)
    {
        pending = false;
        takenSuccess = success;
        takenFail = fail;
        success = null;
        fail = null;
    }

    private static string[,] BuildEventLines()
    {
        var kinds = Enum.GetValues<AdEventKind>();
        var lines = new string[Formats.Length, kinds.Length];
        foreach (var format in Formats)
        {
            foreach (var kind in kinds) lines[(int)format, (int)kind] = $"VelkoSdkBase.On{UnitName(format)}Ad{kind}Event";
        }

        return lines;
    }
}
