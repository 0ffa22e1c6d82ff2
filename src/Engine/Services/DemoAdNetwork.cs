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
/// failure. The front end draws <see cref="Current"/> and the banner, and routes the card's close button to
/// <see cref="CloseEarly"/> and clicks on the card or the banner to <see cref="Click"/> / <see cref="ClickBanner"/>.
/// Every result is delivered on a later <see cref="Update"/> than the call that caused it.
/// </summary>
public sealed class DemoAdNetwork : IAdNetwork
{
    public const string Name = "DemoAds";
    public const string ServingNetworkName = "DemoNetwork";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;
    public const float LoadSeconds = 0.5f;

    /// <summary>A served advertisement goes stale if it waits this long (real networks do the same).</summary>
    public const float LoadedLifetimeSeconds = 3600f;

    public const string NoFillError = "No fill";
    public const string OfflineError = "No network connection";
    public const string NotLoadedError = "Advertisement not loaded";
    public const string BusyError = "Another advertisement is showing";
    public const string ClosedEarlyError = "Closed before the end";

    // Demo revenue per impression in USD; only the reports read it.
    public const double RewardedRevenue = 0.012;
    public const double InterstitialRevenue = 0.008;
    public const double BannerRevenue = 0.0004;

    // Frame steps summed in single precision fall a hair short of a round number of seconds.
    private const float Epsilon = 1e-4f;

    private readonly List<AdEvent> _next = new();
    private readonly List<AdEvent> _due = new();
    private readonly List<Slot> _slots = new();
    private string? _bannerUnit;
    private bool _bannerLoaded;
    private float _bannerLoadLeft = -1f;

    public DemoAdNetwork(DemoAdMode mode = DemoAdMode.Fill) => Mode = mode;

    public DemoAdMode Mode { get; set; }

    public string PlatformName => Name;

    /// <summary>The full-screen advertisement on screen, if any.</summary>
    public DemoAdShowing? Current { get; private set; }

    public bool IsShowing => Current is not null;

    public bool IsBannerVisible => _bannerUnit is not null && _bannerLoaded;

    /// <summary>Banner contents loaded so far (the first and every refresh); the front end varies the strip with it.</summary>
    public int BannerLoads { get; private set; }

    public event Action<AdEvent>? AdEventRaised;

    public void Load(AdFormat format, string adUnitId)
    {
        if (format == AdFormat.Banner) return;
        adUnitId ??= "";
        if (Find(format, adUnitId) is not null) return;
        _slots.Add(new Slot(format, adUnitId));
    }

    public bool IsReady(AdFormat format, string adUnitId) => Find(format, adUnitId ?? "") is { Loaded: true };

    public void Show(AdFormat format, string adUnitId)
    {
        adUnitId ??= "";
        if (Current is not null)
        {
            _next.Add(new AdEvent(AdEventKind.DisplayFailed, format, adUnitId, BusyError));
            return;
        }

        var slot = format == AdFormat.Banner ? null : Find(format, adUnitId);
        if (slot is not { Loaded: true })
        {
            _next.Add(new AdEvent(AdEventKind.DisplayFailed, format, adUnitId, NotLoadedError));
            return;
        }

        _slots.Remove(slot);
        Current = new DemoAdShowing(format, adUnitId, format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds);
    }

    /// <summary>The player closed the card before its countdown ended: nothing is earned.</summary>
    public void CloseEarly()
    {
        var showing = Current;
        if (showing is null) return;
        Current = null;
        _next.Add(new AdEvent(AdEventKind.DisplayFailed, showing.Format, showing.AdUnitId, ClosedEarlyError));
        _next.Add(new AdEvent(AdEventKind.Hidden, showing.Format, showing.AdUnitId));
    }

    /// <summary>The player clicked the card on screen (not its close button).</summary>
    public void Click()
    {
        var showing = Current;
        if (showing is null) return;
        _next.Add(new AdEvent(AdEventKind.Clicked, showing.Format, showing.AdUnitId, NetworkName: ServingNetworkName));
    }

    public void ClickBanner()
    {
        if (!IsBannerVisible) return;
        _next.Add(new AdEvent(AdEventKind.Clicked, AdFormat.Banner, _bannerUnit!, NetworkName: ServingNetworkName));
    }

    public void ShowBanner(string adUnitId)
    {
        adUnitId ??= "";
        if (_bannerUnit == adUnitId && (_bannerLoaded || _bannerLoadLeft >= 0f)) return;
        _bannerUnit = adUnitId;
        _bannerLoaded = false;
        _bannerLoadLeft = LoadSeconds;
    }

