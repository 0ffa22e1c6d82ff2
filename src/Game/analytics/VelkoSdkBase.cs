using System.Collections;
using Domeworks.Engine;

namespace Torvin.VelkoSdk;

/// <summary>
/// The facade's state: its settings, which services are ready, and the readiness notifications. Created on
/// first use and kept across scene loads. The local services answer on a later frame, as real ones would.
/// </summary>
public class VelkoSdkBase : Component
{
    public const string ConfigurationResourceName = "VelkoSdkData";

    private Action? _onInitialized;

    /// <summary>The single instance, created (and kept across scene loads) on first use.</summary>
    public static VelkoSdkBase Instance
    {
        get
        {
            var existing = WorldStatic<VelkoSdkBase>.Value;
            if (existing is not null && !IsGone(existing)) return existing;
            var obj = new SceneObject("VelkoSdk");
            var created = obj.AddComponent<VelkoSdkBase>();
            var world = World.Current;
            world.Add(obj);
            world.DontDestroyOnLoad(obj);
            return created;
        }
    }

    /// <summary>The instance if one exists; never creates it.</summary>
    public static VelkoSdkBase? InstanceOrNull
    {
        get
        {
            var existing = WorldStatic<VelkoSdkBase>.Value;
            return existing is not null && !IsGone(existing) ? existing : null;
        }
    }

    public VelkoSdkData Data { get; } = new();

    private VelkoSdkAds? _ads;

    /// <summary>The advertising side over the world's ad network, created on first use.</summary>
    public VelkoSdkAds Ads => _ads ??= new VelkoSdkAds(World.Current.Ads, this);

    public bool IsVelkoSdkInitStarted { get; private set; }
    public bool IsVelkoSdkInitialized { get; private set; }
    public bool IsMonetizationSdkInitStarted { get; private set; }
    public bool IsMonetizationSdkInitialized { get; private set; }
    public bool IsAttributionSdkInitStarted { get; private set; }
    public bool IsAttributionSdkInitialized { get; private set; }
    public bool IsAnalyticsSdkInitialized { get; private set; }

    public string BannerAdUnitId { get; private set; } = "";
    public string InterstitialAdUnitId { get; private set; } = "";
    public string RewardedAdUnitId { get; private set; } = "";

    public string OperatingSystem { get; private set; } = "";
    public string AppVersion { get; private set; } = "";
    public string BundleId { get; private set; } = "";

    public event Action? INIT_OnMonetizationSdkReady;
    public event Action? INIT_OnAttributionSdkReady;
    public event Action? INIT_OnVelkoSdkReady;

    // Advertisement notifications, one list per kind of event; the info says which format it was.
    public event Action<VelkoSdkAdInfo>? ADS_OnAdLoaded;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdLoadFailed;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdDisplayed;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdDisplayFailed;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdClicked;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdHidden;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdExpired;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdRewarded;
    public event Action<VelkoSdkAdInfo>? ADS_OnAdRevenuePaid;

    protected override void Awake()
    {
        var existing = WorldStatic<VelkoSdkBase>.Value;
        if (existing is not null && existing != this && !IsGone(existing))
        {
            Destroy(SceneObject);
            return;
        }

        WorldStatic<VelkoSdkBase>.Value = this;
    }

    protected override void OnDestroy()
    {
        _ads?.Detach();
        if (WorldStatic<VelkoSdkBase>.Value == this) WorldStatic<VelkoSdkBase>.Value = null;
    }

    /// <summary>
    /// Reads the settings and brings the services up; <paramref name="onInitialized"/> runs once all are ready.
    /// A second call while that runs waits for the same end; a call after it runs its callback at once.
    /// </summary>
    public void InitializeVelkoSdk(Action? onInitialized)
    {
        LoadConfiguration();
        if (IsVelkoSdkInitialized)
        {
            onInitialized?.Invoke();
            return;
        }

        if (IsVelkoSdkInitStarted)
        {
            _onInitialized += onInitialized;
            return;
        }

        IsVelkoSdkInitStarted = true;
        _onInitialized = onInitialized;
        StartRoutine(InitializeServices());
    }

