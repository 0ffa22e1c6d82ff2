/*
 * Checks keyboard-style focus: moving it in a direction, submitting the focused button and
 * scrolling it into view. Layout places six buttons at fixed spots for the first two tests; the
 * scroll test builds its own column of rows. Moves choose among the candidates passed in, and the
 * Focus object remembers the current one.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class UiFocusTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A window's buttons, in canvas units from the centre:
    ///   a(-200, 200)  b(0, 200)          close(300, 260)
    ///   c(-200, 0)               d(200, 10)
    ///                 e(20, -200)
    /// </summary>
    private Dictionary<string, Selectable> Layout()
    {
        var places = new (string Name, Vector2 At)[]
        {
            ("a", new(-200, 200)), ("b", new(0, 200)), ("close", new(300, 260)), ("c", new(-200, 0)), ("d", new(200, 10)), ("e", new(20, -200)),
        };
        var buttons = new Dictionary<string, Selectable>();
        foreach (var (name, at) in places)
        {
            var obj = _scene.Widget(name, position: at, size: new Vector2(120, 60));
            obj.AddComponent<Image>();
            buttons[name] = obj.AddComponent<Button>();
        }

        return buttons;
    }

    /// <summary>
    /// From c, d is 400 across and 10 up while e is 220 across and 200 down: e is closer, but d
    /// lies more directly ahead. From e, b wins over d in the same way. Going up from a finds
    /// nothing, even though the centre of close is 60 higher, because it is 500 to the side.
    /// </summary>
    [Theory]
    [InlineData("a", UiDirection.Right, "b")]
    [InlineData("b", UiDirection.Right, "close")]
    [InlineData("a", UiDirection.Down, "c")]
    [InlineData("c", UiDirection.Right, "d")] // level with c, though e is nearer as the crow flies
    [InlineData("c", UiDirection.Down, "e")]
    [InlineData("d", UiDirection.Down, "e")]
    [InlineData("e", UiDirection.Up, "b")] // straight above wins over a nearer one to the side
    [InlineData("d", UiDirection.Left, "c")]
    [InlineData("a", UiDirection.Up, null)] // nothing above: the focus stays
    [InlineData("a", UiDirection.Left, null)]
    public void The_focus_moves_to_the_nearest_button_ahead(string from, UiDirection direction, string? expected)
    {
        var buttons = Layout();
        var candidates = buttons.Values.ToList();
        _scene.Ui.Focus.Set(buttons[from]);

        var moved = _scene.Ui.Focus.Move(direction, candidates);

        Assert.Equal(expected is not null, moved);
        // A failed move must leave the focus on the starting button, hence the fallback to from.
        Assert.Same(buttons[expected ?? from], _scene.Ui.Focus.Focused);
    }

    [Fact]
    public void Reading_order_starts_top_left_and_submit_clicks_only_a_live_button()
    {
        var buttons = Layout();
        // Left in, close would be the highest button of all and blur the question; a and b share
        // the top row, and a is further left.
        buttons.Remove("close");
        // Reversing the list shows that position on screen decides, not the order of the
        // candidates.
        Assert.Same(buttons["a"], UiFocus.FirstInReadingOrder(buttons.Values.Reverse().ToList()));

        var clicks = 0;
        var button = (Button)buttons["b"];
        button.OnClick += () => clicks++;
        var focus = _scene.Ui.Focus;
        focus.Set(button);
        Assert.True(focus.Submit());
        button.Interactable = false;
        Assert.False(focus.Submit());
        // Restored first, so that the inactive object alone accounts for the lost focus and the
        // refused submit.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.Null(focus.Focused);
        Assert.False(focus.Submit());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Focusing_a_button_below_a_scroll_view_s_edge_scrolls_it_fully_into_view()
    {
        var viewport = _scene.Widget("viewport", size: new Vector2(400, 300));
        var scroll = viewport.AddComponent<ScrollView>();
        var content = _scene.Widget("content", viewport, UiAnchor.Top, UiAnchor.Top, Vector2.Zero, new Vector2(400, 1200));
        scroll.Content = content.GetComponent<UiRect>();
        var rows = new List<Selectable>();
        for (var i = 0; i < 10; i++)
        {
            // Rows are 100 units tall and start every 120, so row 6 covers 720..820 below the
            // content's top, outside the 300-unit viewport.
            var row = _scene.Widget("row" + i, content, UiAnchor.Top, UiAnchor.Top, new Vector2(0, -i * 120f), new Vector2(300, 100));
            row.AddComponent<Image>();
            rows.Add(row.AddComponent<Button>());
        }

        // Read once, as the viewport stays put; row rectangles are read again after each Set
        // because scrolling moves them.
        var view = viewport.GetComponent<UiRect>()!.GetScreenRect();
        var focus = _scene.Ui.Focus;
        focus.Set(rows[6]);
        var rect = rows[6].UiRect.GetScreenRect();
        // Bottom edges meet when the content has scrolled 820 - 300 = 520 units.
        Assert.Equal(view.Y, rect.Y, 2); // just enough to show its bottom edge

        // Row 1 starts at 120, now above the view, so scrolling goes back until the top edges
        // meet. The view then covers 120..420, and row 2 at 240..340 already fits.
        focus.Set(rows[1]);
        rect = rows[1].UiRect.GetScreenRect();
        Assert.Equal(view.YMax, rect.YMax, 2);

        var offset = scroll.ScrollOffset;
        focus.Set(rows[2]); // already in view: no scrolling
        Assert.Equal(offset, scroll.ScrollOffset);
    }
}
