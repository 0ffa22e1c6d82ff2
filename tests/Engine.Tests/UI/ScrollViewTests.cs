using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class ScrollViewTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly ScrollView _view;
    private readonly UiRect _content;
    private readonly Button _firstItem;
    private int _clicks;

    public ScrollViewTests()
    {
        // Viewport 400×200 px at (440, 260); content 600 px tall pinned to its top, so 400 px of travel.
        var viewObj = _scene.Widget("scroll", size: new Vector2(600, 300));
        viewObj.AddComponent<Image>();
        _view = viewObj.AddComponent<ScrollView>();
        var content = _scene.Widget("content", viewObj);
        _content = content.GetComponent<UiRect>()!;
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = UiAnchor.Top;
        _content.SizeDelta = new Vector2(0, 900);
        _view.Content = _content;

        // First row: 100 px tall at the top of the content (y 360..460 unscrolled).
        var row = _scene.Widget("row0", content, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(600, 150));
        row.AddComponent<Image>();
        _firstItem = row.AddComponent<Button>();
        _firstItem.OnClick += () => _clicks++;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Normalized_position_maps_top_to_bottom_and_clamps()
    {
        Assert.Equal(1f, _view.NormalizedPosition);
        _view.NormalizedPosition = 0f;
        Assert.Equal(400f, _view.ScrollOffset, 3);
        _view.NormalizedPosition = 0.75f;
        Assert.Equal(100f, _view.ScrollOffset, 3);
        _view.ScrollBy(-1000f);
        Assert.Equal(1f, _view.NormalizedPosition);
        _view.ScrollBy(5000f);
        Assert.Equal(0f, _view.NormalizedPosition, 5);
    }

    [Fact]
    public void A_drag_starting_on_a_button_scrolls_instead_of_clicking()
    {
        _scene.Press(new Vector2(640, 400));
        _scene.Move(new Vector2(640, 405));
        Assert.True(_firstItem.IsPressed);
        Assert.Equal(0f, _view.ScrollOffset, 3);

        _scene.Move(new Vector2(640, 500));
        Assert.False(_firstItem.IsPressed);
        Assert.True(_view.IsDragging);
        Assert.Equal(100f, _view.ScrollOffset, 3);

        _scene.Move(new Vector2(640, 2000));
        Assert.Equal(400f, _view.ScrollOffset, 3);
        _scene.Release(new Vector2(640, 2000));
        Assert.False(_view.IsDragging);
        Assert.Equal(0, _clicks);

        _view.NormalizedPosition = 1f;
        _scene.Tap(new Vector2(640, 400), new Vector2(640, 404));
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(640f, 400f, -1f, 80f)] // over a button of the content: one notch is 120 units, 80 px here
    [InlineData(640f, 300f, -2.5f, 200f)] // over the viewport's own background, several notches at once
    [InlineData(640f, 100f, -1f, 0f)] // below the viewport: nothing to scroll
    [InlineData(640f, 400f, 1f, 0f)] // already at the top
    public void The_wheel_scrolls_the_view_under_the_pointer(float x, float y, float notches, float expectedOffset)
    {
        _scene.World.Input.SetPointer(false, new Vector2(x, y));
        _scene.World.Input.AddScrollWheel(notches);
        _scene.Frame();
        Assert.Equal(expectedOffset, _view.ScrollOffset, 3);

        // One turn is one frame's worth: the next frame does not scroll again.
        _scene.Frame();
        Assert.Equal(expectedOffset, _view.ScrollOffset, 3);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Content_scrolled_out_of_the_viewport_cannot_be_hit()
    {
        _view.ScrollBy(150f);
        // The first row now spans y 510..610, above the viewport's top at 460.
        Assert.Null(_scene.Ui.Raycast(new Vector2(640, 550)));
        Assert.Equal("scroll", _scene.Ui.Raycast(new Vector2(640, 440))?.Name);
    }

    [Fact]
    public void Shrinking_content_is_pulled_back_into_range()
    {
        _view.NormalizedPosition = 0f;
        _content.SizeDelta = new Vector2(0, 450);
        _scene.Frame();
        Assert.Equal(100f, _view.ScrollOffset, 3);

        _content.SizeDelta = new Vector2(0, 150);
        _scene.Frame();
        Assert.Equal(0f, _view.ScrollOffset, 3);
        Assert.Equal(1f, _view.NormalizedPosition);
    }
}
