/*
 * Tests the panel that offers a power-up, free the first time and for a watched advertisement
 * after that. Each test starts a game, opens the offer through OpenOffer, clicks one of its
 * buttons and then looks at the controller, the open panels, the raised events and the analytics.
 * Tests of the advertisement path begin with AfterFreeUse, which marks the free use as spent and
 * waits until an advertisement is ready. Event counts are compared with a value read beforehand,
 * so only the increase matters.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.UIManager;
using static Domeworks.Game.Tests.PowerUps.PowerUpGame;

namespace Domeworks.Game.Tests.PowerUps;

public sealed class PowerUpOfferPanelTests
{
    /// <summary>
    /// Looks at the whole hierarchy, so a button also counts as hidden when a parent is switched
    /// off.
    /// </summary>
    private static bool Shown(Component? widget) => widget is not null && widget.SceneObject.ActiveInHierarchy;

    private static bool RewardedReady()
    {
        // The answer arrives through a callback, and one that comes after the return is lost. That
        // does no harm, as RunUntil simply asks again.
        var ready = false;
        GameAdvertisementManager.Instance!.HasRewarded(() => ready = true, null);
        return ready;
    }

    /// <summary>A game where the bag's free first use is spent, so its offer asks for an advertisement.</summary>
    private static GameHost AfterFreeUse(IAdNetwork? ads = null)
    {
        var host = Playing(ads: ads);
        // Marks the first use as spent without granting anything, so a later check that no
        // power-up is active still means something.
        Controller.AddActivatedPowerUpId(PowerUpID.UnlimitedBagCapacity);
        host.RunUntil(RewardedReady, 3f, "a rewarded advertisement to load");
        return host;
    }

    [Fact]
    public void The_first_offer_is_free_and_after_taking_it_the_offer_asks_for_an_advertisement_also_after_a_crash()
    {
        var store = new InMemoryKeyValueStore();
        // The first game is closed without a quit before the second opens the same store, so the
        // spent free use has to be on record without one.
        using (var first = Playing(store))
        {
            var offer = OpenOffer(PowerUpID.UnlimitedBagCapacity);
            Assert.True(first.IsPanelOpen(PanelType.PowerUpOffer));
            Assert.True(offer.isCurrentlyPopup);
            Assert.True(Shown(offer.getFreeButton));
            Assert.False(Shown(offer.rewardedButton));
            // The two spaces after 60 belong there: the description writes the length with two
            // spaces behind it.
            Assert.Equal("Carry everything for 60  seconds", offer.powerUpDescriptionText!.Value);
            Assert.Equal(PowerUpContent.UnlimitedBagIconKey, offer.powerUpImage!.Sprite);
            Assert.Equal(1, first.AnalyticsCount("OfferPopUpShown"));

            var closed = GameHost.Raised<PowerUpOfferPanelClosed>();
            offer.getFreeButton!.Click();
            Assert.True(Controller.IsPowerUpActive(PowerUpID.UnlimitedBagCapacity));
            Assert.True(Controller.IsPowerUpActivated(PowerUpID.UnlimitedBagCapacity));
            Assert.False(first.IsPanelOpen(PanelType.PowerUpOffer));
            Assert.True(first.IsPanelOpen(PanelType.Game));
            Assert.Equal(closed + 1, GameHost.Raised<PowerUpOfferPanelClosed>());
            Assert.Equal(1, first.AnalyticsCount("OfferPopUpAccepted:PowerUp:UnlimitedBagCapacity:1"));

            // The laser's free use is its own.
            OpenOffer(PowerUpID.LaserPower);
            Assert.True(Shown(Offer.getFreeButton));
            Offer.noThanksButton!.Click();
        }

        using var second = Playing(store);
        var again = OpenOffer(PowerUpID.UnlimitedBagCapacity);
        Assert.False(Shown(again.getFreeButton));
        Assert.True(Shown(again.rewardedButton));
    }

    public static TheoryData<bool, int> Advertisements => new()
    {
        { false, 1 },
        { true, 0 },
    };

    [Theory]
    [MemberData(nameof(Advertisements))]
    public void Only_an_advertisement_watched_to_the_end_grants_the_power_up(bool closedEarly, int granted)
    {
        using var host = AfterFreeUse();
        var offer = OpenOffer(PowerUpID.UnlimitedBagCapacity);
        var rewarded = offer.rewardedButton!;
        rewarded.button!.Click();
        Assert.True(host.DemoAds!.IsShowing);
        // Locked while the advertisement is showing, so a second click can't ask for another.
        Assert.False(rewarded.button.Interactable);

        if (closedEarly)
        {
            host.Run(2f);
            host.DemoAds.CloseEarly();
        }

        // Runs past the advertisement's full length in both cases, so a reward that came late
        // after an early close would be caught as well.
        host.Run(DemoAdNetwork.RewardedSeconds + 1f);
        Assert.Equal(granted == 1, Controller.IsPowerUpActive(PowerUpID.UnlimitedBagCapacity));
        Assert.Equal(granted, host.AnalyticsCount("OfferPopUpAcceptedRewarded:PowerUp:UnlimitedBagCapacity:1"));
        // Granted, the offer is gone; not granted, it stays open and may be tried again.
        Assert.Equal(granted == 0, host.IsPanelOpen(PanelType.PowerUpOffer));
        if (granted == 0) Assert.True(rewarded.button.Interactable);
    }

    [Fact]
    public void Without_network_the_rewarded_button_warns_and_grants_nothing()
    {
        using var host = AfterFreeUse();
        var offer = OpenOffer(PowerUpID.UnlimitedBagCapacity);
        Assert.True(offer.rewardedButton!.button!.Interactable);
        // The network goes away after the offer has opened with its button enabled, so the click
        // itself has to notice.
        host.World.App.Reachability = NetworkReachability.NotReachable;

        offer.rewardedButton.button.Click();
        Assert.False(host.DemoAds!.IsShowing);
        Assert.True(offer.IsWarningShown);
        Assert.Equal(PowerUpOfferPanel.NoNetworkWarning, offer.warningText!.warningText!.Value);

        // The warning goes by itself once its total duration is over; the extra 0.1 seconds steps
        // past the end.
        host.Run(offer.warningText.TotalDuration + 0.1f);
        Assert.False(offer.IsWarningShown);
        Assert.False(Controller.IsAnyPowerUpActive);
        Assert.True(host.IsPanelOpen(PanelType.PowerUpOffer));
    }

    [Fact]
    public void No_thanks_closes_the_offer_grants_nothing_and_is_reported_as_declined()
    {
        using var host = Playing();
        var closed = GameHost.Raised<PowerUpOfferPanelClosed>();
        OpenOffer(PowerUpID.LaserPower).noThanksButton!.Click();

        Assert.False(host.IsPanelOpen(PanelType.PowerUpOffer));
        Assert.True(host.IsPanelOpen(PanelType.Game));
        Assert.False(Controller.IsAnyPowerUpActive);
        // Declining doesn't use up the free first use.
        Assert.False(Controller.IsPowerUpActivated(PowerUpID.LaserPower));
        Assert.Equal(closed + 1, GameHost.Raised<PowerUpOfferPanelClosed>());
        Assert.Equal(1, host.AnalyticsCount("OfferPopUpDeclined:PowerUp:LaserPower:1"));
    }

    [Fact]
    public void An_offer_of_a_power_up_without_data_closes_itself()
    {
        using var host = Playing();
        // Taken out after the game has loaded, so the panel finds no entry when it is shown.
        PowerUpsDataManager.Instance!.powerUpIDInfoEntries.RemoveAll(e => e.powerUpID == PowerUpID.LaserPower);
        var closed = GameHost.Raised<PowerUpOfferPanelClosed>();
        OpenOffer(PowerUpID.LaserPower);
        // Gives the panel a frame to close itself.
        host.Tick();

        Assert.False(host.IsPanelOpen(PanelType.PowerUpOffer));
        Assert.False(Offer.SceneObject.ActiveSelf);
        Assert.True(host.IsPanelOpen(PanelType.Game));
        Assert.Equal(closed + 1, GameHost.Raised<PowerUpOfferPanelClosed>());
        // An offer that had nothing to show isn't counted as shown.
        Assert.Equal(0, host.AnalyticsCount("OfferPopUpShown"));
    }

    [Theory]
    [InlineData(60f, "Carry {duration}now", "Carry 60  now")]
    [InlineData(12.5f, "{duration}+{duration}", "12.5  +12.5  ")]
    [InlineData(0f, "Carry {duration}now", "Carry {duration}now")]
    public void The_description_writes_in_a_positive_length(float duration, string description, string expected)
    {
        // Each {duration} becomes the number and two spaces, so 12.5 gives "12.5  +12.5  ". A
        // length of zero leaves the placeholder as it is.
        Assert.Equal(expected, new PowerUpData { duration = duration, description = description }.GetDescription());
    }
}
