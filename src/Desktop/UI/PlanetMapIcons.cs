/*
 * Draws the planet map's pictures with raylib shapes each time they are asked for, keeping nothing
 * between calls. A caller asks `Handles` whether a key belongs here, then passes it to `Draw`,
 * which matches the fixed sprite names first and reads whatever is left as a planet key. Each
 * picture is laid out in fractions of its rectangle, so it scales with the widget, and later
 * shapes cover earlier ones, so the order of calls is part of the picture. Only the starfield
 * changes with time; its stars come from `Hash`, which gives the same value for the same index.
 */
using System.Numerics;
using Domeworks.Desktop.Text;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// The pictures of the planet selection map, from shapes: a starry sky with faint nebulae, each planet's disc
/// (grey and cratered while empty, in the planet's colours under a glass sheen when full), the closing
/// card's unknown planet, the level-up buttons, a citizen, the game screen's planets button and its
/// level-up marker (which turns with its widget, so its shake shows).
/// </summary>
internal static class PlanetMapIcons
{
    /// <summary>
    /// `Draw` also cuts this many characters off the key before parsing it, so the prefix and the
    /// parsing change together.
    /// </summary>
    private const string PlanetPrefix = "planet/";
    /// <summary>
    /// A star's place and size come from its own index, so raising this adds stars without moving
    /// the existing ones.
    /// </summary>
    private const int StarCount = 320;

    /// <summary>
    /// A key with the planet prefix is accepted whatever follows it; other keys must be one of the
    /// listed sprites. A sprite added here needs its own case in `Draw` too, or it would fall
    /// through to the planet parsing there.
    /// </summary>
    public static bool Handles(string key) => key.StartsWith(PlanetPrefix, StringComparison.Ordinal) || key switch
    {
        global::PlanetSelectionPanelUi.StarfieldSprite or global::PlanetSelectionPanelUi.ComingSoonSprite
            or global::PlanetSelectionPanelUi.GreenButtonSprite or global::PlanetSelectionPanelUi.GrayButtonSprite
            or global::PlanetSelectionPanelUi.CitizensSprite or global::PlanetSelectionPanelUi.SelectionButtonSprite
            or global::PlanetSelectionPanelUi.LevelUpIndicatorSprite => true,
        _ => false,
    };

    /// <summary>
    /// Expects a key that `Handles` accepts: a shorter key than the prefix would throw when it is
    /// sliced. `font` matters only to the unknown planet and `rotationDegrees` only to the level-up
    /// marker; the other pictures ignore them.
    /// </summary>
    public static void Draw(string key, Rectangle r, EngineColor tint, float rotationDegrees, GameFont font)
    {
        UiDrawMode.Shapes();
        switch (key)
        {
            case global::PlanetSelectionPanelUi.StarfieldSprite:
                Starfield(r, tint);
                return;
            case global::PlanetSelectionPanelUi.ComingSoonSprite:
                Unknown(IconPainter.Square(r), tint, font);
                return;
            case global::PlanetSelectionPanelUi.GreenButtonSprite:
                ButtonFace(r, new RlColor(58, 178, 84, 255), tint);
                return;
            case global::PlanetSelectionPanelUi.GrayButtonSprite:
                ButtonFace(r, new RlColor(104, 110, 124, 255), tint);
                return;
            case global::PlanetSelectionPanelUi.CitizensSprite:
                Citizen(IconPainter.Square(r), tint);
                return;
            case global::PlanetSelectionPanelUi.SelectionButtonSprite:
                SelectionButton(IconPainter.Square(r), tint);
                return;
            case global::PlanetSelectionPanelUi.LevelUpIndicatorSprite:
                LevelUpMarker(IconPainter.Square(r), tint, rotationDegrees);
                return;
        }

        // The rest of the key is a number, a dash and a state: "planet/2-full" gives id 2 and
        // full. With no dash, a leading dash or no valid number the id is 0, which gets the
        // default palette, and any ending other than "full" draws the empty planet.
        var name = key.AsSpan(PlanetPrefix.Length);
        var dash = name.IndexOf('-');
        var id = dash > 0 && int.TryParse(name[..dash], out var parsed) ? parsed : 0;
        var full = name.EndsWith("full", StringComparison.Ordinal);
        Planet(IconPainter.Square(r), tint, id, full);
    }