    /// <summary>Reads the embedded "VelkoSdkData" resource; when it is missing the previous values stay.</summary>
    public void LoadConfiguration()
    {
        using var stream = typeof(VelkoSdkBase).Assembly.GetManifestResourceStream(ConfigurationResourceName);
        if (stream is null)
        {
            Log.Warning("VelkoSdkData Not Found! Previous Settings Are Kept.");
            return;
        }

        using var reader = new StreamReader(stream);
        ApplyConfiguration(reader.ReadToEnd());
    }

    /// <summary>Applies settings text (the resource's, or a test's).</summary>
    public void ApplyConfiguration(string? json)
    {
        if (!Data.Apply(json)) return;
        var ios = string.Equals(World.Current.App.Platform, "iOS", StringComparison.OrdinalIgnoreCase);
        BannerAdUnitId = ios ? Data.bannerAdUnitIdIos : Data.bannerAdUnitIdAndroid;
        InterstitialAdUnitId = ios ? Data.interstitialAdUnitIdIos : Data.interstitialAdUnitIdAndroid;
        RewardedAdUnitId = ios ? Data.rewardedAdUnitIdIos : Data.rewardedAdUnitIdAndroid;
    }

    /// <summary>
    /// <paramref name="text"/> with every configured key, token and ad unit id replaced, for texts that come
    /// from outside (a network's error message may quote the unit it failed on).
    /// </summary>
    public string Redact(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        foreach (var secret in Data.SecretValues())
        {
            if (secret.Length > 0 && text.Contains(secret, StringComparison.Ordinal)) text = text.Replace(secret, RedactedText, StringComparison.Ordinal);
        }

        return text;
    }

    public const string RedactedText = "***";

    internal void RaiseAdEvent(AdEventKind kind, in VelkoSdkAdInfo info)
    {
        var handlers = kind switch
        {
            AdEventKind.Loaded => ADS_OnAdLoaded,
            AdEventKind.LoadFailed => ADS_OnAdLoadFailed,
            AdEventKind.Displayed => ADS_OnAdDisplayed,
            AdEventKind.DisplayFailed => ADS_OnAdDisplayFailed,
            AdEventKind.Clicked => ADS_OnAdClicked,
            AdEventKind.Hidden => ADS_OnAdHidden,
            AdEventKind.Expired => ADS_OnAdExpired,
            AdEventKind.Rewarded => ADS_OnAdRewarded,
            _ => ADS_OnAdRevenuePaid,
        };
        handlers?.Invoke(info);
    }

    // The consent and tracking-permission queries answer no: no prompt is shown.
    public static bool ShouldShowTrackingPermissionPrompt() => false;

    private IEnumerator InitializeServices()
    {
        if (ShouldShowTrackingPermissionPrompt()) yield return null;

        // Mediation: the local advertising service reports itself initialised on the next frame.
        IsMonetizationSdkInitStarted = true;
        yield return null;
        IsMonetizationSdkInitialized = true;
        // The first interstitial and rewarded advertisements load while the game starts.
        Ads.Load(AdFormat.Interstitial);
        Ads.Load(AdFormat.Rewarded);
        INIT_OnMonetizationSdkReady?.Invoke();

        // Attribution (sandbox in test mode), then the primary analytics service.
        IsAttributionSdkInitStarted = true;
        Log.Info("VelkoSdkBase.Attribution started in " + (Data.attributionTestMode ? "sandbox" : "production") + " mode.");
        IsAttributionSdkInitialized = true;
        INIT_OnAttributionSdkReady?.Invoke();
        IsAnalyticsSdkInitialized = true;

        CacheMetadata();
        yield return null;

        IsVelkoSdkInitialized = true;
        INIT_OnVelkoSdkReady?.Invoke();
        var callback = _onInitialized;
        _onInitialized = null;
        callback?.Invoke();
    }

    private void CacheMetadata()
    {
        var app = World.Current.App;
        OperatingSystem = app.Platform;
        AppVersion = app.Version;
        BundleId = app.Identifier;
    }
}
