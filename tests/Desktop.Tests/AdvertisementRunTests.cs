/*
 * Plays whole games in the test process without a window and checks how the demo ad network
 * behaves and what the run leaves on disk. Each test hands its arguments to Run, which parses them
 * and calls the host entry, and passes hooks that reach the live world: one adds a component after
 * boot, the other reads state just before shutdown. The assertions come after the host has
 * returned, on values the hook captured or on the report, log and analytics files. Those files lie
 * under a temporary directory that belongs to one test case.
 */
using System.Text.Json;
using Domeworks.Desktop.App;
using Domeworks.Engine;
using Torvin.VelkoSdk;

namespace Domeworks.Desktop.Tests;

/// <summary>Whole headless runs with the demo advertising network, through the executable's entry.</summary>
public sealed class AdvertisementRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every run starts from an empty directory and
    /// cannot read data saved by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dw-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string DataDir => Path.Combine(_dir, "data");

    private static int Run(HostHooks hooks, params string[] args)
    {
        var result = CommandLine.Parse(args);
        // Checked before Options is used, so a mistyped argument fails with the parser's own
        // message instead of a null reference.
        Assert.True(result.Ok, result.Error);
        return GameHost.Run(result.Options!, new StringWriter(), hooks);
    }

    [Theory]
    [InlineData(new string[0], DemoAdMode.Fill, NetworkReachability.ReachableViaLocalArea)]
    [InlineData(new[] { "--ads", "nofill" }, DemoAdMode.NoFill, NetworkReachability.ReachableViaLocalArea)]
    [InlineData(new[] { "--ads", "offline" }, DemoAdMode.Offline, NetworkReachability.NotReachable)]
    public void The_ads_option_sets_the_demo_network_and_offline_also_cuts_the_connection(string[] ads, DemoAdMode mode, NetworkReachability reachability)
    {
        // Nullable, so a shutdown hook that never ran leaves null and fails the comparison; a
        // plain enum would start at its zero value and could match by chance.
        DemoAdMode? seenMode = null;
        NetworkReachability? seenReachability = null;
        var rewardedReady = false;
        var hooks = new HostHooks
        {
            BeforeShutdown = w =>
            {
                seenMode = (w.Ads as DemoAdNetwork)?.Mode;
                seenReachability = w.App.Reachability;
                rewardedReady = w.Ads.IsReady(AdFormat.Rewarded, VelkoSdkBase.Instance.RewardedAdUnitId);
            },
        };

        // The case with an empty array passes no ads option at all, so it pins the default: a
        // filling network and a local connection.
        Assert.Equal(0, Run(hooks, [.. ads, "--headless", "--fast", "--seconds", "2", "--data-dir", DataDir]));

        Assert.Equal((mode, reachability), (seenMode, seenReachability));
        Assert.Equal(mode == DemoAdMode.Fill, rewardedReady);
    }

    /// <summary>Watches a rewarded advertisement as soon as one is ready, then an interstitial as soon as the pacing allows.</summary>
    private sealed class AdViewer : Component
    {
        /// <summary>
        /// 0 waits for a rewarded ad, 1 waits for the interstitial pacing, 2 is done. It only goes
        /// up, so each of the two ads is asked for once.
        /// </summary>
        private int _step;

        protected override void Update()
        {
            var gateway = GameAdvertisementManager.Instance;
            var levels = LevelManager.Instance;
            // The viewer is added right after boot, so it idles until both managers and a planet
            // exist.
            if (gateway is null || levels?.CurrentPlanet is null) return;
            if (_step == 0)
            {
                var ready = false;
                // The answer comes through a callback and is read on the next line, so it counts
                // only if it arrives before HasRewarded returns. Otherwise the next frame asks
                // again.
                gateway.HasRewarded(() => ready = true, null);
                if (!ready) return;
                // Interstitials come from the second level on.
                levels.IncreaseLevelCounter();
                gateway.ShowRewarded(null, null);
                _step = 1;
            }
            else if (_step == 1 && gateway.CanShowInterstitial)
            {
                gateway.HasInterstitial(() => gateway.ShowInterstitial(null, null), null);
                _step = 2;
            }
        }
    }

    [Fact]
    public void Keys_tokens_and_unit_ids_stay_out_of_the_report_the_log_and_the_analytics_file()
    {
        var report = Path.Combine(_dir, "report.json");
        var hooks = new HostHooks
        {
            AfterBoot = w =>
            {
                var viewer = new SceneObject("AdViewer");
                viewer.AddComponent<AdViewer>();
                w.Add(viewer);
                // Keeps the viewer, and with it the step it has reached, when a scene is loaded.
                w.DontDestroyOnLoad(viewer);
            },
        };

        Assert.Equal(0, Run(hooks, "--headless", "--fast", "--seconds", "40", "--data-dir", DataDir, "--report", report));

        var reportText = File.ReadAllText(report);
        var ads = JsonDocument.Parse(reportText).RootElement.GetProperty("ads");
        // Proves that every format really ran. Without this the searches below would also pass on
        // a run that showed no ads and so had nothing to leak.
        foreach (var format in new[] { "Banner", "Rewarded", "Interstitial" })
            Assert.True(ads.GetProperty(format).GetProperty("shown").GetInt32() >= 1, format + " should have been shown");

        var analytics = File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl"));
        Assert.Contains("\"custom_ad_impression\"", analytics, StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(DataDir, "domeworks.log"));
        Assert.Contains("Interstitial Ad Shown!", log, StringComparison.Ordinal);

        var secrets = ConfiguredSecrets();
        // Guards the name matching in ConfiguredSecrets: if a setting were renamed and no longer
        // matched, the loop would silently check fewer values.
        Assert.Equal(9, secrets.Count);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, reportText, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, analytics, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        }
    }

    /// <summary>The key, tokens and ad unit ids of the shipped settings, read straight from the resource.</summary>
    private static List<string> ConfiguredSecrets()
    {
        using var stream = typeof(VelkoSdkBase).Assembly.GetManifestResourceStream(VelkoSdkBase.ConfigurationResourceName)!;
        using var document = JsonDocument.Parse(stream);
        var secrets = new List<string>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var name = property.Name;
            // Case-sensitive: "Key" must end the name, while "Token" and "AdUnitId" may stand
            // anywhere in it. A new secret setting is covered only if its name fits one of these.
            if (name.EndsWith("Key", StringComparison.Ordinal) || name.Contains("Token", StringComparison.Ordinal) || name.Contains("AdUnitId", StringComparison.Ordinal))
                secrets.Add(property.Value.GetString()!);
        }

        return secrets;
    }
}
