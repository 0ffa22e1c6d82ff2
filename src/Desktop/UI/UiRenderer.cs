using System.Numerics;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Domeworks.Engine.UI;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = Domeworks.Engine.UI.Image;
using UiText = Domeworks.Engine.UI.Text;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Draws the engine's retained UI after the 3D pass, from the UI system's ordered draw list: images as
/// rounded rectangles (with horizontal, vertical or radial fill), icons as badges, texts in the interface
/// font with their alignment. Buttons and sliders draw through their images; a held button darkens, and the
/// gamepad's focused button gets a ring.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GameFont _font;
    private readonly IconAtlas? _icons;
    private Rect _scissor;
    private bool _scissorOn;
    private int _screenHeight;
    private int _screenWidth;

    public UiRenderer(GameFont font, IconAtlas? icons = null)
    {
        _font = font;
        _icons = icons;
    }

    public GameFont Font => _font;

    /// <summary>Widgets drawn in the last frame (for the overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Screen rectangles (top-left origin) of the HUD's solid pieces last frame, which world labels keep out of.</summary>
    public List<Rect> HudRects { get; } = new();

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        var ui = UiSystem.For(world);
        var list = ui.BuildDrawList();
        DrawnLastFrame = list.Count;
        HudRects.Clear();
        var focused = ui.Focus.IsVisible ? ui.Focus.Focused : null;
        var focusAlpha = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // The ring fades with the button's window and is not drawn for a button that is not drawn.
            if (focused is not null && item.Graphic.SceneObject == focused.SceneObject) focusAlpha = MathF.Max(focusAlpha, item.Alpha);
            if (item.Color.A <= 0.002f) continue;
            SetClip(item.IsClipped, item.Clip);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item);
                    break;
                case UiText text:
                    DrawText(text, item);
                    break;
            }
        }

        SetClip(false, default);
        if (focused is not null && focusAlpha > 0.002f) DrawFocusRing(focused, focusAlpha);
    }

    /// <summary>A bright ring just outside the gamepad's focused button, breathing gently so the eye finds it.</summary>
    private void DrawFocusRing(Selectable focused, float alpha)
    {
        var rect = focused.UiRect.GetScreenRect();
        var scale = focused.UiRect.UnitScale.Y;
        var margin = MathF.Max(4f, 10f * scale);
        var r = ToScreen(new Rect(rect.X - margin, rect.Y - margin, rect.Width + 2f * margin, rect.Height + 2f * margin));
        if (r.Width <= 0f || r.Height <= 0f) return;
        var pulse = 0.5f + 0.5f * MathF.Sin((float)Raylib.GetTime() * 5f);
        var thickness = MathF.Max(3f, 7f * scale);
        var corner = MathF.Min(18f * MathF.Max(scale, 0.25f), 0.5f * MathF.Min(r.Width, r.Height));
        var roundness = corner / (0.5f * MathF.Min(r.Width, r.Height));
        // A soft glow outside, a dark edge for contrast on light buttons, then the bright ring.
        UiDrawMode.Shapes();
        var glow = new Rectangle(r.X - thickness, r.Y - thickness, r.Width + 2f * thickness, r.Height + 2f * thickness);
        Raylib.DrawRectangleRoundedLinesEx(glow, roundness, 8, thickness * 1.5f, ToRl(new EngineColor(1f, 0.86f, 0.35f, (0.2f + 0.24f * pulse) * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thickness + 2f, ToRl(new EngineColor(0.08f, 0.12f, 0.24f, 0.67f * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thickness, ToRl(new EngineColor(1f, 0.8f + 0.16f * pulse, 0.27f, alpha)));
    }

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var color = item.Color;
        if (IsHeld(image)) color = new EngineColor(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
        var r = ToScreen(item.Rect);
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Full-screen dimmers and panels are not HUD pieces: labels would all vanish under them.
        if (color.A >= 0.3f && r.Width * r.Height < 0.2f * _screenWidth * _screenHeight) HudRects.Add(new Rect(r.X, r.Y, r.Width, r.Height));

        if (!string.IsNullOrEmpty(image.Sprite))
        {
            DrawSprite(image, r, color);
            return;
        }

        var rl = ToRl(color);
        var fill = image.FillAmount;
        if (fill <= 0f) return;
        UiDrawMode.Shapes();
        if (fill >= 1f)
        {
            DrawRounded(r, rl, item.Scale);
            return;
        }

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * fill;
                var x = image.FillOrigin == FillOrigin.Right ? r.X + r.Width - w : r.X;
                DrawRounded(new Rectangle(x, r.Y, w, r.Height), rl, item.Scale);
                break;
            }

            case FillMethod.Vertical:
            {
                var h = r.Height * fill;
                // Screen y grows downwards: a fill from the bottom keeps the lower part.
                var y = image.FillOrigin == FillOrigin.Top ? r.Y : r.Y + r.Height - h;
                DrawRounded(new Rectangle(r.X, y, r.Width, h), rl, item.Scale);
                break;
            }

            default:
                DrawRadial(image, r, rl, fill);
                break;
        }
    }

    /// <summary>A picture; one only partly filled is cut to its fill from the fill's origin (a planet disc filling up).</summary>
    private void DrawSprite(Image image, Rectangle r, EngineColor color)
    {
        var sprite = image.Sprite!;
        var fill = image.FillAmount;
        if (fill <= 0f) return;
        var cut = fill < 1f && image.FillMethod != FillMethod.Radial360;
        var rotation = sprite == global::PlanetSelectionPanelUi.LevelUpIndicatorSprite ? image.Transform.LocalEulerAngles.Z : 0f;
        // From the atlas at whole pixels, so a still icon looks as crisp as when drawn shape by shape.
        var w = (int)MathF.Round(r.Width);
        var h = (int)MathF.Round(r.Height);
        var slot = default(IconSlots.Slot);
        var cached = _icons is not null && _icons.TryPrepare(sprite, w, h, image.PreserveAspect, _font, _scissorOn ? ToScreen(_scissor) : null, out slot);
        if (cut) PushScissor(FillPart(image, r, fill));
        if (cached) _icons!.Draw(slot, new Rectangle(MathF.Round(r.X), MathF.Round(r.Y), w, h), color, rotation);
        else if (PlanetMapIcons.Handles(sprite)) PlanetMapIcons.Draw(sprite, r, color, image.Transform.LocalEulerAngles.Z, _font);
        else IconPainter.Draw(sprite, r, color, image.PreserveAspect, _font);
        if (cut) PopScissor();
    }

    private static Rectangle FillPart(Image image, Rectangle r, float fill)
    {
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * fill;
            return new Rectangle(image.FillOrigin == FillOrigin.Right ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }

        var h = r.Height * fill;
        return new Rectangle(r.X, image.FillOrigin == FillOrigin.Top ? r.Y : r.Y + r.Height - h, r.Width, h);
    }

    /// <summary>A pie sweep clipped to the rectangle, starting at the origin side, clockwise unless told otherwise.</summary>
    private void DrawRadial(Image image, Rectangle r, RlColor color, float fill)
    {
        var start = image.FillOrigin switch
        {
            FillOrigin.Top => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Left => 180f,
            _ => 90f,
        };
        var sweep = 360f * fill;
        float from, to;
        if (image.FillClockwise)
        {
            from = start;
            to = start + sweep;
        }
        else
        {
            from = start - sweep;
            to = start;
        }

        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var radius = 0.5f * MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        PushScissor(r);
        Raylib.DrawCircleSector(center, radius, from, to, Math.Max(8, (int)(sweep / 6f)), color);
        PopScissor();
    }

    private void DrawText(UiText text, in UiDrawItem item)
    {
        var value = text.Value;
        if (value.Length == 0) return;
        var r = ToScreen(item.Rect);
        var size = text.FontSize * item.Scale;
        if (size < 1f) return;

        // Lines are counted without splitting the string (no allocation per frame).
        var lines = 1;
        var widest = 0f;
        var span = value.AsSpan();
        var rest = span;
        while (true)
        {
            var nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            widest = MathF.Max(widest, _font.LineWidth(line, size));
            if (nl < 0) break;
            lines++;
            rest = rest[(nl + 1)..];
        }

        if (text.AutoSize && widest > 0f)
        {
            var fit = MathF.Min(r.Width / widest, r.Height / (lines * _font.LineHeight(size)));
            if (fit < 1f)
            {
                var min = text.MinFontSize * item.Scale;
                var scaled = MathF.Max(min, size * fit);
                widest *= scaled / size;
                size = scaled;
            }
        }

        var lineHeight = _font.LineHeight(size);
        var blockHeight = lines * lineHeight;
        var (h, v) = Split(text.Alignment);
        var y = v switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Y + r.Height - blockHeight,
        };
        // The atlas places glyphs from the line top; a little of the line height sits above the capitals.
        y += (lineHeight - size) * 0.5f;
        var color = ToRl(item.Color);
        rest = span;
        while (true)
        {
            var nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            var width = _font.LineWidth(line, size);
            var x = h switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) * 0.5f,
                _ => r.X + r.Width - width,
            };
            _font.DrawLine(line, new Vector2(x, y), size, color);
            if (text.Bold) _font.DrawLine(line, new Vector2(x + MathF.Max(1f, size / 36f), y), size, color);
            if (nl < 0) break;
            y += lineHeight;
            rest = rest[(nl + 1)..];
        }
    }

    private static (int Horizontal, int Vertical) Split(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0, 0),
        TextAlign.TopCenter => (1, 0),
        TextAlign.TopRight => (2, 0),
        TextAlign.MiddleLeft => (0, 1),
        TextAlign.MiddleCenter => (1, 1),
        TextAlign.MiddleRight => (2, 1),
        TextAlign.BottomLeft => (0, 2),
        TextAlign.BottomCenter => (1, 2),
        _ => (2, 2),
    };

    private static void DrawRounded(Rectangle r, RlColor color, float scale)
    {
        var corner = MathF.Min(12f * MathF.Max(scale, 0.25f), 0.5f * MathF.Min(r.Width, r.Height));
        if (corner < 1.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        // raylib's roundness is the corner radius over half the shorter side.
        var roundness = corner / (0.5f * MathF.Min(r.Width, r.Height));
        Raylib.DrawRectangleRounded(r, roundness, 6, color);
    }

    /// <summary>Whether a button that owns this image is held down.</summary>
    private static bool IsHeld(Graphic graphic)
    {
        var components = graphic.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsPressed: true }) return true;
        }

        return false;
    }

    private void SetClip(bool clipped, Rect clip)
    {
        if (clipped == _scissorOn && (!clipped || clip == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = clipped;
        _scissor = clip;
        if (clipped) BeginScissor(ToScreen(clip));
    }

    private void PushScissor(Rectangle r)
    {
        if (_scissorOn)
        {
            // Keep the mask: draw the sweep inside the overlap of both.
            var mask = ToScreen(_scissor);
            var x0 = MathF.Max(mask.X, r.X);
            var y0 = MathF.Max(mask.Y, r.Y);
            var x1 = MathF.Min(mask.X + mask.Width, r.X + r.Width);
            var y1 = MathF.Min(mask.Y + mask.Height, r.Y + r.Height);
            Raylib.EndScissorMode();
            BeginScissor(new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0)));
            return;
        }

        BeginScissor(r);
    }

    private void PopScissor()
    {
        Raylib.EndScissorMode();
        if (_scissorOn) BeginScissor(ToScreen(_scissor));
    }

    private static void BeginScissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>A y-up rectangle as raylib's y-down one.</summary>
    private Rectangle ToScreen(Rect r) => new(r.X, _screenHeight - r.Y - r.Height, r.Width, r.Height);

    internal static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
