/*
 * Drives the object pool through a small in-memory world and checks what comes out of it. Most
 * tests build a manager with Manager, which lists the pools before the manager's object joins the
 * world, and then call Spawn and Despawn directly. Results are read from the scene hierarchy, the
 * pool's passive count and the captured log. Probe objects record what an activation hook could
 * see, while particle objects go back to their pool by themselves, so those tests move time on
 * with Run. The tests share no world, because xUnit builds a new instance of the class for each
 * one.
 */
using System.Numerics;
using Domeworks.Engine;
using Torvin.PoolManager;

namespace Domeworks.Game.Tests.Pool;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// A fixed step makes timings repeat from run to run; sixty of these steps are one simulated
    /// second.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Created anew with each test instance, so the log capture starts empty. The counts of log
    /// lines below depend on that.
    /// </summary>
    private readonly World _world = new(new WorldOptions { Store = new InMemoryKeyValueStore(), RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    // ----- fixture -----

    /// <summary>Records what its activation hook saw, so placement-before-activation is visible.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Counts up over the object's whole life and isn't reset by a return to the pool. Zero on
        /// a waiting instance therefore shows that making it in advance ran no activation hook.
        /// </summary>
        public int Enables;
        /// <summary>
        /// A value copy taken during the hook, so moving the object later doesn't change it.
        /// </summary>
        public Vector3 PositionAtEnable;
        public Transform? ParentAtEnable;

        protected override void OnEnable()
        {
            // Placement has to be read here and not after the spawn: an object activated first and
            // moved afterwards would end in the same place, and only these recorded values would
            // give the wrong order away.
            Enables++;
            PositionAtEnable = Transform.Position;
            ParentAtEnable = Transform.Parent;
        }
    }

    /// <summary>
    /// The factory runs once for each instance, so each gets a Probe of its own. The name goes to
    /// the object as well, which lets a test tell from a spawned object which template made it.
    /// </summary>
    private static Template ProbeTemplate(string name) => new(name, () =>
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Probe>();
        return obj;
    });

    // A burst effect with a child spark, as the rock effects are built.
    private static Template ParticleTemplate(Pools.Types type, float destroyDuration = 1f) => new("fx", () =>
    {
        var obj = new SceneObject("fx");
        obj.AddComponent(new ParticleEffect { Duration = 0.5f });
        // destroyDuration is what brings the object back, not the length of its effects: with the
        // default of 1 second it stays active well after the 0.5 and 0.3 second bursts are over.
        // The type should be that of the pool the template is put in.
        obj.AddComponent(new ParticleController { destroyDuration = destroyDuration, poolType = type });
        // Passing obj as the parent attaches the spark to it, so a search through the children
        // finds two effects.
        var spark = new SceneObject("spark", obj);
        spark.AddComponent(new ParticleEffect { Duration = 0.3f });
        return obj;
    });

    /// <summary>
    /// Pools keep the order of the arguments, which matters when two share a type, since the first
    /// one wins. Without arguments the manager starts with no pools. If another manager is already
    /// in the world, the returned one is already destroyed.
    /// </summary>
    private PoolManager Manager(params (Pools.Types Type, Template Template, int Count)[] pools)
    {
        var obj = new SceneObject("PoolManager");
        var manager = obj.AddComponent<PoolManager>();
        // The list is filled before the object joins the world, so the pools are there when the
        // manager starts up.
        foreach (var (type, template, count) in pools) manager.pools.Add(new ObjectPool(type, template, count));
        _world.Add(obj);
        return manager;
    }

    /// <summary>
    /// Has to match the manager's log text. If the two drift apart, the checks that expect a count
    /// of zero would still pass while proving nothing.
    /// </summary>
    private static string GrowthLine(string member) =>
        $"PoolManager: {member} - passiveObjectsDictionary is empty. Instantiating new one.";

    private void Run(float seconds)
    {
        // The small tolerance absorbs rounding in the summed steps, which could otherwise add a
        // frame. Run(0.5f) gives 30 ticks: the last starts at about 0.483, and 0.5 is no longer
        // below 0.4999. Zero or less ticks nothing.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) _world.Tick(Frame);
    }

    // ----- creation and growth -----

    [Fact]
    public void Instances_are_made_in_advance_and_an_empty_pool_grows_by_one_with_the_log_line()
    {
        var manager = Manager((Pools.Types.Oxygen, ProbeTemplate("oxygen"), 3));
        var container = _world.Roots.Single(r => r.Name == "[Oxygen]");
        Assert.Equal(3, container.Transform.ChildCount);
        Assert.All(container.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(container.Transform.Children, c => Assert.Equal(0, c.SceneObject.GetComponent<Probe>()!.Enables));

        // ToList makes the three spawns happen once, here. Left as a lazy query, each later pass
        // over it would spawn again.
        var first = Enumerable.Range(0, 3).Select(_ => manager.Spawn(Pools.Types.Oxygen, null)!).ToList();
        Assert.Equal(0, _world.Capture.Count(GrowthLine("Oxygen")));

        // The three instances made in advance are all out, so this spawn has to make one, and it
        // logs the line once.
        var fourth = manager.Spawn(Pools.Types.Oxygen, null);
        Assert.NotNull(fourth);
        Assert.Equal(1, _world.Capture.Count(GrowthLine("Oxygen")));
        var all = first.Append(fourth).ToList();
        Assert.Equal(4, all.Distinct().Count());
        Assert.All(all, o => Assert.True(o.ActiveInHierarchy));
        Assert.Same(fourth, manager.GetObjectPool(Pools.Types.Oxygen)!.tempObject);

        // The instance made by growth goes back like the others, so the pool now holds four
        // although it was set up with three.
        foreach (var o in all) manager.Despawn(Pools.Types.Oxygen, o);
        var pool = manager.GetObjectPool(Pools.Types.Oxygen)!;
        Assert.Equal(4, pool.PassiveCount);
        Assert.All(all, o => Assert.False(o.ActiveSelf));
        Assert.All(all, o => Assert.Same(container.Transform, o.Transform.Parent));

        // Four in, four out again: no further growth.
        for (var i = 0; i < 4; i++) Assert.NotNull(manager.Spawn(Pools.Types.Oxygen, null));
        Assert.Equal(1, _world.Capture.Count(GrowthLine("Oxygen")));
    }

    [Fact]
    public void Containers_and_waiting_instances_survive_a_scene_load()
    {
        // Built by hand because Manager doesn't set dontDestroyOnLoad, which has to be on before
        // the object joins the world.
        var managerObj = new SceneObject("PoolManager");
        var manager = managerObj.AddComponent(new PoolManager { dontDestroyOnLoad = true });
        manager.pools.Add(new ObjectPool(Pools.Types.Money, ProbeTemplate("bill"), 2));
        _world.Add(managerObj);
        var sceneThing = _world.Add(new SceneObject("scene thing"));
        // The scene's builder adds nothing, so whatever is in the world after the load has
        // survived it.
        _world.Scenes.Register(0, _ => { });

        _world.Scenes.LoadSceneNow(0);

        // Shows that the load really cleared ordinary objects; without this, the survival checks
        // below could pass on a load that did nothing.
        Assert.True(sceneThing.IsDestroyed);
        Assert.Same(manager, PoolManager.Instance);
        var container = _world.Roots.Single(r => r.Name == "[Money]");
        Assert.False(container.IsDestroyed);
        Assert.Equal(2, manager.GetObjectPool(Pools.Types.Money)!.PassiveCount);
        Assert.NotNull(manager.Spawn(Pools.Types.Money, null));
    }

    [Fact]
    public void A_second_pool_of_the_same_type_is_reported_and_never_handed_out()
    {
        var manager = Manager(
            (Pools.Types.Iron, ProbeTemplate("first"), 1),
            (Pools.Types.Iron, ProbeTemplate("second"), 2));

        Assert.True(_world.Capture.Contains("Pool Type Iron Already Exists!", LogLevel.Error));
        // Lookup by type gives the pool listed first, so the order of the arguments above decides
        // which one is used.
        Assert.Same(manager.pools[0], manager.GetObjectPool(Pools.Types.Iron));

        // Its instances were made all the same.
        Assert.Equal(2, manager.pools[1].PassiveCount);
        Assert.Equal(2, _world.Roots.Count(r => r.Name == "[Iron]"));

        // Even past growth, only the first pool's template is used.
        var names = Enumerable.Range(0, 4).Select(_ => manager.Spawn(Pools.Types.Iron, null)!.Name).ToList();
        // The first pool had one instance ready, so three of the four spawns came from growth. The
        // name shows they were still built from the first template and not taken from the two
        // waiting in the second pool.
        Assert.All(names, n => Assert.Equal("first", n));
        Assert.Equal(2, manager.pools[1].PassiveCount);
    }

    [Fact]
    public void A_later_manager_removes_its_own_object()
    {
        var first = Manager((Pools.Types.Iron, ProbeTemplate("iron"), 1));
        var second = Manager((Pools.Types.Cobalt, ProbeTemplate("cobalt"), 1));

        // The later manager is gone as soon as its object has been added, without a tick in
        // between.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, PoolManager.Instance);
        // No container for its pool exists either, so the second manager left nothing behind in
        // the world.
        Assert.DoesNotContain(_world.Roots, r => r.Name == "[Cobalt]");
    }

    // ----- despawning -----

    [Fact]
    public void Despawning_twice_keeps_one_entry_so_the_object_is_never_handed_out_twice()
    {
        var manager = Manager((Pools.Types.Cobalt, ProbeTemplate("cobalt"), 1));
        var obj = manager.Spawn(Pools.Types.Cobalt, null)!;

        manager.Despawn(Pools.Types.Cobalt, obj);
        manager.Despawn(Pools.Types.Cobalt, obj);

        Assert.Equal(1, manager.GetObjectPool(Pools.Types.Cobalt)!.PassiveCount);
        // The repeated despawn is ignored quietly; it isn't treated as an error.
        Assert.Empty(_world.Capture.TextsAt(LogLevel.Error));
        // One entry is waiting, so the first spawn gets the old object and the second has to grow
        // the pool. With two entries for the same object, both spawns would return it and no
        // growth line would appear.
        var again = manager.Spawn(Pools.Types.Cobalt, null);
        var other = manager.Spawn(Pools.Types.Cobalt, null);
        Assert.Same(obj, again);
        Assert.NotSame(obj, other);
        Assert.Equal(1, _world.Capture.Count(GrowthLine("Cobalt")));
    }

    [Fact]
    public void Types_without_a_pool_spawn_nothing_and_a_despawn_into_one_is_reported()
    {
        var manager = Manager((Pools.Types.Oxygen, ProbeTemplate("oxygen"), 1));
        var obj = manager.Spawn(Pools.Types.Oxygen, null)!;

        Assert.Null(manager.Spawn(Pools.Types.Enemy1, null));
        // The overload with a placement gives null for a type without a pool, just like the short
        // one.
        Assert.Null(manager.Spawn(Pools.Types.None, Vector3.One, Quaternion.Identity, null));
        Assert.Null(manager.GetObjectPool(Pools.Types.Enemy1));

        manager.Despawn(Pools.Types.Enemy1, obj);
        // One error in total for the despawn, the two spawns and the lookup together.
        Assert.Single(_world.Capture.TextsAt(LogLevel.Error));
        // The refused object is left active, so it stays with the caller and doesn't vanish into
        // no pool.
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void An_instance_destroyed_while_waiting_is_skipped()
    {
        var manager = Manager((Pools.Types.Silicon, ProbeTemplate("silicon"), 2));
        var pool = manager.GetObjectPool(Pools.Types.Silicon)!;
        var doomed = pool.passiveObjectsDictionary.Values.First();
        // Destroyed behind the pool's back, while the pool still has it down as waiting.
        Component.Destroy(doomed);

        // One live instance is left for two spawns, so the second has to be a new object. Handing
        // out the destroyed one would show in the IsDestroyed checks below.
        var a = manager.Spawn(Pools.Types.Silicon, null);
        var b = manager.Spawn(Pools.Types.Silicon, null);

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.NotSame(a, b);
    }

    // ----- placement -----

    [Fact]
    public void A_spawn_is_placed_under_its_parent_before_its_activation_hooks_run()
    {
        var manager = Manager((Pools.Types.Money, ProbeTemplate("bill"), 1));
        // The parent is moved and turned on purpose. Under a parent at the origin, local and world
        // placement are the same, and a mix-up of the two would go unnoticed.
        var parent = _world.Add(new SceneObject("stack") { Position = new Vector3(10, 0, 0) });
        parent.Transform.LocalRotation = MathX.YawRotation(90f);
        var rotation = MathX.YawRotation(30f);

        var obj = manager.Spawn(Pools.Types.Money, new Vector3(1, 2, 3), rotation, parent.Transform)!;

        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), obj.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value. Above
        // 0.9999 the two rotations differ by less than about 1.7 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, obj.Transform.Rotation)) > 0.9999f);
        var probe = obj.GetComponent<Probe>()!;
        // One activation in total, so the object wasn't switched on, moved and switched on again.
        Assert.Equal(1, probe.Enables);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), probe.PositionAtEnable) < 1e-4f);
        Assert.Same(parent.Transform, probe.ParentAtEnable);

        // Back in the pool it keeps its world placement under the container.
        manager.Despawn(Pools.Types.Money, obj);
        Assert.Equal("[Money]", obj.Transform.Parent!.SceneObject.Name);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), obj.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(5f, 1f, -2f, -5f, 1f, 2f)] // corners in any order; a flat axis stays put
    public void The_box_form_spawns_inside_the_box_without_a_parent(float ax, float ay, float az, float bx, float by, float bz)
    {
        var manager = Manager((Pools.Types.Carbon, ProbeTemplate("carbon"), 1));
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var rotation = MathX.YawRotation(45f);

        // Repeated because one position inside the box could be luck. Each round returns its
        // object, so the single instance is enough.
        for (var i = 0; i < 20; i++)
        {
            var obj = manager.Spawn(Pools.Types.Carbon, a, b, rotation)!;
            var p = obj.Transform.Position;
            // InRange wants the lower bound first, and the corners may come either way round: 5
            // and -5 on X become -5 to 5. Where both corners have Y = 1, the range is 1 to 1 and Y
            // must be exactly 1.
            Assert.InRange(p.X, MathF.Min(ax, bx), MathF.Max(ax, bx));
            Assert.InRange(p.Y, MathF.Min(ay, by), MathF.Max(ay, by));
            Assert.InRange(p.Z, MathF.Min(az, bz), MathF.Max(az, bz));
            // Without a parent argument, the object stays under the pool's container.
            Assert.Equal("[Carbon]", obj.Transform.Parent!.SceneObject.Name);
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, obj.Transform.Rotation)) > 0.9999f);
            manager.Despawn(Pools.Types.Carbon, obj);
        }
    }

    // ----- pooled particle effects -----

    [Fact]
    public void A_particle_effect_plays_on_every_spawn_and_returns_after_its_full_duration_each_time()
    {
        var manager = Manager((Pools.Types.RockExplodeParticle, ParticleTemplate(Pools.Types.RockExplodeParticle), 1));
        var pool = manager.GetObjectPool(Pools.Types.RockExplodeParticle)!;

        var fx = manager.Spawn(Pools.Types.RockExplodeParticle, Vector3.Zero, null, null)!;
        // Collected once and used to the end of the test, which works because the same object
        // comes back on each spawn.
        var effects = fx.GetComponentsInChildren<ParticleEffect>();
        Assert.All(effects, e => Assert.Equal(1, e.PlayCount));
        Assert.All(effects, e => Assert.True(e.IsPlaying));
        Assert.Equal(2, _world.Render.ParticleEffects.Count);

        // At 0.9 seconds both bursts are over, yet the object is still out; it goes back once the
        // full second has passed.
        Run(0.9f);
        Assert.True(fx.ActiveSelf);
        Run(0.2f);
        Assert.False(fx.ActiveSelf);
        Assert.Equal(1, pool.PassiveCount);
        Assert.Empty(_world.Render.ParticleEffects);

        // Reused: the burst plays anew, and a run cut short by an early despawn doesn't shorten the next one.
        var again = manager.Spawn(Pools.Types.RockExplodeParticle, Vector3.Zero, null, null)!;
        Assert.Same(fx, again);
        Assert.All(effects, e => Assert.Equal(2, e.PlayCount));
        Run(0.5f);
        manager.Despawn(Pools.Types.RockExplodeParticle, again);
        // The run before was cut off at 0.5 seconds. If its countdown had lived on, it would fire
        // 0.5 seconds into this one, and the object would be inactive at the 0.9 second check.
        manager.Spawn(Pools.Types.RockExplodeParticle, Vector3.Zero, null, null);
        Run(0.9f);
        Assert.True(fx.ActiveSelf);
        Run(0.2f);
        Assert.False(fx.ActiveSelf);
        Assert.All(effects, e => Assert.Equal(3, e.PlayCount));
        // One instance served all three spawns, so the pool had no need to grow.
        Assert.Equal(0, _world.Capture.Count(GrowthLine("RockExplodeParticle")));
    }

    [Fact]
    public void A_one_shot_effect_stops_playing_after_its_duration_and_a_looping_one_until_stopped()
    {
        var obj = new SceneObject("fx");
        var burst = obj.AddComponent(new ParticleEffect { Duration = 0.25f });
        var stream = obj.AddComponent(new ParticleEffect { Duration = 0.25f, Looping = true });
        _world.Add(obj);
        burst.Play(false);
        stream.Play(false);

        // Twice the length of either effect, so the looping one has passed its own end and still
        // plays.
        Run(0.5f);

        Assert.False(burst.IsPlaying);
        Assert.True(stream.IsPlaying);
        stream.Stop();
        Assert.False(stream.IsPlaying);
    }

    [Fact]
    public void Change_color_reaches_every_effect_of_the_spark_and_play_on_enable_can_be_off()
    {
        var template = new Template("spark", () =>
        {
            var obj = new SceneObject("spark");
            obj.AddComponent(new ParticleController { poolType = Pools.Types.RockLaserHitParticle, playOnEnable = false });
            // The effects sit on children and not on the spark itself, so the colour has to travel
            // down the hierarchy.
            new SceneObject("a", obj).AddComponent<ParticleEffect>();
            new SceneObject("b", obj).AddComponent<ParticleEffect>();
            return obj;
        });
        var manager = Manager((Pools.Types.RockLaserHitParticle, template, 1));

        var spark = manager.Spawn(Pools.Types.RockLaserHitParticle, null)!;
        spark.GetComponent<ParticleController>()!.ChangeColor(Color.Orange);

        var effects = spark.GetComponentsInChildren<ParticleEffect>();
        // Counted first, because Assert.All passes on an empty list.
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.Equal(Color.Orange, e.StartColor));
        // Activation has already happened by now, so zero plays shows that playOnEnable = false
        // held it back.
        Assert.All(effects, e => Assert.Equal(0, e.PlayCount));
    }

    // ----- content table -----

    [Fact]
    public void The_content_table_adds_pools_with_the_design_counts_only_for_kinds_that_have_a_template()
    {
        var manager = Manager();
        var templates = new Dictionary<Pools.Types, Template>
        {
            [Pools.Types.Money] = ProbeTemplate("bill"),
            [Pools.Types.RockExplodeParticle] = ParticleTemplate(Pools.Types.RockExplodeParticle),
            [Pools.Types.Dna] = ProbeTemplate("dna"),
        };

        var added = PoolDefinitions.AddTo(manager, templates);

        // Three templates go in and two pools come out. Dna has a template but gets no pool, so a
        // template alone isn't enough.
        Assert.Equal(2, added);
        // This number and the 8 below repeat the counts in the pool definitions, so a change there
        // has to be made here too.
        Assert.Equal(320, manager.GetObjectPool(Pools.Types.Money)!.PassiveCount);
        Assert.Equal(8, manager.GetObjectPool(Pools.Types.RockExplodeParticle)!.PassiveCount);
        Assert.Null(manager.GetObjectPool(Pools.Types.Dna));
        Assert.Null(manager.Spawn(Pools.Types.Oxygen, null));
        Assert.Single(_world.Capture.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Type_names_are_the_member_names()
    {
        Assert.Equal("RockLaserHitParticle", Pools.GetTypeStr(Pools.Types.RockLaserHitParticle));
        // Walks the whole enum, so a newly added member is checked without touching this test.
        foreach (var type in Enum.GetValues<Pools.Types>()) Assert.Equal(type.ToString(), Pools.GetTypeStr(type));
    }
}
