using System.Numerics;

namespace Domeworks.Engine;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IKeyValueStore? Store { get; init; }
    public ILog? Log { get; init; }
    public IWallClock? WallClock { get; init; }
    public LocalAppEnvironment? App { get; init; }
    public IAnalyticsSink? Analytics { get; init; }

    /// <summary>The advertising service; a demo network that always fills by default.</summary>
    public IAdNetwork? Ads { get; init; }

    /// <summary>The platform store; a demo store that confirms by itself by default.</summary>
    public IStore? Purchasing { get; init; }

    /// <summary>The device's haptics; none by default (pulses are still counted).</summary>
    public IHaptics? Haptics { get; init; }

    /// <summary>The engine maker's online services; a local stand-in that comes up on the next frame by default.</summary>
    public IOnlineServices? OnlineServices { get; init; }

    /// <summary>Where sound cues are played; none by default (cues are still counted).</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>No sound at all for this run, whatever the player's switches say.</summary>
    public bool Mute { get; init; }

    /// <summary>Where work off the frame runs; at once on the game thread by default.</summary>
    public IBackgroundWork? Work { get; init; }

    /// <summary>Tests want a failing hook to fail the test; the game logs it and carries on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Nothing of this world is ever drawn (a headless run): motion that only shows may be left out.</summary>
    public bool Unseen { get; init; }
}

