using System.Numerics;
using Domeworks.Desktop.Text;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Icons are drawn from shapes: the joystick's ring and knob, the drag hand, one picture per resource
/// (a coin, a bubble, an ingot, two kinds of crystal, a lump), per upgrade of the upgrade panel and per
/// power-up (a bag, a bolt), and the settings and store pictures. Any other key draws as a round badge in a
/// colour of its own with the initial of its last path part. The image colour tints every icon.
/// </summary>
internal static class IconPainter
{
    public const string JoystickRing = "ui/joystick-ring";
    public const string JoystickKnob = "ui/joystick-knob";
    public const string DragHand = "ui/drag-hand";
    public const string AdPlay = "ui/ad-play";
    public const string Spinner = "ui/spinner";

    /// <summary>Turns per second of the loading ring.</summary>
    public const float SpinnerTurnsPerSecond = 0.9f;

    private static readonly Dictionary<string, (RlColor Fill, char Letter)> Cache = new(StringComparer.Ordinal);

    /// <summary>Whether the key has a picture of its own; every other key is a letter badge.</summary>
    public static bool HasPicture(string key) => key switch
    {
        JoystickRing or JoystickKnob or DragHand or AdPlay or Spinner => true,
        _ => ResourceIcons.Kind(key) != ResourceIcon.None || UpgradeIcons.Kind(key) is not null || PowerUpIcons.Kind(key) != PowerUpIcon.None
            || SettingsIcons.Kind(key) != SettingsIcon.None || PlanetMapIcons.Handles(key),
    };

