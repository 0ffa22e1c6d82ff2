/*
 * Checks how the astronaut loses health, shows its bar, dies and revives. Tests of the numbers and
 * the bar use HealthRig, a world holding only the astronaut, stepped frame by frame; those that
 * involve the joystick, camera, laser or resources use the full EnemyGame. Hits go straight to
 * GetDamage, and time is then run to just before or after the moment of interest. Deaths and
 * revivals are counted through the events raised.
 */
using System.Numerics;
using Domeworks.Engine;
using Domeworks.Game.Tests.Flow;
using Torvin.EventManager;

namespace Domeworks.Game.Tests.Enemies;

public sealed class PlayerHealthTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An astronaut with its health and the bar over its head, and nothing else.</summary>
    private sealed class HealthRig : IDisposable
    {
        /// <summary>
        /// Exceptions are rethrown so that a failure inside a component reaches the test.
        /// </summary>
        public readonly World World = new(new WorldOptions { RethrowExceptions = true });

        public HealthRig()
        {
            var astronaut = new SceneObject("Astronaut");
            Health = PlayerHealthSetup.AddTo(astronaut, null);
            World.Add(astronaut);
            // One frame passes before the first hit; _clock does not count it.
            World.Tick(Frame);
        }

        public PlayerDamageController Health { get; }

        public HealthBarController Bar => Health.healthBarController!;

        public void Hit(float amount) => Health.GetDamage(amount, Health.SceneObject, Vector3.Zero);

        /// <summary>Runs to <paramref name="seconds"/> after the last call to <see cref="Restart"/>, noting the bar's alpha each frame.</summary>
        public void RunTo(float seconds, List<(float Time, float Alpha)> trace)
        {
            // Adding 1/60 again and again gathers float error, so a sum of 30 frames may fall a
            // hair short of 0.5. The margin keeps that from costing an extra frame.
            while (_clock < seconds - 1e-4f)
            {
                World.Tick(Frame);
                _clock += Frame;
                trace.Add((_clock, Bar.Alpha));
            }
        }

        /// <summary>
        /// Only the clock goes back to zero. The world keeps its state, and the caller has to clear
        /// its trace, or old samples would mix with new ones.
        /// </summary>
        public void Restart() => _clock = 0f;

        private float _clock;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Takes the first sample at or after the time, so 0.1 reads the sixth frame. First throws if
    /// the trace ends earlier.
    /// </summary>
    private static float AlphaAt(List<(float Time, float Alpha)> trace, float time) => trace.First(p => p.Time >= time - 1e-4f).Alpha;

    [Fact]
    public void The_astronaut_starts_whole_with_its_bar_hidden()
    {
        using var rig = new HealthRig();
        Assert.Equal((100f, 100f, false), (rig.Health.Health, rig.Health.MaxHealth, rig.Health.IsDead));
        Assert.Equal((1f, 0f), (rig.Bar.FillAmount, rig.Bar.Alpha));
    }

    [Fact]
    public void A_hit_of_30_leaves_70_and_flashes_the_bar_for_about_a_second()
    {
        using var rig = new HealthRig();
        rig.Hit(30f);
        Assert.Equal(70f, rig.Health.Health);
        Assert.Equal(0.7f, rig.Bar.FillAmount, 4);
        Assert.Equal(0, GameHost.Raised<PlayerDied>());

        var trace = new List<(float Time, float Alpha)>();
        rig.RunTo(1.5f, trace);
        // The bar is part way in at 0.1, fully shown from 0.27 to 0.98, part way out at 1.12 and
        // gone from 1.27. The gaps between the checks leave room for a frame or so either way.
        Assert.InRange(AlphaAt(trace, 0.1f), 0.05f, 0.95f);
        Assert.All(trace.Where(p => p.Time is >= 0.27f and <= 0.98f), p => Assert.Equal(1f, p.Alpha));
        Assert.InRange(AlphaAt(trace, 1.12f), 0.05f, 0.95f);
        Assert.All(trace.Where(p => p.Time >= 1.27f), p => Assert.Equal(0f, p.Alpha));
    }

    [Fact]
    public void Two_hits_half_a_second_apart_keep_the_bar_up_until_a_second_after_the_second()
    {
        using var rig = new HealthRig();
        var trace = new List<(float Time, float Alpha)>();
        rig.Hit(10f);
        rig.RunTo(0.5f, trace);
        rig.Hit(10f);
        rig.Restart();
        trace.Clear();
        rig.RunTo(1.5f, trace);

        Assert.Equal(80f, rig.Health.Health);
        // Unlike after a single hit, the bar must be full from the first frame, as it was already
        // up. Had the second hit not extended it, fading would begin about half a second into this
        // trace.
        Assert.All(trace.Where(p => p.Time <= 0.98f), p => Assert.Equal(1f, p.Alpha));
        Assert.InRange(AlphaAt(trace, 1.12f), 0.05f, 0.95f);
        Assert.Equal(0f, trace[^1].Alpha);
    }

    /// <summary>
    /// 150 overshoots and stops at 0, 60 and 40 reach 0 exactly, and hits after a death change
    /// nothing. NaN needs care: it compares false with any number, so a test for amounts of 0 or
    /// less would let it through and spoil the health value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150f }, 0f, 1)]
    [InlineData(new[] { 60f, 40f }, 0f, 1)]
    [InlineData(new[] { 100f, 30f, 500f }, 0f, 1)]
    [InlineData(new[] { 99f }, 1f, 0)]
    [InlineData(new[] { 0f, -20f, float.NaN }, 100f, 0)]
    public void Health_stays_within_its_bounds_and_a_death_is_announced_once(float[] hits, float left, int deaths)
    {
        using var rig = new HealthRig();
        foreach (var hit in hits) rig.Hit(hit);
        Assert.Equal(left, rig.Health.Health);
        Assert.Equal(deaths, GameHost.Raised<PlayerDied>());
        Assert.Equal(deaths, rig.Health.Deaths);
        Assert.Equal(deaths > 0, rig.Health.IsDead);
    }

    [Fact]
    public void A_death_revives_the_astronaut_in_the_dome_two_seconds_later_with_nothing_lost()
    {
        using var game = new EnemyGame();
        var ledger = ResourceController.Instance!;
        // The ledger and the bag keep separate amounts, so both get 7 iron and both are checked
        // after the revival.
        ledger.IncreaseResourceAmount(ResourceType.Iron, 7);
        var bag = game.Player.GetComponent<ResourceBag>()!;
        bag.ChangeCurrentAmount(ResourceType.Iron, 7);
        var joystick = game.Player.GetComponent<Torvin.InputManagers.AInputManager>()!;
        game.PlaceAstronaut(new Vector3(4f, 0f, -9f));

        game.Health.GetDamage(150f, game.Player.SceneObject, Vector3.Zero);
        Assert.True(game.Health.IsDead);
        Assert.False(joystick.CanGetInput);
        game.Run(1.9f);
        // A hit on the dead must neither count as a second death nor restart the two-second wait:
        // the revival is still due within the next 0.2 seconds.
        game.Health.GetDamage(10f, game.Player.SceneObject, Vector3.Zero);
        Assert.Equal((true, 0f, 0L), (game.Health.IsDead, game.Health.Health, GameHost.Raised<PlayerRevived>()));

        game.Run(0.2f);
        Assert.Equal((false, 100f), (game.Health.IsDead, game.Health.Health));
        Assert.Equal((1L, 1L, 1), (GameHost.Raised<PlayerDied>(), GameHost.Raised<PlayerRevived>(), game.Health.Deaths));
        Assert.Equal(GameScene.AstronautStartPosition, game.Player.Transform.Position);
        // Barely 0.1 seconds after the revival the camera must already be in place, which leaves
        // no time for a slow glide.
        Assert.True(Vector3.Distance(GameScene.AstronautStartPosition + game.Host.Camera.offset, game.Host.Camera.Transform.Position) < 0.01f, "the camera waits at the dome");
        Assert.True(joystick.CanGetInput);
        Assert.Equal((7, 7), (ledger.GetResourceAmount(ResourceType.Iron), bag.GetResourceAmount(ResourceType.Iron)));
        Assert.Equal(0f, game.Health.healthBarController!.Alpha);
        Assert.Equal(0, game.World.Capture.ErrorCount);
    }

    [Fact]
    public void A_dead_astronaut_holds_its_fire_and_a_revival_during_a_planet_change_keeps_the_joystick_held()
    {
        using var game = new EnemyGame(laser: true);
        var joystick = game.Player.GetComponent<Torvin.InputManagers.AInputManager>()!;
        var aim = game.Player.GetComponent<AimController>()!;
        game.PlaceAstronaut(EnemyGame.Field);
        var enemy = game.Spawn(Torvin.PoolManager.Pools.Types.Enemy1, EnemyGame.Field + new Vector3(4f, 0f, 0f));
        game.Tick(3);
        Assert.Same(enemy.SceneObject, aim.AimTarget);

        game.Health.GetDamage(100f, game.Player.SceneObject, Vector3.Zero);
        // Read after the astronaut's death, so damage the laser did earlier does not matter; ten
        // more frames must not lower it.
        var health = EnemyGame.DamageOf(enemy).Health;
        game.Tick(10);
        Assert.Null(aim.AimTarget);
        Assert.Equal(health, EnemyGame.DamageOf(enemy).Health);

        // Raised by hand, without a real planet change. Death and transition each hold the
        // joystick, and the revival may lift only its own hold, so input returns when the
        // transition completes.
        EventManager.Get<PlanetSelectionTransitionStarted>().Execute();
        game.Run(2.2f);
        Assert.False(game.Health.IsDead);
        Assert.False(joystick.CanGetInput);
        EventManager.Get<PlanetSelectionTransitionCompleted>().Execute();
        Assert.True(joystick.CanGetInput);
    }

    [Fact]
    public void A_blow_flashes_the_screen_red_and_shakes_the_camera_back_to_its_place()
    {
        using var game = new EnemyGame();
        var feedback = game.Player.GetComponent<PlayerDamageFeedback>()!;
        var camera = game.Host.Camera.MainCamera!.Transform;
        // The resting place is noted before the first blow, while the camera is still.
        var rest = camera.LocalPosition;

        game.Health.GetDamage(3f, game.Player.SceneObject, Vector3.Zero);
        game.Tick(3);
        Assert.True(feedback.IsShaking);
        Assert.NotEqual(rest, camera.LocalPosition);
        Assert.InRange(feedback.HitFlash, 0.1f, PlayerDamageFeedback.HitFlashAlpha);

        // A second blow mid-shake starts it over from the same resting place.
        game.Health.GetDamage(3f, game.Player.SceneObject, Vector3.Zero);
        game.Run(0.5f);
        Assert.False(feedback.IsShaking);
        // Exact equality is meant: if the second blow had taken the shaken position as the resting
        // place, the camera would stay displaced.
        Assert.Equal(rest, camera.LocalPosition);
        Assert.Equal(0f, feedback.HitFlash);
    }
}
