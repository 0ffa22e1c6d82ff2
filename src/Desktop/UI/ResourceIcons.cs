using System.Numerics;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

public enum ResourceIcon
{
    None,
    Money,
    Oxygen,
    Iron,
    Cobalt,
    Silicon,
    Carbon,
}

/// <summary>
/// One small picture per resource, from filled shapes in a unit square (y down): a gold coin with a star, a
/// blue bubble, a grey ingot, a blue cut gem, violet crystal spikes, a dark lump. Each differs in outline as
/// well as colour, so they tell apart even when tinted.
/// </summary>
internal static class ResourceIcons
{
    private static readonly RlColor Outline = new(30, 30, 40, 200);

    /// <summary>
    /// The picture for a key: the interface names icons "resource/Money", the ledger's sprite names (on world
    /// labels) are "resource_money"; both mean the same picture.
    /// </summary>
    public static ResourceIcon Kind(string key) => key switch
    {
        "resource/Money" or "resource_money" => ResourceIcon.Money,
        "resource/Oxygen" or "resource_oxygen" => ResourceIcon.Oxygen,
        "resource/Iron" or "resource_iron" => ResourceIcon.Iron,
        "resource/Cobalt" or "resource_cobalt" => ResourceIcon.Cobalt,
        "resource/Silicon" or "resource_silicon" => ResourceIcon.Silicon,
        "resource/Carbon" or "resource_carbon" => ResourceIcon.Carbon,
        _ => ResourceIcon.None,
    };

    public static void Draw(ResourceIcon icon, Rectangle square, EngineColor tint)
    {
        var box = new Box(square, tint);
        switch (icon)
        {
            case ResourceIcon.Money: Coin(box); break;
            case ResourceIcon.Oxygen: Bubble(box); break;
            case ResourceIcon.Iron: Ingot(box); break;
            case ResourceIcon.Cobalt: Gem(box); break;
            case ResourceIcon.Silicon: Spikes(box); break;
            case ResourceIcon.Carbon: Lump(box); break;
        }
    }

    private static void Coin(Box b)
    {
        b.Circle(0.5f, 0.5f, 0.45f, Outline);
        b.Circle(0.5f, 0.5f, 0.42f, new RlColor(196, 134, 30, 255));
        b.Circle(0.5f, 0.48f, 0.37f, new RlColor(246, 194, 62, 255));
        b.Ring(0.5f, 0.48f, 0.29f, 0.32f, new RlColor(214, 152, 40, 255));
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.2f : 0.085f;
            star[i] = new Vector2(0.5f + MathF.Cos(angle) * radius, 0.49f + MathF.Sin(angle) * radius);
        }

