/*
 * Checks how the boot scene brings the SDK facade up and how configuration text is merged into its
 * settings. The boot test runs the real game through GameHost from scene 0 until the game scene is
 * active, recording the readiness events and checking the state after each frame on the way. The
 * settings tests need only a bare World and call ApplyConfiguration directly.
 * VelkoSdkBase.Instance is static, so a test creates its world before it reads the instance.
 */
using Domeworks.Engine;
using Torvin.VelkoSdk;

namespace Domeworks.Game.Tests.Flow;

public sealed class BootTests
{
    [Fact]
    public void The_boot_scene_readies_the_facade_on_later_frames_then_opens_the_game_scene()
    {
        using var host = new GameHost();
        var sdk = VelkoSdkBase.Instance;
        var ready = new List<string>();
        // The handlers are attached after the boot scene has loaded, which works only because
        // readiness arrives on later frames. If initialization finished inside the GameHost
        // constructor, this list would stay empty.
        sdk.INIT_OnMonetizationSdkReady += () => ready.Add("monetization");
        sdk.INIT_OnAttributionSdkReady += () => ready.Add("attribution");
        sdk.INIT_OnVelkoSdkReady += () => ready.Add("velko");
        var loadedBeforeReady = false;
        // The flag latches, so a single frame with the game scene active before the SDK was ready
        // fails the test, even if the SDK caught up a frame later.
        host.Ticked += () => loadedBeforeReady |= host.World.Scenes.ActiveSceneIndex == 1 && !sdk.IsVelkoSdkInitialized;

        Assert.Equal((60, false), (host.World.App.TargetFrameRate, host.World.App.VSync));
        Assert.True(sdk.IsVelkoSdkInitStarted);
        Assert.False(sdk.IsMonetizationSdkInitialized);
        Assert.Equal(0, host.World.Scenes.ActiveSceneIndex);

        host.UntilGameScene();

        Assert.False(loadedBeforeReady);
        Assert.Equal(["monetization", "attribution", "velko"], ready);
        Assert.True(sdk.IsMonetizationSdkInitialized && sdk.IsAttributionSdkInitialized && sdk.IsAnalyticsSdkInitialized);
        Assert.Same(sdk, VelkoSdkBase.Instance);
        Assert.False(sdk.SceneObject.IsDestroyed);
        Assert.Equal(["AttributionService", "AnalyticsService"], sdk.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.All(sdk.Transform.Children, c => Assert.False(c.SceneObject.IsDestroyed));
        Assert.Equal("rewarded-android-placeholder", sdk.RewardedAdUnitId);
        Assert.Equal(["Boot", "Game"], SceneHelper.GetScenesInBuild());
        Assert.Equal(["Game"], SceneHelper.GetLoadedScenes());
        Assert.True(SceneHelper.IsSceneInBuild("Game"));
        Assert.False(SceneHelper.IsSceneInBuild("Menu"));

        var calledAtOnce = false;
        // With initialization already finished, the callback has to run inside this call, as no
        // frame is ticked before the check.
        sdk.InitializeVelkoSdk(() => calledAtOnce = true);
        Assert.True(calledAtOnce);
    }

    /// <summary>
    /// The first three inputs do not give a JSON object, so they warn. The last one is valid JSON
    /// with a number where text belongs and text where a flag belongs; both values are ignored
    /// without a warning.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("not json", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{ \"rewardedAdUnitIdAndroid\": 5, \"mediationTestMode\": \"yes\" }", false)]
    public void Settings_that_cannot_be_read_leave_the_previous_values(string? json, bool warns)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var sdk = VelkoSdkBase.Instance;
        sdk.ApplyConfiguration("{ \"rewardedAdUnitIdAndroid\": \"kept\", \"mediationTestMode\": true }");

        sdk.ApplyConfiguration(json);

        Assert.Equal("kept", sdk.RewardedAdUnitId);
        Assert.True(sdk.Data.mediationTestMode);
        Assert.Equal(warns, world.Capture.WarningCount > 0);
    }

    [Fact]
    public void Settings_present_in_the_text_replace_only_their_own_values()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var sdk = VelkoSdkBase.Instance;
        sdk.LoadConfiguration();
        var sdkKey = sdk.Data.mediationSdkKey;

        sdk.ApplyConfiguration("{ \"bannerAdUnitIdAndroid\": \"banner-2\", \"mediationDebugView\": true }");

        Assert.Equal(("banner-2", true, sdkKey), (sdk.BannerAdUnitId, sdk.Data.mediationDebugView, sdk.Data.mediationSdkKey));
        Assert.Equal("interstitial-android-placeholder", sdk.InterstitialAdUnitId);
        // The unchanged-key check above would also pass if no key had been loaded, so this
        // requires one.
        Assert.NotEmpty(sdkKey);
    }
}
