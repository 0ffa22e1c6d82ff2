/*
 * Runs the game over a demo ad network and checks when interstitials become allowed and when the
 * idle one comes up by itself. Each test starts an AdvertisingGame at a chosen level counter and
 * advances it with RunTo, whose times count from the start of the game scene. The results are read
 * from game.Shown, where the harness notes each full-screen advertisement on the tick it appears.
 * Handlers added to Host.Ticked sample the gate the same way, so a measured time is only as fine
 * as a frame.
 */
using Domeworks.Engine;

namespace Domeworks.Game.Tests.Store;

public sealed class AdvertisementPacingTests
{
    private const float Frame = Flow.GameHost.Frame;

    // Timers summing 1/60 s in single precision may cross a round second one frame late.
    private const float Slack = 1.5f * Frame;

    [Fact]
    public void At_level_counter_2_interstitials_are_allowed_after_30_s_and_the_first_idle_one_comes_at_180_s()
    {
        using var game = AdvertisingGame.Start(levelCounter: 2);
        float? allowedAt = null;
        // The value stays null while the gate is closed, and ??= then keeps the first open tick,
        // so later ticks cannot move it.
        game.Host.Ticked += () => allowedAt ??= game.Gateway.CanShowInterstitial ? game.SinceStart : null;

        game.RunTo(185f);

        Assert.InRange(allowedAt!.Value, 30f - Slack, 30f + Slack);
        var (at, format) = Assert.Single(game.Shown);
        Assert.Equal(AdFormat.Interstitial, format);
        Assert.InRange(at, 180f - Slack, 180f + Slack);
        Assert.Equal(1, game.Host.World.Capture.Count("Idle Inter Shown!"));

        game.RunUntil(() => !game.Ads.IsShowing, DemoAdNetwork.InterstitialSeconds + 1f, "the interstitial to end");
        Assert.Equal(1, game.Host.World.Capture.Count("Interstitial Ad Shown!"));
        Assert.Single(game.Host.World.Analytics.Events, e => e is { Name: "InterstitialAdShown", Channel: Torvin.VelkoSdk.VelkoSdk.PrimaryChannel });
        Assert.False(game.Gateway.CanShowInterstitial, "an interstitial shown closes the gate again");
    }

    [Fact]
    public void A_rewarded_advertisement_at_170_s_blocks_interstitials_for_30_s_and_moves_the_idle_one_to_180_s_after_it()
    {
        using var game = AdvertisingGame.Start(levelCounter: 2);
        // The show at 170 s needs a loaded advertisement, so the load is awaited first.
        game.RunUntil(() => game.Ads.IsReady(AdFormat.Rewarded, Torvin.VelkoSdk.VelkoSdkBase.Instance.RewardedAdUnitId), 2f, "a rewarded load");
        game.RunTo(170f);
        var (granted, _) = game.ShowRewarded();
        Assert.False(game.Gateway.CanShowInterstitial);
        var rewardedEnd = 170f + DemoAdNetwork.RewardedSeconds;

        var blockedUntil = 0f;
        // Overwritten on every closed tick, so it ends as the last moment the gate was still shut,
        // near 170 + 30 = 200 s.
        game.Host.Ticked += () =>
        {
            if (!game.Gateway.CanShowInterstitial) blockedUntil = game.SinceStart;
        };
        game.RunTo(201f);
        Assert.Equal(1, granted());
        // Both gaps run from the rewarded advertisement: the interstitial gap from 170 s, the rewarded gap from its end.
        Assert.InRange(blockedUntil, 200f - 2 * Slack, 200f + Frame);
        Assert.Equal([AdFormat.Rewarded], game.Shown.Select(s => s.Format));

        // The idle gap restarts at the end of the rewarded advertisement; one extra second leaves
        // room for the slack.
        game.RunTo(rewardedEnd + 180f + 1f);
        Assert.Equal(2, game.Shown.Count);
        Assert.Equal(AdFormat.Interstitial, game.Shown[1].Format);
        Assert.InRange(game.Shown[1].At, rewardedEnd + 180f - Slack, rewardedEnd + 180f + Slack);
    }

    [Fact]
    public void At_level_counter_1_no_interstitial_is_ever_asked_for_or_shown()
    {
        using var game = AdvertisingGame.Start(levelCounter: 1);
        game.RunTo(200f);

        Assert.True(game.Gateway.CanShowInterstitial, "the pacing gate itself opens at any level");
        Assert.Empty(game.Shown);
        int shown = 0, failed = 0;
        game.Gateway.HasInterstitial(() => shown++, () => failed++);
        game.Gateway.ShowInterstitial(() => shown++, () => failed++);
        game.Host.Run(DemoAdNetwork.InterstitialSeconds + 1f);
        // The query and the show each answer through their failure callback, which makes two
        // failures although the gate is open.
        Assert.Equal((0, 2), (shown, failed));
        Assert.Empty(game.Shown);
        Assert.Equal(0, Torvin.VelkoSdk.VelkoSdkBase.Instance.Ads.Counters[AdFormat.Interstitial].Requested);
    }

    [Fact]
    public void Without_window_focus_the_idle_interstitial_is_skipped_and_tried_again_a_gap_later()
    {
        using var game = AdvertisingGame.Start(levelCounter: 2, idleGap: 40f);
        game.Host.World.App.HasFocus = false;
        game.RunTo(45f);
        Assert.Empty(game.Shown);
        // The skip happens before availability is even asked for.
        Assert.Equal(0, game.Host.World.Capture.Count("VelkoSdk.INTERSTITIAL_HasInterstitial"));

        game.Host.World.App.HasFocus = true;
        // Focus is back at 45 s, but the missed showing is not made up at once: the next try comes
        // at 40 + 40 = 80 s.
        game.RunTo(81f);
        var (at, format) = Assert.Single(game.Shown);
        Assert.Equal(AdFormat.Interstitial, format);
        // Two thresholds in a row, each crossed up to a frame late.
        Assert.InRange(at, 80f - Slack, 80f + 2 * Slack);
    }
}
