/*
 * Checks what the removal of advertisements switches off and what it leaves alone. The removal is
 * either saved in the store before the game starts or bought while it runs, and the tests then
 * compare the banner, its strip, its refresh and the interstitial requests with the state
 * expected.
 */
using Domeworks.Engine;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Store;

public sealed class AdvertisementRemovalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_and_its_strip_show_at_start_unless_advertisements_were_removed(bool noAds)
    {
        using var game = AdvertisingGame.Start(levelCounter: 2, noAds: noAds);
        game.Host.Run(1f);

        var area = game.Gateway.bannerArea;
        Assert.NotNull(area);
        Assert.Equal(!noAds, area!.ActiveSelf);
        Assert.Equal(!noAds, game.Ads.IsBannerVisible);
        Assert.Equal(!noAds, VelkoSdkBase.Instance.Ads.IsBannerRefreshRunning);
    }

    [Fact]
    public void With_advertisements_removed_no_interstitial_is_ever_requested_but_rewarded_ones_still_play()
    {
        using var game = AdvertisingGame.Start(levelCounter: 2, noAds: true, idleGap: 40f);
        game.RunTo(100f);

        // The pacing gate ignores the removal, so the refusal has to come from the query itself,
        // which answers through its failure callback.
        Assert.True(game.Gateway.CanShowInterstitial);
        int answered = 0, refused = 0;
        game.Gateway.HasInterstitial(() => answered++, () => refused++);
        Assert.Equal((0, 1), (answered, refused));
        Assert.Empty(game.Shown);
        Assert.Equal(0, game.Host.World.Capture.Count("VelkoSdk.INTERSTITIAL_HasInterstitial"));

        var (granted, _) = game.ShowRewarded();
        game.Host.Run(DemoAdNetwork.RewardedSeconds + 0.5f);
        Assert.Equal(1, granted());
    }

    [Fact]
    public void Buying_the_removal_mid_game_takes_the_banner_and_its_strip_away_and_stops_the_refresh()
    {
        using var game = AdvertisingGame.Start(levelCounter: 1);
        game.Host.Run(1f);
        Assert.True(game.Ads.IsBannerVisible);

        // The removal takes two steps: the flag goes into the save data, then the gateway is told
        // to act on it.
        GameSaveDataController.Instance!.SetNoAdsPurchased();
        game.Gateway.NoAdsPurchased();
        // Counted after the removal; two refresh periods then pass, so a refresh left running
        // would raise the number.
        var loads = game.Ads.BannerLoads;
        game.Host.Run(2 * GameAdvertisementManager.BannerRefreshSeconds);

        Assert.False(game.Ads.IsBannerVisible);
        Assert.False(game.Gateway.bannerArea!.ActiveSelf);
        Assert.Equal(loads, game.Ads.BannerLoads);
        Assert.Equal(0, game.Host.World.Capture.Count("VelkoSdkBase.BANNER_Refresh"));
    }
}
