/*
 * Plays the planet flow in a simulated game: the first start, a return from planet selection, a
 * change of planet, a restart on kept data, and what happens to a duplicate service. Except for
 * the case without a fade panel, a test builds a GameHost, runs it to the game scene and mostly on
 * to a playable planet, then acts and compares events, analytics counts, camera, curve and panels.
 * Handlers on host.Ticked and on the transition events record values along the way, because many
 * of the rules concern moments that have passed by the time the test asserts. Such handlers have
 * to be attached before the step they watch.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.EventManager;
using Torvin.LevelManager;
using Torvin.UIManager;

namespace Domeworks.Game.Tests.Flow;

public sealed class PlanetFlowTests
{
    /// <summary>
    /// Times are observed frame by frame, so a moment can be seen a frame late at either end of an
    /// interval; two and a half frames absorb that.
    /// </summary>
    private const float FrameSlack = 2.5f * GameHost.Frame;

    /// <summary>
    /// The three names end in the planet's id, so Started(2) gives
    /// "LevelProgression:LevelStarted:2". They have to match the reported text exactly: with a
    /// mistyped name, the checks that expect a count of 0 would pass without testing anything.
    /// </summary>
    private static string Started(int id) => "LevelProgression:LevelStarted:" + id;
    private static string StartedUnique(int id) => "LevelProgression:LevelStartedUnique:" + id;
    private static string Changed(int id) => "LevelProgression:LevelChanged:" + id;

    /// <summary>
    /// The goal is worked out from the player's present position, so it has to be asked for at the
    /// moment of the comparison. It needs a live GameManager with a player.
    /// </summary>
    private static Vector3 FollowGoal(GameHost host) => GameManager.Instance!.Player!.Transform.Position + host.Camera.offset;

    [Fact]
    public void First_start_hands_the_planet_over_two_seconds_after_creating_it_before_the_camera_arrives()
    {
        using var host = new GameHost().UntilGameScene();
        float? createdAt = null, completedAt = null, curveAtCreation = null, curveAtCompletion = null;
        Planet? handedOver = null;
        var cameraAtCompletion = Vector3.Zero;
        var curveAfterCompletion = new List<float>();
        // Attached before the planet exists, so the first tick with a current level fixes the
        // creation time. The null check keeps later ticks from overwriting it.
        host.Ticked += () =>
        {
            if (createdAt is null && host.Levels.CurrentLevel is not null)
            {
                createdAt = host.Now;
                curveAtCreation = host.World.Render.CurveAmount;
            }

            // Samples are taken only once the hand-over has happened, so the list holds the
            // curve's way down and nothing from the two seconds before.
            if (completedAt is not null) curveAfterCompletion.Add(host.World.Render.CurveAmount);
        };
        // Camera and curve are copied inside the listener because both start to move after the
        // hand-over; read at the end of the test they would show the resting values.
        EventManager.Get<LevelTransitionCompleted>().AddListener(planet =>
        {
            completedAt = host.Now;
            handedOver = planet;
            cameraAtCompletion = host.Camera.Transform.Position;
            curveAtCompletion = host.World.Render.CurveAmount;
        });

        host.UntilPlanetPlayable();
        // The extra second comes before the resting values are read: the camera within 0.05 of its
        // goal and the curve at exactly 25.
        host.Run(1f);

        Assert.Equal(1, GameHost.Raised<LevelTransitionCompleted>());
        Assert.InRange(completedAt!.Value - createdAt!.Value, 2f - FrameSlack, 2f + FrameSlack);
        Assert.Same(host.CurrentPlanet, handedOver);
        Assert.Equal((1, "Planet1"), (handedOver!.LevelID, handedOver.PlanetName));

        // At the hand-over the camera still hangs in the view from above; it then comes down in 2 s.
        Assert.Equal(new Vector3(0f, 110f, 0f), cameraAtCompletion);
        // This distance shows that the camera was still far off when the planet was handed over;
        // the next check shows that it did arrive afterwards.
        Assert.True(Vector3.Distance(cameraAtCompletion, FollowGoal(host)) > 50f);
        Assert.True(Vector3.Distance(host.Camera.Transform.Position, FollowGoal(host)) < 0.05f);

        Assert.Equal(50f, curveAtCreation);
        Assert.Equal(50f, curveAtCompletion);
        Assert.Equal(25f, host.World.Render.CurveAmount);
        // Equal neighbours are allowed, so the curve may rest but not rise. A jump straight from
        // 50 to 25 would also pass here, which is why the next check asks for a value strictly
        // between the two.
        for (var i = 1; i < curveAfterCompletion.Count; i++) Assert.True(curveAfterCompletion[i] <= curveAfterCompletion[i - 1]);
        Assert.Contains(curveAfterCompletion, c => c is > 25f and < 50f);

        Assert.True(handedOver.PlanetSkybox!.SceneObject.ActiveSelf);
        Assert.False(handedOver.PlanetBigSkybox!.ActiveSelf);
        Assert.True(host.IsPanelOpen(PanelType.Game));
        Assert.False(host.IsPanelOpen(PanelType.Fade));

        Assert.Equal(PlanetContent.LevelOrderText, host.Levels.LevelOrderText);
        Assert.True(host.World.Capture.Contains("Is First Play!"));
        // A first showing sends both reports, the plain one and the unique one, once each.
        Assert.Equal((1, 1), (host.AnalyticsCount(Started(1)), host.AnalyticsCount(StartedUnique(1))));
        Assert.True(host.Levels.IsLevelCompleted(1));
    }

    [Fact]
    public void Selecting_the_current_planet_returns_to_it_without_a_fade()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var planet = host.CurrentPlanet!;
        var fadeShown = false;
        // The flag latches on any tick, so a fade that opens and closes again before the
        // assertions is still caught.
        host.Ticked += () => fadeShown |= host.IsPanelOpen(PanelType.Fade);

        // The game panel is checked before any tick runs, so the event has to close it within this
        // call.
        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        Assert.False(host.IsPanelOpen(PanelType.Game));
        // The camera takes two seconds to rise to its place 110 above the centre, looking straight
        // down.
        host.Run(2f + FrameSlack);

        Assert.True(Vector3.Distance(new Vector3(0f, 110f, 0f), host.Camera.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, host.Camera.Transform.Forward) < 1e-3f);
        Assert.Equal(50f, host.World.Render.CurveAmount);
        Assert.True(host.IsPanelOpen(PanelType.PlanetSelection));

        PlanetSelectionController.Instance!.PlanetSelected(1);
        Assert.False(host.IsPanelOpen(PanelType.PlanetSelection));
        // Choosing the planet already shown ends with PlanetSelectionTransitionCompleted. The
        // single LevelTransitionCompleted counted below is the one from the first start.
        host.RunUntil(() => GameHost.Raised<PlanetSelectionTransitionCompleted>() == 1, 3f, "the return");
        host.Run(0.5f);

        Assert.Equal(1, GameHost.Raised<LevelTransitionCompleted>());
        Assert.Equal(0, GameHost.Raised<LevelTransitionStarted>());
        Assert.False(fadeShown);
        Assert.Same(planet, host.CurrentPlanet);
        Assert.True(host.Camera.CanFollow);
        Assert.True(Vector3.Distance(host.Camera.Transform.Position, FollowGoal(host)) < 0.05f);
        Assert.Equal(25f, host.World.Render.CurveAmount);
        Assert.True(host.IsPanelOpen(PanelType.Game));
        // Returning to the same planet is not a change, so nothing is reported for it.
        Assert.Equal(0, host.AnalyticsCount(Changed(1)));
    }

    /// <summary>
    /// Runs a callback from inside OnDestroy, which lets a test read shared state while an object
    /// is being destroyed instead of afterwards.
    /// </summary>
    private sealed class DestroyProbe(Action onDestroy) : Component
    {
        protected override void OnDestroy() => onDestroy();
    }

    [Fact]
    public void Selecting_another_planet_replaces_it_and_the_destroyed_planet_is_never_current()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        var first = host.CurrentPlanet!;
        // Starts out as the first planet, not null, so that the null check at the end fails if the
        // probe never ran.
        Planet? readWhileDestroying = first;
        first.SceneObject.AddComponent(new DestroyProbe(() => readWhileDestroying = LevelManager.Instance!.CurrentPlanet));
        var destroyedRead = false;
        var sawNoPlanet = false;
        // Two things are watched on each tick: a destroyed planet must not be readable as the
        // current one, and there has to be at least one tick with no planet at all between the old
        // and the new.
        host.Ticked += () =>
        {
            var current = host.CurrentPlanet;
            destroyedRead |= current is not null && current.SceneObject.IsDestroyed;
            sawNoPlanet |= current is null;
        };
        Planet? handedOver = null;
        var cameraAtCompletion = Vector3.Zero;
        EventManager.Get<LevelTransitionCompleted>().AddListener(planet =>
        {
            handedOver = planet;
            cameraAtCompletion = host.Camera.Transform.Position;
            // Checked inside the listener because the new planet must already be current when the
            // event is raised, not just later.
            Assert.Same(host.CurrentPlanet, planet);
        });

        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        host.Run(2f + FrameSlack);
        PlanetSelectionController.Instance!.PlanetSelected(2);
        // No tick has run since the selection, so both the start event and the opening of the fade
        // panel have to happen within PlanetSelected.
        Assert.Equal(1, GameHost.Raised<LevelTransitionStarted>());
        Assert.True(host.IsPanelOpen(PanelType.Fade));
        host.UntilPlanetPlayable();

        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Null(readWhileDestroying);
        Assert.False(destroyedRead);
        Assert.True(sawNoPlanet);
        Assert.Same(host.CurrentPlanet, handedOver);
        Assert.Equal((2, "Planet2"), (handedOver!.LevelID, handedOver.PlanetName));
        // Inactive objects are searched too, so an old planet that was merely switched off would
        // be found as a second one.
        Assert.Single(host.World.FindAll<Planet>(includeInactive: true));
        // The height of the view from above belongs to the planet: 140 for the second, 110 for the
        // first.
        Assert.Equal(new Vector3(0f, 140f, 0f), cameraAtCompletion);
        Assert.Equal(0, GameHost.Raised<PlanetSelectionTransitionCompleted>());
        // One hand-over from the first start plus one from the change.
        // PlanetSelectionTransitionCompleted stays at 0 because it marks only the return to the
        // same planet.
        Assert.Equal(2, GameHost.Raised<LevelTransitionCompleted>());
        Assert.Equal(2, host.Levels.CurrentLevelID);
        Assert.Equal((1, 1, 1), (host.AnalyticsCount(Changed(2)), host.AnalyticsCount(StartedUnique(2)), host.AnalyticsCount(Started(2))));
        Assert.Equal(1, host.AnalyticsCount(Started(1)));
    }

    [Fact]
    public void Each_showing_reports_LevelStarted_and_only_the_first_one_LevelStartedUnique()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        // With the first start the planets are shown in the order 1, 2, 1, 2. Each is therefore
        // started twice but unique once, while the changes number one to planet 1 and two to
        // planet 2, since the first start is not a change.
        foreach (var id in new[] { 2, 1, 2 })
        {
            host.Levels.GoToPlanet(id);
            host.UntilPlanetPlayable();
            Assert.Equal(id, host.CurrentPlanet!.LevelID);
        }

        // Four showings end in a hand-over, but just the three GoToPlanet calls raise the start
        // event; the first start goes without it.
        Assert.Equal(4, GameHost.Raised<LevelTransitionCompleted>());
        Assert.Equal(3, GameHost.Raised<LevelTransitionStarted>());
        Assert.Equal((2, 2), (host.AnalyticsCount(Started(1)), host.AnalyticsCount(Started(2))));
        Assert.Equal((1, 1), (host.AnalyticsCount(StartedUnique(1)), host.AnalyticsCount(StartedUnique(2))));
        Assert.Equal((1, 2), (host.AnalyticsCount(Changed(1)), host.AnalyticsCount(Changed(2))));
        Assert.Equal(4, host.AnalyticsCount("velko_level_start"));
    }

    [Fact]
    public void Going_to_the_next_planet_skips_the_change_report_and_moves_the_level_counter()
    {
        using var host = new GameHost().UntilGameScene().UntilPlanetPlayable();

        // GoToNextPlanet reports less than GoToPlanet: planet 2 is shown here for the first time,
        // yet neither the change nor the unique start is sent, only the plain start.
        host.Levels.GoToNextPlanet();
        host.UntilPlanetPlayable();

        Assert.Equal(2, host.CurrentPlanet!.LevelID);
        Assert.Equal(2, host.Levels.GetLevelCounter());
        Assert.Equal(1, host.AnalyticsCount(Started(2)));
        Assert.Equal((0, 0), (host.AnalyticsCount(Changed(2)), host.AnalyticsCount(StartedUnique(2))));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_second_start_on_the_same_store_reopens_the_last_planet_without_a_first_play(bool visitSecondPlanet, int expected)
    {
        var host = new GameHost().UntilGameScene().UntilPlanetPlayable();
        if (visitSecondPlanet)
        {
            host.Levels.GoToPlanet(2);
            host.UntilPlanetPlayable();
        }

        // The restarted host keeps the store but counts its analytics from zero: Started(1) was
        // sent once by the first host too, and still the count here is 1. The unique start belongs
        // to the earlier run, so it must not come again.
        using var second = host.Restart().UntilGameScene().UntilPlanetPlayable();

        Assert.Equal(expected, second.CurrentPlanet!.LevelID);
        Assert.False(second.World.Capture.Contains("Is First Play!"));
        Assert.Equal(1, second.AnalyticsCount(Started(expected)));
        Assert.Equal(0, second.AnalyticsCount(StartedUnique(expected)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_record_is_kept_with_or_without_a_stored_version_and_a_missing_one_is_logged(bool storeHasVersion)
    {
        var store = new InMemoryKeyValueStore();
        // Describes a player who has been on both planets and was last on 2, so opening planet 2
        // proves that the record was read; a new game opens planet 1.
        var record = new LevelManagerSaveData
        {
            isFirstPlay = false,
            lastLevelID = 2,
            previousLevelID = 1,
            levelOrder = PlanetContent.LevelOrder(),
            completedLevels = [1, 2],
        };
        // The record is stored in the form the game reads: serialized to XML first, then encrypted
        // with the default pass phrase. The store has to be filled before the host is built on it.
        store.SetString(LevelManagerBase.SaveKey,
            Md5EncryptionUtility.Encrypt(XmlSerializationUtility.Serialize(record), SavePassPhraseSetting.LoadDefault()));
        if (storeHasVersion) store.SetString(GameSaveCheckController.AppVersionKey, new LocalAppEnvironment().Version);

        using var host = new GameHost(store).UntilGameScene().UntilPlanetPlayable();

        Assert.Equal(2, host.CurrentPlanet!.LevelID);
        Assert.False(host.World.Capture.Contains("Is First Play!"));
        // The warning must appear exactly when no version was stored, so one comparison covers
        // both cases.
        Assert.Equal(!storeHasVersion, host.World.Capture.TextsAt(LogLevel.Warning).Any(t => t.Contains(GameSaveCheckController.AppVersionKey, StringComparison.Ordinal)));
        // Whether or not a version was there before, the current one is in the store after the
        // start.
        Assert.Equal(new LocalAppEnvironment().Version, store.GetString(GameSaveCheckController.AppVersionKey));
    }

    [Fact]
    public void Without_the_fade_panel_the_planet_is_created_but_never_handed_over()
    {
        // The world is put together by hand, with a UIManager that has no panels, because a
        // GameHost would bring the fade panel along.
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var rig = new SceneObject("CameraRig");
        rig.AddComponent<CameraController>();
        world.Add(rig);
        world.Add(new SceneObject("CurvedWorldManager")).AddComponent<CurvedWorldManager>();
        world.Add(new SceneObject("UI")).AddComponent<UIManager>();
        var levels = new SceneObject("LevelManager");
        // Order and templates are set before the object joins the world, so they are in place from
        // the first call the world makes on it.
        levels.AddComponent(new LevelManager { levelOrder = PlanetContent.LevelOrder(), levelTemplates = PlanetContent.PlanetTemplates() });
        world.Add(levels);

        // There is no event to wait for, so a fixed number of ticks gives a hand-over the chance
        // to happen.
        for (var i = 0; i < 300; i++) world.Tick(GameHost.Frame);

        Assert.NotNull(LevelManager.Instance!.CurrentPlanet);
        Assert.Equal(0, GameHost.Raised<LevelTransitionCompleted>());
        Assert.Equal(0, world.Analytics.Count);
        Assert.True(world.Capture.Contains("Fade Panel Not Found! The planet cannot be shown.", LogLevel.Error));
    }

    /// <summary>
    /// The cases are plain names, which ServiceOf turns back into a service. A name added here
    /// needs its own arm there, since the last arm answers any other name with GameEventManager.
    /// </summary>
    public static TheoryData<string> Singletons => new()
    {
        nameof(GameManager), nameof(LevelManager), nameof(PlanetSelectionController), nameof(PlanetDataManager),
        nameof(CameraController), nameof(CurvedWorldManager), nameof(GameEventManager),
    };

    /// <summary>
    /// Both parts are delegates: Instance is read anew at each call, before and after the duplicate
    /// is added, and a component is created only when the test asks for one.
    /// </summary>
    private static (Func<Component?> Instance, Func<Component> Create) ServiceOf(string service) => service switch
    {
        nameof(GameManager) => (() => GameManager.Instance, () => new GameManager()),
        nameof(LevelManager) => (() => LevelManager.Instance, () => new LevelManager()),
        nameof(PlanetSelectionController) => (() => PlanetSelectionController.Instance, () => new PlanetSelectionController()),
        nameof(PlanetDataManager) => (() => PlanetDataManager.Instance, () => new PlanetDataManager()),
        nameof(CameraController) => (() => CameraController.Instance, () => new CameraController()),
        nameof(CurvedWorldManager) => (() => CurvedWorldManager.Instance, () => new CurvedWorldManager()),
        _ => (() => GameEventManager.Instance, () => new GameEventManager()),
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void A_second_instance_of_a_game_service_destroys_its_own_object(string service)
    {
        using var host = new GameHost().UntilGameScene();
        host.Tick();
        var (instance, create) = ServiceOf(service);
        var first = instance();
        Assert.NotNull(first);

        var duplicate = new SceneObject("Duplicate");
        duplicate.AddComponent(create());
        host.World.Add(duplicate);

        // No tick runs after the Add, so the duplicate has to destroy itself while it joins the
        // world. The first instance must survive that and stay registered.
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, instance());
    }
}
