/*
 * Checks the screen rectangles computed from anchors, pivots, sizes and scales under a scaled
 * canvas. Expected values are in pixels with y pointing up from the bottom-left corner, while the
 * inputs are canvas units. The starting screen is 1280×720 and the scale factor 2/3, so 300×150
 * units become 200×100 px. Later tests edit parents, screen size and scale mode, and read the
 * rectangle again without running a frame.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Compares each component within 0.001 px, since multiplying by 2/3 leaves float rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Offsets scale like sizes. For the top-left row, (30, -60) units is 20 px right and 40 px
    /// down, so the top edge is at 680 and the bottom at 580. The off-centre pivot puts a quarter
    /// of the width left of 640 and three quarters of the height below 360, giving (590, 285).
    /// SetStretch takes its insets as left, bottom, right, top.
    /// </summary>
    public static TheoryData<string, Action<UiRect>, Rect> Cases => new()
    {
        { "centred", r => r.SetAnchored(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new(300, 150)), new Rect(540, 310, 200, 100) },
        { "top-left corner", r => r.SetAnchored(UiAnchor.TopLeft, UiAnchor.TopLeft, new(30, -60), new(300, 150)), new Rect(20, 580, 200, 100) },
        { "bottom-right corner", r => r.SetAnchored(UiAnchor.BottomRight, UiAnchor.BottomRight, new(-15, 15), new(90, 90)), new Rect(1210, 10, 60, 60) },
        { "off-centre pivot", r => r.SetAnchored(UiAnchor.Center, new(0.25f, 0.75f), Vector2.Zero, new(300, 150)), new Rect(590, 285, 200, 100) },
        { "full screen", r => r.SetFullScreen(), new Rect(0, 0, 1280, 720) },
        { "stretched with insets", r => r.SetStretch(30, 60, 90, 120), new Rect(20, 40, 1200, 600) },
        {
            "bar across the top", r =>
            {
                // Anchors 0 to 1 in x span the parent's width, so a SizeDelta.x of 0 adds nothing
                // to it. In y both anchors are 1, so 150 is the height itself, hanging down from
                // the top pivot: 720 - 100 = 620.
                r.AnchorMin = new(0, 1);
                r.AnchorMax = new(1, 1);
                r.Pivot = UiAnchor.Top;
                r.AnchoredPosition = Vector2.Zero;
                r.SizeDelta = new(0, 150);
            },
            new Rect(0, 620, 1280, 100)
        },
        { "scaled about its pivot", r =>
            {
                // The pivot is the corner, so it stays at (0, 0) while 200×100 px becomes 400×50.
                r.SetAnchored(UiAnchor.BottomLeft, UiAnchor.BottomLeft, Vector2.Zero, new(300, 150));
                r.Scale = new Vector2(2f, 0.5f);
            },
            new Rect(0, 0, 400, 50)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rects_under_a_scaled_canvas(string name, Action<UiRect> setup, Rect expected)
    {
        var rect = _scene.Widget(name).GetComponent<UiRect>()!;
        setup(rect);
        // Every expected rectangle in the rows rests on this factor, so a changed default shows up
        // here first.
        Assert.Equal(2f / 3f, _scene.Canvas.ScaleFactor, 5);
        AssertRect(expected, rect.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_in_the_parent_rect_and_inherit_its_scale()
    {
        var parent = _scene.Widget("panel", size: new Vector2(600, 300));
        var child = _scene.Widget("corner", parent, UiAnchor.TopRight, UiAnchor.TopRight, Vector2.Zero, new Vector2(150, 75))
            .GetComponent<UiRect>()!;
        AssertRect(new Rect(740, 410, 100, 50), child.GetScreenRect());

        // Doubling the panel about its centre gives x 240..1040 and y 160..560. The child keeps to
        // the top-right corner at twice its size, and its unit scale is 2/3 × 2.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        AssertRect(new Rect(840, 460, 200, 100), child.GetScreenRect());
        Assert.Equal(4f / 3f, child.UnitScale.X, 5);
    }

    [Fact]
    public void Cached_rects_follow_parent_edits_and_screen_resizes()
    {
        var parent = _scene.Widget("panel", size: new Vector2(600, 300));
        var child = _scene.Widget("inner", parent, size: new Vector2(150, 75)).GetComponent<UiRect>()!;
        // This first read matters: it gives the cache a result that each later edit must make
        // stale.
        AssertRect(new Rect(590, 335, 100, 50), child.GetScreenRect());

        parent.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300, 0);
        AssertRect(new Rect(790, 335, 100, 50), child.GetScreenRect());

        // At 1920×1080 the factor becomes 1, so the panel's centre is at 960 + 300 = 1260 and the
        // child starts at 1260 - 75.
        _scene.World.Screen.Width = 1920;
        _scene.World.Screen.Height = 1080;
        AssertRect(new Rect(1185, 502.5f, 150, 75), child.GetScreenRect());

        // Passing false keeps the local values, so the child centres on the root and loses the
        // panel's 300 offset.
        child.SceneObject.Transform.SetParent(_scene.Root.Transform, false);
        AssertRect(new Rect(885, 502.5f, 150, 75), child.GetScreenRect());
    }

    [Fact]
    public void Match_width_and_constant_pixel_modes()
    {
        var rect = _scene.Widget("box").GetComponent<UiRect>()!;
        // Height stays 720, yet the factor is 960/1920 = 0.5, taken from the width alone.
        _scene.World.Screen.Width = 960;
        _scene.Canvas.ScaleMode = UiScaleMode.MatchWidth;
        Assert.Equal(0.5f, _scene.Canvas.ScaleFactor, 5);
        AssertRect(new Rect(405, 322.5f, 150, 75), rect.GetScreenRect());

        _scene.Canvas.ScaleMode = UiScaleMode.ConstantPixelSize;
        AssertRect(new Rect(330, 285, 300, 150), rect.GetScreenRect());
    }
}
