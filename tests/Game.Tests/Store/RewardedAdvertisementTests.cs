/*
 * Plays rewarded advertisements through the gateway over a demo network and checks which of the
 * two callbacks fires and when. Playing brings the game to a playable planet with the chosen
 * network mode, and Ready polls the gateway until a load has arrived. The tests then show an
 * advertisement and either watch it out, close it early or have none to show.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.Store;

public sealed class RewardedAdvertisementTests
{
    private static GameHost Playing(DemoAdMode mode = DemoAdMode.Fill)
    {
        var host = new GameHost(ads: new DemoAdNetwork(mode)).UntilGameScene().UntilPlanetPlayable();
        return host;
    }

    /// <summary>
    /// Reads the answer right after asking, so it counts only a callback made during the call. A
    /// fresh local on each call keeps an earlier yes from leaking into a later poll.
    /// </summary>
    private static bool Ready()
    {
        var ready = false;
        GameAdvertisementManager.Instance!.HasRewarded(() => ready = true, null);
        return ready;
    }

    [Fact]
    public void A_rewarded_advertisement_pays_only_when_watched_to_the_end()
    {
        using var host = Playing();
        host.RunUntil(Ready, 3f, "a rewarded advertisement to load");

        int granted = 0, failed = 0;
        GameAdvertisementManager.Instance!.ShowRewarded(() => granted++, () => failed++);
        Assert.True(host.DemoAds!.IsShowing);
        // Stops half a second before the end, where a reward would be too early.
        host.Run(DemoAdNetwork.RewardedSeconds - 0.5f);
        Assert.Equal(0, granted);

        host.RunUntil(() => granted > 0, 1.5f, "the reward");
        Assert.Equal((1, 0), (granted, failed));
        Assert.False(host.DemoAds.IsShowing);
    }

    [Fact]
    public void Closing_the_advertisement_early_grants_nothing_and_a_new_one_loads()
    {
        using var host = Playing();
        host.RunUntil(Ready, 3f, "a rewarded advertisement to load");

        int granted = 0, failed = 0;
        GameAdvertisementManager.Instance!.ShowRewarded(() => granted++, () => failed++);
        host.Run(2f);
        host.DemoAds!.CloseEarly();
        // Closing does not call back by itself; the failure arrives with the next tick.
        Assert.Equal(0, failed);
        host.Tick();
        Assert.Equal((0, 1), (granted, failed));

        // Runs past the full length of the advertisement, so a reward still scheduled for the
        // closed one would show up.
        host.Run(DemoAdNetwork.RewardedSeconds + 1f);
        Assert.Equal(0, granted);
        Assert.True(Ready(), "the failed show should have started the next load");
    }

    [Theory]
    [InlineData(DemoAdMode.NoFill)]
    [InlineData(DemoAdMode.Offline)]
    public void Without_fill_nothing_is_ever_ready_and_a_show_fails_at_once(DemoAdMode mode)
    {
        using var host = Playing(mode);
        host.Run(3f);
        Assert.False(Ready());

        int granted = 0, failed = 0;
        GameAdvertisementManager.Instance!.ShowRewarded(() => granted++, () => failed++);
        // No tick lies between the show and this check, so the failure has to come from within the
        // call.
        Assert.Equal((0, 1), (granted, failed));
        Assert.False(host.DemoAds!.IsShowing);
    }
}
