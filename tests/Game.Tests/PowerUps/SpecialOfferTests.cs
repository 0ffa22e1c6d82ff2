/*
 * Walks the astronaut onto money-offer spots in a running game and checks what accepting,
 * declining or lacking an advertisement does to the money, the panel and the spot. The first test
 * needs no game: it asks the data manager alone what a spot pays. The others start a host, find a
 * spot by its id, use StepOn to wait for the open panel, and then press one of its buttons. The
 * helpers read static singletons, so they need a running host. Event counters are read before the
 * action and compared as differences, since their starting value is not assumed to be zero.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.PowerUps;

public sealed class SpecialOfferTests
{
    /// <summary>
    /// Looked up at each read instead of being kept, so after a restart the assertions see the
    /// panel of the game now running.
    /// </summary>
    private static MoneySpecialOfferPanel Panel => UIManager.Instance!.GetPanelByType<MoneySpecialOfferPanel>(PanelType.MoneySpecialOffer)!;

    private static int Money => ResourceController.Instance!.GetResourceAmount(ResourceType.Money);

    /// <summary>
    /// Inactive objects are included because an accepted spot is switched off and must still be
    /// found to assert that. Single also fails the test when two spots share an id.
    /// </summary>
    private static StandartSpecialOfferPanelActivator Spot(GameHost host, SpecialOfferActivatorId id) =>
        host.World.FindAll<StandartSpecialOfferPanelActivator>(includeInactive: true).Single(s => s.specialOfferActivatorId == id);

    /// <summary>The astronaut steps onto the spot and waits for its offer.</summary>
    private static MoneySpecialOfferPanel StepOn(GameHost host, StandartSpecialOfferPanelActivator spot)
    {
        // The spot must have read its record before the astronaut arrives, as that record decides
        // whether it still has an offer to make.
        host.RunUntil(() => spot.IsReady, 2f, "the spot to read its planet's record");
        GameManager.Instance!.Player!.GetComponent<KinematicBody>()!.MovePosition(spot.Transform.Position);
        host.RunUntil(() => Panel.isOpen, 2f, "the money offer to open");
        return Panel;
    }

    /// <summary>
    /// The five frames give the spot time to notice that the astronaut has left, which is when its
    /// rest begins.
    /// </summary>
    private static void StepOff(GameHost host)
    {
        GameManager.Instance!.Player!.GetComponent<KinematicBody>()!.MovePosition(GameScene.AstronautStartPosition);
        host.Tick(5);
    }

    /// <summary>
    /// The amount depends on planet and spot together: MoneyOffer2 pays 1500 on Glacia but 400 on
    /// Ember. Ember's MoneyOffer3 and planet 7 have no amount and give 0, not an exception.
    /// </summary>
    [Theory]
    [InlineData(PlanetContent.GlaciaId, SpecialOfferActivatorId.MoneyOffer2, 1500)]
    [InlineData(PlanetContent.GlaciaId, SpecialOfferActivatorId.MoneyOffer3, 3000)]
    [InlineData(PlanetContent.EmberId, SpecialOfferActivatorId.MoneyOffer2, 400)]
    [InlineData(PlanetContent.EmberId, SpecialOfferActivatorId.MoneyOffer3, 0)]
    [InlineData(7, SpecialOfferActivatorId.MoneyOffer1, 0)]
    public void Each_spot_pays_what_the_design_gives_it_on_its_planet_and_an_unknown_one_pays_nothing(int planet, SpecialOfferActivatorId id, int amount)
    {
        using var world = new World();
        var manager = world.Add(new SceneObject("Offers")).AddComponent(new SpecialOfferDataManager { moneyOfferActivatorInfos = SpecialOfferContent.CreateAmounts() });

        Assert.Equal(amount, manager.GetMoneyOfferAmountForSpecialOfferPanelActivator(planet, id));
        // A spot that pays nothing still gets a data object of the money type, holding 0, so
        // callers receive no null here.
        var data = Assert.IsType<MoneySpecialOfferData>(manager.GetSpecialOfferDataForSpecialOfferPanelActivator(planet, id, SpecialOfferType.Money));
        Assert.Equal(amount, data.offerAmount);
    }

    [Fact]
    public void An_accepted_offer_pays_once_and_its_spot_is_gone_for_good_while_the_other_spot_stays()
    {
        // Kept outside the host so that the second game can start from what the first one
        // committed.
        var store = new InMemoryKeyValueStore();
        using (var host = PowerUpGame.Playing(store))
        {
            var spot = Spot(host, SpecialOfferActivatorId.MoneyOffer1);
            var popUps = GameHost.Raised<PopUpPanelShown>();
            var offer = StepOn(host, spot);
            Assert.Equal("金钱 +150", offer.descriptionText!.Value);
            Assert.Equal(popUps + 1, GameHost.Raised<PopUpPanelShown>());
            // A press while the button is loading would not start the advertisement, so the click
            // has to wait for this.
            host.RunUntil(() => !offer.rewardedButton!.IsLoading, 3f, "an advertisement to load");

            offer.rewardedButton!.Button!.Click();
            host.RunUntil(() => !offer.isOpen, DemoAdNetwork.RewardedSeconds + 2f, "the offer to be accepted");

            Assert.Equal(150, Money);
            Assert.False(spot.SceneObject.ActiveSelf);
            Assert.True(Spot(host, SpecialOfferActivatorId.MoneyOffer2).SceneObject.ActiveSelf);
            Assert.Equal(1, host.AnalyticsCount("OfferPopUpAcceptedRewarded:SpecialOffer:Money:1"));
            // Reads as one offer shown, one accepted and none declined.
            var counts = GameEventManager.Instance!.OfferCounts[OfferType.SpecialOffer];
            Assert.Equal((1, 1, 0), (counts.Shown, counts.Accepted, counts.Declined));
            // A frame's saves are committed at the end of the next frame.
            host.Tick();
        }

        // Killed right after: the acceptance was committed with the money.
        using var restarted = PowerUpGame.Playing(store.CommittedCopy());
        // The copy holds just the committed data. The restarted spot therefore has to find its
        // acceptance there and switch itself off.
        restarted.Run(1f);
        Assert.Equal(150, Money);
        Assert.False(Spot(restarted, SpecialOfferActivatorId.MoneyOffer1).SceneObject.ActiveSelf);
        Assert.True(Spot(restarted, SpecialOfferActivatorId.MoneyOffer2).SceneObject.ActiveSelf);
        Assert.False(Panel.isOpen);
    }

    [Fact]
    public void Declining_pays_nothing_and_leaving_then_rests_the_spot()
    {
        using var host = PowerUpGame.Playing();
        var spot = Spot(host, SpecialOfferActivatorId.MoneyOffer1);
        var closed = GameHost.Raised<SpecialOfferPanelClosed>();
        var offer = StepOn(host, spot);
        // Counted after the panel has opened, so that the one extra pulse can be put down to the
        // button press.
        var pulses = host.World.Haptics.CountOf(HapticType.LightImpact);

        offer.noThanksButton!.Click();
        // No frame runs between the click and this check: the panel closes within the click
        // itself.
        Assert.False(Panel.isOpen);
        Assert.Equal(closed + 1, GameHost.Raised<SpecialOfferPanelClosed>());
        Assert.Equal(pulses + 1, host.World.Haptics.CountOf(HapticType.LightImpact));
        Assert.Equal(1, host.AnalyticsCount("OfferPopUpDeclined:SpecialOffer:Money:1"));

        StepOff(host);
        Assert.Equal(0, Money);
        // Unlike an accepted spot, a declined one stays active. It rests with its indicator hidden
        // and can offer again later.
        Assert.True(spot.IsInCooldown);
        Assert.True(spot.SceneObject.ActiveSelf);
        Assert.False(spot.activatorIndicatorModel!.ActiveSelf);
    }

    [Fact]
    public void Without_an_advertisement_the_offer_warns_and_stays_open_to_be_tried_again()
    {
        using var host = PowerUpGame.Playing(ads: new DemoAdNetwork(DemoAdMode.NoFill));
        var offer = StepOn(host, Spot(host, SpecialOfferActivatorId.MoneyOffer1));
        host.Run(1f);

        // A loading button only refreshes its state; force the press the player would make once it looks usable.
        offer.rewardedButton!.SetLoadingActive(false);
        offer.rewardedButton.Button!.Click();
        host.Tick();

        Assert.True(offer.warningText!.IsShowing);
        Assert.Equal(SpecialOfferPanel.NotReadyWarning, offer.warningText.warningText!.Value);
        Assert.True(offer.isOpen);
        Assert.Equal(0, Money);
        Assert.Equal(1, host.World.Sound.CountOf(SoundCue.Warning));
    }

    [Fact]
    public void An_offer_opened_before_an_advertisement_was_ready_can_be_taken_once_one_has_loaded()
    {
        // Held in a variable so that the test can switch the network to filling while the panel is
        // already open.
        var network = new DemoAdNetwork(DemoAdMode.NoFill);
        using var host = PowerUpGame.Playing(ads: network);
        var offer = StepOn(host, Spot(host, SpecialOfferActivatorId.MoneyOffer1));
        host.Run(1f);
        Assert.True(offer.rewardedButton!.IsLoading);

        network.Mode = DemoAdMode.Fill;
        // Leaves room for two refreshes of the loading button around one full advertisement load,
        // plus a tenth of a second of margin.
        host.Run(SpecialOfferPanel.LoadingRefreshSeconds * 2f + DemoAdNetwork.LoadSeconds + 0.1f);
        Assert.False(offer.rewardedButton.IsLoading);
        Assert.True(offer.rewardedButton.Button!.IsInteractable());
    }
}
