namespace Domeworks.Engine;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

public enum AdEventKind
{
    Loaded,
    LoadFailed,

    /// <summary>Shown to the end; for a rewarded advertisement this is what earns the reward.</summary>
    Displayed,
    DisplayFailed,
    Clicked,

    /// <summary>Dismissed or closed: the game has the screen back.</summary>
    Hidden,

    /// <summary>A loaded advertisement went stale before it was shown; it is no longer ready.</summary>
    Expired,
    Rewarded,

    /// <summary>A paid impression; <see cref="AdEvent.Revenue"/> holds the amount in USD.</summary>
    RevenuePaid,
}

/// <summary>One notification of the advertising service, always delivered on a later frame than the call that caused it.</summary>
public readonly record struct AdEvent(
    AdEventKind Kind,
    AdFormat Format,
    string AdUnitId,
    string Error = "",
    string NetworkName = "",
    double Revenue = 0);

/// <summary>
/// The advertising mediation service as the game's facade sees it: loads, readiness, showing and the banner.
/// Results come through <see cref="AdEventRaised"/> on the main thread during <see cref="Update"/>, never
/// inside the call that asked for them.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The mediation platform's name, reported with every impression.</summary>
    string PlatformName { get; }

    /// <summary>A full-screen advertisement covers the game; input belongs to it until it closes.</summary>
    bool IsShowing { get; }

    bool IsBannerVisible { get; }

    event Action<AdEvent>? AdEventRaised;

    /// <summary>Asks for one full-screen advertisement of <paramref name="format"/>; a load already under way or done is kept.</summary>
    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    /// <summary>Shows a loaded advertisement; without one a display failure follows on a later frame.</summary>
    void Show(AdFormat format, string adUnitId);

    /// <summary>Creates the banner at the bottom centre and loads its first content.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Loads new content into the banner; a failed refresh leaves the old content up.</summary>
    void RefreshBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Called once a frame by the world with the frame's unscaled seconds.</summary>
    void Update(float deltaSeconds);
}
