/*
 * Pins the order and timing of hooks, activation, destruction, scene loads and fixed steps by
 * ticking a world by hand. Make attaches a Recorder to a new object, and each hook it receives
 * adds "tag.Hook" to one shared journal that the tests compare with the expected sequence. Tests
 * clear the journal between phases, so an assertion covers just the calls since the last clear.
 * The shared world rethrows exceptions from hooks, so a throwing hook fails the test; the test of
 * a failing hook therefore builds its own world with default options.
 */
using System.Numerics;
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Does not add the object to the world, so the journal stays empty until the caller does. A
    /// child made with a parent joins together with its root.
    /// </summary>
    private (SceneObject obj, Recorder rec) Make(string tag, SceneObject? parent = null)
    {
        var obj = new SceneObject(tag, parent);
        var rec = obj.AddComponent(new Recorder { Journal = _journal, Tag = tag });
        return (obj, rec);
    }

    [Fact]
    public void Hooks_run_in_order_over_a_life()
    {
        var (obj, _) = Make("a");
        _world.Add(obj);
        // Start is missing on purpose: it waits for the first tick.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _journal);

        _journal.Clear();
        // A tick of 0.02 s holds one fixed step, so FixedUpdate appears once, and ahead of Update.
        _world.Tick(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _journal);

        _journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        // Switching off and on repeats neither Awake nor Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, _journal);

        _journal.Clear();
        _world.Quit();
        Component.Destroy(obj);
        // No tick comes in between, so all three hooks must have run by the time Destroy returns.
        Assert.Equal(new[] { "a.FocusLost", "a.OnDisable", "a.OnDestroy" }, _journal);
        Assert.True(_world.QuitRequested);
    }

    [Fact]
    public void Awake_waits_for_first_activation_and_runs_once()
    {
        var (obj, _) = Make("a");
        obj.SetActive(false);
        _world.Add(obj);
        Assert.Empty(_journal);

        // The first activation brings Awake and OnEnable; the second brings OnEnable alone.
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, _journal);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_even_when_enabled_mid_frame()
    {
        var (host, hostRec) = Make("host");
        var (late, _) = Make("late");
        late.SetActive(false);
        _world.Add(host);
        _world.Add(late);
        // Activates the late object from inside a running Update, when this tick's fixed step is
        // already over.
        hostRec.OnUpdate = _ => late.SetActive(true);
        _world.Tick(0.02f);
        // Drops what the first tick wrote, so the list below proves that Start falls in the next
        // frame, before that frame's FixedUpdate.
        _journal.Clear();
        hostRec.OnUpdate = null;

        _world.Tick(0.02f);
        var lateHooks = _journal.Where(x => x.StartsWith("late.", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "late.Start", "late.FixedUpdate", "late.Update", "late.LateUpdate" }, lateHooks);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents()
    {
        var (root, _) = Make("root");
        var (child, _) = Make("child", root);
        _world.Add(root);
        Assert.True(child.ActiveInHierarchy);

        root.SetActive(false);
        // ActiveSelf is the object's own switch and ignores the parent; ActiveInHierarchy needs
        // the own switch and those of the parents to be on.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Contains("child.OnDisable", _journal);

        child.SetActive(false);
        // The child's own switch is off by now, so bringing the root back must not bring the child
        // back.
        root.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_reads_as_gone_at_once_and_leaves_the_scene_at_end_of_frame()
    {
        var (root, _) = Make("root");
        var (child, childRec) = Make("child", root);
        _world.Add(root);
        _world.Tick(0.02f);

        Component.Destroy(child);
        Assert.True(child.IsDestroyed);
        Assert.True(Component.IsGone(childRec));
        // The search includes inactive components, so the child is left out because it is
        // destroyed, not because it is inactive.
        Assert.DoesNotContain(childRec, root.GetComponentsInChildren<Recorder>(true));
        Assert.Equal(1, root.Transform.ChildCount); // still attached until the frame ends

        _journal.Clear();
        _world.Tick(0.02f);
        Assert.Equal(0, root.Transform.ChildCount);
        // The child was still attached when this tick began, yet it must get no Update in it.
        Assert.DoesNotContain("child.Update", _journal);
        Assert.Contains("root.Update", _journal);
    }

    [Fact]
    public void Components_update_in_registration_order()
    {
        var (a, _) = Make("a");
        var (b, _) = Make("b");
        // Created in the order a, b, a2 but added as b, then a: the order of joining the world
        // decides, and within one object the order of its components.
        a.AddComponent(new Recorder { Journal = _journal, Tag = "a2" });
        _world.Add(b);
        _world.Add(a);
        _world.Tick(0.02f);
        var updates = _journal.Where(x => x.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "b.Update", "a.Update", "a2.Update" }, updates);
    }

    [Fact]
    public void Disabled_component_skips_updates_and_gets_enable_disable_hooks()
    {
        var (a, rec) = Make("a");
        _world.Add(a);
        _world.Tick(0.02f);
        _journal.Clear();

        rec.Enabled = false;
        // Any hook run by this tick would show up between OnDisable and OnEnable in the list
        // below.
        _world.Tick(0.02f);
        rec.Enabled = true;
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, _journal);
    }

    [Fact]
    public void Find_components_in_children_and_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var rec = leaf.AddComponent(new Recorder { Journal = _journal });
        // Makes the leaf inactive through its parent, so the plain search from the root finds
        // nothing.
        mid.SetActive(false);
        _world.Add(root);

        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        var marker = root.AddComponent(new Recorder { Journal = _journal, Tag = "m" });
        // The upward search starts at the object itself, so the leaf finds its own recorder; mid
        // has none and goes on to the root. Both are inactive here and are searched all the same.
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        Assert.Same(marker, mid.GetComponentInParent<Recorder>());
        // The path is relative to the object it is called on and leaves out that object's own
        // name.
        Assert.Same(leaf, root.FindByPath("mid/leaf"));
    }

    [Fact]
    public void Instance_ids_are_unique()
    {
        var ids = Enumerable.Range(0, 50).Select(_ => new SceneObject().InstanceId).ToHashSet();
        Assert.Equal(50, ids.Count);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        using var world = new World();
        var journal = new List<string>();
        var bad = new SceneObject("bad");
        bad.AddComponent(new Recorder { Journal = journal, Tag = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        var good = new SceneObject("good");
        good.AddComponent(new Recorder { Journal = journal, Tag = "good" });
        // The failing object goes in first, so its exception comes before the good object's
        // Update.
        world.Add(bad);
        world.Add(good);
        world.Tick(0.02f);
        // LateUpdate is a later phase than the one that failed, so seeing it proves that the whole
        // frame went on.
        Assert.Contains("good.LateUpdate", journal);
        Assert.Equal(1, world.Capture.ErrorCount);
    }

    [Fact]
    public void Scene_load_destroys_all_but_persistent_roots()
    {
        var built = new List<string>();
        _world.Scenes.Register(0, w => w.Add(new SceneObject("boot-thing")));
        _world.Scenes.Register(1, w => built.Add("game"));
        _world.Scenes.LoadSceneNow(0);
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("kc", keeper);
        _world.Add(keeper);
        // Marks a child, yet its root is what must survive: the roots checked below hold just
        // "keeper", and "boot-thing" is gone.
        _world.DontDestroyOnLoad(keeperChild);

        _world.Scenes.LoadScene(1);
        Assert.Equal(0, _world.Scenes.ActiveSceneIndex); // loads at the end of the frame
        _world.Tick(0.02f);

        Assert.Equal(1, _world.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "game" }, built);
        Assert.Equal(new[] { "keeper" }, _world.Roots.Select(r => r.Name));
        Assert.Equal(2, _world.Scenes.SceneCount);
    }

    [Fact]
    public void Instantiate_places_the_template_in_world_space_under_a_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        _world.Add(parent);
        var template = new Template("thing", () =>
        {
            var o = new SceneObject("thing");
            o.AddComponent(new Recorder { Journal = _journal, Tag = "thing" });
            return o;
        });

        // The position is given in world space. The parent has no rotation or scale, so the local
        // x is 1 - 10 = -9. The parent is already in the world, so Awake and OnEnable run before
        // Instantiate returns.
        var made = _world.Instantiate(template, new Vector3(1, 2, 3), MathX.YawRotation(90), parent.Transform);
        Assert.Same(parent.Transform, made.Transform.Parent);
        AssertNear(new Vector3(1, 2, 3), made.Transform.Position);
        AssertNear(new Vector3(-9, 2, 3), made.Transform.LocalPosition);
        Assert.Equal(new[] { "thing.Awake", "thing.OnEnable" }, _journal);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulator()
    {
        var counter = new SceneObject("c");
        counter.AddComponent(new Recorder { Journal = _journal, Tag = "c" });
        _world.Add(counter);
        var steps = new List<int>();
        // With a step of 0.02 s: 0.01 gives no step; 0.02 gathered gives one and leaves nothing;
        // 0.05 gives two and leaves 0.01; a tick of zero gives none, though it still counts as a
        // frame.
        foreach (var dt in new[] { 0.01f, 0.01f, 0.05f, 0.0f })
        {
            _world.Tick(dt);
            steps.Add(_world.FixedStepsLastFrame);
        }

        Assert.Equal(new[] { 0, 1, 2, 0 }, steps);
        Assert.Equal(4, _world.Clock.FrameCount);
        Assert.Equal(0.07, _world.Clock.Time, 5);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the three axes together.
    /// TransformTests uses it too, through a static using.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
