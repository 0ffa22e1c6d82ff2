/*
 * Checks which graphic the UI reports under a point, and that IsPointerOver and the world's
 * IsPointerOverUI agree with it. The constructor stacks three images at the screen centre, so
 * removing the top one from play exposes the next. Tests then alter one property, canvas order or
 * mask and cast at a chosen point. Drawing order and hit order are two views of the same stacking:
 * what is drawn last is hit first.
 */
using System.Numerics;
using Domeworks.Engine.UI;

namespace Domeworks.Engine.Tests.UI;

public sealed class HitTestTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Image _back;
    private readonly Image _backChild;
    private readonly Image _front;

    public HitTestTests()
    {
        // back (full screen) < its child (middle) < front (middle): siblings later draw on top, children after parents.
        _back = _scene.ImageWidget("back");
        _back.UiRect.SetFullScreen();
        _backChild = _scene.ImageWidget("backChild", _back.SceneObject);
        _front = _scene.ImageWidget("front");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Expected names tell the outcomes apart: "front" means the change did not stop it from
    /// blocking, "backChild" that the pointer fell through to the next image, and null that nothing
    /// on the canvas can be hit. Alpha 0 and a non-interactable group still block; a disabled group
    /// is ignored.
    /// </summary>
    public static TheoryData<string, Action<HitTestTests>, string?> Cases => new()
    {
        { "top-most wins", _ => { }, "front" },
        { "inactive object", t => t._front.SceneObject.SetActive(false), "backChild" },
        { "disabled graphic", t => t._front.Enabled = false, "backChild" },
        { "not a raycast target", t => t._front.RaycastTarget = false, "backChild" },
        { "group lets the pointer through", t => t._front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "backChild" },
        { "disabled group has no say", t => t._front.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false }).Enabled = false, "front" },
        { "transparent still blocks", t => t._front.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f, "front" },
        { "not interactable still blocks", t => t._front.SceneObject.AddComponent<CanvasGroup>().Interactable = false, "front" },
        {
            "pass-through group on the whole canvas", t =>
            {
                // The group sits on the root, so its setting reaches all three images below it,
                // not even the full-screen one remains.
                t._scene.Root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            },
            null
        },
        { "inactive canvas", t => t._scene.Root.SetActive(false), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_finds_the_top_most_live_target(string name, Action<HitTestTests> change, string? expected)
    {
        change(this);
        var hit = _scene.Ui.Raycast(UiScene.Center);
        Assert.True(expected == hit?.Name, $"{name}: expected {expected ?? "nothing"}, got {hit?.Name ?? "nothing"}");
        Assert.Equal(expected is not null, _scene.Ui.IsPointerOver(UiScene.Center));
    }

    [Fact]
    public void Outside_every_rect_nothing_is_hit()
    {
        // Shrinks the full-screen image to 30×30 units, 20×20 px at the bottom-left corner, so
        // (1000, 700) is bare and (5, 5) is still covered.
        _back.UiRect.SetAnchored(UiAnchor.BottomLeft, UiAnchor.BottomLeft, Vector2.Zero, new Vector2(30, 30));
        // The child follows its parent into the corner and is drawn over it, so left active it
        // could take the hit at (5, 5).
        _backChild.SceneObject.SetActive(false);
        Assert.Null(_scene.Ui.Raycast(new Vector2(1000, 700)));
        Assert.Equal("back", _scene.Ui.Raycast(new Vector2(5, 5))?.Name);
    }

    [Fact]
    public void Input_asks_the_ui_whether_the_pointer_is_over_it()
    {
        // The pointer hovers with no button held, which is enough to be over the UI.
        _scene.World.Input.SetPointer(false, UiScene.Center);
        _scene.Frame();
        Assert.True(_scene.World.Input.IsPointerOverUI);

        _scene.Root.SetActive(false);
        // No frame runs after the root is hidden, so the answer must come from the current
        // hierarchy and not from the last frame.
        Assert.False(_scene.World.Input.IsPointerOverUI);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_on_top_and_drawn_last()
    {
        var overlayRoot = new SceneObject("Overlay");
        overlayRoot.AddComponent(new UiCanvas { SortOrder = 5 });
        var popup = new SceneObject("popup", overlayRoot);
        popup.AddComponent<UiRect>().SetAnchored(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new Vector2(100, 100));
        popup.AddComponent<Image>();
        // Added before the main canvas would be if order of appearance decided.
        _scene.Canvas.SortOrder = 10;
        _scene.World.Add(overlayRoot);

        // Main canvas 10 beats overlay 5, although the overlay was added later; at 0 it loses, and
        // the popup takes the same point. The new order applies without a frame in between.
        Assert.Equal("front", _scene.Ui.Raycast(UiScene.Center)?.Name);
        _scene.Canvas.SortOrder = 0;
        Assert.Equal("popup", _scene.Ui.Raycast(UiScene.Center)?.Name);

        var order = _scene.Ui.BuildDrawList().Select(d => d.Graphic.Name);
        Assert.Equal(new[] { "back", "backChild", "front", "popup" }, order);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        var window = _scene.Widget("window", size: new Vector2(150, 150));
        window.AddComponent<RectMask>();
        var wide = _scene.ImageWidget("wide", window, new Vector2(1200, 150));
        // Without this the full-screen image would catch the point outside the mask and the null
        // check would fail.
        _back.RaycastTarget = false;
        _front.RaycastTarget = false;
        _backChild.RaycastTarget = false;

        Assert.Equal(wide, _scene.Ui.Raycast(UiScene.Center));
        // At scale 2/3 the wide image spans x 240..1040 but the window just 590..690, so x = 840
        // is on the image and outside the mask.
        Assert.Null(_scene.Ui.Raycast(UiScene.Center + new Vector2(200, 0)));

        var item = _scene.Ui.BuildDrawList().Single(d => d.Graphic == wide);
        Assert.True(item.IsClipped);
        Assert.Equal(new Rect(590, 310, 100, 100), item.Clip);
    }
}
