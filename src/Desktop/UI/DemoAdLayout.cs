using System.Numerics;
using Raylib_cs;

namespace Domeworks.Desktop.UI;

/// <summary>Where the demo advertisement's parts sit in a window (pixels, y down), scaled with the window's height.</summary>
internal readonly record struct DemoAdLayout(Rectangle Card, Rectangle Close, Rectangle Banner, float Unit)
{
    /// <summary>The interface's reference height; the banner strip matches the game screen's reserved strip.</summary>
    public const float ReferenceHeight = GameUi.ReferenceHeight;

    public static DemoAdLayout For(int width, int height)
    {
        var unit = height / ReferenceHeight;
        var closeSize = 96f * unit;
        var margin = 28f * unit;
        var close = new Rectangle(width - margin - closeSize, margin, closeSize, closeSize);

        var cardHeight = height * 0.74f;
        var cardWidth = MathF.Min(width * 0.74f, cardHeight * 1.45f);
        var card = new Rectangle((width - cardWidth) * 0.5f, (height - cardHeight) * 0.5f, cardWidth, cardHeight);

        var bannerHeight = BannerAreaUi.Height * unit;
        var banner = new Rectangle(0f, height - bannerHeight, width, bannerHeight);
        return new DemoAdLayout(card, close, banner, unit);
    }

    public static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;
}

/// <summary>What a click on the demo advertisement hit.</summary>
public enum DemoAdTarget
{
    None,
    Close,
    Card,
    Banner,
}

/// <summary>
/// The mouse as the demo advertisement sees it. A click is a press and a release on the same part. While a
/// full-screen advertisement shows the mouse and keys belong to it, and a press made on it keeps them until
/// the button is let go, so the game never gets half a click when the card closes under the pointer.
/// </summary>
internal sealed class DemoAdPointer
{
    private DemoAdTarget _pressed;
    private bool _owned;
    private bool _wasDown;

    /// <summary>One frame of the mouse (window pixels, y down): what was clicked, and whether the game must not see this frame's input.</summary>
    public (DemoAdTarget Clicked, bool Blocked) Feed(bool fullScreenShowing, bool bannerVisible, bool down, Vector2 point, in DemoAdLayout layout)
    {
        var pressed = down && !_wasDown;
        var released = !down && _wasDown;
        _wasDown = down;

        var clicked = DemoAdTarget.None;
        if (pressed) _pressed = Hit(fullScreenShowing, bannerVisible, point, layout);
        else if (released)
        {
            if (_pressed != DemoAdTarget.None && Hit(fullScreenShowing, bannerVisible, point, layout) == _pressed) clicked = _pressed;
            _pressed = DemoAdTarget.None;
        }

        if (fullScreenShowing) _owned = true;
        else if (!down) _owned = false;
        return (clicked, _owned);
    }

    private static DemoAdTarget Hit(bool fullScreenShowing, bool bannerVisible, Vector2 point, in DemoAdLayout layout)
    {
        if (fullScreenShowing)
        {
            if (DemoAdLayout.Contains(layout.Close, point)) return DemoAdTarget.Close;
            return DemoAdLayout.Contains(layout.Card, point) ? DemoAdTarget.Card : DemoAdTarget.None;
        }

        return bannerVisible && DemoAdLayout.Contains(layout.Banner, point) ? DemoAdTarget.Banner : DemoAdTarget.None;
    }
}
