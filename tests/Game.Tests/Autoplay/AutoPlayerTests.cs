/*
 * Runs the automatic player in a hosted game and judges it by what the game records: unlocked
 * areas, money, dome growth, analytics events and the player's position. One test covers the
 * opening minutes, one the three ways an offered power-up can be answered, and one that equal
 * seeds give equal games. Game managers are reached through static instances, so they are read
 * while the host that created them is still alive.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;

namespace Domeworks.Game.Tests.AutoplayTests;

public sealed class AutoPlayerTests
{
    /// <summary>
    /// The seeded random source is installed before boot, so start-up draws from it too. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static GameHost PlayFor(float seconds, int seed, out AutoPlayer auto)
    {
        var host = new GameHost(beforeBoot: w => w.Random = new SeededRandom(seed)).UntilGameScene();
        auto = AutoPlayer.Attach(host.World);
        host.Run(seconds);
        return host;
    }

    [Fact]
    public void Through_the_pointer_alone_it_plays_the_first_loop_of_the_game()
    {
        using var host = PlayFor(300f, seed: 1, out var auto);

        var planet = LevelManager.Instance!.CurrentPlanet!;
        var areas = planet.SceneObject.GetComponentsInChildren<UnlockArea>(includeInactive: true);
        Assert.Contains(areas, a => a.AreaId == UnlockAreaId.ResourceSellBuildingUnlockArea && a.IsUnlocked);
        Assert.True(auto.Clicks > 0, "it never pressed a button");
        // Money only comes from the sell panel this early: the upgrade area took 40 of it.
        var money = ResourceController.Instance!.GetResourceAmount(ResourceType.Money);
        var upgradePaid = areas.Any(a => a.AreaId == UnlockAreaId.UpgradeBuildingUnlockArea && a.IsUnlocked);
        // The 40 is added back only when the upgrade area is paid: a balance of 0 then still
        // proves a sale, while with the area locked the balance itself must be positive.
        Assert.True(money + (upgradePaid ? 40 : 0) > 0, "nothing was sold");
        Assert.True(planet.PlanetDome!.FillRatio > 0f, "the dome never grew");
        Assert.Equal(0, host.World.Capture.ErrorCount);

        var report = GameReport.Collect(host.World);
        Assert.Contains("SellUnlockArea", Assert.IsType<List<object?>>(report["unlocked"]));
    }

    [Fact]
    public void It_takes_a_free_offer_then_watches_the_advertisement_and_declines_when_none_comes()
    {
        var network = new DemoAdNetwork();
        using var host = new GameHost(ads: network).UntilGameScene().UntilPlanetPlayable();
        var auto = AutoPlayer.Attach(host.World);
        var offer = Torvin.UIManager.UIManager.Instance!.GetPanelByType<PowerUpOfferPanel>(Torvin.UIManager.PanelType.PowerUpOffer)!;

        void Offer(float answerWithin)
        {
            // The power-up is chosen before the panel opens, so the panel never shows without an
            // offer to answer.
            offer.SetOfferedPowerUp(PowerUpID.LaserPower);
            Torvin.UIManager.UIManager.Instance!.ShowPanel(Torvin.UIManager.PanelType.PowerUpOffer, false);
            host.RunUntil(() => !offer.isOpen, answerWithin, "the player to answer the offer");
        }

        Offer(3f);
        Assert.Equal(1, host.AnalyticsCount("OfferPopUpAccepted"));
        // These event names go on after the colon, so they are matched by prefix instead of by
        // full name.
        Assert.Equal(0, host.World.Analytics.Events.Count(e => e.Name.StartsWith("OfferPopUpAcceptedRewarded:", StringComparison.Ordinal)));

        // Free use is spent: the advertisement is watched to the end.
        Offer(DemoAdNetwork.RewardedSeconds + 3f);
        // The plain event counts both acceptances, free and rewarded, while the prefixed one
        // counts only the second: 2 against 1.
        Assert.Equal(2, host.AnalyticsCount("OfferPopUpAccepted"));
        Assert.Equal(1, host.World.Analytics.Events.Count(e => e.Name.StartsWith("OfferPopUpAcceptedRewarded:", StringComparison.Ordinal)));

        network.Mode = DemoAdMode.NoFill;
        // Waiting slightly longer than one load time lets a load begun before the mode change end
        // before the third offer opens.
        host.Run(DemoAdNetwork.LoadSeconds + 0.1f);
        Offer(6f);
        Assert.Equal(2, host.AnalyticsCount("OfferPopUpAccepted"));
        Assert.Equal(1, host.AnalyticsCount("OfferPopUpDeclined"));
        Assert.True(auto.Clicks >= 3);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        Vector3 Final(int seed)
        {
            using var host = PlayFor(45f, seed, out _);
            return GameManager.Instance!.Player!.Transform.Position;
        }

        // The comparison of positions is exact, with no tolerance, so the smallest difference
        // between the two runs fails.
        Assert.Equal(Final(3), Final(3));
    }
}
