/*
 * Checks that LabelLayout keeps floating labels off the HUD and off one another. A test adds boxes
 * with a rank and a distance, calls Arrange with the obstacles and the screen size, then reads a
 * placement for each index. Indices follow the order of the Add calls, so the boxes array handed
 * to the helpers must keep that order. Placed turns a placement back into a screen rectangle, and
 * AssertApart compares those rectangles with the HUD, the screen edges and each other.
 */
using Domeworks.Desktop.UI;
using Domeworks.Engine.UI;

namespace Domeworks.Desktop.Tests;

public class LabelLayoutTests
{
    private const float Width = 1280f;
    private const float Height = 720f;

    // The top progress bar and a corner button, in screen pixels (top-left origin).
    private static readonly List<Rect> Hud = [new Rect(430f, 95f, 420f, 36f), new Rect(1120f, 16f, 64f, 64f)];

    /// <summary>
    /// Shrinks the box about its own centre, then shifts it by the offset. An 80 by 24 box at (600,
    /// 300) with scale 0.5 and no offset becomes 40 by 12 at (620, 306).
    /// </summary>
    private static Rect Placed(LabelLayout layout, int index, Rect box)
    {
        var p = layout.Result(index);
        var w = box.Width * p.Scale;
        var h = box.Height * p.Scale;
        return new Rect(box.X + (box.Width - w) * 0.5f + p.OffsetX, box.Y + (box.Height - h) * 0.5f + p.OffsetY, w, h);
    }

    private static void AssertApart(LabelLayout layout, Rect[] boxes)
    {
        for (var i = 0; i < boxes.Length; i++)
        {
            // A hidden label covers nothing, so it is left out both here and as the second of a
            // pair.
            if (!layout.Result(i).Shown) continue;
            var a = Placed(layout, i, boxes[i]);
            foreach (var hud in Hud) Assert.False(LabelLayout.Overlaps(a, hud, 0f), $"label {i} at {a} is under the HUD rectangle {hud}");
            Assert.InRange(a.Y, 0f, Height - a.Height);
            Assert.InRange(a.X, 0f, Width - a.Width);
            // Starting at i + 1 tests each pair once and never a label against itself.
            for (var j = i + 1; j < boxes.Length; j++)
            {
                if (!layout.Result(j).Shown) continue;
                Assert.False(LabelLayout.Overlaps(a, Placed(layout, j, boxes[j]), 0f), $"labels {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Three_overlapping_labels_are_separated_and_the_bag_keeps_its_place()
    {
        var layout = new LabelLayout();
        Rect[] boxes = [new(600f, 300f, 80f, 24f), new(610f, 305f, 70f, 24f), new(590f, 296f, 60f, 24f)];
        layout.Add(boxes[0], 0, 10f); // tank
        layout.Add(boxes[1], 100, 12f); // bag: farther, but it wins
        layout.Add(boxes[2], 0, 11f); // area price

        layout.Arrange(Hud, Width, Height);

        for (var i = 0; i < 3; i++) Assert.True(layout.Result(i).Shown, $"label {i} had room near its place and should show");
        // The winner must match exactly, with no offset and full scale, so the other two have to
        // make the room.
        Assert.Equal(new LabelLayout.Placement(0f, 0f, 1f, true), layout.Result(1));
        AssertApart(layout, boxes);
    }

    public static TheoryData<string, float, float> UnderTheHud => new()
    {
        { "under the progress bar", 600f, 100f },
        { "half over the bar's lower edge", 500f, 120f },
        { "against the corner button", 1100f, 30f },
    };

    [Theory]
    [MemberData(nameof(UnderTheHud))]
    public void Labels_move_out_of_the_hud(string where, float x, float y)
    {
        var layout = new LabelLayout();
        Rect[] boxes = [new(x, y, 70f, 20f), new(x + 10f, y + 4f, 70f, 20f), new(x - 8f, y - 2f, 50f, 20f)];
        foreach (var box in boxes) layout.Add(box, 0, 5f);

        layout.Arrange(Hud, Width, Height);

        Assert.True(layout.Result(0).Shown, where);
        AssertApart(layout, boxes);
    }

    [Fact]
    public void A_label_with_no_room_left_fades_out_rather_than_covering_another()
    {
        var layout = new LabelLayout();
        // A tight stack of ten in one spot: the nearer keep their places nearby, the rest give way.
        var boxes = new Rect[10];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = new Rect(600f, 400f, 90f, 30f);
            layout.Add(boxes[i], 0, 1f + i);
        }

        layout.Arrange([], Width, Height);

        Assert.True(layout.Result(0).Shown);
        // All ten share a rank, so the smallest distance puts index 0 ahead and it must not move
        // up or down. A sideways shift is not checked.
        Assert.Equal(0f, layout.Result(0).OffsetY);
        Assert.Contains(Enumerable.Range(0, boxes.Length), i => !layout.Result(i).Shown);
        AssertApart(layout, boxes);
    }

    [Fact]
    public void The_first_label_shows_even_with_nowhere_free()
    {
        var layout = new LabelLayout();
        layout.Add(new Rect(0f, 0f, 100f, 30f), 100, 3f);

        // The obstacle covers the whole screen, so no free place exists. AssertApart would fail
        // here, since a shown label has to overlap it.
        layout.Arrange([new Rect(0f, 0f, Width, Height)], Width, Height);

        Assert.True(layout.Result(0).Shown);
    }
}