    public static void Draw(string key, Rectangle r, EngineColor tint, bool preserveAspect, GameFont font)
    {
        UiDrawMode.Shapes();
        switch (key)
        {
            case DragHand:
                DrawHand(r, tint);
                return;
            case JoystickRing:
                DrawJoystickRing(r, tint);
                return;
            case JoystickKnob:
                DrawJoystickKnob(r, tint);
                return;
            case AdPlay:
                DrawAdPlay(r, tint, font);
                return;
            case Spinner:
                DrawSpinner(r, tint, (float)Raylib.GetTime());
                return;
        }

        var resource = ResourceIcons.Kind(key);
        if (resource != ResourceIcon.None)
        {
            ResourceIcons.Draw(resource, Square(r), tint);
            return;
        }

        if (UpgradeIcons.Kind(key) is { } upgrade)
        {
            UpgradeIcons.Draw(upgrade, Square(r), tint);
            return;
        }

        var powerUp = PowerUpIcons.Kind(key);
        if (powerUp != PowerUpIcon.None)
        {
            PowerUpIcons.Draw(powerUp, Square(r), tint);
            return;
        }

        var setting = SettingsIcons.Kind(key);
        if (setting != SettingsIcon.None)
        {
            SettingsIcons.Draw(setting, Square(r), tint);
            return;
        }

        if (!Cache.TryGetValue(key, out var look))
        {
            look = Describe(key);
            Cache[key] = look;
        }

        var side = MathF.Min(r.Width, r.Height);
        var rx = preserveAspect ? side * 0.5f : r.Width * 0.5f;
        var ry = preserveAspect ? side * 0.5f : r.Height * 0.5f;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var fill = Multiply(look.Fill, tint);
        var ring = Multiply(new RlColor((byte)(look.Fill.R / 2), (byte)(look.Fill.G / 2), (byte)(look.Fill.B / 2), (byte)255), tint);
        Raylib.DrawEllipse((int)center.X, (int)center.Y, rx, ry, ring);
        Raylib.DrawEllipse((int)center.X, (int)center.Y, rx * 0.84f, ry * 0.84f, fill);

        Span<char> letter = [look.Letter];
        var size = MathF.Min(rx, ry) * 1.15f;
        var width = font.LineWidth(letter, size);
        var textColor = new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(tint.A * 255f, 0f, 255f));
        font.DrawLine(letter, new Vector2(center.X - width * 0.5f, center.Y - font.LineHeight(size) * 0.5f), size, textColor);
    }

    /// <summary>A thin bright ring over a faint disc: where the thumb started, and how far it may go.</summary>
    private static void DrawJoystickRing(Rectangle r, EngineColor tint)
    {
        var s = Square(r);
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.5f;
        var segments = Math.Clamp((int)(radius * 0.6f), 24, 96);
        Raylib.DrawCircleV(center, radius, Multiply(new RlColor(255, 255, 255, 40), tint));
        var thickness = MathF.Max(2f, radius * 0.06f);
        Raylib.DrawRing(center, radius - thickness, radius, 0f, 360f, segments, Multiply(new RlColor(255, 255, 255, 170), tint));
        Raylib.DrawRing(center, radius - thickness * 2.2f, radius - thickness, 0f, 360f, segments, Multiply(new RlColor(0, 0, 0, 40), tint));
    }

    /// <summary>A filled translucent disc with a soft darker rim and a light top, so it reads as a button.</summary>
    private static void DrawJoystickKnob(Rectangle r, EngineColor tint)
    {
        var s = Square(r);
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.5f;
        var segments = Math.Clamp((int)(radius * 0.6f), 24, 96);
        Raylib.DrawCircleV(center, radius, Multiply(new RlColor(40, 44, 60, 90), tint));
        Raylib.DrawCircleV(center, radius * 0.9f, Multiply(new RlColor(255, 255, 255, 150), tint));
        Raylib.DrawCircleV(center - new Vector2(0f, radius * 0.18f), radius * 0.55f, Multiply(new RlColor(255, 255, 255, 60), tint));
        Raylib.DrawRing(center, radius * 0.86f, radius * 0.9f, 0f, 360f, segments, Multiply(new RlColor(255, 255, 255, 200), tint));
    }

    /// <summary>A small rounded "AD" badge with a play triangle: watch an advertisement to get this.</summary>
    private static void DrawAdPlay(Rectangle r, EngineColor tint, GameFont font)
    {
        // A badge a little wider than tall, fitted into the icon's box.
        var h = MathF.Min(r.Height * 0.78f, r.Width / 1.45f);
        var w = h * 1.45f;
        var badge = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        var outline = MathF.Max(1.5f, h * 0.07f);
        Raylib.DrawRectangleRounded(new Rectangle(badge.X - outline, badge.Y - outline, badge.Width + 2 * outline, badge.Height + 2 * outline),
            0.45f, 8, Multiply(new RlColor(120, 60, 10, 255), tint));
        Raylib.DrawRectangleRounded(badge, 0.45f, 8, Multiply(new RlColor(255, 250, 240, 255), tint));

        var ink = Multiply(new RlColor(214, 96, 16, 255), tint);
        var size = h * 0.56f;
        var textWidth = font.LineWidth("AD", size);
        var textX = badge.X + w * 0.12f;
        font.DrawLine("AD", new Vector2(textX, badge.Y + (h - font.LineHeight(size)) * 0.5f), size, ink);

        // The play triangle fills what the letters leave on the right.
        var left = MathF.Max(textX + textWidth + w * 0.06f, badge.X + w * 0.58f);
        var right = badge.X + w * 0.9f;
        var half = MathF.Min(h * 0.26f, (right - left) * 0.6f);
        UiDrawMode.Shapes();
        var midY = badge.Y + h * 0.5f;
        Raylib.DrawTriangle(new Vector2(left, midY - half), new Vector2(left, midY + half), new Vector2(right, midY), ink);
    }

    /// <summary>A loading ring: a faint full circle with a bright three-quarter arc turning over it.</summary>
    internal static void DrawSpinner(Rectangle r, EngineColor tint, float seconds)
    {
        var s = Square(r);
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var outer = s.Width * 0.45f;
        var inner = outer * 0.72f;
        var segments = Math.Clamp((int)(outer * 0.8f), 24, 96);
        Raylib.DrawRing(center, inner, outer, 0f, 360f, segments, Multiply(new RlColor(255, 255, 255, 60), tint));
        var start = SpinnerAngle(seconds);
        Raylib.DrawRing(center, inner, outer, start, start + 270f, segments, Multiply(new RlColor(255, 255, 255, 235), tint));
    }

    /// <summary>Where the spinner's arc starts, in degrees, after <paramref name="seconds"/>.</summary>
    internal static float SpinnerAngle(float seconds) => (seconds * SpinnerTurnsPerSecond % 1f + 1f) % 1f * 360f;

    /// <summary>The largest square centred in <paramref name="r"/>.</summary>
    internal static Rectangle Square(Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
    }

    /// <summary>A pointing hand: palm, raised index finger and folded knuckles, outlined so it reads on any ground.</summary>
    private static void DrawHand(Rectangle r, EngineColor tint)
    {
        var s = MathF.Min(r.Width, r.Height);
        var x0 = r.X + (r.Width - s) * 0.5f;
        var y0 = r.Y + (r.Height - s) * 0.5f;
        var skin = Multiply(new RlColor(250, 250, 250, 255), tint);
        var line = Multiply(new RlColor(40, 40, 50, 255), tint);
        Span<Rectangle> parts =
        [
            new(x0 + s * 0.30f, y0 + s * 0.08f, s * 0.15f, s * 0.52f), // index finger
            new(x0 + s * 0.44f, y0 + s * 0.40f, s * 0.13f, s * 0.26f), // knuckles
            new(x0 + s * 0.56f, y0 + s * 0.43f, s * 0.12f, s * 0.24f),
            new(x0 + s * 0.67f, y0 + s * 0.47f, s * 0.11f, s * 0.21f),
            new(x0 + s * 0.16f, y0 + s * 0.50f, s * 0.18f, s * 0.12f), // thumb
            new(x0 + s * 0.28f, y0 + s * 0.52f, s * 0.50f, s * 0.36f), // palm
        ];
        var outline = MathF.Max(1.5f, s * 0.025f);
        foreach (var p in parts)
        {
            var grown = new Rectangle(p.X - outline, p.Y - outline, p.Width + 2 * outline, p.Height + 2 * outline);
            Raylib.DrawRectangleRounded(grown, 0.9f, 6, line);
        }

        foreach (var p in parts) Raylib.DrawRectangleRounded(p, 0.9f, 6, skin);
    }

    internal static (RlColor Fill, char Letter) Describe(string key)
    {
        var slash = key.LastIndexOf('/');
        var name = slash >= 0 ? key[(slash + 1)..] : key;
        var letter = name.Length > 0 ? char.ToUpperInvariant(name[0]) : '?';
        var fill = name.ToLowerInvariant() switch
        {
            "money" or "coin" or "gold" => new RlColor(236, 184, 52, 255),
            "oxygen" => new RlColor(64, 190, 230, 255),
            "iron" => new RlColor(150, 150, 160, 255),
            "cobalt" => new RlColor(60, 100, 220, 255),
            "silicon" => new RlColor(150, 110, 210, 255),
            "carbon" => new RlColor(70, 70, 78, 255),
            "wood" => new RlColor(150, 100, 60, 255),
            _ => FromHash(name),
        };
        return (fill, letter);
    }

    private static RlColor FromHash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        var hue = (h % 360) / 60f;
        var x = 1f - MathF.Abs(hue % 2f - 1f);
        var (r, g, b) = (int)hue switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return new RlColor((byte)(60 + r * 160), (byte)(60 + g * 160), (byte)(60 + b * 160), (byte)255);
    }

    internal static RlColor Multiply(RlColor c, EngineColor tint) => new(
        (byte)Math.Clamp(c.R * tint.R, 0f, 255f),
        (byte)Math.Clamp(c.G * tint.G, 0f, 255f),
        (byte)Math.Clamp(c.B * tint.B, 0f, 255f),
        (byte)Math.Clamp(c.A * tint.A, 0f, 255f));
}
