/*
 * Drives a complete game per test: a pointer script clicks through the store, and a hook copies
 * the results out just before shutdown. Run does all of this and returns an Outcome, which the
 * tests compare for a confirming, a declining and an unavailable store. The game's controllers are
 * reached through static instances, so their values are read inside the hook while that game is
 * still up.
 */
using Domeworks.Desktop.App;
using Domeworks.Engine;
using Torvin.IAPManager;

namespace Domeworks.Desktop.Tests;

/// <summary>Whole headless runs that buy the starter bundle through the store window, under each store switch.</summary>
public sealed class StoreRunTests : IDisposable
{
    // Pixels of a 1280x720 window: the store button, then the starter bundle's price button.
    private const string BuyStarterBundle = """
        2.5 down 1036 48
        2.6 up 1036 48
        3.5 down 303 318
        3.6 up 303 318
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("dw-store-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Plain values copied out of the running game, so the assertions need nothing from it after it
    /// has shut down.
    /// </summary>
    private sealed record Outcome(int Completed, int Failed, bool NoAds, bool Banner, int Money, float BagSeconds, double GameSeconds, int Errors,
        string Log);

    private Outcome Run(params string[] store)
    {
        var script = Path.Combine(_dir, "buy.txt");
        File.WriteAllText(script, BuyStarterBundle);
        // The switches become part of the folder name, for example "data--storeok", which keeps
        // the saves of different modes apart.
        var data = Path.Combine(_dir, "data" + string.Join("", store));
        PastFirstPlay.Seed(data);
        Outcome? outcome = null;
        var hooks = new HostHooks
        {
            BeforeShutdown = w =>
            {
                // A product with no purchase attempts may have no entry here; the null then counts
                // as 0 completed and 0 failed.
                var counts = InAppPurchaseManager.Instance!.PurchaseCounts.GetValueOrDefault(IAPInGameProductID.Bundle1);
                var bag = PowerUpsController.Instance!.ActivePowerUps.FirstOrDefault(p => p.PowerUpID == PowerUpID.UnlimitedBagCapacity);
                outcome = new Outcome(counts?.Completed ?? 0, counts?.Failed ?? 0, GameSaveDataController.Instance!.IsNoAdsPurchased(),
                    w.Ads.IsBannerVisible, ResourceController.Instance!.GetResourceAmount(ResourceType.Money), bag?.RemainingDuration ?? 0f,
                    w.Clock.Time, w.Capture.ErrorCount, File.ReadAllText(Path.Combine(data, DataFolder.LogFileName)));
            },
        };
        var options = CommandLine.Parse([.. store, "--headless", "--fast", "--seconds", "12", "--data-dir", data, "--input", script]).Options!;
        // The hook fills outcome during this call, so the return below depends on the run having
        // reached its shutdown.
        Assert.Equal(0, GameHost.Run(options, new StringWriter(), hooks));
        return outcome!;
    }

    [Fact]
    public void With_the_store_confirming_the_bundle_is_bought_once_and_the_banner_is_gone()
    {
        var outcome = Run("--store", "ok");

        Assert.Equal((1, 0), (outcome.Completed, outcome.Failed));
        Assert.True(outcome.NoAds);
        Assert.False(outcome.Banner);
        Assert.Equal(1000, outcome.Money);
        // The price button is released at 3.6 s and the run lasts 12 s, so a 600 s power-up has
        // about 591.6 s left.
        Assert.InRange(outcome.BagSeconds, 590f, 600f);
        Assert.Equal(0, outcome.Errors);
        Assert.Contains("Demo store: every purchase is confirmed.", outcome.Log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("decline", "UserCancelled")]
    [InlineData("unavailable", "IAP Provider Not Initialized!")]
    public void A_declined_or_unreachable_store_grants_nothing_and_play_goes_on(string mode, string logged)
    {
        var outcome = Run("--store", mode);

        Assert.Equal((0, 1), (outcome.Completed, outcome.Failed));
        Assert.False(outcome.NoAds);
        Assert.True(outcome.Banner);
        Assert.Equal(0, outcome.Money);
        Assert.Equal(0f, outcome.BagSeconds);
        // The clock reached the full length asked for, so the failed purchase did not end or stall
        // the game.
        Assert.True(outcome.GameSeconds >= 12);
        Assert.Equal(0, outcome.Errors);
        Assert.Contains(logged, outcome.Log, StringComparison.Ordinal);
    }
}
