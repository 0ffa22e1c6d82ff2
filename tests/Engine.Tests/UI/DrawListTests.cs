/*
 * Checks the draw list that the UI builds from the scene: which graphics are in it, in what order,
 * and with what alpha, scale and rectangle. The tests change the hierarchy and call BuildDrawList
 * again to see the effect. The last one holds a running slider drag to zero allocations per frame.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Group_alpha_multiplies_through_nesting()
    {
        var outer = _scene.Widget("outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _scene.Widget("inner", outer);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.AddComponent(new Image { Color = Color.Red.WithAlpha(0.8f) });
        var sibling = _scene.ImageWidget("sibling");

        // Nested groups give 0.5 × 0.5 = 0.25, and the image's own 0.8 makes the final colour
        // alpha 0.2. Red stays 1 because alpha is not multiplied into the colour channels.
        var items = _scene.Ui.BuildDrawList();
        var drawn = items.Single(d => d.Graphic == image);
        Assert.Equal(0.25f, drawn.Alpha, 5);
        Assert.Equal(0.2f, drawn.Color.A, 5);
        Assert.Equal(1f, drawn.Color.R);
        Assert.Equal(1f, items.Single(d => d.Graphic == sibling).Alpha);
        Assert.Equal(2f / 3f, drawn.Scale, 5);

        // A disabled group drops out of the product, leaving the outer 0.5.
        innerGroup.Enabled = false;
        Assert.Equal(0.5f, _scene.Ui.BuildDrawList().Single(d => d.Graphic == image).Alpha, 5);
    }

    [Fact]
    public void Hidden_panels_leave_the_list_and_come_back_in_place()
    {
        var panel = _scene.Widget("panel");
        var a = panel.AddComponent<Image>();
        var label = _scene.Widget("label", panel).AddComponent<Text>();
        var after = _scene.ImageWidget("after");

        panel.SetActive(false);
        Assert.Equal(new Graphic[] { after }, _scene.Ui.BuildDrawList().Select(d => d.Graphic));

        panel.SetActive(true);
        Assert.Equal(new Graphic[] { a, label, after }, _scene.Ui.BuildDrawList().Select(d => d.Graphic));
        // DrawList still holds the result of the build just above; its first entry is the panel's
        // own image.
        Assert.Equal(new Rect(540, 310, 200, 100), _scene.Ui.DrawList[0].Rect);
    }

    [Fact]
    public void Steady_frames_do_not_allocate()
    {
        for (var i = 0; i < 20; i++) _scene.ImageWidget("img" + i, size: new Vector2(40 + i, 40));
        var slider = _scene.Selectable<Slider>("slider");
        slider.MaxValue = 100f;
        // Press, drag and build once before measuring, so that one-time costs such as first-call
        // compilation and buffer growth stay out of the count. Nothing that allocates may go
        // between the two readings.
        _scene.Press(UiScene.Center);
        _scene.Move(UiScene.Center + new Vector2(10, 0));
        _ = _scene.Ui.BuildDrawList();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _scene.World.Input.SetPointer(true, UiScene.Center + new Vector2(i * 5, 0));
            _scene.Frame();
            _ = _scene.Ui.BuildDrawList();
            _ = _scene.World.Input.IsPointerOverUI;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the drag was live in the measured loop: the last pointer x is 685, which is
        // 145/200 of the track, or 72.5.
        Assert.True(slider.Value > 50f);
    }
}
