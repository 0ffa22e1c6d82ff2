namespace Domeworks.Engine;

public enum DemoAdMode
{
    /// <summary>Every load succeeds.</summary>
    Fill,

    /// <summary>The network answers, but never has an advertisement.</summary>
    NoFill,

    /// <summary>The network cannot be reached.</summary>
    Offline,
}

/// <summary>
/// A local stand-in for an advertising network: it "serves" a demo card that counts down (rewarded 5 s,
/// interstitial 3 s) and reports it displayed only when the countdown ends; closing it early is a display
/// failure. The front end draws <see cref="Current"/> and the banner and routes the close button to
/// <see cref="CloseEarly"/>. Every result is queued and delivered on a later <see cref="Update"/>.
/// </summary>
public sealed class DemoAdNetwork : IAdNetwork
{
    public const string Name = "DemoAds";
    public const string ServingNetworkName = "DemoNetwork";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;
    public const float LoadSeconds = 0.5f;

    // Demo revenue per impression in USD; only the reports read it.
    public const double RewardedRevenue = 0.012;
    public const double InterstitialRevenue = 0.008;
    public const double BannerRevenue = 0.0004;

    private readonly List<(float DueIn, AdEvent Event)> _queue = new();
    private readonly List<AdEvent> _due = new();
    private readonly Dictionary<(AdFormat, string), float> _loading = new();
    private readonly HashSet<(AdFormat, string)> _loaded = new();
    private readonly List<(AdFormat, string)> _keys = new();
    private readonly List<(AdFormat, string)> _finished = new();
    private string? _bannerUnit;
    private float _bannerRefresh;
    private float _bannerTimer;
    private bool _bannerLoaded;

    public DemoAdNetwork(DemoAdMode mode = DemoAdMode.Fill) => Mode = mode;

    public DemoAdMode Mode { get; set; }

    public string PlatformName => Name;

    /// <summary>The advertisement on screen, if any.</summary>
    public DemoAdShowing? Current { get; private set; }

    public bool IsShowing => Current is not null;

    public bool IsBannerVisible => _bannerUnit is not null && _bannerLoaded;

    /// <summary>Banner refreshes so far; the front end varies the strip's content with it.</summary>
    public int BannerRefreshCount { get; private set; }

    public event Action<AdEvent>? AdEventRaised;

    public void Load(AdFormat format, string adUnitId)
    {
        var key = (format, adUnitId ?? "");
        if (_loaded.Contains(key) || _loading.ContainsKey(key)) return;
        _loading[key] = LoadSeconds;
    }

    public bool IsReady(AdFormat format, string adUnitId) => _loaded.Contains((format, adUnitId ?? ""));

    public void Show(AdFormat format, string adUnitId)
    {
        adUnitId ??= "";
        if (Current is not null)
        {
            Enqueue(new AdEvent(AdEventKind.DisplayFailed, format, adUnitId, "Another advertisement is showing"));
            return;
        }

        if (format == AdFormat.Banner || !_loaded.Remove((format, adUnitId)))
        {
            Enqueue(new AdEvent(AdEventKind.DisplayFailed, format, adUnitId, "Advertisement not loaded"));
            return;
        }

        var seconds = format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds;
        Current = new DemoAdShowing(format, adUnitId, seconds);
    }

    /// <summary>The player closed the card before its countdown ended: nothing is earned.</summary>
    public void CloseEarly()
    {
        var showing = Current;
        if (showing is null) return;
        Current = null;
        Enqueue(new AdEvent(AdEventKind.DisplayFailed, showing.Format, showing.AdUnitId, "Closed before the end"));
        Enqueue(new AdEvent(AdEventKind.Hidden, showing.Format, showing.AdUnitId));
    }

    public void ShowBanner(string adUnitId, float refreshSeconds)
    {
        _bannerUnit = adUnitId ?? "";
        _bannerRefresh = refreshSeconds;
        _bannerTimer = 0f;
        _bannerLoaded = false;
        _loading[(AdFormat.Banner, _bannerUnit)] = LoadSeconds;
    }

