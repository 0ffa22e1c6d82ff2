/*
 * Checks how the VelkoSdk facade loads and shows advertisements, refreshes the banner, answers
 * callers, logs, reports to analytics and redacts text. The constructor builds a world on the demo
 * network, then loads the facade's configuration and subscribes to its notifications, so each test
 * starts with an empty record. Tests call the static VelkoSdk methods, move time with Run and
 * compare three traces: the notifications, the analytics events and the captured log. Time stands
 * still between runs, so an answer that is there before the next Run was given during the call
 * itself.
 */
using System.Globalization;
using Domeworks.Engine;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Analytics;

/// <summary>The facade's advertising side over the demo network, in a world of its own.</summary>
public sealed class VelkoSdkAdsTests : IDisposable
{
    private const float Step = 0.1f;

    private readonly DemoAdNetwork _network = new();
    private readonly World _world;
    private readonly VelkoSdkBase _sdk;
    /// <summary>
    /// Notifications in the order they came, one text each, so that a test can compare the whole
    /// sequence at once.
    /// </summary>
    private readonly List<string> _notified = new();

    public VelkoSdkAdsTests()
    {
        _world = new World(new WorldOptions { RethrowExceptions = true, Ads = _network });
        // An empty scene, there only so that the banner test has one to load.
        _world.Scenes.Register(0, _ => { });
        _sdk = VelkoSdkBase.Instance;
        _sdk.LoadConfiguration();
        _sdk.ADS_OnAdLoaded += i => Note("Loaded", i);
        _sdk.ADS_OnAdLoadFailed += i => Note("LoadFailed", i);
        _sdk.ADS_OnAdDisplayed += i => Note("Displayed", i);
        _sdk.ADS_OnAdDisplayFailed += i => Note("DisplayFailed", i);
        _sdk.ADS_OnAdClicked += i => Note("Clicked", i);
        _sdk.ADS_OnAdHidden += i => Note("Hidden", i);
        _sdk.ADS_OnAdExpired += i => Note("Expired", i);
        _sdk.ADS_OnAdRewarded += i => Note("Rewarded", i);
        _sdk.ADS_OnAdRevenuePaid += i => Note("RevenuePaid", i);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives "Rewarded Loaded", or "Rewarded DisplayFailed: " and the error when there is one.
    /// </summary>
    private void Note(string kind, VelkoSdkAdInfo info) => _notified.Add($"{info.AdUnitName} {kind}" + (info.Error.Length > 0 ? ": " + info.Error : ""));

    private void Run(float seconds)
    {
        // Rounds because a float division can end just under a whole number, and cutting it off
        // would lose a step. 14.5 s gives 145 ticks.
        var steps = (int)MathF.Round(seconds / Step);
        for (var i = 0; i < steps; i++) _world.Tick(Step);
    }

    /// <summary>
    /// Waits just the load time, which also passes for an advertisement that is already showing.
    /// </summary>
    private void Loaded(AdFormat format)
    {
        _sdk.Ads.Load(format);
        Run(DemoAdNetwork.LoadSeconds);
    }

    private List<AnalyticsEvent> Events(string channel, string name) =>
        _world.Analytics.Events.Where(e => e.Channel == channel && e.Name == name).ToList();

    private List<string> PrimaryActions() => Events(VelkoSdk.PrimaryChannel, VelkoSdk.AdvertisementEventName)
        .Select(e => $"{e.Parameters["type"]} {e.Parameters["action"]}").ToList();

    /// <summary>
    /// Unit name and reported format differ: an interstitial is reported as "Fullscreen" and a
    /// rewarded one as "Rewarded Video".
    /// </summary>
    public static TheoryData<AdFormat, string, string, double> Impressions => new()
    {
        { AdFormat.Banner, "Banner", "Banner", DemoAdNetwork.BannerRevenue },
        { AdFormat.Interstitial, "Interstitial", "Fullscreen", DemoAdNetwork.InterstitialRevenue },
        { AdFormat.Rewarded, "Rewarded", "Rewarded Video", DemoAdNetwork.RewardedRevenue },
    };

    [Theory]
    [MemberData(nameof(Impressions))]
    public void Every_paid_impression_goes_to_attribution_and_twice_to_the_secondary_service(AdFormat format, string unitName, string adFormat, double revenue)
    {
        switch (format)
        {
            case AdFormat.Banner:
                // The banner is shown without a load beforehand; the other two formats are loaded
                // first. The 15 is the refresh interval in seconds.
                VelkoSdk.BANNER_ShowBanner(null, null, 15f);
                break;
            case AdFormat.Interstitial:
                Loaded(format);
                VelkoSdk.INTERSTITIAL_ShowInterstitial(null, null);
                break;
            default:
                Loaded(format);
                VelkoSdk.REWARDED_ShowRewarded(null, null);
                break;
        }

        Run(DemoAdNetwork.RewardedSeconds + Step);

        // Single also fails on a second event, so one impression may not be counted twice.
        var attribution = Assert.Single(Events(VelkoSdk.AttributionChannel, VelkoSdk.AdRevenueEventName));
        Assert.Equal(DemoAdNetwork.Name, attribution.Parameters["source"]);
        Assert.Equal(revenue, attribution.Parameters["revenue"]);
        Assert.Equal("USD", attribution.Parameters["currency"]);
        foreach (var name in new[] { "ad_impression", "custom_ad_impression" })
        {
            var impression = Assert.Single(Events(VelkoSdk.SecondaryChannel, name));
            // Compares the whole set of parameters, so an extra one fails as much as a wrong one.
            // Both event names carry the same values.
            Assert.Equal(new Dictionary<string, object?>
            {
                ["ad_platform"] = DemoAdNetwork.Name,
                ["ad_source"] = DemoAdNetwork.ServingNetworkName,
                ["ad_unit_name"] = unitName,
                ["ad_format"] = adFormat,
                ["value"] = revenue,
                ["currency"] = "USD",
            }, impression.Parameters);
        }

        Assert.Contains($"{unitName} RevenuePaid", _notified);
    }

    [Fact]
    public void Requests_loads_clicks_shows_failed_shows_and_rewards_go_to_the_primary_service_and_are_notified()
    {
        VelkoSdk.REWARDED_HasRewarded(null, null);
        VelkoSdk.REWARDED_HasRewarded(null, null); // the load is under way: no second request
        Run(DemoAdNetwork.LoadSeconds);
        VelkoSdk.REWARDED_ShowRewarded(null, null);
        Run(Step);
        // Clicks while the advertisement runs, one step after it opened.
        _network.Click();
        Run(DemoAdNetwork.RewardedSeconds);

        VelkoSdk.REWARDED_HasRewarded(null, null);
        Run(DemoAdNetwork.LoadSeconds);
        VelkoSdk.REWARDED_ShowRewarded(null, null);
        Run(1f);
        // One second in, before the reward is earned.
        _network.CloseEarly();
        Run(Step);

        // "Show" comes after "Clicked" because a show is reported when the advertisement has
        // played through, not when it opens. The one closed early gives "FailedShow" and neither a
        // show nor a reward.
        Assert.Equal(
        [
            "RewardedVideo Request", "RewardedVideo Loaded", "RewardedVideo Clicked", "RewardedVideo Show", "RewardedVideo RewardReceived",
            "RewardedVideo Request", "RewardedVideo Loaded", "RewardedVideo FailedShow",
        ], PrimaryActions());
        // The early close still ends with "Hidden", but brings no "RevenuePaid" and no "Rewarded".
        Assert.Equal(
        [
            "Rewarded Loaded", "Rewarded Clicked", "Rewarded Displayed", "Rewarded RevenuePaid", "Rewarded Rewarded", "Rewarded Hidden",
            "Rewarded Loaded", "Rewarded DisplayFailed: " + DemoAdNetwork.ClosedEarlyError, "Rewarded Hidden",
        ], _notified);
    }

    [Fact]
    public void Every_operation_leaves_its_line_in_the_log()
    {
        VelkoSdk.REWARDED_HasRewarded(null, null);
        Run(DemoAdNetwork.LoadSeconds);
        // Now one is loaded, so the log gets "True" and no further load line.
        VelkoSdk.REWARDED_HasRewarded(null, null);
        // No time passes from here on, so this load never finishes and adds no loaded line to the
        // list.
        VelkoSdk.INTERSTITIAL_HasInterstitial(null, null);
        VelkoSdk.INTERSTITIAL_ShowInterstitial(null, null);
        VelkoSdk.BANNER_ShowBanner(null, null, 15f);
        VelkoSdk.BANNER_HideBanner();

        var lines = _world.Capture.Lines.Select(l => l.Text).ToList();
        // The whole log is compared in order, so a new log line in any of these operations has to
        // be added here.
        Assert.Equal(
        [
            "VelkoSdk.REWARDED_HasRewarded", "VelkoSdkBase.REWARDED_Ready result: False", "VelkoSdkBase.REWARDED_Load",
            "VelkoSdkBase.OnRewardedAdLoadedEvent",
            "VelkoSdk.REWARDED_HasRewarded", "VelkoSdkBase.REWARDED_Ready result: True",
            "VelkoSdk.INTERSTITIAL_HasInterstitial", "VelkoSdkBase.INTERSTITIAL_Ready result: False", "VelkoSdkBase.INTERSTITIAL_Load",
            "VelkoSdk.INTERSTITIAL_ShowInterstitial",
            "VelkoSdk.BANNER_ShowBanner", "VelkoSdk.BANNER_HideBanner",
        ], lines);
    }

    [Fact]
    public void A_second_rewarded_show_while_one_runs_is_refused_and_the_first_still_gets_its_reward()
    {
        Loaded(AdFormat.Rewarded);
        var answers = new List<string>();
        VelkoSdk.REWARDED_ShowRewarded(() => answers.Add("first shown"), e => answers.Add("first failed: " + e));
        Run(1f);
        // Has another advertisement ready while the first still plays, so the refusal below is due
        // to the running one and not to an empty stock.
        Loaded(AdFormat.Rewarded);
        VelkoSdk.REWARDED_ShowRewarded(() => answers.Add("second shown"), e => answers.Add("second failed: " + e));
        // The refusal comes during the call, while the first caller is still waiting.
        Assert.Equal(["second failed: A rewarded advertisement is already showing"], answers);

        Run(DemoAdNetwork.RewardedSeconds);
        // The first show is answered once, and the refused one gets nothing more.
        Assert.Equal(["second failed: A rewarded advertisement is already showing", "first shown"], answers);
    }

    [Fact]
    public void Everyone_who_asks_for_an_interstitial_while_it_loads_gets_the_answer_once()
    {
        var answers = new List<string>();
        VelkoSdk.INTERSTITIAL_HasInterstitial(() => answers.Add("a yes"), _ => answers.Add("a no"));
        // Asked while the first load is under way. Both callers are kept and answered in the order
        // they asked.
        VelkoSdk.INTERSTITIAL_HasInterstitial(() => answers.Add("b yes"), _ => answers.Add("b no"));
        Assert.Empty(answers);

        Run(DemoAdNetwork.LoadSeconds);
        Assert.Equal(["a yes", "b yes"], answers);

        // Set before the loaded interstitial is used up, so a load started after this cannot
        // succeed.
        _network.Mode = DemoAdMode.Offline;
        VelkoSdk.INTERSTITIAL_ShowInterstitial(null, null);
        Run(DemoAdNetwork.InterstitialSeconds);
        VelkoSdk.INTERSTITIAL_HasInterstitial(() => answers.Add("c yes"), e => answers.Add("c no: " + e));
        // Three load times leave room for a repeated answer, which would show up in the list.
        Run(DemoAdNetwork.LoadSeconds * 3);
        Assert.Equal(["a yes", "b yes", "c no: " + DemoAdNetwork.OfflineError], answers);
    }

    [Fact]
    public void A_stale_interstitial_is_reported_and_the_next_ask_loads_a_fresh_one()
    {
        Loaded(AdFormat.Interstitial);
        // One long tick takes the loaded interstitial to the end of its lifetime.
        _world.Tick(DemoAdNetwork.LoadedLifetimeSeconds);
        Assert.Contains("Interstitial Expired", _notified);

        var ready = false;
        VelkoSdk.INTERSTITIAL_HasInterstitial(() => ready = true, null);
        // The expired one no longer counts as ready, so the answer has to wait for a new load.
        Assert.False(ready);
        Run(DemoAdNetwork.LoadSeconds);
        Assert.True(ready);
        // One request from the first load and one from the ask; expiring makes none by itself.
        Assert.Equal(2, PrimaryActions().Count(a => a == "Interstitial Request"));
    }

    [Fact]
    public void The_banner_refreshes_every_refresh_interval_of_real_time_until_hidden_and_starts_over_with_a_scene()
    {
        VelkoSdk.BANNER_ShowBanner(null, null, 15f);
        Assert.True(_sdk.Ads.IsBannerRefreshRunning);
        _world.Clock.TimeScale = 0f; // a paused game still refreshes its banner
        // Stops half a second before the 15 s interval ends, when only the load from showing the
        // banner has happened. The next run reaches 16 s and catches the first refresh.
        Run(14.5f);
        Assert.Equal(1, _network.BannerLoads);
        Run(1.5f);
        Assert.Equal(2, _network.BannerLoads);

        // At 25 s, 10 s into the next interval, a scene loads: the interval starts again there (next at 40 s, not 30 s).
        Run(9f);
        _world.Scenes.LoadSceneNow(0);
        // Reaches 39 s, past the 30 s at which the old interval would have ended. The next 2 s
        // cross 40, which is 25 + 15.
        Run(14f);
        Assert.Equal(2, _network.BannerLoads);
        Run(2f);
        Assert.Equal(3, _network.BannerLoads);

        VelkoSdk.BANNER_HideBanner();
        Assert.False(_sdk.Ads.IsBannerRefreshRunning);
        // Longer than two intervals, so a refresh still running would be noticed.
        Run(40f);
        Assert.Equal(3, _network.BannerLoads);
        // Two refreshes against three loads: the first load belongs to showing the banner and is
        // not logged as a refresh.
        Assert.Equal(2, _world.Capture.Count("VelkoSdkBase.BANNER_Refresh"));
        Assert.Equal(3, _sdk.Ads.Counters[AdFormat.Banner].Shown);
    }

    [Fact]
    public void Texts_from_outside_lose_every_configured_key_token_and_unit_id()
    {
        // Joins the secrets as "0=… | 1=…", so each has its own place and one that slips through
        // can be told by its number.
        var text = string.Join(" | ", _sdk.Data.SecretValues().Select((s, i) => i.ToString(CultureInfo.InvariantCulture) + "=" + s));

        var redacted = _sdk.Redact(text);

        // An exact match, so leftovers of a half-replaced value fail too, for example when one
        // value is contained in another. The nine has to follow the number of configured secrets.
        Assert.Equal(string.Join(" | ", Enumerable.Range(0, 9).Select(i => i + "=***")), redacted);
        // Text without a secret comes back unchanged.
        Assert.Equal("No fill", _sdk.Redact("No fill"));
    }
}