    /// <summary>A deep sky, darker at the top, with nebula glows and stars fixed to the picture, so they scroll with it.</summary>
    private static void Starfield(Rectangle r, EngineColor tint)
    {
        // The gradient call takes whole pixels, so the position is truncated and the size rounded
        // up.
        var top = IconPainter.Multiply(new RlColor(3, 4, 14, 255), tint);
        var bottom = IconPainter.Multiply(new RlColor(14, 10, 40, 255), tint);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);

        Span<(float X, float Y, float R, RlColor C)> glows =
        [
            (0.22f, 0.72f, 0.34f, new RlColor(90, 40, 140, 34)),
            (0.78f, 0.38f, 0.30f, new RlColor(30, 90, 150, 30)),
            (0.55f, 0.12f, 0.26f, new RlColor(150, 50, 90, 24)),
        ];
        foreach (var g in glows)
        {
            var center = new Vector2(r.X + g.X * r.Width, r.Y + g.Y * r.Height);
            // Sized from the longer side, so a glow stays a circle in a wide or tall sky.
            var radius = g.R * MathF.Max(r.Width, r.Height) * 0.6f;
            // Many faint layers read as a soft glow rather than rings.
            var layer = new RlColor(g.C.R, g.C.G, g.C.B, (byte)Math.Max(1, g.C.A / 6));
            // Radii shrink from 1 to 0.155 of the full glow, so the centre lies under all 14
            // layers and the edge under one. An alpha of 34 becomes 5 per layer and builds up
            // towards the middle.
            for (var k = 0; k < 14; k++)
                Raylib.DrawCircleV(center, radius * (1f - k * 0.065f), IconPainter.Multiply(layer, tint));
        }

