/*
 * Drives a simulated ad network by hand and checks its state and the events it raises, with time
 * moving only through Update. The constructor collects the events in a list, Run passes time in
 * steps of 0.1 s, and Loaded brings an advertisement to readiness and then empties the list. Calls
 * such as Show change the state at once, but their events come out on a later Update. That is why
 * tests call Update with zero time before they look at the list.
 */
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Services;

public sealed class DemoAdNetworkTests
{
    private const string Rewarded = "unit-rewarded";
    private const string Interstitial = "unit-interstitial";
    private const string Banner = "unit-banner";

    private readonly DemoAdNetwork _ads = new();
    private readonly List<AdEvent> _events = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// network and an empty list.
    /// </summary>
    public DemoAdNetworkTests() => _ads.AdEventRaised += _events.Add;

    private static string UnitOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => Rewarded,
        AdFormat.Interstitial => Interstitial,
        _ => Banner,
    };

    private List<AdEventKind> Kinds() => _events.Select(e => e.Kind).ToList();

    /// <summary>Updates in steps of 0.1 s, the way frames would come.</summary>
    private void Run(float seconds)
    {
        // Rounds because a float division can land just below a whole number, and a bare cast
        // would then lose a step.
        var steps = (int)MathF.Round(seconds / 0.1f);
        for (var i = 0; i < steps; i++) _ads.Update(0.1f);
    }

    /// <summary>
    /// Checks readiness here, so a broken setup fails before the test proper. It moves time on for
    /// the whole network and clears events of other advertisements as well.
    /// </summary>
    private void Loaded(AdFormat format)
    {
        _ads.Load(format, UnitOf(format));
        Run(DemoAdNetwork.LoadSeconds);
        Assert.True(_ads.IsReady(format, UnitOf(format)));
        _events.Clear();
    }

    /// <summary>
    /// Each row holds the failure message, whether a rewarded advertisement must be showing first,
    /// the call to make and the events it must cause.
    /// </summary>
    public static TheoryData<string, bool, Action<DemoAdNetwork>, AdEventKind[]> ImmediateAnswers => new()
    {
        { "a show of nothing loaded", false, ads => ads.Show(AdFormat.Rewarded, "never-loaded"), [AdEventKind.DisplayFailed] },
        { "a show of a banner", false, ads => ads.Show(AdFormat.Banner, Banner), [AdEventKind.DisplayFailed] },
        { "a second show while one shows", true, ads => ads.Show(AdFormat.Interstitial, Interstitial), [AdEventKind.DisplayFailed] },
        { "an early close", true, ads => ads.CloseEarly(), [AdEventKind.DisplayFailed, AdEventKind.Hidden] },
        { "a click on the card", true, ads => ads.Click(), [AdEventKind.Clicked] },
    };

    [Theory]
    [MemberData(nameof(ImmediateAnswers))]
    public void Answers_known_at_once_still_wait_for_the_next_update(string because, bool rewardedShowing, Action<DemoAdNetwork> call,
        AdEventKind[] expected)
    {
        Loaded(AdFormat.Rewarded);
        // Loaded for the second-show row: the interstitial is ready there, so the refusal can only
        // come from the one already showing.
        Loaded(AdFormat.Interstitial);
        if (rewardedShowing) _ads.Show(AdFormat.Rewarded, Rewarded);
        Assert.Equal(rewardedShowing, _ads.IsShowing);

        call(_ads);
        Assert.True(_events.Count == 0, because);

        // Zero time delivers what is waiting without moving any countdown or load on.
        _ads.Update(0f);
        Assert.Equal(expected, Kinds());
    }

    [Fact]
    public void A_call_made_inside_a_handler_is_answered_on_a_later_update()
    {
        // Stays at -1 if the failure never arrives, which the final assertion would report.
        var answeredIn = -1;
        var update = 0;
        _ads.AdEventRaised += e =>
        {
            // Showing a banner this way is refused at once, so it gives an answer that is already
            // known while the handler is still running.
            if (e.Kind == AdEventKind.Loaded) _ads.Show(AdFormat.Banner, Banner);
            if (e.Kind == AdEventKind.DisplayFailed) answeredIn = update;
        };

        _ads.Load(AdFormat.Rewarded, Rewarded);
        // The handler captures this same loop variable, so it records the number of the update
        // that is running when the event arrives.
        for (update = 1; update <= 10; update++) _ads.Update(0.1f);

        // Loaded on the 5th update (0.5 s); the failed show it caused comes on the 6th.
        Assert.Equal(6, answeredIn);
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, DemoAdNetwork.RewardedSeconds, DemoAdNetwork.RewardedRevenue)]
    [InlineData(AdFormat.Interstitial, DemoAdNetwork.InterstitialSeconds, DemoAdNetwork.InterstitialRevenue)]
    public void A_shown_advertisement_counts_down_and_reports_displayed_only_at_the_end(AdFormat format, float seconds, double revenue)
    {
        Loaded(format);
        _ads.Show(format, UnitOf(format));
        Assert.False(_ads.IsReady(format, UnitOf(format)), "a shown advertisement is used up");
        Assert.Equal(format, _ads.Current!.Format);
        Assert.Equal((int)seconds, _ads.Current.SecondsLeft);

        // Leaves 0.9 s, which must read as 1: the seconds left are rounded up. The next 0.8 s
        // leave 0.1 s, still showing and still without an event, and the last step ends it.
        Run(seconds - 0.9f);
        Assert.Equal(1, _ads.Current!.SecondsLeft);
        Run(0.8f);
        Assert.Empty(_events);
        Assert.True(_ads.IsShowing);

        Run(0.1f);
        Assert.False(_ads.IsShowing);
        // The two formats differ only in the Rewarded event, which comes after the payment and
        // before Hidden.
        AdEventKind[] expected = format == AdFormat.Rewarded
            ? [AdEventKind.Displayed, AdEventKind.RevenuePaid, AdEventKind.Rewarded, AdEventKind.Hidden]
            : [AdEventKind.Displayed, AdEventKind.RevenuePaid, AdEventKind.Hidden];
        Assert.Equal(expected, Kinds());
        Assert.All(_events, e => Assert.Equal((format, UnitOf(format)), (e.Format, e.AdUnitId)));
        var paid = _events.Single(e => e.Kind == AdEventKind.RevenuePaid);
        Assert.Equal((revenue, DemoAdNetwork.ServingNetworkName), (paid.Revenue, paid.NetworkName));
    }

    [Fact]
    public void Closing_early_is_a_display_failure_and_nothing_is_earned_later()
    {
        Loaded(AdFormat.Rewarded);
        _ads.Show(AdFormat.Rewarded, Rewarded);
        Run(2f);
        _ads.CloseEarly();
        Assert.False(_ads.IsShowing);

        // Runs past the full length, so a countdown that was still alive would have added
        // Displayed, RevenuePaid or Rewarded to the list.
        Run(DemoAdNetwork.RewardedSeconds + 1f);
        Assert.Equal([AdEventKind.DisplayFailed, AdEventKind.Hidden], Kinds());
        Assert.Equal(DemoAdNetwork.ClosedEarlyError, _events[0].Error);
        // An advertisement closed early is used up and must be loaded again.
        Assert.False(_ads.IsReady(AdFormat.Rewarded, Rewarded));
    }

    [Theory]
    [InlineData(DemoAdMode.NoFill, DemoAdNetwork.NoFillError)]
    [InlineData(DemoAdMode.Offline, DemoAdNetwork.OfflineError)]
    public void Without_fill_every_load_fails_with_its_reason_and_nothing_shows(DemoAdMode mode, string error)
    {
        _ads.Mode = mode;
        _ads.Load(AdFormat.Rewarded, Rewarded);
        _ads.Load(AdFormat.Interstitial, Interstitial);
        // Showing a banner starts a load of its own, which makes the third failure counted below.
        _ads.ShowBanner(Banner);
        Run(DemoAdNetwork.LoadSeconds);

        Assert.Equal(3, _events.Count);
        Assert.All(_events, e => Assert.Equal((AdEventKind.LoadFailed, error), (e.Kind, e.Error)));
        Assert.False(_ads.IsReady(AdFormat.Rewarded, Rewarded));
        Assert.False(_ads.IsBannerVisible);

        _events.Clear();
        // The failed load left nothing to show, so the reason is now that nothing is loaded, not
        // the reason the load failed.
        _ads.Show(AdFormat.Rewarded, Rewarded);
        Assert.False(_ads.IsShowing);
        _ads.Update(0f);
        Assert.Equal((AdEventKind.DisplayFailed, DemoAdNetwork.NotLoadedError), (_events.Single().Kind, _events.Single().Error));

        // The network comes back: a new load is made, not a stale failure replayed.
        _events.Clear();
        _ads.Mode = DemoAdMode.Fill;
        _ads.Load(AdFormat.Rewarded, Rewarded);
        Run(DemoAdNetwork.LoadSeconds);
        Assert.Equal([AdEventKind.Loaded], Kinds());
    }

    [Fact]
    public void A_load_under_way_or_done_is_kept_and_loads_are_kept_apart_by_format_and_unit()
    {
        _ads.Load(AdFormat.Rewarded, Rewarded);
        Run(0.3f);
        // Comes at 0.3 s and must not restart the load: it is ready at 0.5 s, after 0.2 s more.
        _ads.Load(AdFormat.Rewarded, Rewarded);
        Run(0.2f);
        Assert.True(_ads.IsReady(AdFormat.Rewarded, Rewarded));
        // Already loaded, so this must not bring a second Loaded event in the second that follows.
        _ads.Load(AdFormat.Rewarded, Rewarded);
        Run(1f);
        Assert.Equal([AdEventKind.Loaded], Kinds());

        // Format and unit must both match: the same unit under another format is not ready, nor is
        // another unit under the same format.
        Assert.False(_ads.IsReady(AdFormat.Interstitial, Rewarded));
        Assert.False(_ads.IsReady(AdFormat.Rewarded, "another-unit"));
    }

    [Fact]
    public void The_banner_shows_after_its_load_pays_each_content_and_keeps_its_content_when_a_refresh_fails()
    {
        _ads.ShowBanner(Banner);
        // The load takes 0.5 s, so at 0.4 s the banner is not up yet; the next step shows it and
        // pays for its first content.
        Run(0.4f);
        Assert.False(_ads.IsBannerVisible);
        Run(0.1f);
        Assert.True(_ads.IsBannerVisible);
        Assert.Equal([AdEventKind.Loaded, AdEventKind.RevenuePaid], Kinds());
        Assert.Equal(DemoAdNetwork.BannerRevenue, _events[1].Revenue);
        Assert.Equal(1, _ads.BannerLoads);

        _events.Clear();
        _ads.RefreshBanner(Banner);
        Run(DemoAdNetwork.LoadSeconds);
        Assert.Equal([AdEventKind.Loaded, AdEventKind.RevenuePaid], Kinds());
        Assert.Equal(2, _ads.BannerLoads);

        _events.Clear();
        // Going offline makes just the refresh fail: the old content stays up, nothing is paid,
        // and the count of banner loads stays at 2.
        _ads.Mode = DemoAdMode.Offline;
        _ads.RefreshBanner(Banner);
        Run(DemoAdNetwork.LoadSeconds);
        Assert.Equal([AdEventKind.LoadFailed], Kinds());
        Assert.True(_ads.IsBannerVisible);
        Assert.Equal(2, _ads.BannerLoads);
    }

    [Fact]
    public void A_hidden_banner_ignores_refreshes_and_a_load_cut_short_never_shows()
    {
        _ads.ShowBanner(Banner);
        Run(0.2f);
        // Hides the banner at 0.2 s, before its load is done. The next second passes the 0.5 s
        // mark, so a load still running would show it.
        _ads.HideBanner(Banner);
        Run(1f);
        Assert.False(_ads.IsBannerVisible);

        _ads.RefreshBanner(Banner);
        Run(1f);
        Assert.Empty(_events);
        Assert.Equal(0, _ads.BannerLoads);
    }

    [Fact]
    public void A_second_show_while_one_shows_fails_and_leaves_both_advertisements_alone()
    {
        Loaded(AdFormat.Rewarded);
        Loaded(AdFormat.Interstitial);
        _ads.Show(AdFormat.Rewarded, Rewarded);
        Run(1f);

        _ads.Show(AdFormat.Interstitial, Interstitial);
        // Asks for the very advertisement that is showing; that is refused as busy too, and must
        // not start it over.
        _ads.Show(AdFormat.Rewarded, Rewarded);
        _ads.Update(0f);
        Assert.Equal([AdEventKind.DisplayFailed, AdEventKind.DisplayFailed], Kinds());
        Assert.All(_events, e => Assert.Equal(DemoAdNetwork.BusyError, e.Error));
        Assert.True(_ads.IsReady(AdFormat.Interstitial, Interstitial), "the refused interstitial stays loaded");
        Assert.Equal(AdFormat.Rewarded, _ads.Current!.Format);

        _events.Clear();
        // Runs just the time that was left. Displayed and Rewarded arrive once each, so the
        // refused shows neither restarted nor doubled the countdown.
        Run(DemoAdNetwork.RewardedSeconds - 1f);
        Assert.Equal(1, _events.Count(e => e.Kind == AdEventKind.Displayed));
        Assert.Equal(1, _events.Count(e => e.Kind == AdEventKind.Rewarded));
    }

    [Fact]
    public void A_loaded_advertisement_left_waiting_goes_stale()
    {
        Loaded(AdFormat.Interstitial);
        // Loaded stops on the step that made it ready, so its age starts near zero. One second
        // short of the lifetime it is still ready; the next update reaches the limit, drops it and
        // raises Expired.
        _ads.Update(DemoAdNetwork.LoadedLifetimeSeconds - 1f);
        Assert.True(_ads.IsReady(AdFormat.Interstitial, Interstitial));

        _ads.Update(1f);
        Assert.False(_ads.IsReady(AdFormat.Interstitial, Interstitial));
        Assert.Equal([AdEventKind.Expired], Kinds());
    }

    [Fact]
    public void Clicks_reach_the_card_or_the_banner_only_while_they_are_up()
    {
        _ads.Click();
        _ads.ClickBanner();
        // Would deliver the clicks if they had been kept; with nothing on screen they are dropped.
        _ads.Update(0f);
        Assert.Empty(_events);

        _ads.ShowBanner(Banner);
        Run(DemoAdNetwork.LoadSeconds);
        // Removes the banner's Loaded and RevenuePaid events, so the click is the single one left
        // to check.
        _events.Clear();
        _ads.ClickBanner();
        _ads.Update(0f);
        Assert.Equal((AdEventKind.Clicked, AdFormat.Banner), (_events.Single().Kind, _events.Single().Format));
    }
}
