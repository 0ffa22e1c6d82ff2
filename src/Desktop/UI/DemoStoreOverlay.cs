/*
 * Runs the demo store's purchase prompt: HandleInput turns a full click into Confirm or Cancel on
 * the store, and Draw paints the card with its product, price, hint and buttons. Both take their
 * rectangles from DemoStoreLayout.For, so they need the same window size to agree. They also share
 * _pressed, which HandleInput sets and Draw reads to darken the held button. HandleInput should
 * run every frame, prompt or not, because it finds presses and releases by comparing with the
 * previous call.
 */
using System.Numerics;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Draws the demo store's confirmation over the game, plainly marked as a demo: the product, its price, and
/// Buy / Cancel. While it is up the mouse and keys belong to it; a click is a press and a release on the
/// same button.
/// </summary>
internal sealed class DemoStoreOverlay
{
    public const string Banner = "Demo store — no money is charged";
    public const string AskHint = "A stand-in for the platform store: nothing is bought for real.";
    public const string OkHint = "Buying by itself in a moment (--store ok).";
    public const string DeclineHint = "Cancelling by itself in a moment (--store decline).";
    public const string BuyText = "Buy";
    public const string CancelText = "Cancel";

    /// <summary>
    /// The button the current press began on, or None when it began elsewhere or before the prompt
    /// appeared.
    /// </summary>
    private DemoStoreTarget _pressed;
    private bool _wasDown;
    /// <summary>
    /// True while the confirmation holds the input; it can outlast the prompt until the button is
    /// let go.
    /// </summary>
    private bool _owned;

    /// <summary>Feeds this frame's mouse (y up) to the confirmation; true when the game must not get this frame's input.</summary>
    public bool HandleInput(IStore store, bool pointerDown, Vector2 pointerYUp, int width, int height)
    {
        // Null for another kind of store. That counts as no prompt, so the bookkeeping below still
        // runs.
        var demo = store as DemoStore;
        var showing = demo?.Current is not null;
        var point = new Vector2(pointerYUp.X, height - pointerYUp.Y);
        var layout = DemoStoreLayout.For(width, height);
        var pressed = pointerDown && !_wasDown;
        var released = !pointerDown && _wasDown;
        // Updated on each call, even without a prompt, so a button already held when the prompt
        // opens is not taken for a new press.
        _wasDown = pointerDown;

        if (showing)
        {
            _owned = true;
            if (pressed) _pressed = layout.Hit(point);
            else if (released)
            {
                // Releasing on another button or outside gives None, so sliding off a button
                // before letting go abandons the click.
                var target = _pressed != DemoStoreTarget.None && layout.Hit(point) == _pressed ? _pressed : DemoStoreTarget.None;
                _pressed = DemoStoreTarget.None;
                // demo cannot be null here because showing is true just when it has a current
                // prompt.
                if (target == DemoStoreTarget.Buy) demo!.Confirm();
                else if (target == DemoStoreTarget.Cancel) demo!.Cancel();
            }
        }
        else
        {
            // Forgets a half-finished click when the prompt goes away, so it cannot complete on
            // the next prompt.
            _pressed = DemoStoreTarget.None;
            // A press made on the confirmation keeps the mouse until it is let go.
            if (!pointerDown) _owned = false;
        }

        return _owned;
    }

