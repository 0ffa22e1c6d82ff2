/*
 * Checks the analytics events that purchase reports produce. Each report sends two: a design event
 * on the primary channel with its values joined into the name by colons, then a named event on the
 * secondary channel with the same values as parameters. The test class owns a bare world holding
 * just the event manager, and xUnit builds a new instance for each case, so no events carry over
 * between rows.
 */
using Domeworks.Engine;
using Torvin.IAPManager;

namespace Domeworks.Game.Tests.Store;

public sealed class PurchaseAnalyticsTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly GameEventManager _events;

    public PurchaseAnalyticsTests() => _events = _world.Add(new SceneObject("GameEventManager")).AddComponent<GameEventManager>();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Flattens an event into one comparable line, such as "secondary IAPBundlePurchased
    /// bundleId=bundle_mega"; without parameters it ends after the name.
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        e.Channel + " " + e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));

    public static TheoryData<string, Action<GameEventManager>, string[]> Reports => new()
    {
        {
            "a purchase", e => e.SendIAPPurchaseEvent(IAPInGameProductID.Money5000, IAPPurchaseSource.Bundle),
            ["primary IAPPurchase:Money5000:Bundle", "secondary IAPPurchase purchaseSource=Bundle,productId=Money5000"]
        },
        {
            "no ads from a special offer", e => e.NoAdsPurchased(true),
            ["primary NoAdsPurchased:SpecialOffer:0", "secondary NoAdsPurchased level=0,fromSpecialOffer=True"]
        },
        { "no ads", e => e.NoAdsPurchased(false), ["primary NoAdsPurchased:Normal:0", "secondary NoAdsPurchased level=0,fromSpecialOffer=False"] },
        {
            "a bundle", e => e.IAPBundlePurchased("bundle_mega"),
            ["primary IAPBundlePurchased:bundle_mega", "secondary IAPBundlePurchased bundleId=bundle_mega"]
        },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Purchase_reports_send_their_design_and_named_events(string because, Action<GameEventManager> report, string[] expected)
    {
        report(_events);
        // Compares the whole recorded list, so an extra, missing or reordered event fails the
        // case.
        Assert.True(expected.SequenceEqual(_world.Analytics.Events.Select(Describe)), because);
    }
}