/// <summary>
/// One running game: the scene, its clocks, services and the frame loop. Exactly one world is current at a
/// time; creating a world makes it current, so single-instance services start fresh per world.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;
    private static int _generation;
    private static long _nextInstanceId;
    private static readonly CapturingLog FallbackLog = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Capture = options.Log as CapturingLog ?? new CapturingLog(options.Log);
        Log = Capture;
        Store = options.Store ?? new InMemoryKeyValueStore();
        WallClock = options.WallClock ?? new SystemWallClock();
        App = options.App ?? new LocalAppEnvironment();
        Random = new SeededRandom(options.Seed);
        Analytics = new RecordingAnalyticsSink(options.Analytics);
        Ads = options.Ads ?? new DemoAdNetwork();
        Purchasing = options.Purchasing ?? new DemoStore();
        OnlineServices = options.OnlineServices ?? new LocalOnlineServices();
        Haptics = new RecordingHaptics(options.Haptics);
        Sound = new SoundCues(options.Audio, options.Mute);
        RethrowExceptions = options.RethrowExceptions;
        Unseen = options.Unseen;
        Work = options.Work ?? new InlineBackgroundWork();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Scenes = new SceneManager(this);
        _current = this;
        Generation = ++_generation;
    }

    /// <summary>The world in play. Game code reaches its services through the static facades.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");

    public static World? CurrentOrNull => _current;

    internal static ILog CurrentLog => _current?.Log ?? FallbackLog;

    /// <summary>Changes whenever a new world becomes current; see <see cref="WorldStatic{T}"/>.</summary>
    public static int CurrentGeneration => _current?.Generation ?? 0;

    public int Generation { get; }

    public FrameClock Clock { get; } = new();
    public IWallClock WallClock { get; set; }
    public ILog Log { get; }
    public CapturingLog Capture { get; }
    public IRandomSource Random { get; set; }
    public RecordingAnalyticsSink Analytics { get; }
    public IAdNetwork Ads { get; }
    public IStore Purchasing { get; }
    public IOnlineServices OnlineServices { get; }
    public RecordingHaptics Haptics { get; }
    public SoundCues Sound { get; }
    public IKeyValueStore Store { get; }
    public LocalAppEnvironment App { get; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public RenderState Render { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public SceneManager Scenes { get; }
    public bool RethrowExceptions { get; }

    /// <summary>See <see cref="WorldOptions.Unseen"/>.</summary>
    public bool Unseen { get; }
    public IBackgroundWork Work { get; }
    internal Lifecycle Lifecycle { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Number of fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Raised after the end of each frame (the report samples here).</summary>
    public event Action? FrameEnded;

    /// <summary>Raised after every component has heard of a focus loss (saves commit here).</summary>
    public event Action? FocusLost;

    /// <summary>Systems beyond the core (animation, UI) run after tweens and before LateUpdate.</summary>
    public event Action? AfterTweens;

    public IReadOnlyList<SceneObject> Roots => Lifecycle.Roots;

    internal static int NextInstanceId() => (int)Interlocked.Increment(ref _nextInstanceId);

    /// <summary>Brings a built object tree to life as a scene root or under <paramref name="parent"/>.</summary>
    public SceneObject Add(SceneObject obj, Transform? parent = null)
    {
        if (obj.World is not null) throw new InvalidOperationException($"'{obj.Name}' is already in a world.");
        if (obj.IsDestroyed) throw new InvalidOperationException($"'{obj.Name}' was destroyed.");
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null, false);
        obj.SetWorld(this);
        if (parent is null) Lifecycle.ParentChanged(obj);
        else obj.Transform.SetParent(parent, false);
        return obj;
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Template template, Transform? parent) => Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);

    /// <summary>Builds the template detached, places it (world position and rotation), then activates it.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Build();
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            obj.SetWorld(this);
            obj.Transform.SetParent(parent, true);
        }
        else
        {
            Add(obj);
        }

        return obj;
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Lifecycle.MarkPersistent(obj.Transform.Root.SceneObject);

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Lifecycle.Roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Lifecycle.Roots)
        {
            if (!root.IsDestroyed) root.GetComponentsInChildren(list, includeInactive);
        }

        return list;
    }

    /// <summary>Advances one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Tick(float deltaTime)
    {
        if (_current != this) _current = this;
        Clock.BeginFrame(deltaTime);
        Input.Capture();
        // The service's answers arrive at the start of a frame, like any platform callback.
        try
        {
            Ads.Update(Clock.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Report(ex, "Advertising service");
        }

        try
        {
            Purchasing.Update(Clock.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Report(ex, "Store service");
        }

        try
        {
            OnlineServices.Update(Clock.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Report(ex, "Online services");
        }

        try
        {
            Sound.Update(Clock.UnscaledDeltaTime);
        }
        catch (Exception ex)
        {
            Report(ex, "Audio output");
        }

        Lifecycle.RunPendingStarts();

        FixedStepsLastFrame = 0;
        _fixedAccumulator += Clock.DeltaTime;
        var maxSteps = (int)MathF.Ceiling(Clock.MaximumDeltaTime / Clock.FixedDeltaTime) + 1;
        while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-6f && FixedStepsLastFrame < maxSteps)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            FixedStepsLastFrame++;
            Clock.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Physics.AfterFixedStep();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        if (_fixedAccumulator < 0f) _fixedAccumulator = 0f;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.Update();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        AfterTweens?.Invoke();
        Lifecycle.RunLateUpdate();
        Lifecycle.EndOfFrame();
        Physics.EndOfFrame();
        Scenes.EndOfFrame();
        FrameEnded?.Invoke();
    }

    private float _fixedAccumulator;

    /// <summary>The application lost focus: every active component may save.</summary>
    public void LoseFocus()
    {
        Lifecycle.BroadcastFocusLost();
        FocusLost?.Invoke();
    }

    /// <summary>
    /// A normal quit or the window closing: counts as losing focus, so everything is saved. The quit is
    /// already requested while that focus loss runs, so components can tell it is the last one.
    /// </summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        LoseFocus();
    }

    public void Dispose()
    {
        if (_current == this) _current = null;
    }

    internal void Report(Exception ex, string where)
    {
        Log.Write(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        if (RethrowExceptions) throw new InvalidOperationException($"{where} failed", ex);
    }
}

/// <summary>
/// Storage for a game-wide single instance that belongs to the current world: a new world reads as empty,
/// so tests never reset instances by hand. No allocation or lookup on read.
/// </summary>
public static class WorldStatic<T> where T : class
{
    private static T? _value;
    private static int _generation = -1;

    public static T? Value
    {
        get => _generation == World.CurrentGeneration ? _value : null;
        set
        {
            _value = value;
            _generation = World.CurrentGeneration;
        }
    }
}
