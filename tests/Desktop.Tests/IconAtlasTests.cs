/*
 * Checks the bookkeeping behind the icon atlas without painting anything. `IconSlots` hands out a
 * rectangle for a key and size and reports through its last out value whether the icon must be
 * painted; asking again for the same key and size returns the same rectangle. When no room is left
 * it empties itself and starts over, which `Resets` counts. The last two tests cover the size at
 * which label icons are painted and the conversion of a tint to premultiplied bytes.
 */
using Domeworks.Desktop.UI;
using EngineColor = Domeworks.Engine.Color;

namespace Domeworks.Desktop.Tests;

public class IconAtlasTests
{
    [Theory]
    [InlineData("resource/Money", 36, 36, false)] // the same icon at the same size: drawn from its slot
    [InlineData("resource/Money", 37, 36, true)] // a new size is painted anew
    [InlineData("resource/Money", 36, 40, true)]
    [InlineData("resource/Iron", 36, 36, true)] // another icon at the same size
    public void An_icon_is_painted_again_only_for_a_new_key_or_size(string key, int width, int height, bool fresh)
    {
        var slots = new IconSlots(512, 512);
        Assert.True(slots.TryGet("resource/Money", 36, 36, out var first, out var firstFresh));
        Assert.True(firstFresh);

        Assert.True(slots.TryGet(key, width, height, out var second, out var secondFresh));
        Assert.Equal(fresh, secondFresh);
        // The earlier slot stays occupied, so a new key or size must land somewhere else.
        if (fresh) Assert.NotEqual(first, second);
        else Assert.Equal(first, second);

        // Asking once more never paints again.
        Assert.True(slots.TryGet(key, width, height, out var third, out var thirdFresh));
        Assert.False(thirdFresh);
        Assert.Equal(second, third);
    }

    [Fact]
    public void Slots_stay_inside_the_atlas_and_apart_from_each_other()
    {
        var slots = new IconSlots(512, 512);
        var placed = new List<IconSlots.Slot>();
        // Sizes as a screen asks for them: counters, buttons, a window's big picture, labels in steps.
        int[] sides = [36, 41, 39, 125, 102, 54, 6, 12, 18, 24, 30, 36, 42, 48, 37, 38];
        for (var i = 0; i < sides.Length; i++)
        {
            // Each name is new, so each request is fresh even where a side repeats. Subtracting `i
            // % 3` makes some slots not quite square, for example 41 by 40 and 39 by 37.
            Assert.True(slots.TryGet("icon" + i, sides[i], sides[i] - i % 3, out var slot, out var fresh));
            Assert.True(fresh);
            placed.Add(slot);
        }

        Assert.Equal(0, slots.Resets);
        for (var i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            // Both bounds are inclusive: a slot may sit exactly one gap from the edge, but no
            // closer.
            Assert.InRange(a.X, IconSlots.Gap, 512 - IconSlots.Gap - a.Width);
            Assert.InRange(a.Y, IconSlots.Gap, 512 - IconSlots.Gap - a.Height);
            for (var j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Two rectangles are apart if a full gap separates them along at least one axis,
                // in either direction.
                var apart = a.X + a.Width + IconSlots.Gap <= b.X || b.X + b.Width + IconSlots.Gap <= a.X
                    || a.Y + a.Height + IconSlots.Gap <= b.Y || b.Y + b.Height + IconSlots.Gap <= a.Y;
                Assert.True(apart, $"slot {i} {a} touches slot {j} {b}");
            }
        }
    }

    [Fact]
    public void A_full_atlas_is_emptied_and_what_is_asked_for_again_is_painted_again()
    {
        // Two 28-pixel squares take 56 of the 64 columns and 56 of the 70 rows; the 8 and 14 left
        // over cannot hold a third.
        var slots = new IconSlots(64, 70);
        Assert.True(slots.TryGet("a", 28, 28, out _, out _));
        Assert.True(slots.TryGet("b", 28, 28, out _, out _));
        Assert.True(slots.TryGet("c", 28, 28, out _, out _));
        Assert.True(slots.TryGet("d", 28, 28, out _, out _));
        Assert.Equal(0, slots.Resets);

        // Two shelves of two: no fifth 28-pixel square fits with the gaps: everything goes, then the new one is placed.
        Assert.True(slots.TryGet("e", 28, 28, out var e, out var eFresh));
        Assert.True(eFresh);
        Assert.Equal(1, slots.Resets);
        // Only "e" remains: the four older entries are forgotten together, not one at a time.
        Assert.Equal(1, slots.Count);
        // The new slot gets the first corner, just as in an empty atlas.
        Assert.Equal(new IconSlots.Slot(IconSlots.Gap, IconSlots.Gap, 28, 28), e);

        Assert.True(slots.TryGet("a", 28, 28, out _, out var aFresh));
        Assert.True(aFresh);
        // "a" fitted beside "e" without another reset, so "e" kept its slot.
        Assert.True(slots.TryGet("e", 28, 28, out _, out var eAgain));
        Assert.False(eAgain);
    }

    [Theory]
    [InlineData(61, 10)] // wider than the atlas leaves room for
    [InlineData(10, 61)]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void A_size_that_can_never_fit_is_refused_without_emptying_the_atlas(int width, int height)
    {
        var slots = new IconSlots(64, 64);
        Assert.True(slots.TryGet("kept", 20, 20, out _, out _));

        // The size has to be judged before any emptying; otherwise one hopeless request would cost
        // all the other icons their slots. Zero and negative sides are refused the same way.
        Assert.False(slots.TryGet("huge", width, height, out _, out var fresh));
        Assert.False(fresh);
        Assert.Equal(0, slots.Resets);
        Assert.True(slots.TryGet("kept", 20, 20, out _, out var keptFresh));
        Assert.False(keptFresh);
    }

    [Theory]
    [InlineData(4.4f, 6)]
    [InlineData(6f, 6)]
    [InlineData(6.01f, 12)]
    [InlineData(35.9f, 36)]
    [InlineData(176f, 180)]
    public void Label_icons_are_painted_in_steps_no_smaller_than_shown(float side, int painted)
    {
        // Rounds up to a multiple of 6: 6 stays 6, 6.01 becomes 12 and 176 becomes 180. A label
        // whose size changes slowly thus reuses one slot over several sizes.
        Assert.Equal(painted, LabelRenderer.LabelIconPaintSize(side));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    [InlineData(1f, 0.5f, 0f, 0.5f, 128, 64, 0, 128)] // a half-faded orange: colour scaled by its alpha
    [InlineData(0.82f, 0.82f, 0.82f, 1f, 209, 209, 209, 255)] // a held button's darkening
    [InlineData(2f, -1f, 1f, 1.5f, 255, 0, 255, 255)] // out of range is clamped
    public void The_tint_is_premultiplied_for_the_atlas_blend(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        // For the half-faded orange, green is 0.5 × 0.5 × 255 = 63.75, rounded to 64, while red
        // and alpha are 127.5, rounded to 128. In the last row alpha 1.5 counts as 1 and red 2
        // ends at 255.
        var c = IconAtlas.Premultiply(new EngineColor(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }
}
