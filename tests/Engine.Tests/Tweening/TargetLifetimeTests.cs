/*
 * Tests what happens to a tween when the thing it drives or is linked to disappears: it ends
 * without completing and without calling back. Watched records callbacks in _callbacks, which a
 * test clears just before the target goes, so whatever is found there afterwards came from the
 * loss. Widget stands for targets that are not scene objects and report their own end through
 * IsGone. The last test shows the same widget tweens running normally.
 */
using System.Numerics;

namespace Domeworks.Engine.Tests.Tweening;

public sealed class TargetLifetimeTests : IDisposable
{
    private readonly TweenWorld _w = new();
    private readonly List<string> _callbacks = new();

    public void Dispose() => _w.Dispose();

    private sealed class Widget : IAlphaTarget, IFillTarget, ILifetimeTarget
    {
        public float Alpha { get; set; } = 1f;
        public float FillAmount { get; set; }
        public bool IsGone { get; set; }
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Start is not recorded, only update, complete and kill; an empty list therefore means that
    /// even OnKill stayed silent.
    /// </summary>
    private Tween Watched(Tween tween) => tween
        .OnUpdate(() => _callbacks.Add("update"))
        .OnComplete(() => _callbacks.Add("complete"))
        .OnKill(() => _callbacks.Add("kill"));

    /// <summary>
    /// These names select the arms of the switch in the test below. Its default arm takes whatever
    /// has no arm of its own, so a new name needs a new arm or it will run as the widget case.
    /// </summary>
    public static TheoryData<string> Ways() => new() { "transform target", "component target", "linked object", "linked component", "gone widget" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_tween_whose_target_goes_away_dies_quietly(string way)
    {
        var t = _w.NewTransform();
        var marker = t.SceneObject.AddComponent<Marker>();
        var widget = new Widget();
        var box = new Box();
        Action vanish = () => Component.Destroy(t.SceneObject);
        var tween = way switch
        {
            "transform target" => t.MoveTo(Vector3.One, 1f),
            "component target" => box.To(1f, 1f).SetTarget(marker),
            "linked object" => box.To(1f, 1f).SetLink(t.SceneObject),
            "linked component" => box.To(1f, 1f).SetLink(marker),
            _ => widget.FadeTo(0f, 1f),
        };
        // Only the component is destroyed here and its object stays, which shows that the link is
        // to the component itself.
        if (way == "linked component") vanish = () => Component.Destroy(marker);
        if (way == "gone widget") vanish = () => widget.IsGone = true;
        Watched(tween);
        _w.Run(0.5f);
        _callbacks.Clear();

        vanish();
        _w.Run(1f);

        Assert.False(tween.IsAlive);
        Assert.False(tween.IsComplete);
        Assert.Empty(_callbacks);
        Assert.Equal(0, Tweens.ActiveCount);
        // Neither value reached its end. In each case at least one of the two was never tweened
        // and still has its start value, which passes too.
        Assert.True(box.V < 1f && widget.Alpha > 0f);
    }

    [Fact]
    public void A_sequence_plays_on_when_one_childs_target_is_destroyed()
    {
        var t = _w.NewTransform();
        var box = new Box();
        var done = 0;
        var move = Watched(t.MoveTo(Vector3.One, 1f));
        var sequence = Tweens.Sequence().Append(move).Join(box.To(1f, 2f)).OnComplete(() => done++);
        _w.Run(0.5f);
        _callbacks.Clear();

        Component.Destroy(t.SceneObject);
        // This reaches 2.5 s, past the 2 s of the joined box tween, so the sequence has had time
        // to finish without the dead child.
        _w.Run(2f);

        Assert.False(move.IsAlive);
        Assert.Empty(_callbacks);
        Assert.Equal(1f, box.V);
        Assert.Equal(1, done);
        Assert.False(sequence.IsAlive);
    }

    [Fact]
    public void Completing_a_tween_of_a_destroyed_target_runs_nothing()
    {
        var t = _w.NewTransform();
        var tween = Watched(t.MoveTo(Vector3.One, 1f));
        Component.Destroy(t.SceneObject);

        // No frame has run since the target was destroyed, so Complete itself has to notice the
        // loss before it writes a value or calls back.
        tween.Complete();

        Assert.False(tween.IsAlive);
        Assert.Empty(_callbacks);
    }

    [Fact]
    public void Fade_and_fill_drive_the_widget()
    {
        var widget = new Widget();
        widget.FadeTo(0.2f, 1f).SetEase(Ease.Linear);
        widget.FillTo(1f, 0.5f).SetEase(Ease.Linear);
        _w.Run(0.25f);
        // Alpha falls by 0.8 over 1 s, so a quarter gives 1 - 0.2 = 0.8; the fill takes 0.5 s and
        // is half way.
        Assert.Equal(0.8f, widget.Alpha, 4);
        Assert.Equal(0.5f, widget.FillAmount, 4);
        Assert.True(Tweens.IsTweening(widget));
        _w.Run(0.75f);
        Assert.Equal(0.2f, widget.Alpha);
        Assert.Equal(1f, widget.FillAmount);
        Assert.False(Tweens.IsTweening(widget));
    }
}
