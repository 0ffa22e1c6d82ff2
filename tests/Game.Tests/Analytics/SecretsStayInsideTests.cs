/*
 * Plays rewarded, interstitial and banner advertisements in a full game and checks that no
 * configured key, token or ad unit id turns up in the log or in analytics. ConfiguredSecrets
 * collects the values to look for, and ChattyAdNetwork wraps the demo network so that its errors
 * really carry a unit id. The test first proves that the advertisements played and that a redacted
 * error was logged, because a silent run would pass the search too. Only then does it gather the
 * texts and look for each secret.
 */
using System.Globalization;
using System.Text.Json;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Domeworks.Game.Tests.Store;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Analytics;

public sealed class SecretsStayInsideTests
{
    /// <summary>The key, tokens and ad unit ids of the shipped settings, read straight from the resource.</summary>
    internal static List<string> ConfiguredSecrets()
    {
        // Reads the embedded resource itself, so the list does not depend on how the facade parses
        // its settings.
        using var stream = typeof(VelkoSdkBase).Assembly.GetManifestResourceStream(VelkoSdkBase.ConfigurationResourceName)!;
        using var document = JsonDocument.Parse(stream);
        var secrets = new List<string>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var name = property.Name;
            // A setting counts as secret by its name, with case respected: "Key" only at the end,
            // "Token" and "AdUnitId" anywhere, so that a suffix after them still matches. A new
            // secret must follow this naming to be looked for.
            if (name.EndsWith("Key", StringComparison.Ordinal) || name.Contains("Token", StringComparison.Ordinal) || name.Contains("AdUnitId", StringComparison.Ordinal))
                secrets.Add(property.Value.GetString()!);
        }

        return secrets;
    }

    /// <summary>A network that quotes the unit in every error, as real ones do; the facade must not pass that on.</summary>
    private sealed class ChattyAdNetwork : IAdNetwork
    {
        public readonly DemoAdNetwork Inner = new();
        public readonly HashSet<string> UnitsSeen = new();

        /// <summary>
        /// An event without an error passes unchanged. Otherwise listeners get a copy whose error E
        /// reads "E (ad unit X)", while the inner network's event stays as it was.
        /// </summary>
        public ChattyAdNetwork() => Inner.AdEventRaised += e =>
            AdEventRaised?.Invoke(e.Error.Length == 0 ? e : e with { Error = $"{e.Error} (ad unit {e.AdUnitId})" });

        public event Action<AdEvent>? AdEventRaised;
        public string PlatformName => Inner.PlatformName;
        public bool IsShowing => Inner.IsShowing;
        public bool IsBannerVisible => Inner.IsBannerVisible;
        public void Load(AdFormat format, string adUnitId) => Inner.Load(format, Seen(adUnitId));
        public bool IsReady(AdFormat format, string adUnitId) => Inner.IsReady(format, adUnitId);
        public void Show(AdFormat format, string adUnitId) => Inner.Show(format, Seen(adUnitId));
        public void ShowBanner(string adUnitId) => Inner.ShowBanner(Seen(adUnitId));
        public void RefreshBanner(string adUnitId) => Inner.RefreshBanner(adUnitId);
        public void HideBanner(string adUnitId) => Inner.HideBanner(adUnitId);
        public void Update(float deltaSeconds) => Inner.Update(deltaSeconds);

        /// <summary>
        /// Returns its argument so that a call can be recorded in place; the set keeps each unit
        /// once.
        /// </summary>
        private string Seen(string unit)
        {
            UnitsSeen.Add(unit);
            return unit;
        }
    }

    [Fact]
    public void Keys_tokens_and_unit_ids_never_reach_the_log_or_analytics_through_banner_rewarded_and_interstitial_play()
    {
        var secrets = ConfiguredSecrets();
        // Keeps the search from quietly shrinking when a setting is renamed. Adding or removing a
        // secret means changing this number.
        Assert.Equal(9, secrets.Count);
        var store = new InMemoryKeyValueStore();
        // The store is filled before the host is built on it, so the game starts from the prepared
        // progress.
        AdvertisingGame.Prepare(store, levelCounter: 2);
        var network = new ChattyAdNetwork();
        using var host = new GameHost(store, ads: network).UntilGameScene().UntilPlanetPlayable();
        var gateway = GameAdvertisementManager.Instance!;
        int shown = 0, failed = 0;

        // A rewarded advertisement watched, one closed early, and a load that finds nothing.
        gateway.ShowRewarded(() => shown++, () => failed++);
        // Outlasts the whole advertisement by a second, so the first one earns its reward.
        host.Run(DemoAdNetwork.RewardedSeconds + 1f);
        gateway.ShowRewarded(() => shown++, () => failed++);
        host.Run(1f);
        // One second in, the advertisement is still running, so this counts as failed. It also
        // makes the network raise an error, and with it a quoted unit id.
        network.Inner.CloseEarly();
        host.Run(1f);
        network.Inner.Mode = DemoAdMode.NoFill;
        host.Run(1f);
        network.Inner.Mode = DemoAdMode.Fill;
        gateway.HasRewarded(null, null);

        // An interstitial once the pacing allows one, and a banner refresh.
        host.RunUntil(() => gateway.CanShowInterstitial, 60f, "interstitials to be allowed");
        // Shows from within the "yes" answer; a "no" would count as failed and break the totals
        // below.
        gateway.HasInterstitial(() => gateway.ShowInterstitial(() => shown++, () => failed++), () => failed++);
        host.Run(GameAdvertisementManager.BannerRefreshSeconds + DemoAdNetwork.InterstitialSeconds);

        // Shown are the rewarded one watched to the end and the interstitial; failed is the one
        // closed early.
        Assert.Equal((2, 1), (shown, failed));
        // The network must have been given the real unit ids, or their absence from the log would
        // mean nothing. Further units are allowed.
        Assert.Superset(new HashSet<string> { "banner-android-placeholder", "interstitial-android-placeholder", "rewarded-android-placeholder" }, network.UnitsSeen);
        var formats = host.World.Analytics.Events.Where(e => e.Name == "ad_impression").Select(e => (string)e.Parameters["ad_format"]!).ToHashSet();
        Assert.Equal(["Banner", "Fullscreen", "Rewarded Video"], formats.Order(StringComparer.Ordinal));
        // An error that quoted a unit did reach the log, with the id replaced, so the clean result
        // below comes from redaction and not from a missing line.
        Assert.Contains(host.World.Capture.Lines, l => l.Text.Contains("(ad unit " + VelkoSdkBase.RedactedText + ")", StringComparison.Ordinal));

        var texts = host.World.Capture.Lines.Select(l => l.Text).ToList();
        foreach (var e in host.World.Analytics.Events)
        {
            texts.Add(e.Name);
            foreach (var (name, value) in e.Parameters)
            {
                texts.Add(name);
                // Values may be numbers or null; both become text here, independent of the
                // machine's culture.
                texts.Add(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
            }
        }

        // Looks inside each text, so a secret buried in a longer message is found as well.
        foreach (var secret in secrets) Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.Ordinal));
    }
}
