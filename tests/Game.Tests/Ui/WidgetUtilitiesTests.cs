/*
 * Checks two widgets in a bare world: a controller that fades a canvas group, and a button whose
 * texts are set by index. MakeFader puts the controller and its group on one object, and Run ticks
 * the world at 60 frames a second, so a fade depends on simulated time only.
 */
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Torvin.UIManager.Utilities;

namespace Domeworks.Game.Tests.Ui;

public sealed class WidgetUtilitiesTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { RethrowExceptions = true });

    public void Dispose() => _world.Dispose();

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f) _world.Tick(1f / 60f);
    }

    private (PanelFadeController Controller, CanvasGroup Group) MakeFader()
    {
        var obj = new SceneObject("panel");
        var group = obj.AddComponent<CanvasGroup>();
        var controller = obj.AddComponent(new PanelFadeController { panelCanvasGroup = group });
        _world.Add(obj);
        return (controller, group);
    }

    [Fact]
    public void Fading_in_keeps_the_group_non_interactable_until_fully_shown()
    {
        var (controller, group) = MakeFader();

        controller.FadeIn();
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);

        // Half of the fade: after this run and the next, 0.3 seconds in all, the group must be
        // fully shown and only then accept input.
        Run(0.15f);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.False(group.Interactable);

        Run(0.15f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Fading_out_over_a_running_fade_in_cancels_it_and_never_turns_input_back_on()
    {
        var (controller, group) = MakeFader();
        controller.FadeIn();
        Run(0.1f);

        controller.FadeOut();
        // Fading out starts from full alpha at once, not from the value the interrupted fade had
        // reached.
        Assert.Equal(1f, group.Alpha);
        // Half a second outlasts a whole fade in, so one that was still running would have turned
        // Interactable back on by now.
        Run(0.5f);

        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
    }

    [Fact]
    public void Button_texts_are_set_by_index_and_an_index_outside_the_list_changes_nothing()
    {
        var obj = new SceneObject("button");
        var button = obj.AddComponent<Button>();
        var first = new SceneObject("t0", obj).AddComponent(new Text { Value = "a" });
        var second = new SceneObject("t1", obj).AddComponent(new Text { Value = "b" });
        var widget = obj.AddComponent(new ButtonWithTexts { buttonTexts = { first, second } });
        _world.Add(obj);

        widget.SetButtonText(1, "1.5K");
        // With two texts, 2 is the first index past the end and -1 lies before the start; neither
        // may throw or write.
        widget.SetButtonText(2, "x");
        widget.SetButtonText(-1, "x");

        Assert.Same(button, widget.Button);
        Assert.Equal(new[] { "a", "1.5K" }, new[] { first.Value, second.Value });
    }
}