    public void RefreshBanner(string adUnitId)
    {
        if (_bannerUnit is null || _bannerUnit != (adUnitId ?? "") || _bannerLoadLeft >= 0f) return;
        _bannerLoadLeft = LoadSeconds;
    }

    public void HideBanner(string adUnitId)
    {
        _bannerUnit = null;
        _bannerLoaded = false;
        _bannerLoadLeft = -1f;
    }

    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) deltaSeconds = 0f;
        // What the calls since the last update caused is due now: always a later frame than the call.
        _due.Clear();
        _due.AddRange(_next);
        _next.Clear();

        AdvanceSlots(deltaSeconds);
        AdvanceBanner(deltaSeconds);
        AdvanceShowing(deltaSeconds);

        // Calls made by handlers land in _next, so they are answered on the next update, not in this loop.
        var handlers = AdEventRaised;
        for (var i = 0; i < _due.Count; i++) handlers?.Invoke(_due[i]);
        _due.Clear();
    }

    private void AdvanceSlots(float deltaSeconds)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.Loaded)
            {
                slot.LifeLeft -= deltaSeconds;
                if (slot.LifeLeft > Epsilon) continue;
                _slots.RemoveAt(i--);
                _due.Add(new AdEvent(AdEventKind.Expired, slot.Format, slot.Unit));
                continue;
            }

            slot.LoadLeft -= deltaSeconds;
            if (slot.LoadLeft > Epsilon) continue;
            if (Mode == DemoAdMode.Fill)
            {
                slot.Loaded = true;
                slot.LifeLeft = LoadedLifetimeSeconds;
                _due.Add(new AdEvent(AdEventKind.Loaded, slot.Format, slot.Unit, NetworkName: ServingNetworkName));
            }
            else
            {
                _slots.RemoveAt(i--);
                _due.Add(new AdEvent(AdEventKind.LoadFailed, slot.Format, slot.Unit, FailureText()));
            }
        }
    }

    private void AdvanceBanner(float deltaSeconds)
    {
        if (_bannerUnit is null || _bannerLoadLeft < 0f) return;
        _bannerLoadLeft -= deltaSeconds;
        if (_bannerLoadLeft > Epsilon) return;
        _bannerLoadLeft = -1f;
        if (Mode != DemoAdMode.Fill)
        {
            _due.Add(new AdEvent(AdEventKind.LoadFailed, AdFormat.Banner, _bannerUnit, FailureText()));
            return;
        }

        _bannerLoaded = true;
        BannerLoads++;
        _due.Add(new AdEvent(AdEventKind.Loaded, AdFormat.Banner, _bannerUnit, NetworkName: ServingNetworkName));
        _due.Add(Paid(AdFormat.Banner, _bannerUnit));
    }

    private void AdvanceShowing(float deltaSeconds)
    {
        var showing = Current;
        if (showing is null) return;
        showing.Remaining -= deltaSeconds;
        if (showing.Remaining > Epsilon) return;
        showing.Remaining = 0f;
        Current = null;
        _due.Add(new AdEvent(AdEventKind.Displayed, showing.Format, showing.AdUnitId, NetworkName: ServingNetworkName));
        _due.Add(Paid(showing.Format, showing.AdUnitId));
        if (showing.Format == AdFormat.Rewarded) _due.Add(new AdEvent(AdEventKind.Rewarded, showing.Format, showing.AdUnitId));
        _due.Add(new AdEvent(AdEventKind.Hidden, showing.Format, showing.AdUnitId));
    }

    private string FailureText() => Mode == DemoAdMode.NoFill ? NoFillError : OfflineError;

    private Slot? Find(AdFormat format, string unit)
    {
        foreach (var slot in _slots)
        {
            if (slot.Format == format && slot.Unit == unit) return slot;
        }

        return null;
    }

    private static AdEvent Paid(AdFormat format, string unit) => new(AdEventKind.RevenuePaid, format, unit,
        NetworkName: ServingNetworkName,
        Revenue: format switch
        {
            AdFormat.Rewarded => RewardedRevenue,
            AdFormat.Interstitial => InterstitialRevenue,
            _ => BannerRevenue,
        });

    /// <summary>One full-screen advertisement on its way: loading, then loaded until shown or stale.</summary>
    private sealed class Slot(AdFormat format, string unit)
    {
        public AdFormat Format { get; } = format;
        public string Unit { get; } = unit;
        public float LoadLeft { get; set; } = LoadSeconds;
        public float LifeLeft { get; set; }
        public bool Loaded { get; set; }
    }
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

    /// <summary>Whole seconds left, as the card's countdown shows them (never 0 while it is up).</summary>
    public int SecondsLeft => Math.Max(1, (int)MathF.Ceiling(Remaining - 1e-4f));
}
