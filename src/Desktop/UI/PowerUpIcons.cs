/*
 * Turns a power-up's icon key into a picture: `Kind` maps the key to an enum value, and `Draw`
 * paints that value through `ResourceIcons.Box`, which scales unit coordinates to the target
 * square and applies the tint. Shapes are painted back to front, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

public enum PowerUpIcon
{
    /// <summary>
    /// Returned by `Kind` for a key that is no power-up's; `Draw` paints nothing for it.
    /// </summary>
    None,
    UnlimitedBag,
    LaserPower,
}

/// <summary>
/// One picture per power-up, from filled shapes in a unit square (y down): a teal backpack with an infinity
/// sign on its front, and a yellow bolt on a red badge.
/// </summary>
internal static class PowerUpIcons
{
    private static readonly RlColor Outline = new(30, 30, 40, 210);

    public static PowerUpIcon Kind(string key) => key switch
    {
        global::PowerUpContent.UnlimitedBagIconKey => PowerUpIcon.UnlimitedBag,
        global::PowerUpContent.LaserPowerIconKey => PowerUpIcon.LaserPower,
        _ => PowerUpIcon.None,
    };

    public static void Draw(PowerUpIcon icon, Rectangle square, EngineColor tint)
    {
        var box = new ResourceIcons.Box(square, tint);
        switch (icon)
        {
            case PowerUpIcon.UnlimitedBag: Backpack(box); break;
            case PowerUpIcon.LaserPower: Bolt(box); break;
        }
    }

    private static void Backpack(ResourceIcons.Box b)
    {
        b.Ring(0.5f, 0.2f, 0.08f, 0.13f, new RlColor(40, 110, 120, 255)); // handle
        // Reaches 0.03 past the body on each side, which leaves a dark rim once the body covers
        // it. It also hides the lower part of the handle.
        b.RoundedRect(0.15f, 0.22f, 0.7f, 0.72f, 0.45f, Outline);
        b.RoundedRect(0.18f, 0.25f, 0.64f, 0.66f, 0.45f, new RlColor(46, 170, 176, 255));
        b.RoundedRect(0.18f, 0.25f, 0.64f, 0.23f, 0.6f, new RlColor(34, 132, 140, 255)); // flap
        b.Line(new(0.5f, 0.44f), new(0.5f, 0.52f), 0.05f, new RlColor(250, 210, 90, 255)); // buckle
        // Infinity on the front: two loops side by side.
        b.Ring(0.405f, 0.7f, 0.05f, 0.095f, new RlColor(255, 255, 255, 255));
        b.Ring(0.595f, 0.7f, 0.05f, 0.095f, new RlColor(255, 255, 255, 255));
        // The strokes cross at (0.5, 0.7), where the two rings just touch (0.405 + 0.095 = 0.5),
        // joining them into one sign.
        b.Line(new(0.44f, 0.64f), new(0.56f, 0.76f), 0.045f, new RlColor(255, 255, 255, 255));
        b.Line(new(0.44f, 0.76f), new(0.56f, 0.64f), 0.045f, new RlColor(255, 255, 255, 255));
        b.Circle(0.3f, 0.34f, 0.04f, new RlColor(255, 255, 255, 120));
    }

    private static void Bolt(ResourceIcons.Box b)
    {
        b.Circle(0.5f, 0.5f, 0.46f, Outline);
        b.Circle(0.5f, 0.5f, 0.43f, new RlColor(206, 58, 48, 255));
        b.Circle(0.5f, 0.47f, 0.36f, new RlColor(236, 92, 66, 255));
        // The bolt is two overlapping triangles. Corner order is free here, because `Box.Triangle`
        // swaps corners when raylib would not fill them.
        Span<Vector2> upper = [new(0.6f, 0.1f), new(0.26f, 0.56f), new(0.56f, 0.52f)];
        Span<Vector2> lower = [new(0.44f, 0.46f), new(0.76f, 0.42f), new(0.38f, 0.92f)];
        var yellow = new RlColor(255, 222, 80, 255);
        b.Polygon(upper, yellow);
        b.Polygon(lower, yellow);
        b.Outline(upper, Outline);
        b.Outline(lower, Outline);
        // Painted last, a thin sliver between the halves' inner corners that covers some of the
        // outline crossing the joint.
        b.Triangle(new(0.44f, 0.46f), new(0.56f, 0.52f), new(0.5f, 0.5f), yellow);
    }
}
