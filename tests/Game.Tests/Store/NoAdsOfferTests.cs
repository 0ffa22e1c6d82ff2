/*
 * Checks that the offer to remove advertisements opens by itself once, after the first
 * interstitial, and is remembered as shown in the save data. The first test plays through two
 * interstitials, then reopens the game on the same store to prove that the memory outlives a
 * restart. The second builds a minimal scene by hand, where the panel cannot open, and checks that
 * the flag stays unset.
 */
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Store;

public sealed class NoAdsOfferTests
{
    private const float IdleGap = 40f;

    [Fact]
    public void The_bundle_offer_opens_after_the_first_interstitial_and_never_again_not_even_after_a_restart()
    {
        var store = new Domeworks.Engine.InMemoryKeyValueStore();
        using (var game = AdvertisingGame.Start(levelCounter: 2, store: store, idleGap: IdleGap))
        {
            // The count may already hold events from earlier play, so only the difference from
            // this baseline is checked.
            var popUps = GameHost.Raised<PopUpPanelShown>();
            game.RunPastNextAdvertisement(IdleGap + 5f);

            Assert.True(game.IsOfferOpen);
            Assert.Equal(popUps + 1, GameHost.Raised<PopUpPanelShown>());
            Assert.True(GameSaveDataController.Instance!.IsNoAdsOfferShown());

            // Puts the game panel back in front, so that an open offer after the next interstitial
            // could only be a new one.
            game.Host.Ui.ShowPanel(PanelType.Game, false);
            game.RunPastNextAdvertisement(IdleGap + 5f);
            Assert.Equal(2, game.Host.World.Capture.Count("Interstitial Ad Shown!"));
            Assert.False(game.IsOfferOpen);
            Assert.Equal(popUps + 1, GameHost.Raised<PopUpPanelShown>());
        }

        // The block above has disposed the first game, so this one starts from what the store
        // holds.
        using var restarted = AdvertisingGame.Open(store, idleGap: IdleGap);
        restarted.RunPastNextAdvertisement(IdleGap + 5f);
        Assert.Equal(1, restarted.Host.World.Capture.Count("Interstitial Ad Shown!"));
        // The line is logged after this interstitial too, though the panel stays closed, so the
        // log alone does not prove that an offer opened.
        Assert.Equal(1, restarted.Host.World.Capture.Count("No Ads Offer!"));
        Assert.False(restarted.IsOfferOpen);
    }

    [Fact]
    public void Without_the_offer_panel_nothing_is_recorded_so_the_offer_still_comes_once_the_panel_exists()
    {
        // A game scene of just the flags, a panel manager that lacks the store window, and the gateway.
        using var host = new GameHost(beforeBoot: world => world.Scenes.Register(GameBoot.GameSceneIndex, w =>
        {
            var services = new Domeworks.Engine.SceneObject("Services");
            services.AddComponent<Torvin.SaveManager.SaveManager>();
            services.AddComponent<GameSaveDataController>();
            w.Add(services);
            var ui = new Domeworks.Engine.SceneObject("UI");
            ui.AddComponent<UIManager>();
            w.Add(ui);
            w.Add(new Domeworks.Engine.SceneObject("Gateway")).AddComponent<GameAdvertisementManager>();
        })).UntilGameScene();
        host.Tick(2);
        var gateway = GameAdvertisementManager.Instance!;

        // Called directly, so no interstitial has to play in this reduced scene.
        gateway.ShowNoAdsOfferPanel();

        Assert.False(GameSaveDataController.Instance!.IsNoAdsOfferShown());
        Assert.Contains(host.World.Capture.Lines, l => l.Level == Domeworks.Engine.LogLevel.Warning && l.Text.Contains("No Ads Offer panel", StringComparison.Ordinal));
    }
}
