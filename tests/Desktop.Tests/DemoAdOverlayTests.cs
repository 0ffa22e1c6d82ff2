/*
 * Tests the demo advertisements without opening a window. DemoAdPointer is fed one frame at a time
 * and answers with the target clicked, if any, and whether the game must ignore the mouse. It
 * remembers a press between frames, so whole sequences are played through it. DemoAdLayout is
 * checked for several window sizes, and DemoAdOverlay for reusing its countdown texts.
 */
using System.Numerics;
using Domeworks.Desktop.UI;

namespace Domeworks.Desktop.Tests;

public sealed class DemoAdOverlayTests
{
    /// <summary>
    /// Must stay above Close, Card and Banner, because static fields are initialised in the order
    /// they are written and those three read it.
    /// </summary>
    private static readonly DemoAdLayout Layout = DemoAdLayout.For(1280, 720);

    private static Vector2 Middle(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    private static readonly Vector2 Close = Middle(Layout.Close);
    private static readonly Vector2 Card = Middle(Layout.Card);
    private static readonly Vector2 Banner = Middle(Layout.Banner);
    /// <summary>
    /// Near the top left corner, away from the close button, the card and the banner.
    /// </summary>
    private static readonly Vector2 Outside = new(20f, 20f);

    /// <summary>One frame: is a full-screen advertisement up, is the button down, where is the mouse.</summary>
    public readonly record struct Step(bool Showing, bool Down, Vector2 At);

    private static Step Ad(bool down, Vector2 at) => new(true, down, at);

    private static Step Game(bool down, Vector2 at) => new(false, down, at);

    /// <summary>
    /// Both result arrays hold one entry per step. A click is reported on release, and just when
    /// the press began on the same target while it could be clicked. For the card that closes under
    /// a held press, blocked runs true, true, true, false, false: the game stays shut out while the
    /// button is down, is free on the release frame, and gets the next press. The banner reports
    /// its click but never blocks.
    /// </summary>
    public static TheoryData<string, Step[], DemoAdTarget[], bool[]> Sequences => new()
    {
        {
            "a click on the close button",
            [Ad(false, Close), Ad(true, Close), Ad(false, Close)],
            [DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.Close], [true, true, true]
        },
        {
            "a press on close dragged off before letting go",
            [Ad(true, Close), Ad(true, Card), Ad(false, Card)],
            [DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None], [true, true, true]
        },
        {
            "a click on the card",
            [Ad(true, Card), Ad(false, Card)],
            [DemoAdTarget.None, DemoAdTarget.Card], [true, true]
        },
        {
            "a click beside the card",
            [Ad(true, Outside), Ad(false, Outside)],
            [DemoAdTarget.None, DemoAdTarget.None], [true, true]
        },
        {
            "a drag begun in the game, let go while the card shows, then the card ends",
            [Game(true, Card), Ad(true, Card), Ad(false, Card), Game(false, Card)],
            [DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None], [false, true, true, false]
        },
        {
            "the card closes under a held press: the game waits for the release",
            [Ad(true, Card), Game(true, Card), Game(true, Card), Game(false, Card), Game(true, Card)],
            [DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None, DemoAdTarget.None], [true, true, true, false, false]
        },
        {
            "a click on the banner goes through to the game too",
            [Game(true, Banner), Game(false, Banner)],
            [DemoAdTarget.None, DemoAdTarget.Banner], [false, false]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_mouse_belongs_to_a_full_screen_advertisement_from_press_to_release(string because, Step[] steps, DemoAdTarget[] clicks, bool[] blocked)
    {
        // Each row needs a fresh pointer, or a press left over from another sequence would change
        // the result.
        var pointer = new DemoAdPointer();
        var seenClicks = new List<DemoAdTarget>();
        var seenBlocked = new List<bool>();
        foreach (var step in steps)
        {
            var (clicked, block) = pointer.Feed(step.Showing, bannerVisible: true, step.Down, step.At, Layout);
            seenClicks.Add(clicked);
            seenBlocked.Add(block);
        }

        // The row's description goes into the message, since arrays alone would not tell which
        // sequence failed.
        Assert.True(clicks.SequenceEqual(seenClicks), because + ": clicks " + string.Join(",", seenClicks));
        Assert.True(blocked.SequenceEqual(seenBlocked), because + ": blocked " + string.Join(",", seenBlocked));
    }

    [Fact]
    public void A_hidden_banner_takes_no_clicks()
    {
        var pointer = new DemoAdPointer();
        // The press. Its result is dropped, because a click would be reported by the release on
        // the next line. The same two steps with a visible banner do give a Banner click in the
        // table above.
        pointer.Feed(false, bannerVisible: false, true, Banner, Layout);
        Assert.Equal((DemoAdTarget.None, false), pointer.Feed(false, bannerVisible: false, false, Banner, Layout));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(320, 180)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1200)]
    [InlineData(3440, 1440)]
    public void The_close_button_sits_in_the_top_right_clear_of_the_card_and_the_banner_matches_the_game_strip(int width, int height)
    {
        var layout = DemoAdLayout.For(width, height);
        var close = layout.Close;
        var card = layout.Card;

        // The button must lie in the right quarter and the top fifth: at 1280 by 720 it starts
        // beyond x = 960 and ends above y = 144.
        Assert.True(close.X + close.Width <= width && close.Y >= 0f && close.X > width * 0.75f && close.Y + close.Height < height * 0.2f);
        Assert.True(card.X >= 0f && card.Y >= 0f && card.X + card.Width <= width && card.Y + card.Height <= height);
        // Rectangles overlap just when they do so on both axes. The comparisons are strict, so
        // touching edges do not count.
        var overlaps = close.X < card.X + card.Width && card.X < close.X + close.Width && close.Y < card.Y + card.Height && card.Y < close.Y + close.Height;
        Assert.False(overlaps);
        // The strip scales with the window height alone, and the 3 is the number of decimals
        // compared.
        Assert.Equal(height * BannerAreaUi.Height / GameUi.ReferenceHeight, layout.Banner.Height, 3);
        // Exact on purpose: the banner spans the full width and ends at the bottom edge, with no
        // gap from rounding.
        Assert.Equal((0f, (float)width, (float)height), (layout.Banner.X, layout.Banner.Width, layout.Banner.Y + layout.Banner.Height));
    }

    [Fact]
    public void Countdown_texts_are_made_once_per_value()
    {
        var overlay = new DemoAdOverlay();

        Assert.Equal("Reward in 4 s", overlay.RewardText(4));
        // Assert.Same compares references, so the second call has to return the very same string.
        // A text asked for on every frame then costs no new allocation.
        Assert.Same(overlay.RewardText(4), overlay.RewardText(4));
        Assert.Same(overlay.NumberText(3), overlay.NumberText(3));
        Assert.Equal("3", overlay.NumberText(3));
        Assert.Equal("Reward in 120 s", overlay.RewardText(120));
    }
}
