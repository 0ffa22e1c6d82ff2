/*
 * Plays 240 s with the starter bundle allowed or forbidden and checks that completed purchases,
 * the saved no-ads state and the banner all follow that one switch.
 */
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.IAPManager;

namespace Domeworks.Game.Tests.AutoplayTests;

public sealed class AutoPlayerStoreTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_buys_the_starter_bundle_once_only_when_the_store_is_allowed(bool allowed)
    {
        using var host = new GameHost().UntilGameScene();
        AutoPlayer.Attach(host.World, buyStarterBundle: allowed);

        host.Run(240f);

        var counts = InAppPurchaseManager.Instance!.PurchaseCounts;
        // A product without an entry counts as zero purchases, so the forbidden case needs no
        // record to exist.
        var bought = counts.TryGetValue(IAPInGameProductID.Bundle1, out var bundle) ? bundle.Completed : 0;
        Assert.Equal(allowed ? 1 : 0, bought);
        // Nothing else was bought by a stray press on the store's cards.
        Assert.Equal(bought, counts.Values.Sum(c => c.Completed));
        Assert.Equal(allowed, GameSaveDataController.Instance!.IsNoAdsPurchased());
        Assert.Equal(!allowed, host.World.Ads.IsBannerVisible);
    }
}
