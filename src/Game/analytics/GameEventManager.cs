/*
 * Turns calls from gameplay code into VelkoSdk analytics events. Callers reach the one live
 * component through the static instance, which is claimed on waking, kept across scene loads and
 * released on destruction. Each call builds a colon-separated id, and several also send a second
 * event carrying the same facts as named parameters. The level is either passed in by the caller
 * or read from LevelManager at the moment of the call. Offer events also update in-memory tallies,
 * which last only as long as this component.
 */
using System.Globalization;
using Domeworks.Engine;
using Torvin.IAPManager;
using Torvin.VelkoSdk;

/// <summary>The game's analytics reporter: turns game happenings into the publisher's events.</summary>
public class GameEventManager : Component
{
    /// <summary>
    /// Affects log lines only: events are sent whether it is set or not, and the methods that never
    /// read it write no log.
    /// </summary>
    public bool showLogs;

    /// <summary>
    /// Filled by CountOf on the first event of a kind, so a kind with no events yet has no entry
    /// and readers must expect a missing key.
    /// </summary>
    private readonly Dictionary<OfferType, OfferCount> _offerCounts = new();

    public static GameEventManager? Instance
    {
        get => WorldStatic<GameEventManager>.Value;
        private set => WorldStatic<GameEventManager>.Value = value;
    }

    protected override void Awake()
    {
        // An instance that is already gone does not block a new one from taking over; only a live
        // one does.
        if (Instance is not null && !IsGone(Instance))
        {
            // Destroys the whole scene object, so other components on a duplicate go with it.
            Destroy(SceneObject);
            return;
        }

        Instance = this;
        World.Current.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate rejected in Awake also ends up here; without the comparison it would
        // unregister the live instance.
        if (Instance == this) Instance = null;
    }

    public void LevelStarted(int level)
    {
        VelkoSdk.ANALYTICS_LevelStart(level);
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelStarted:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Started Event => " + Text(level));
    }

    public void LevelStartedUnique(int level)
    {
        // Nothing here remembers which levels were reported, so a second call with the same level
        // sends a second event; the caller decides what counts as unique.
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelStartedUnique:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Started Unique Event => " + Text(level));
    }

    public void PlanetChanged(int level)
    {
        // The id says LevelChanged although the method speaks of planets; look for that name in
        // the reports.
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelChanged:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Changed Event => " + Text(level));
    }

    public void LevelCompleted(int level)
    {
        VelkoSdk.ANALYTICS_LevelComplete(level);
        VelkoSdk.ANALYTICS_CustomEvent("LevelProgression:LevelCompleted:" + Text(level), float.NaN, false);
        if (showLogs) Log.Info("Level Completed Event => " + Text(level));
    }

    /// <summary>Reports only the tenths from 0.1 to 0.9; the percentage is rounded up from the single-precision product.</summary>
    public void DomeSizeIncreased(float ratio, int level)
    {
        // Tenths lie 0.1 apart and the tolerance is far smaller, so at most one matches. A ratio
        // of 0.5 matches tenth 5 and sends 50; 0.55 matches none, and neither does a full 1.0, so
        // both send nothing.
        for (var tenth = 1; tenth <= 9; tenth++)
        {
            if (MathF.Abs(ratio - tenth / 10f) > DomeRatioTolerance) continue;
            var percent = (int)MathF.Ceiling(ratio * 100f);
            VelkoSdk.ANALYTICS_CustomEvent($"LevelProgression:DomeSizeIncreased:{Text(level)}:{Text(percent)}", float.NaN, false);
            return;
        }
    }

