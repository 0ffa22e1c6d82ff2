using System.Globalization;
using Domeworks.Engine;

namespace Torvin.VelkoSdk;

/// <summary>
/// The game's one door to the publisher's outside services. Analytics go to the engine's analytics sink on
/// two channels: "primary" takes design ids (with an optional value) and progression events, "secondary"
/// takes named events with parameters.
/// </summary>
public static class VelkoSdk
{
    public const string PrimaryChannel = "primary";
    public const string SecondaryChannel = "secondary";

    /// <summary>Advertising revenue for the attribution service.</summary>
    public const string AttributionChannel = "attribution";

    public const string AdRevenueEventName = "ad_revenue";

    /// <summary>Store purchases for the attribution service.</summary>
    public const string PurchaseRevenueEventName = "purchase_revenue";

    /// <summary>The primary service's advertisement events; "action", "type", "network" and "placement" say which.</summary>
    public const string AdvertisementEventName = "advertisement";

    /// <summary>Every paid impression goes to the secondary service under both names.</summary>
    public static readonly string[] ImpressionEventNames = ["ad_impression", "custom_ad_impression"];

    /// <summary>Name of the primary service's progression events; "status" and "level" say which.</summary>
    public const string ProgressionEventName = "progression";

    private static readonly IReadOnlyDictionary<string, object?> NoParameters = new Dictionary<string, object?>();

    /// <summary>A design event; <paramref name="value"/> rides along unless it is NaN.</summary>
    public static void ANALYTICS_CustomEvent(string key, float value, bool sendToSecondary)
    {
        var sink = Sink;
        if (sink is null) return;
        var primary = float.IsNaN(value) ? NoParameters : new Dictionary<string, object?> { ["value"] = value };
        sink.Send(new AnalyticsEvent(PrimaryChannel, key, primary));
        if (!sendToSecondary) return;
        // The secondary service stores numbers; a missing value goes out as 0 rather than as NaN.
        var number = float.IsNaN(value) ? 0f : value;
        sink.Send(new AnalyticsEvent(SecondaryChannel, key, new Dictionary<string, object?> { ["value"] = number }));
    }

    /// <summary>A named event of the secondary service; bools are sent as "True" or "False".</summary>
    public static void ANALYTICS_CustomEvent(string key, IReadOnlyDictionary<string, object> parameters)
    {
        var sink = Sink;
        if (sink is null) return;
        var copy = new Dictionary<string, object?>(parameters.Count);
        foreach (var (name, value) in parameters) copy[name] = Convert(value);
        sink.Send(new AnalyticsEvent(SecondaryChannel, key, copy));
    }

    public static void ANALYTICS_LevelStart(int level) => Progression("Start", "velko_level_start", level);

    public static void ANALYTICS_LevelComplete(int level) => Progression("Complete", "velko_level_end", level);

    public static void ANALYTICS_LevelFail(int level) => Progression("Fail", "velko_level_fail", level);

    /// <summary>A store purchase's revenue for the attribution service, under the event's token.</summary>
    public static void ATTRIBUTION_TrackRevenue(string eventToken, double revenue, string currency)
    {
        Sink?.Send(new AnalyticsEvent(AttributionChannel, PurchaseRevenueEventName, new Dictionary<string, object?>
        {
            ["event_token"] = eventToken ?? "",
            ["revenue"] = Math.Round(revenue, 2),
            ["currency"] = currency ?? "",
        }));
    }

    // ----- advertisements -----

    /// <summary>Ready: <paramref name="onSuccess"/> at once; otherwise <paramref name="onFail"/> at once and a load starts.</summary>
    public static void REWARDED_HasRewarded(Action? onSuccess, Action? onFail) => VelkoSdkBase.Instance.Ads.HasRewarded(onSuccess, onFail);

    /// <summary><paramref name="onSuccess"/> once the advertisement was displayed to the end; <paramref name="onFail"/> with the reason otherwise.</summary>
    public static void REWARDED_ShowRewarded(Action? onSuccess, Action<string>? onFail) => VelkoSdkBase.Instance.Ads.ShowRewarded(onSuccess, onFail);

    public static void INTERSTITIAL_HasInterstitial(Action? onSuccess, Action<string>? onFail) =>
        VelkoSdkBase.Instance.Ads.HasInterstitial(onSuccess, onFail);

    public static void INTERSTITIAL_ShowInterstitial(Action? onSuccess, Action<string>? onFail) =>
        VelkoSdkBase.Instance.Ads.ShowInterstitial(onSuccess, onFail);

    /// <summary>Starts loading the next interstitial; no callback.</summary>
    public static void INTERSTITIAL_LoadInterstitial() => VelkoSdkBase.Instance.Ads.LoadInterstitial();

    public static void BANNER_ShowBanner(Action? onSuccess, Action<string>? onFail, float refreshTime) =>
        VelkoSdkBase.Instance.Ads.ShowBanner(onSuccess, onFail, refreshTime);

    public static void BANNER_HideBanner() => VelkoSdkBase.Instance.Ads.HideBanner();

    private static RecordingAnalyticsSink? Sink => World.CurrentOrNull?.Analytics;

    private static void Progression(string status, string secondaryName, int level)
    {
        var sink = Sink;
        if (sink is null) return;
        var text = level.ToString(CultureInfo.InvariantCulture);
        sink.Send(new AnalyticsEvent(PrimaryChannel, ProgressionEventName,
            new Dictionary<string, object?> { ["status"] = status, ["level"] = text }));
        sink.Send(new AnalyticsEvent(SecondaryChannel, secondaryName, new Dictionary<string, object?> { ["level"] = text }));
    }

    private static object? Convert(object? value) => value switch
    {
        null => null,
        bool b => b ? "True" : "False",
        string or int or long or float or double => value,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
