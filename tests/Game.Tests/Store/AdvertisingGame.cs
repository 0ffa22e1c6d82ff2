using Domeworks.Engine;
using Domeworks.Engine.UI;
using Domeworks.Game.Tests.Flow;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Store;

/// <summary>
/// The real game over a store prepared with a level counter (and optionally the removal of advertisements),
/// noting when each full-screen advertisement comes up.
/// </summary>
internal sealed class AdvertisingGame : IDisposable
{
    private AdvertisingGame(GameHost host)
    {
        Host = host;
        host.Ticked += Watch;
    }

    public GameHost Host { get; }

    /// <summary>Scaled seconds when the game scene (and its gateway) began.</summary>
    public float StartedAt { get; private set; }

    /// <summary>Seconds after <see cref="StartedAt"/> at which each full-screen advertisement came up.</summary>
    public List<(float At, AdFormat Format)> Shown { get; } = new();

    public float SinceStart => Host.Now - StartedAt;

    public GameAdvertisementManager Gateway => GameAdvertisementManager.Instance ?? throw new InvalidOperationException("No gateway yet.");

    public DemoAdNetwork Ads => Host.DemoAds!;

    private bool _wasShowing;

    /// <summary>Prepares the store, then starts the game on it with the idle interstitial as asked.</summary>
    public static AdvertisingGame Start(int levelCounter = 2, bool idleInterstitial = true, bool noAds = false,
        InMemoryKeyValueStore? store = null, float? idleGap = null)
    {
        store ??= new InMemoryKeyValueStore();
        Prepare(store, levelCounter, noAds);
        return Open(store, idleInterstitial, idleGap);
    }

    /// <summary>Plays once on <paramref name="store"/> to leave the level counter (and the removal of advertisements) saved.</summary>
    public static void Prepare(InMemoryKeyValueStore store, int levelCounter, bool noAds = false)
    {
        using var setup = new GameHost(store).UntilGameScene().UntilPlanetPlayable();
        var levels = setup.Levels;
        while (levels.GetLevelCounter() < levelCounter) levels.IncreaseLevelCounter();
        levels.SaveData();
        if (noAds) GameSaveDataController.Instance!.SetNoAdsPurchased();
    }

    /// <summary>Starts the game on <paramref name="store"/> as it is (a restart).</summary>
    public static AdvertisingGame Open(InMemoryKeyValueStore store, bool idleInterstitial = true, float? idleGap = null)
    {
        var host = new GameHost(store, ads: new DemoAdNetwork());
        var game = new AdvertisingGame(host);
        host.UntilGameScene();
        game.StartedAt = host.Now;
        game.Gateway.settings.ShowIdleInterstitial = idleInterstitial;
        if (idleGap is { } gap) game.Gateway.settings.IdleInterstitialAdShowingGap = gap;
        return game;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Runs until <paramref name="secondsSinceStart"/> after the start.</summary>
    public void RunTo(float secondsSinceStart)
    {
        while (SinceStart < secondsSinceStart - GameHost.Frame / 2f) Host.Tick();
    }

    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => Host.RunUntil(condition, maxSeconds, what);

    public bool IsOfferOpen => Host.IsPanelOpen(PanelType.IAPBundle);

    /// <summary>Runs until the next full-screen advertisement has come and gone.</summary>
    public void RunPastNextAdvertisement(float maxSeconds)
    {
        var count = Shown.Count;
        RunUntil(() => Shown.Count > count && !Ads.IsShowing, maxSeconds, "the next advertisement to come and go");
        Host.Tick();
    }

    /// <summary>Asks for a rewarded advertisement once one is ready; the results land in the two counters.</summary>
    public (Func<int> Granted, Func<int> Failed) ShowRewarded()
    {
        int granted = 0, failed = 0;
        Gateway.ShowRewarded(() => granted++, () => failed++);
        return (() => granted, () => failed);
    }

    private void Watch()
    {
        var showing = Ads.Current;
        if (showing is not null && !_wasShowing) Shown.Add((SinceStart, showing.Format));
        _wasShowing = showing is not null;
    }
}