    public void HideBanner(string adUnitId)
    {
        if (_bannerUnit is not null) _loading.Remove((AdFormat.Banner, _bannerUnit));
        _bannerUnit = null;
        _bannerLoaded = false;
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) deltaSeconds = 0f;
        // Results queued by calls made since the last update are due now: always a later frame than the call.
        _due.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            var (dueIn, e) = _queue[i];
            dueIn -= deltaSeconds;
            if (dueIn <= 0f)
            {
                _due.Add(e);
                _queue.RemoveAt(i--);
            }
            else
            {
                _queue[i] = (dueIn, e);
            }
        }

        AdvanceLoads(deltaSeconds);
        AdvanceShowing(deltaSeconds);
        AdvanceBanner(deltaSeconds);

        var handlers = AdEventRaised;
        for (var i = 0; i < _due.Count; i++) handlers?.Invoke(_due[i]);
        _due.Clear();
    }

    private void AdvanceLoads(float deltaSeconds)
    {
        if (_loading.Count == 0) return;
        _keys.Clear();
        _keys.AddRange(_loading.Keys);
        _finished.Clear();
        foreach (var key in _keys)
        {
            var left = _loading[key] - deltaSeconds;
            if (left > 0f) _loading[key] = left;
            else _finished.Add(key);
        }

        foreach (var key in _finished)
        {
            _loading.Remove(key);
            var (format, unit) = key;
            switch (Mode)
            {
                case DemoAdMode.Fill:
                    if (format == AdFormat.Banner)
                    {
                        if (_bannerUnit != unit) break;
                        _bannerLoaded = true;
                        _due.Add(new AdEvent(AdEventKind.Loaded, format, unit, NetworkName: ServingNetworkName));
                        _due.Add(Paid(format, unit));
                    }
                    else
                    {
                        _loaded.Add(key);
                        _due.Add(new AdEvent(AdEventKind.Loaded, format, unit, NetworkName: ServingNetworkName));
                    }

                    break;
                case DemoAdMode.NoFill:
                    _due.Add(new AdEvent(AdEventKind.LoadFailed, format, unit, "No fill"));
                    break;
                default:
                    _due.Add(new AdEvent(AdEventKind.LoadFailed, format, unit, "No network connection"));
                    break;
            }
        }
    }

    private void AdvanceShowing(float deltaSeconds)
    {
        var showing = Current;
        if (showing is null) return;
        showing.Remaining -= deltaSeconds;
        if (showing.Remaining > 0f) return;
        Current = null;
        _due.Add(new AdEvent(AdEventKind.Displayed, showing.Format, showing.AdUnitId, NetworkName: ServingNetworkName));
        _due.Add(Paid(showing.Format, showing.AdUnitId));
        if (showing.Format == AdFormat.Rewarded) _due.Add(new AdEvent(AdEventKind.Rewarded, showing.Format, showing.AdUnitId));
        _due.Add(new AdEvent(AdEventKind.Hidden, showing.Format, showing.AdUnitId));
    }

    private void AdvanceBanner(float deltaSeconds)
    {
        if (_bannerUnit is null || !_bannerLoaded || _bannerRefresh <= 0f) return;
        _bannerTimer += deltaSeconds;
        if (_bannerTimer < _bannerRefresh) return;
        _bannerTimer = 0f;
        if (Mode != DemoAdMode.Fill)
        {
            _bannerLoaded = false;
            return;
        }

        BannerRefreshCount++;
        _due.Add(Paid(AdFormat.Banner, _bannerUnit));
    }

    private void Enqueue(AdEvent e) => _queue.Add((0f, e));

    private static AdEvent Paid(AdFormat format, string unit) => new(AdEventKind.RevenuePaid, format, unit,
        NetworkName: ServingNetworkName,
        Revenue: format switch
        {
            AdFormat.Rewarded => RewardedRevenue,
            AdFormat.Interstitial => InterstitialRevenue,
            _ => BannerRevenue,
        });
}

/// <summary>The demo card on screen: what it is and how long it still runs.</summary>
public sealed class DemoAdShowing
{
    public DemoAdShowing(AdFormat format, string adUnitId, float seconds)
    {
        Format = format;
        AdUnitId = adUnitId;
        TotalSeconds = seconds;
        Remaining = seconds;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public float TotalSeconds { get; }
    public float Remaining { get; internal set; }
}