    public void UnlockableUnlocked(UnlockAreaId areaId)
    {
        var level = CurrentLevel();
        // The printed form of the area goes into both events, so renaming its values splits the
        // reported history.
        VelkoSdk.ANALYTICS_CustomEvent($"UnlockableUnlocked:{areaId}:{Text(level)}", float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("UnlockableUnlocked", new Dictionary<string, object>
        {
            ["level"] = level,
            ["unlockableId"] = areaId.ToString(),
        });
    }

    public void PlanetVillageBuild(int level) => VelkoSdk.ANALYTICS_CustomEvent("VillageBuilt:" + Text(level), float.NaN, false);

    public void TutorialCompleted(TutorialID tutorialID)
    {
        var level = CurrentLevel();
        VelkoSdk.ANALYTICS_CustomEvent($"TutorialCompleted:{tutorialID}:{Text(level)}", float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("TutorialCompleted", new Dictionary<string, object>
        {
            ["level"] = level,
            ["tutorialId"] = tutorialID.ToString(),
        });
        if (showLogs) Log.Info("Tutorial Completed Event => " + tutorialID);
    }

    /// <summary><paramref name="civLevel"/> is the level before the raise.</summary>
    public void CivilizationLevelUp(int planetId, int civLevel, bool withRewarded)
    {
        // Planet 2 at level 3 gives "Planet_2:Level_3", shared by the rewarded and the plain id.
        var ids = $"Planet_{Text(planetId)}:Level_{Text(civLevel)}";
        // Sent in addition to the plain event, so the plain count already includes rewarded raises
        // and the two must not be added up.
        if (withRewarded) VelkoSdk.ANALYTICS_CustomEvent("CivilizationLevelUpWithRewarded:" + ids, float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("CivilizationLevelUp:" + ids, float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("CivilizationLevelUp", new Dictionary<string, object>
        {
            ["planetId"] = Text(planetId),
            ["civilizationLevel"] = Text(civLevel),
            ["withRewarded"] = withRewarded,
        });
    }

    public void UpgradeApplied(UpgradeType upgradeType, string targetID, bool withRewarded, bool isMaxLevelReached)
    {
        var level = CurrentLevel();
        // One id tail serves up to three string events: an upgrade that is rewarded and reaches
        // the maximum sends all three, plus the one with parameters.
        var ids = $"{upgradeType}:{targetID}:{Text(level)}";
        if (withRewarded) VelkoSdk.ANALYTICS_CustomEvent("UpgradeAppliedWithRewarded:" + ids, float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("UpgradeApplied:" + ids, float.NaN, false);
        if (isMaxLevelReached) VelkoSdk.ANALYTICS_CustomEvent("UpgradeReachedMaxLevel:" + ids, float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("UpgradeApplied", new Dictionary<string, object>
        {
            ["upgradeType"] = upgradeType.ToString(),
            ["upgradeTarget"] = targetID,
            ["withRewarded"] = withRewarded,
            ["level"] = level,
            ["isMaxLevelReached"] = isMaxLevelReached,
        });
    }

    /// <summary>Offers shown, accepted and declined in this run, by kind.</summary>
    public IReadOnlyDictionary<OfferType, OfferCount> OfferCounts => _offerCounts;

    public void OfferPopUpShown(OfferType offerType, string offerId)
    {
        // Counted before sending, so the tally holds even if the SDK call throws.
        CountOf(offerType).Shown++;
        OfferEvent("OfferPopUpShown", "OfferPopUpShown", offerType, offerId, null);
    }

    public void OfferPopUpAccepted(OfferType offerType, string offerId, bool withRewarded)
    {
        CountOf(offerType).Accepted++;
        // Unlike upgrades, a rewarded acceptance replaces the plain id instead of adding to it.
        // The event with parameters keeps one name for both and tells them apart by its flag.
        OfferEvent(withRewarded ? "OfferPopUpAcceptedRewarded" : "OfferPopUpAccepted", "OfferPopUpAccepted", offerType, offerId, withRewarded);
    }

    public void OfferPopUpDeclined(OfferType offerType, string offerId)
    {
        CountOf(offerType).Declined++;
        OfferEvent("OfferPopUpDeclined", "OfferPopUpDeclined", offerType, offerId, null);
    }

    public void SendIAPPurchaseEvent(IAPInGameProductID productID, IAPPurchaseSource purchaseSource)
    {
        VelkoSdk.ANALYTICS_CustomEvent($"IAPPurchase:{productID}:{purchaseSource}", float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("IAPPurchase", new Dictionary<string, object>
        {
            ["purchaseSource"] = purchaseSource.ToString(),
            ["productId"] = productID.ToString(),
        });
    }

    public void NoAdsPurchased(bool fromSpecialOffer)
    {
        var level = CurrentLevel();
        VelkoSdk.ANALYTICS_CustomEvent((fromSpecialOffer ? "NoAdsPurchased:SpecialOffer:" : "NoAdsPurchased:Normal:") + Text(level), float.NaN, false);
        VelkoSdk.ANALYTICS_CustomEvent("NoAdsPurchased", new Dictionary<string, object>
        {
            ["level"] = level,
            ["fromSpecialOffer"] = fromSpecialOffer,
        });
    }

    public void IAPBundlePurchased(string bundleId)
    {
        VelkoSdk.ANALYTICS_CustomEvent("IAPBundlePurchased:" + bundleId, float.NaN, false);
        // Joining a null string yields an empty tail in the id above; the fallback makes the
        // parameter match it.
        VelkoSdk.ANALYTICS_CustomEvent("IAPBundlePurchased", new Dictionary<string, object> { ["bundleId"] = bundleId ?? "" });
    }

    public void InterstitialAdShown()
    {
        VelkoSdk.ANALYTICS_CustomEvent("InterstitialAdShown", float.NaN, true);
        if (showLogs) Log.Info("Interstitial Ad Shown");
    }

    public void RewardedAdShown()
    {
        VelkoSdk.ANALYTICS_CustomEvent("RewardedAdShown", float.NaN, true);
        if (showLogs) Log.Info("Rewarded Ad Shown");
    }

    public void SendTimeSpentOnPlanet(int planetId, float duration)
    {
        // The event gets the rounded duration, while the log line shows the raw one.
        VelkoSdk.ANALYTICS_CustomEvent("TimeSpentOnPlanet:" + Text(planetId), ParseFloatToTwoDecimals(duration), false);
        if (showLogs) Log.Info($"Time Spent On Planet => {Text(planetId)} - {duration.ToString(CultureInfo.InvariantCulture)}");
    }

    public void RateUsShown()
    {
        VelkoSdk.ANALYTICS_CustomEvent("RateUsShown", float.NaN, true);
        if (showLogs) Log.Info("Rate Us Shown");
    }

    /// <summary>The value cut to two decimals the way it is written ("F2"), independent of the player's culture.</summary>
    public static float ParseFloatToTwoDecimals(float value)
    {
        // "F2" rounds rather than truncates: 12.346 becomes "12.35", then the nearest float to
        // that.
        var text = value.ToString("F2", CultureInfo.InvariantCulture);
        // Parsing must use the same culture as the formatting, or a decimal comma could break the
        // round trip. Text that fails to parse gives 0.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0f;
    }

    private OfferCount CountOf(OfferType offerType)
    {
        // The new counter is stored before it is returned, so callers can increment the result
        // directly and the change stays in the dictionary.
        if (!_offerCounts.TryGetValue(offerType, out var count))
        {
            count = new OfferCount();
            _offerCounts[offerType] = count;
        }

        return count;
    }

    /// <summary>
    /// The first name starts the string id and the second names the event with parameters; they
    /// differ only for rewarded acceptances.
    /// </summary>
    private static void OfferEvent(string designName, string namedEvent, OfferType offerType, string offerId, bool? withRewarded)
    {
        var level = CurrentLevel();
        VelkoSdk.ANALYTICS_CustomEvent($"{designName}:{offerType}:{offerId}:{Text(level)}", float.NaN, false);
        var parameters = new Dictionary<string, object>
        {
            ["level"] = level,
            ["offerType"] = offerType.ToString(),
            ["offerId"] = offerId,
        };
        // Null means the question does not apply, as for shown and declined offers, and leaves the
        // key out; false is still sent.
        if (withRewarded is { } rewarded) parameters["withRewarded"] = rewarded;
        VelkoSdk.ANALYTICS_CustomEvent(namedEvent, parameters);
    }

    // Growth steps of 0.1 in scale land on tenths of the fill ratio only up to float rounding.
    private const float DomeRatioTolerance = 1e-4f;

    /// <summary>
    /// Without a LevelManager the level is 0, so a 0 in the reports can mean that none existed at
    /// the time.
    /// </summary>
    private static int CurrentLevel() => LevelManager.Instance?.CurrentLevelID ?? 0;

    /// <summary>
    /// Keeps ids identical on every device, since a culture can change how a negative sign is
    /// written.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
