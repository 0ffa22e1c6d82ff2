using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Flow;

/// <summary>
/// The real game, headless: a world over an in-memory store that outlives restarts, booted from scene 0
/// exactly as the build starts, and driven in frames of 1/60 s. A fresh store starts past the first-play
/// guidance, on a normal planet, unless <c>firstPlay</c> asks for the guidance itself.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameHost(InMemoryKeyValueStore? store = null, Action<World>? beforeBoot = null, IAdNetwork? ads = null, IStore? purchasing = null,
        IHaptics? haptics = null, IOnlineServices? onlineServices = null, bool firstPlay = false, bool unseen = false)
    {
        Store = store ?? new InMemoryKeyValueStore();
        FirstPlay = firstPlay;
        if (!firstPlay) CompletedTutorialsSeed.WriteIfAbsent(Store, TutorialID.Orientation);
        World = new World(new WorldOptions
        {
            RethrowExceptions = true, Store = Store, Seed = 1, Ads = ads, Purchasing = purchasing, Haptics = haptics, OnlineServices = onlineServices,
            Unseen = unseen,
        });
        GameBoot.RegisterScenes(World);
        // After the build's scenes are registered, so a test may replace one of them.
        beforeBoot?.Invoke(World);
        World.Scenes.LoadSceneNow(GameBoot.BootSceneIndex);
    }

    public InMemoryKeyValueStore Store { get; }

    /// <summary>Started without the guidance marked done, so a fresh store runs it.</summary>
    public bool FirstPlay { get; }

    public World World { get; }

    /// <summary>Scaled seconds since the world began.</summary>
    public float Now => (float)World.Clock.Time;

    public LevelManager Levels => LevelManager.Instance ?? throw new InvalidOperationException("No level manager yet.");

    public CameraController Camera => CameraController.Instance ?? throw new InvalidOperationException("No camera yet.");

    public UIManager Ui => UIManager.Instance ?? throw new InvalidOperationException("No UI yet.");

    public Planet? CurrentPlanet => LevelManager.Instance?.CurrentPlanet;

    /// <summary>Raised after every frame; tests watch invariants here.</summary>
    public event Action? Ticked;

    public void Dispose() => World.Dispose();

    /// <summary>A fresh start of the game on the same store (the old world ends).</summary>
    public GameHost Restart(IAdNetwork? ads = null, IStore? purchasing = null)
    {
        Dispose();
        return new GameHost(Store, ads: ads, purchasing: purchasing, firstPlay: FirstPlay);
    }

    /// <summary>The world's advertising service when it is the demo network (the default).</summary>
    public DemoAdNetwork? DemoAds => World.Ads as DemoAdNetwork;

    public static long Raised<T>() where T : AEvent, new() => EventManager.Get<T>().RaiseCount;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
            Ticked?.Invoke();
        }
    }

    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Ticks until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 10f, string what = "condition")
    {
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Tick();
        }

        Assert.True(condition(), $"Timed out after {maxSeconds} s waiting for {what}.");
    }

    /// <summary>Boots into the game scene; the first planet is created on the next frame.</summary>
    public GameHost UntilGameScene()
    {
        RunUntil(() => World.Scenes.ActiveSceneIndex == GameBoot.GameSceneIndex, 2f, "the game scene");
        return this;
    }

    /// <summary>Runs until the next planet has been handed over and the camera has come down to follow.</summary>
    public GameHost UntilPlanetPlayable()
    {
        var target = Raised<LevelTransitionCompleted>() + 1;
        RunUntil(() => Raised<LevelTransitionCompleted>() >= target, 10f, "LevelTransitionCompleted");
        RunUntil(() => Camera.CanFollow, 5f, "the camera to follow");
        return this;
    }

    public bool IsPanelOpen(PanelType type) => Ui.GetPanelByType<Panel>(type)?.isOpen == true;

    public int AnalyticsCount(string name) => World.Analytics.CountOf(name);
}
