/*
 * Checks which analytics events GameEventManager's reports send, on which channel, in what order
 * and with what parameters. A test calls a report, and the world's Analytics records what was
 * sent; Sent and Describe flatten that record into text lines to compare with the expected ones.
 * The two theory tables, Reports and Events, hold the expectations, and Calls maps the row names
 * of Events to the actual calls. Reports that take their level from the planet in play need
 * PlayPlanet to run first. The last two tests cover rounding to two decimals and the VelkoSdk
 * facade called directly.
 */
using System.Globalization;
using Domeworks.Engine;
using Torvin.IAPManager;
using Torvin.LevelManager;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Flow;

public sealed class GameEventManagerTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly GameEventManager _events;

    /// <summary>
    /// Logging starts switched on, so a test's first call may write its log line; the report tests
    /// switch it off before the second call.
    /// </summary>
    public GameEventManagerTests() =>
        _events = _world.Add(new SceneObject("GameEventManager")).AddComponent(new GameEventManager { showLogs = true });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives channel, name and then the parameters as key=value in the order they were recorded,
    /// such as "primary progression status=Start,level=2". An event without parameters ends after
    /// its name, with no trailing space, so expected lines must match to the letter.
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        e.Channel + " " + e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value)));

    private List<string> Sent() => _world.Analytics.Events.Select(Describe).ToList();

    /// <summary>
    /// A row holds the method name, the events in sending order and the log line. Note that
    /// PlanetChanged reports under the name LevelChanged, both in its event and in its log.
    /// </summary>
    public static TheoryData<string, string[], string> Reports => new()
    {
        {
            nameof(GameEventManager.LevelStarted),
            ["primary progression status=Start,level=2", "secondary velko_level_start level=2", "primary LevelProgression:LevelStarted:2"],
            "Level Started Event => 2"
        },
        { nameof(GameEventManager.LevelStartedUnique), ["primary LevelProgression:LevelStartedUnique:2"], "Level Started Unique Event => 2" },
        { nameof(GameEventManager.PlanetChanged), ["primary LevelProgression:LevelChanged:2"], "Level Changed Event => 2" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Planet_reports_send_their_events_in_order_and_log_only_when_asked(string method, string[] expected, string logLine)
    {
        // Rows carry a method name as text, and this turns it back into a call. PlanetChanged is
        // the fallback, so a new row needs its own arm here or it would quietly run PlanetChanged
        // instead.
        Action<int> report = method switch
        {
            nameof(GameEventManager.LevelStarted) => _events.LevelStarted,
            nameof(GameEventManager.LevelStartedUnique) => _events.LevelStartedUnique,
            _ => _events.PlanetChanged,
        };

        report(2);
        // Switching logs off must not affect the events, so the second call has to send the same
        // ones again. The expected list is therefore doubled, while the log line must appear
        // exactly once.
        _events.showLogs = false;
        report(2);

        Assert.Equal(expected.Concat(expected), Sent());
        Assert.Equal(1, _world.Capture.Count(logLine));
    }

    // The planet being played decides the level of every event that reads it.
    private void PlayPlanet(int planetId)
    {
        var levels = LevelManager.Instance;
        if (levels is null)
        {
            // The manager is created on first use, with planets 1 and 2 as its only levels, so a
            // row in Events can play no other planet. A manager that already exists is reused and
            // only changes level.
            var obj = new SceneObject("LevelManager");
            levels = obj.AddComponent(new LevelManager
            {
                levelOrder = [new LevelOrderIndex(1, "P1"), new LevelOrderIndex(2, "P2")],
                levelTemplates = [EmptyLevel(1), EmptyLevel(2)],
            });
            _world.Add(obj);
        }

        levels.ChangeToLevel(planetId);
    }

    /// <summary>
    /// The smallest level that will do: an object whose Level component carries the same id as its
    /// template. It is built by the factory when the template is instantiated, not when the table
    /// is set up.
    /// </summary>
    private static LevelTemplate EmptyLevel(int id) => new(id, new Template("P" + id, () =>
    {
        var obj = new SceneObject("P" + id);
        obj.AddComponent(new Level { levelID = id });
        return obj;
    }));

    /// <summary>
    /// The theory rows pass these keys instead of delegates, so the test output names the case in
    /// readable text. A key must match the first column of Events exactly: a row without an entry
    /// here fails on the lookup, and an entry without a row is never run.
    /// </summary>
    private static readonly Dictionary<string, Action<GameEventManager>> Calls = new()
    {
        ["LevelCompleted(2)"] = e => e.LevelCompleted(2),
        ["DomeSizeIncreased(0.5, 1)"] = e => e.DomeSizeIncreased(0.5f, 1),
        ["DomeSizeIncreased(0.55, 1)"] = e => e.DomeSizeIncreased(0.55f, 1),
        ["DomeSizeIncreased(0.3, 2)"] = e => e.DomeSizeIncreased(0.3f, 2),
        ["DomeSizeIncreased(0.6, 1)"] = e => e.DomeSizeIncreased(0.6f, 1),
        ["DomeSizeIncreased(1, 1)"] = e => e.DomeSizeIncreased(1f, 1),
        ["UnlockableUnlocked(upgrade building)"] = e => e.UnlockableUnlocked(UnlockAreaId.UpgradeBuildingUnlockArea),
        ["PlanetVillageBuild(2)"] = e => e.PlanetVillageBuild(2),
        ["CivilizationLevelUp(2, 3, no ad)"] = e => e.CivilizationLevelUp(2, 3, false),
        ["CivilizationLevelUp(1, 1, ad)"] = e => e.CivilizationLevelUp(1, 1, true),
        ["UpgradeApplied(laser power, ad, max)"] = e => e.UpgradeApplied(UpgradeType.LaserGunPower, "LaserGun", true, true),
        ["UpgradeApplied(house capacity, money)"] = e => e.UpgradeApplied(UpgradeType.HouseCapacity, "House", false, false),
        ["OfferPopUpShown(bag)"] = e => e.OfferPopUpShown(OfferType.PowerUp, nameof(PowerUpID.UnlimitedBagCapacity)),
        ["OfferPopUpAccepted(bag, ad)"] = e => e.OfferPopUpAccepted(OfferType.PowerUp, nameof(PowerUpID.UnlimitedBagCapacity), true),
        ["OfferPopUpAccepted(special, no ad)"] = e => e.OfferPopUpAccepted(OfferType.SpecialOffer, "Money", false),
        ["OfferPopUpDeclined(bag)"] = e => e.OfferPopUpDeclined(OfferType.PowerUp, nameof(PowerUpID.UnlimitedBagCapacity)),
        ["SendIAPPurchaseEvent(no ads, shop)"] = e => e.SendIAPPurchaseEvent(IAPInGameProductID.NoAds, IAPPurchaseSource.Shop),
        ["NoAdsPurchased(special offer)"] = e => e.NoAdsPurchased(true),
        ["NoAdsPurchased(normal)"] = e => e.NoAdsPurchased(false),
        ["IAPBundlePurchased(bundle_1)"] = e => e.IAPBundlePurchased("bundle_1"),
        ["SendTimeSpentOnPlanet(2, 61.456)"] = e => e.SendTimeSpentOnPlanet(2, 61.456f),
        ["InterstitialAdShown"] = e => e.InterstitialAdShown(),
        ["RewardedAdShown"] = e => e.RewardedAdShown(),
        ["RateUsShown"] = e => e.RateUsShown(),
    };

    /// <summary>
    /// A row holds the key into Calls, the planet in play, the expected events in order and the log
    /// line, where null leaves logging unchecked. The planet matters when the call passes no level:
    /// the laser upgrade played on planet 2 reports level 2. A level passed as an argument wins
    /// over it, so LevelCompleted(2) reports 2 while planet 1 is in play. Dome sizes are sent as
    /// whole percentages, with 0.3 coming out as 31, and the sizes 0.55 and 1 send nothing.
    /// </summary>
    public static TheoryData<string, int, string[], string?> Events => new()
    {
        {
            "LevelCompleted(2)", 1,
            ["primary progression status=Complete,level=2", "secondary velko_level_end level=2", "primary LevelProgression:LevelCompleted:2"],
            "Level Completed Event => 2"
        },
        { "DomeSizeIncreased(0.5, 1)", 1, ["primary LevelProgression:DomeSizeIncreased:1:50"], null },
        { "DomeSizeIncreased(0.55, 1)", 1, [], null },
        // 0.3 and 0.6 in single precision times 100 come out a hair above 30 and 60.
        { "DomeSizeIncreased(0.3, 2)", 1, ["primary LevelProgression:DomeSizeIncreased:2:31"], null },
        { "DomeSizeIncreased(0.6, 1)", 1, ["primary LevelProgression:DomeSizeIncreased:1:61"], null },
        { "DomeSizeIncreased(1, 1)", 1, [], null },
        {
            "UnlockableUnlocked(upgrade building)", 2,
            ["primary UnlockableUnlocked:UpgradeBuildingUnlockArea:2", "secondary UnlockableUnlocked level=2,unlockableId=UpgradeBuildingUnlockArea"],
            null
        },
        { "PlanetVillageBuild(2)", 1, ["primary VillageBuilt:2"], null },
        {
            "CivilizationLevelUp(2, 3, no ad)", 2,
            ["primary CivilizationLevelUp:Planet_2:Level_3", "secondary CivilizationLevelUp planetId=2,civilizationLevel=3,withRewarded=False"],
            null
        },
        {
            "CivilizationLevelUp(1, 1, ad)", 1,
            [
                "primary CivilizationLevelUpWithRewarded:Planet_1:Level_1", "primary CivilizationLevelUp:Planet_1:Level_1",
                "secondary CivilizationLevelUp planetId=1,civilizationLevel=1,withRewarded=True",
            ],
            null
        },
        {
            "UpgradeApplied(laser power, ad, max)", 2,
            [
                "primary UpgradeAppliedWithRewarded:LaserGunPower:LaserGun:2", "primary UpgradeApplied:LaserGunPower:LaserGun:2",
                "primary UpgradeReachedMaxLevel:LaserGunPower:LaserGun:2",
                "secondary UpgradeApplied upgradeType=LaserGunPower,upgradeTarget=LaserGun,withRewarded=True,level=2,isMaxLevelReached=True",
            ],
            null
        },
        {
            "UpgradeApplied(house capacity, money)", 1,
            [
                "primary UpgradeApplied:HouseCapacity:House:1",
                "secondary UpgradeApplied upgradeType=HouseCapacity,upgradeTarget=House,withRewarded=False,level=1,isMaxLevelReached=False",
            ],
            null
        },
        {
            "OfferPopUpShown(bag)", 1,
            ["primary OfferPopUpShown:PowerUp:UnlimitedBagCapacity:1", "secondary OfferPopUpShown level=1,offerType=PowerUp,offerId=UnlimitedBagCapacity"],
            null
        },
        {
            "OfferPopUpAccepted(bag, ad)", 2,
            [
                "primary OfferPopUpAcceptedRewarded:PowerUp:UnlimitedBagCapacity:2",
                "secondary OfferPopUpAccepted level=2,offerType=PowerUp,offerId=UnlimitedBagCapacity,withRewarded=True",
            ],
            null
        },
        {
            "OfferPopUpAccepted(special, no ad)", 1,
            ["primary OfferPopUpAccepted:SpecialOffer:Money:1", "secondary OfferPopUpAccepted level=1,offerType=SpecialOffer,offerId=Money,withRewarded=False"],
            null
        },
        {
            "OfferPopUpDeclined(bag)", 1,
            ["primary OfferPopUpDeclined:PowerUp:UnlimitedBagCapacity:1", "secondary OfferPopUpDeclined level=1,offerType=PowerUp,offerId=UnlimitedBagCapacity"],
            null
        },
        {
            "SendIAPPurchaseEvent(no ads, shop)", 1,
            ["primary IAPPurchase:NoAds:Shop", "secondary IAPPurchase purchaseSource=Shop,productId=NoAds"],
            null
        },
        {
            "NoAdsPurchased(special offer)", 2,
            ["primary NoAdsPurchased:SpecialOffer:2", "secondary NoAdsPurchased level=2,fromSpecialOffer=True"],
            null
        },
        { "NoAdsPurchased(normal)", 1, ["primary NoAdsPurchased:Normal:1", "secondary NoAdsPurchased level=1,fromSpecialOffer=False"], null },
        { "IAPBundlePurchased(bundle_1)", 1, ["primary IAPBundlePurchased:bundle_1", "secondary IAPBundlePurchased bundleId=bundle_1"], null },
        { "SendTimeSpentOnPlanet(2, 61.456)", 1, ["primary TimeSpentOnPlanet:2 value=61.46"], "Time Spent On Planet => 2 - 61.456" },
        { "InterstitialAdShown", 1, ["primary InterstitialAdShown", "secondary InterstitialAdShown value=0"], "Interstitial Ad Shown" },
        { "RewardedAdShown", 1, ["primary RewardedAdShown", "secondary RewardedAdShown value=0"], "Rewarded Ad Shown" },
        { "RateUsShown", 1, ["primary RateUsShown", "secondary RateUsShown value=0"], "Rate Us Shown" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_report_sends_its_events_in_order_on_the_planet_in_play(string call, int planet, string[] expected, string? logLine)
    {
        PlayPlanet(planet);
        // Counted after the planet is in play, so that events sent while setting it up are left
        // out of the comparison.
        var before = _world.Analytics.Events.Count;

        Calls[call](_events);
        _events.showLogs = false;
        // The repeat shows that these reports are not limited to one sending, and that their log
        // line depends on showLogs alone.
        Calls[call](_events);

        var sent = Sent().Skip(before).ToList();
        Assert.Equal(expected.Concat(expected), sent);
        if (logLine is not null) Assert.Equal(1, _world.Capture.Count(logLine));
    }

    /// <summary>
    /// The rows show rounding to the nearest hundredth, not cutting off: 2/3 gives 0.67 and -1.239
    /// gives -1.24. The largest value is already stored as 1234567.875, because single precision
    /// steps by 0.125 at that size; rounding to hundredths and storing the result again lands on
    /// the same step. It is also the only row long enough to involve a group separator.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, 0.33f)]
    [InlineData(2f / 3f, 0.67f)]
    [InlineData(-1.239f, -1.24f)]
    [InlineData(12f, 12f)]
    [InlineData(1234567.891f, 1234567.875f)]
    public void Two_decimals_are_kept_whatever_the_players_culture(float value, float expected)
    {
        // The current culture outlives the test on its thread, so it is kept here and put back in
        // the finally block even when the assertion fails.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A comma decimal separator must not turn 0.33 into 33.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // The invariant culture itself is read-only, so the separators are changed on a clone.
            // Swapping both covers a number read back with the point taken for a group separator
            // as well as one written with a comma.
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(expected, GameEventManager.ParseFloatToTwoDecimals(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_facade_sends_values_and_parameters_in_the_services_forms()
    {
        // With false as the last argument the event goes to the primary channel only, and with
        // true to the secondary one too. NaN stands for no value: the primary event then has none,
        // while the secondary event carries 0. The overload that takes a dictionary sends to the
        // secondary channel alone.
        VelkoSdk.ANALYTICS_CustomEvent("TimeSpentOnPlanet:1", 12.5f, false);
        VelkoSdk.ANALYTICS_CustomEvent("RewardedAdShown", float.NaN, true);
        VelkoSdk.ANALYTICS_CustomEvent("UpgradeApplied",
            new Dictionary<string, object> { ["level"] = 2, ["withRewarded"] = true, ["upgradeType"] = "LaserGunPower", ["ratio"] = 0.5f });

        Assert.Equal(
        [
            "primary TimeSpentOnPlanet:1 value=12.5",
            "primary RewardedAdShown",
            "secondary RewardedAdShown value=0",
            "secondary UpgradeApplied level=2,withRewarded=True,upgradeType=LaserGunPower,ratio=0.5",
        ], Sent());
        // Describe turns values into text, where the number 2 and the string "2" look the same, so
        // the type is checked on the recorded event itself.
        Assert.IsType<int>(_world.Analytics.Events[^1].Parameters["level"]);
    }
}