    public void Draw(IStore store, int width, int height, GameFont font)
    {
        if (store is not DemoStore { Current: { } prompt } demo) return;
        var layout = DemoStoreLayout.For(width, height);
        var u = layout.Unit;
        var card = layout.Card;
        UiDrawMode.Shapes();
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(4, 6, 16, 200));
        Raylib.DrawRectangleRounded(card, 0.08f, 12, new RlColor(24, 28, 44, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 12, MathF.Max(2f, 4f * u), new RlColor(255, 196, 64, 255));

        var band = new Rectangle(card.X, card.Y, card.Width, 92f * u);
        var amber = new RlColor(255, 196, 64, 255);
        UiDrawMode.Shapes();
        Raylib.DrawRectangleRounded(band, 0.4f, 12, amber);
        // Square lower corners: the band sits on the card's top edge.
        Raylib.DrawRectangleRec(new Rectangle(band.X, band.Y + band.Height * 0.5f, band.Width, band.Height * 0.5f), amber);
        DrawCentered(font, Banner, card.X + card.Width * 0.5f, band.Y + (band.Height - font.LineHeight(46f * u)) * 0.5f, 46f * u, new RlColor(40, 26, 0, 255));

        var product = prompt.Product;
        // A product without a title is shown by its id, so the line is not blank.
        DrawCentered(font, product.Title.Length > 0 ? product.Title : product.Id, card.X + card.Width * 0.5f, card.Y + 130f * u, 64f * u, RlColor.White);
        DrawCentered(font, product.PriceText, card.X + card.Width * 0.5f, card.Y + 220f * u, 84f * u, new RlColor(255, 214, 90, 255));
        var hint = demo.Mode switch
        {
            DemoStoreMode.Ok => OkHint,
            DemoStoreMode.Decline => DeclineHint,
            _ => AskHint,
        };
        DrawCentered(font, hint, card.X + card.Width * 0.5f, card.Y + 330f * u, 30f * u, new RlColor(180, 190, 215, 255));

        // The button stays dark for as long as the press lasts, even when the pointer has moved
        // off it.
        DrawButton(font, layout.Cancel, CancelText, new RlColor(96, 102, 116, 255), u, _pressed == DemoStoreTarget.Cancel);
        DrawButton(font, layout.Buy, BuyText, new RlColor(60, 168, 84, 255), u, _pressed == DemoStoreTarget.Buy);
    }

    private static void DrawButton(GameFont font, Rectangle r, string text, RlColor color, float u, bool pressed)
    {
        // Each channel drops to three quarters in whole numbers: the Buy green 60, 168, 84 becomes
        // 45, 126, 63.
        var face = pressed ? new RlColor((byte)(color.R * 3 / 4), (byte)(color.G * 3 / 4), (byte)(color.B * 3 / 4), (byte)255) : color;
        UiDrawMode.Shapes();
        Raylib.DrawRectangleRounded(r, 0.3f, 10, face);
        var size = 50f * u;
        DrawCentered(font, text, r.X + r.Width * 0.5f, r.Y + (r.Height - font.LineHeight(size)) * 0.5f, size, RlColor.White);
    }

    private static void DrawCentered(GameFont font, string text, float centerX, float top, float size, RlColor color)
    {
        var width = font.LineWidth(text, size);
        font.DrawLine(text, new Vector2(centerX - width * 0.5f, top), size, color);
    }
}

/// <summary>
/// None comes first, so it is the default value and a new overlay starts with nothing pressed.
/// </summary>
internal enum DemoStoreTarget
{
    None,
    Buy,
    Cancel,
}

/// <summary>Where the confirmation's parts sit in a window (pixels, y down), scaled with the window's height.</summary>
internal readonly record struct DemoStoreLayout(Rectangle Card, Rectangle Buy, Rectangle Cancel, float Unit)
{
    public static DemoStoreLayout For(int width, int height)
    {
        var u = height / GameUi.ReferenceHeight;
        // Normally 1000 units wide; in narrow windows the card shrinks to 90% of the window's
        // width.
        var cardWidth = MathF.Min(width * 0.9f, 1000f * u);
        var cardHeight = 560f * u;
        var card = new Rectangle((width - cardWidth) * 0.5f, (height - cardHeight) * 0.5f, cardWidth, cardHeight);
        var buttonSize = new Vector2(320f * u, 110f * u);
        // Both buttons share this top edge, which leaves 40 units between them and the card's
        // bottom.
        var y = card.Y + card.Height - buttonSize.Y - 40f * u;
        // Each button stands 30 units from the card's center line, Cancel to the left and Buy to
        // the right, leaving a gap of 60.
        var cancel = new Rectangle(card.X + card.Width * 0.5f - buttonSize.X - 30f * u, y, buttonSize.X, buttonSize.Y);
        var buy = new Rectangle(card.X + card.Width * 0.5f + 30f * u, y, buttonSize.X, buttonSize.Y);
        return new DemoStoreLayout(card, buy, cancel, u);
    }

    /// <summary>
    /// Expects y-down window pixels, so HandleInput flips the pointer first. The buttons do not
    /// overlap, so the order of the tests does not affect the result.
    /// </summary>
    public DemoStoreTarget Hit(Vector2 point)
    {
        if (DemoAdLayout.Contains(Buy, point)) return DemoStoreTarget.Buy;
        return DemoAdLayout.Contains(Cancel, point) ? DemoStoreTarget.Cancel : DemoStoreTarget.None;
    }
}