        var time = (float)Raylib.GetTime();
        // Star sizes are set for a shorter side of 1080 pixels, where radii run from about 1.1 to
        // 4.8. Below roughly 463 pixels the 0.6 floor takes over, so stars stop shrinking with the
        // picture.
        var unit = MathF.Min(r.Width, r.Height) / 1080f;
        for (var i = 0; i < StarCount; i++)
        {
            // Each star takes three consecutive indices of its own (1, 2, 3, then 4, 5, 6), so
            // place and size do not repeat one another.
            var x = Hash(i * 3 + 1);
            var y = Hash(i * 3 + 2);
            var size = Hash(i * 3 + 3);
            var point = new Vector2(r.X + x * r.Width, r.Y + y * r.Height);
            // Squaring `size` keeps most stars small and lets a few grow large.
            var radius = (0.8f + size * size * 2.6f) * MathF.Max(0.6f, unit * 1.4f);
            // Only stars with `size` above 0.85 twinkle, between half and full strength. Their `x`
            // sets the speed and their `y` the phase, so they do not pulse together.
            var twinkle = size > 0.85f ? 0.75f + 0.25f * MathF.Sin(time * (1.5f + x * 2f) + y * 10f) : 1f;
            var alpha = (byte)Math.Clamp((120 + size * 135) * twinkle, 0f, 255f);
            var warm = Hash(i * 7 + 5) > 0.8f;
            var color = warm ? new RlColor(255, 226, 190, (int)alpha) : new RlColor(210, 225, 255, (int)alpha);
            Raylib.DrawCircleV(point, radius, IconPainter.Multiply(color, tint));
            if (size > 0.93f)
            {
                // The halo takes a fifth of the star's current alpha, so it twinkles along with
                // it.
                var glow = IconPainter.Multiply(new RlColor(color.R, color.G, color.B, (byte)(alpha / 5)), tint);
                Raylib.DrawCircleV(point, radius * 3.2f, glow);
            }
        }
    }

    /// <summary>A planet disc: shaded in its colours with bands and craters when full, a grey silhouette when empty.</summary>
    private static void Planet(Rectangle s, EngineColor tint, int id, bool full)
    {
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.47f;
        // Arc smoothness follows the size: a radius of 100 gives 50 segments, held between 32 and
        // 120.
        var segments = Math.Clamp((int)(radius * 0.5f), 32, 120);
        // An empty planet ignores its id, so all empty ones look alike.
        var (baseColor, band, crater) = full ? Palette(id) : (new RlColor(58, 62, 76, 255), new RlColor(66, 70, 86, 255), new RlColor(44, 47, 58, 255));

        if (full) Raylib.DrawCircleV(center, radius * 1.08f, IconPainter.Multiply(new RlColor(baseColor.R, baseColor.G, baseColor.B, (byte)40), tint));
        // The dark disc goes down first; the lighter one, smaller and shifted up and left, leaves
        // a shadow crescent at the lower right.
        Raylib.DrawCircleV(center, radius, IconPainter.Multiply(Darken(baseColor, 0.55f), tint));
        Raylib.DrawCircleV(center - new Vector2(radius * 0.06f, radius * 0.06f), radius * 0.93f, IconPainter.Multiply(baseColor, tint));

        // Bands across the disc, kept inside it by their chord length.
        Span<(float Y, float H)> bands = [(-0.5f, 0.12f), (-0.1f, 0.18f), (0.35f, 0.1f)];
        foreach (var b in bands)
        {
            var y = center.Y + b.Y * radius;
            // At height `b.Y` the disc's half chord is sqrt(1 - Y²) of the radius. For Y = -0.5
            // that is 0.866, and the 0.9 margin brings it to 0.78, so the rounded ends stay inside
            // the disc.
            var half = MathF.Sqrt(MathF.Max(0f, 1f - b.Y * b.Y)) * radius * 0.9f;
            Raylib.DrawRectangleRounded(new Rectangle(center.X - half, y - b.H * radius * 0.5f, half * 2f, b.H * radius), 1f, 8, IconPainter.Multiply(band, tint));
        }

        Span<(float X, float Y, float R)> craters = [(-0.35f, -0.2f, 0.14f), (0.3f, 0.25f, 0.1f), (0.1f, -0.55f, 0.07f), (-0.15f, 0.5f, 0.09f)];
        foreach (var c in craters)
        {
            // Offsets and radii are fractions of the planet's radius. The darker inner circle
            // moves 0.2 of the crater's radius right and down but is only 0.7 as large, so it
            // stays within the crater.
            var at = center + new Vector2(c.X, c.Y) * radius;
            Raylib.DrawCircleV(at, c.R * radius, IconPainter.Multiply(crater, tint));
            Raylib.DrawCircleV(at + new Vector2(c.R * radius * 0.2f, c.R * radius * 0.2f), c.R * radius * 0.7f, IconPainter.Multiply(Darken(crater, 0.85f), tint));
        }

        // Rim light on the sunny side.
        Raylib.DrawRing(center, radius * 0.965f, radius, 200f, 340f, segments, IconPainter.Multiply(new RlColor(255, 255, 255, full ? 110 : 40), tint));
        // Bands, craters and a fainter rim are shared with the empty planet; only the highlights
        // below are kept for a full one.
        if (!full) return;

        // The dome's glass sheen over a full planet.
        Raylib.DrawRing(center - new Vector2(0f, radius * 0.02f), radius * 0.72f, radius * 0.8f, 215f, 285f, segments, IconPainter.Multiply(new RlColor(255, 255, 255, 80), tint));
        Raylib.DrawCircleV(center + new Vector2(-radius * 0.42f, -radius * 0.45f), radius * 0.08f, IconPainter.Multiply(new RlColor(255, 255, 255, 120), tint));
    }

    /// <summary>
    /// Ids other than 1 and 2 share the last palette, including the 0 that `Draw` uses when the key
    /// holds no number.
    /// </summary>
    private static (RlColor Base, RlColor Band, RlColor Crater) Palette(int id) => id switch
    {
        1 => (new RlColor(214, 110, 60, 255), new RlColor(238, 150, 84, 255), new RlColor(160, 72, 40, 255)),
        2 => (new RlColor(120, 196, 232, 255), new RlColor(186, 228, 248, 255), new RlColor(84, 150, 200, 255)),
        _ => (new RlColor(140, 200, 110, 255), new RlColor(180, 226, 140, 255), new RlColor(96, 150, 80, 255)),
    };

    /// <summary>A planet still unknown: a dashed ring and a question mark.</summary>
    private static void Unknown(Rectangle s, EngineColor tint, GameFont font)
    {
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.46f;
        Raylib.DrawCircleV(center, radius, IconPainter.Multiply(new RlColor(40, 44, 66, 150), tint));
        var thickness = MathF.Max(2f, radius * 0.05f);
        // Eighteen dashes of 11 degrees, with gaps of 9.
        for (var a = 0; a < 360; a += 20)
            Raylib.DrawRing(center, radius - thickness, radius, a, a + 11f, 6, IconPainter.Multiply(new RlColor(170, 180, 220, 200), tint));
        var size = radius * 1.1f;
        var width = font.LineWidth("?", size);
        font.DrawLine("?", new Vector2(center.X - width * 0.5f, center.Y - font.LineHeight(size) * 0.5f), size, IconPainter.Multiply(new RlColor(200, 210, 240, 230), tint));
    }

    /// <summary>A button face: rounded, with a lighter upper half and a darker lip.</summary>
    private static void ButtonFace(Rectangle r, RlColor color, EngineColor tint)
    {
        // raylib takes roundness as a share of half the shorter side, so the wanted pixel radius
        // is divided by that half. A 200 by 60 button wants 16 pixels: 16 / 30 = 0.53.
        var corner = MathF.Min(16f, r.Height * 0.3f) / (0.5f * MathF.Min(r.Width, r.Height));
        Raylib.DrawRectangleRounded(r, corner, 8, IconPainter.Multiply(Darken(color, 0.7f), tint));
        // The face stops short of the dark shape's bottom edge by at least 3 pixels, and that
        // strip shows as the lip.
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height - MathF.Max(3f, r.Height * 0.08f)), corner, 8, IconPainter.Multiply(color, tint));
        // Capped at 255 because a larger sum would wrap when cast to a byte and turn the highlight
        // dark.
        var light = new RlColor((byte)Math.Min(255, color.R + 40), (byte)Math.Min(255, color.G + 40), (byte)Math.Min(255, color.B + 40), (byte)255);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Height * 0.12f, r.Y + r.Height * 0.1f, r.Width - r.Height * 0.24f, r.Height * 0.32f), 1f, 8, IconPainter.Multiply(light, tint));
    }

    private static void Citizen(Rectangle s, EngineColor tint)
    {
        var color = IconPainter.Multiply(new RlColor(220, 230, 250, 255), tint);
        Raylib.DrawCircleV(new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.3f), s.Width * 0.19f, color);
        Raylib.DrawRectangleRounded(new Rectangle(s.X + s.Width * 0.2f, s.Y + s.Height * 0.53f, s.Width * 0.6f, s.Height * 0.42f), 0.7f, 8, color);
    }

    /// <summary>A round dark button holding a small ringed planet.</summary>
    private static void SelectionButton(Rectangle s, EngineColor tint)
    {
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.48f;
        Raylib.DrawCircleV(center, radius, IconPainter.Multiply(new RlColor(16, 24, 52, 235), tint));
        Raylib.DrawRing(center, radius * 0.9f, radius, 0f, 360f, 64, IconPainter.Multiply(new RlColor(120, 180, 255, 230), tint));
        // Steps of 2.4 radians (about 137.5 degrees) scatter the stars around the button, at 0.55
        // to 0.85 of its radius, inside the ring that starts at 0.9.
        for (var i = 0; i < 9; i++)
        {
            var a = i * 2.4f;
            var at = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * (0.55f + 0.3f * Hash(i + 40));
            Raylib.DrawCircleV(at, MathF.Max(1f, radius * 0.025f), IconPainter.Multiply(new RlColor(220, 230, 255, 200), tint));
        }

        var planet = radius * 0.42f;
        var ring = IconPainter.Multiply(new RlColor(250, 210, 140, 255), tint);
        // The ring is a gold ellipse with a smaller one in the button's dark colour laid over it
        // as the hole. The planet then hides the middle, so these must come before it.
        Raylib.DrawEllipse((int)center.X, (int)center.Y, planet * 1.75f, planet * 0.5f, ring);
        Raylib.DrawEllipse((int)center.X, (int)center.Y, planet * 1.45f, planet * 0.32f, IconPainter.Multiply(new RlColor(16, 24, 52, 255), tint));
        Raylib.DrawCircleV(center, planet, IconPainter.Multiply(new RlColor(214, 110, 60, 255), tint));
        Raylib.DrawCircleV(center - new Vector2(planet * 0.25f, planet * 0.25f), planet * 0.55f, IconPainter.Multiply(new RlColor(238, 150, 84, 255), tint));
        // The ring's front passes over the planet.
        Raylib.DrawRectangleRounded(new Rectangle(center.X - planet * 1.6f, center.Y + planet * 0.12f, planet * 3.2f, planet * 0.16f), 1f, 6, ring);
    }

    /// <summary>A red badge with an upward arrow, turned by its widget's rotation.</summary>
    private static void LevelUpMarker(Rectangle s, EngineColor tint, float rotationDegrees)
    {
        var center = new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
        var radius = s.Width * 0.46f;
        Raylib.DrawCircleV(center, radius, IconPainter.Multiply(new RlColor(120, 20, 20, 255), tint));
        Raylib.DrawCircleV(center, radius * 0.86f, IconPainter.Multiply(new RlColor(232, 60, 52, 255), tint));
        var white = IconPainter.Multiply(new RlColor(255, 255, 255, 255), tint);
        // Screen y points down, so a positive widget angle (counter-clockwise) turns the other way here.
        var turn = -rotationDegrees * MathF.PI / 180f;
        // Takes points in fractions of the badge radius, y down, and turns them about its centre.
        Vector2 At(float x, float y) => center + Rotate(new Vector2(x, y) * radius, turn);
        // These go straight to raylib, which fills only counter-clockwise triangles, so keep the
        // corner order; turning does not change it. The shaft starts at -0.1, just above the
        // head's base at -0.08, so no gap shows between them.
        Raylib.DrawTriangle(At(0f, -0.62f), At(-0.42f, -0.08f), At(0.42f, -0.08f), white);
        Raylib.DrawTriangle(At(-0.16f, -0.1f), At(-0.16f, 0.56f), At(0.16f, -0.1f), white);
        Raylib.DrawTriangle(At(0.16f, -0.1f), At(-0.16f, 0.56f), At(0.16f, 0.56f), white);
    }

    /// <summary>
    /// With y down, a positive angle turns clockwise on screen: (0, -1), pointing up, turned by π/2
    /// becomes (1, 0), pointing right.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// Expects `k` from 0 to 1; channels are cut to whole numbers (58 at 0.7 gives 40) and alpha is
    /// kept.
    /// </summary>
    private static RlColor Darken(RlColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>A fixed pseudo-random value in [0, 1) for <paramref name="i"/>.</summary>
    private static float Hash(int i)
    {
        // The products wrap at 32 bits. The low 24 bits are kept and divided by 2^24, which a
        // float holds exactly, so the result never rounds up to 1. Index 0 gives 0.
        var h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