        b.Fan(new Vector2(0.5f, 0.49f), star, new RlColor(255, 236, 150, 255));
        b.Circle(0.36f, 0.3f, 0.06f, new RlColor(255, 255, 255, 140));
    }

    private static void Bubble(Box b)
    {
        b.Circle(0.46f, 0.48f, 0.41f, new RlColor(30, 90, 150, 200));
        b.Circle(0.46f, 0.48f, 0.38f, new RlColor(70, 170, 235, 210));
        b.Circle(0.5f, 0.53f, 0.28f, new RlColor(120, 206, 250, 150));
        b.Ring(0.46f, 0.48f, 0.35f, 0.38f, new RlColor(210, 242, 255, 230));
        b.Circle(0.33f, 0.33f, 0.08f, new RlColor(255, 255, 255, 230));
        b.Circle(0.45f, 0.26f, 0.035f, new RlColor(255, 255, 255, 200));
        b.Circle(0.82f, 0.8f, 0.11f, new RlColor(70, 170, 235, 210));
        b.Ring(0.82f, 0.8f, 0.085f, 0.11f, new RlColor(210, 242, 255, 230));
        b.Circle(0.79f, 0.77f, 0.025f, new RlColor(255, 255, 255, 230));
    }

    private static void Ingot(Box b)
    {
        // A bar seen from the front and a little above: the top face lighter, the front darker.
        Span<Vector2> front = [new(0.1f, 0.78f), new(0.9f, 0.78f), new(0.78f, 0.52f), new(0.22f, 0.52f)];
        Span<Vector2> top = [new(0.22f, 0.52f), new(0.78f, 0.52f), new(0.68f, 0.32f), new(0.32f, 0.32f)];
        b.Polygon(front, new RlColor(132, 136, 146, 255));
        b.Polygon(top, new RlColor(204, 208, 216, 255));
        b.Outline(front, Outline);
        b.Outline(top, Outline);
        b.Line(new(0.36f, 0.42f), new(0.6f, 0.42f), 0.025f, new RlColor(255, 255, 255, 170));
    }

    private static void Gem(Box b)
    {
        var top = new Vector2(0.5f, 0.08f);
        var bottom = new Vector2(0.5f, 0.92f);
        Vector2 ul = new(0.2f, 0.34f), ur = new(0.8f, 0.34f), ml = new(0.3f, 0.34f), mr = new(0.7f, 0.34f);
        b.Triangle(top, ul, ml, new RlColor(120, 170, 255, 255));
        b.Triangle(top, ml, mr, new RlColor(170, 205, 255, 255));
        b.Triangle(top, mr, ur, new RlColor(60, 105, 225, 255));
        b.Triangle(ul, bottom, ml, new RlColor(70, 118, 235, 255));
        b.Triangle(ml, bottom, mr, new RlColor(52, 92, 215, 255));
        b.Triangle(mr, bottom, ur, new RlColor(30, 62, 170, 255));
        Span<Vector2> outline = [top, ur, bottom, ul];
        b.Outline(outline, Outline);
    }

    private static void Spikes(Box b)
    {
        Spike(b, new Vector2(0.5f, 0.9f), 0f, 0.7f, 0.13f, new RlColor(176, 128, 236, 255), new RlColor(130, 86, 200, 255));
        Spike(b, new Vector2(0.36f, 0.92f), -0.45f, 0.5f, 0.11f, new RlColor(200, 160, 246, 255), new RlColor(150, 104, 214, 255));
        Spike(b, new Vector2(0.64f, 0.92f), 0.5f, 0.45f, 0.11f, new RlColor(160, 110, 226, 255), new RlColor(116, 74, 186, 255));
    }

    /// <summary>One prism with a pointed tip, standing at <paramref name="foot"/>, leaning by <paramref name="lean"/> radians.</summary>
    private static void Spike(Box b, Vector2 foot, float lean, float length, float halfWidth, RlColor light, RlColor dark)
    {
        var up = new Vector2(MathF.Sin(lean), -MathF.Cos(lean));
        var side = new Vector2(-up.Y, up.X) * halfWidth;
        var shoulder = foot + up * (length * 0.75f);
        var tip = foot + up * length;
        b.Triangle(foot - side, foot, shoulder, light);
        b.Triangle(foot - side, shoulder, shoulder - side, light);
        b.Triangle(foot, foot + side, shoulder + side, dark);
        b.Triangle(foot, shoulder + side, shoulder, dark);
        b.Triangle(shoulder - side, shoulder, tip, light);
        b.Triangle(shoulder, shoulder + side, tip, dark);
        Span<Vector2> outline = [foot - side, foot + side, shoulder + side, tip, shoulder - side];
        b.Outline(outline, Outline);
    }

    private static void Lump(Box b)
    {
        ReadOnlySpan<float> reach = [0.4f, 0.33f, 0.42f, 0.36f, 0.3f, 0.4f, 0.35f, 0.43f, 0.32f];
        Span<Vector2> rim = stackalloc Vector2[reach.Length];
        var center = new Vector2(0.5f, 0.54f);
        for (var i = 0; i < reach.Length; i++)
        {
            var angle = i * MathF.Tau / reach.Length;
            rim[i] = center + new Vector2(MathF.Cos(angle) * reach[i], MathF.Sin(angle) * reach[i] * 0.85f);
        }

        b.Fan(center, rim, new RlColor(64, 64, 72, 255));
        b.Triangle(center, rim[5], rim[6], new RlColor(98, 98, 110, 255));
        b.Triangle(center, rim[6], rim[7], new RlColor(88, 88, 100, 255));
        b.Triangle(center, rim[1], rim[2], new RlColor(44, 44, 50, 255));
        b.Outline(rim, Outline);
        b.Circle(0.38f, 0.46f, 0.035f, new RlColor(150, 150, 165, 255));
        b.Circle(0.6f, 0.62f, 0.025f, new RlColor(130, 130, 145, 255));
    }

    /// <summary>Unit-square drawing into a screen square, every colour multiplied by the tint.</summary>
    internal readonly struct Box(Rectangle square, EngineColor tint)
    {
        private Vector2 P(Vector2 unit) => new(square.X + unit.X * square.Width, square.Y + unit.Y * square.Height);

        private RlColor T(RlColor c) => IconPainter.Multiply(c, tint);

        public void Circle(float x, float y, float radius, RlColor color) =>
            Raylib.DrawCircleV(P(new Vector2(x, y)), radius * square.Width, T(color));

        public void Ring(float x, float y, float inner, float outer, RlColor color) =>
            Raylib.DrawRing(P(new Vector2(x, y)), inner * square.Width, outer * square.Width, 0f, 360f, 36, T(color));

        public void Line(Vector2 a, Vector2 b, float thickness, RlColor color) =>
            Raylib.DrawLineEx(P(a), P(b), MathF.Max(1f, thickness * square.Width), T(color));

        /// <summary>Part of a ring, angles in degrees clockwise from the right (as seen on screen).</summary>
        public void Arc(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, RlColor color) =>
            Raylib.DrawRing(P(new Vector2(x, y)), inner * square.Width, outer * square.Width, fromDegrees, toDegrees, 36, T(color));

        /// <summary>A rectangle from its top-left corner; <paramref name="roundness"/> 0 (square) to 1 (round ends).</summary>
        public void RoundedRect(float x, float y, float width, float height, float roundness, RlColor color)
        {
            var corner = P(new Vector2(x, y));
            Raylib.DrawRectangleRounded(new Rectangle(corner.X, corner.Y, width * square.Width, height * square.Height), roundness, 6, T(color));
        }

        /// <summary>raylib fills only counter-clockwise triangles (as seen on screen), so each one is turned to suit.</summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
        {
            var pa = P(a);
            var pb = P(b);
            var pc = P(c);
            var turn = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (turn > 0f) (pb, pc) = (pc, pb);
            Raylib.DrawTriangle(pa, pb, pc, T(color));
        }

        /// <summary>A convex (or star-shaped about its first point) polygon.</summary>
        public void Polygon(ReadOnlySpan<Vector2> points, RlColor color)
        {
            for (var i = 1; i + 1 < points.Length; i++) Triangle(points[0], points[i], points[i + 1], color);
        }

        /// <summary>A polygon seen from <paramref name="center"/>: one triangle per rim edge.</summary>
        public void Fan(Vector2 center, ReadOnlySpan<Vector2> rim, RlColor color)
        {
            for (var i = 0; i < rim.Length; i++) Triangle(center, rim[i], rim[(i + 1) % rim.Length], color);
        }

        public void Outline(ReadOnlySpan<Vector2> points, RlColor color)
        {
            var thickness = MathF.Max(1f, square.Width * 0.03f);
            for (var i = 0; i < points.Length; i++) Raylib.DrawLineEx(P(points[i]), P(points[(i + 1) % points.Length]), thickness, T(color));
        }
    }
}
