/*
 * Steps an Animator through fixed ticks and records its events as "name@frame", so a test can
 * check both which events came and when. The constructor puts the component into a fresh World for
 * each test, and the tests add a clip, play it and tick. Clip time advances by tick length times
 * speed, and an event fires in the tick that passes its time.
 */
using Domeworks.Engine;

namespace Domeworks.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });
    private readonly Animator _animator;
    private readonly List<string> _events = new();

    public AnimatorTests()
    {
        var obj = new SceneObject("machine");
        _animator = obj.AddComponent<Animator>();
        _world.Add(obj);
        _animator.AnimationEvent += name => _events.Add($"{name}@{_world.Clock.FrameCount}");
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_looping_clip_raises_its_event_once_per_loop()
    {
        _animator.AddClip(new AnimationClip("pump", 1f).AddEvent(0.51f, "Pump"));
        _animator.Play("pump");
        // The event at 0.51 s falls within tick 21 (0.500 to 0.525 s). A loop is 40 ticks, hence
        // 61 and 101; 110 ticks end before 141.
        for (var i = 0; i < 110; i++) _world.Tick(0.025f);
        Assert.Equal(new[] { "Pump@21", "Pump@61", "Pump@101" }, _events);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 3)]
    [InlineData(2f, 5)]
    public void Speed_can_follow_a_parameter(float speed, int expectedEvents)
    {
        var clip = new AnimationClip("attack", 1f) { SpeedParameter = Animator.StringToHash("attackSpeed") };
        _animator.AddClip(clip.AddEvent(0.2f, "Attack"));
        _animator.SetFloat("attackSpeed", speed);
        _animator.Play("attack");
        // These ticks add up to 2.5 s. Speed 1 passes 0.2, 1.2 and 2.2; speed 2 covers 5 s of clip
        // and passes five events; speed 0 never reaches the first.
        for (var i = 0; i < 50; i++) _world.Tick(0.05f);
        Assert.Equal(expectedEvents, _events.Count);
    }

    [Fact]
    public void A_one_shot_clip_stops_at_its_end_and_a_long_frame_still_raises_each_event()
    {
        _animator.AddClip(new AnimationClip("once", 0.3f, loop: false).AddEvent(0.1f, "a").AddEvent(0.2f, "b"));
        _animator.Play("once");
        _world.Tick(0.3f);
        Assert.Equal(new[] { "a@1", "b@1" }, _events);
        Assert.Null(_animator.CurrentClip);
    }

    [Fact]
    public void Parameters_by_name_and_by_id_are_the_same()
    {
        var id = Animator.StringToHash("move");
        _animator.SetBool("move", true);
        Assert.True(_animator.GetBool(id));
        _animator.SetFloat(Animator.StringToHash("movementSpeed"), 0.7f);
        Assert.Equal(0.7f, _animator.GetFloat("movementSpeed"));
        // Layer weights are clamped: 3 is stored as 1.
        _animator.SetLayerWeight("Aim", 3f);
        Assert.Equal(1f, _animator.GetLayerWeight("Aim"));
    }
}
