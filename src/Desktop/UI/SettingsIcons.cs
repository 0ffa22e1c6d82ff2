/*
 * Paints the settings and store pictures from plain shapes, with no texture involved here. A
 * caller turns an icon key into a SettingsIcon with Kind, then hands that value to Draw with a
 * target square and a tint. Draw wraps both in a ResourceIcons.Box and passes it to one private
 * painter, which gives its coordinates as fractions of the square. Painters rely on order, since
 * later shapes cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Domeworks.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// None comes first, so it is also the default value; Draw has no case for it and paints nothing.
/// </summary>
public enum SettingsIcon
{
    None,
    Gear,
    Tick,
    HapticOn,
    HapticOff,
    Sound,
    Music,
    NoAds,
}

/// <summary>
/// The settings and store pictures, from filled shapes in a unit square (y down): a gear, a tick, a phone
/// with vibration marks (struck through when off), a speaker, a pair of notes, and "AD" struck through.
/// </summary>
internal static class SettingsIcons
{
    private static readonly RlColor White = new(255, 255, 255, 255);
    private static readonly RlColor Red = new(230, 70, 60, 255);

    /// <summary>
    /// Matches the whole key, case included; an unknown or null key gives None. The patterns must
    /// be compile-time constants, and two keys with equal text would not compile.
    /// </summary>
    public static SettingsIcon Kind(string key) => key switch
    {
        global::SettingsPanelUi.GearIconKey => SettingsIcon.Gear,
        global::SettingsPanelUi.TickIconKey => SettingsIcon.Tick,
        global::SettingsPanelUi.HapticOnIconKey => SettingsIcon.HapticOn,
        global::SettingsPanelUi.HapticOffIconKey => SettingsIcon.HapticOff,
        global::SettingsPanelUi.SoundIconKey => SettingsIcon.Sound,
        global::SettingsPanelUi.MusicIconKey => SettingsIcon.Music,
        global::StorePanelUi.NoAdsIconKey => SettingsIcon.NoAds,
        _ => SettingsIcon.None,
    };

    /// <summary>
    /// A new icon needs a case here as well as in Kind, or it is silently left blank.
    /// </summary>
    public static void Draw(SettingsIcon icon, Rectangle square, EngineColor tint)
    {
        var box = new ResourceIcons.Box(square, tint);
        switch (icon)
        {
            case SettingsIcon.Gear: Gear(box); break;
            case SettingsIcon.Tick: Tick(box); break;
            case SettingsIcon.HapticOn: Phone(box, off: false); break;
            case SettingsIcon.HapticOff: Phone(box, off: true); break;
            case SettingsIcon.Sound: Speaker(box); break;
            case SettingsIcon.Music: Notes(box); break;
            case SettingsIcon.NoAds: NoAds(box); break;
        }
    }

    private static void Gear(ResourceIcons.Box b)
    {
        var grey = new RlColor(220, 226, 236, 255);
        for (var i = 0; i < 8; i++)
        {
            // Teeth sit 45 degrees apart: i = 2 gives direction (0, 1), so that tooth runs down
            // from y 0.7 to 0.94.
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            b.Line(new Vector2(0.5f, 0.5f) + dir * 0.2f, new Vector2(0.5f, 0.5f) + dir * 0.44f, 0.13f, grey);
        }

        // Covers the teeth's inner ends, leaving 0.12 of each showing; the dark centre is painted
        // on top, not cut out.
        b.Circle(0.5f, 0.5f, 0.32f, grey);
        b.Circle(0.5f, 0.5f, 0.13f, new RlColor(40, 46, 62, 255));
    }

    private static void Tick(ResourceIcons.Box b)
    {
        b.Line(new(0.16f, 0.52f), new(0.4f, 0.76f), 0.14f, White);
        b.Line(new(0.4f, 0.76f), new(0.86f, 0.24f), 0.14f, White);
    }

    private static void Phone(ResourceIcons.Box b, bool off)
    {
        b.RoundedRect(0.33f, 0.14f, 0.34f, 0.72f, 0.3f, new RlColor(220, 226, 236, 255));
        b.RoundedRect(0.37f, 0.22f, 0.26f, 0.52f, 0.2f, new RlColor(60, 120, 200, 255));
        b.Circle(0.5f, 0.8f, 0.03f, new RlColor(40, 46, 62, 255));
        // Vibration marks on both sides.
        b.Arc(0.5f, 0.5f, 0.26f, 0.3f, 150f, 210f, White);
        b.Arc(0.5f, 0.5f, 0.36f, 0.4f, 150f, 210f, White);
        // Angle 0 points right, so this pair mirrors the 150 to 210 arcs about x = 0.5.
        b.Arc(0.5f, 0.5f, 0.26f, 0.3f, -30f, 30f, White);
        b.Arc(0.5f, 0.5f, 0.36f, 0.4f, -30f, 30f, White);
        // Drawn last so the strike crosses the phone and its marks.
        if (off) b.Line(new(0.16f, 0.86f), new(0.84f, 0.14f), 0.09f, Red);
    }

    private static void Speaker(ResourceIcons.Box b)
    {
        b.RoundedRect(0.14f, 0.38f, 0.18f, 0.24f, 0.2f, White);
        // Starts at x 0.3, just inside the box that ends at 0.32, so no gap shows between them.
        Span<Vector2> cone = [new(0.3f, 0.38f), new(0.52f, 0.18f), new(0.52f, 0.82f), new(0.3f, 0.62f)];
        b.Polygon(cone, White);
        b.Arc(0.52f, 0.5f, 0.14f, 0.19f, -45f, 45f, White);
        b.Arc(0.52f, 0.5f, 0.27f, 0.32f, -45f, 45f, White);
    }

    private static void Notes(ResourceIcons.Box b)
    {
        b.Circle(0.3f, 0.74f, 0.11f, White);
        b.Circle(0.7f, 0.66f, 0.11f, White);
        // Each stem stands 0.09 right of its head's centre, within the 0.11 radius, so the two
        // join.
        b.Line(new(0.39f, 0.74f), new(0.39f, 0.2f), 0.06f, White);
        b.Line(new(0.79f, 0.66f), new(0.79f, 0.12f), 0.06f, White);
        b.Line(new(0.39f, 0.22f), new(0.79f, 0.14f), 0.12f, White);
    }

    private static void NoAds(ResourceIcons.Box b)
    {
        b.Circle(0.5f, 0.5f, 0.45f, White);
        // Leaves a white ring 0.08 wide.
        b.Circle(0.5f, 0.5f, 0.37f, new RlColor(40, 46, 62, 255));
        // "AD" in strokes.
        var letters = new RlColor(255, 214, 90, 255);
        b.Line(new(0.24f, 0.66f), new(0.34f, 0.34f), 0.06f, letters);
        b.Line(new(0.34f, 0.34f), new(0.44f, 0.66f), 0.06f, letters);
        b.Line(new(0.28f, 0.54f), new(0.4f, 0.54f), 0.05f, letters);
        b.Line(new(0.54f, 0.34f), new(0.54f, 0.66f), 0.06f, letters);
        b.Arc(0.56f, 0.5f, 0.12f, 0.17f, -90f, 90f, letters);
        // Short bars bridge the stem at x 0.54 and the bowl's arc, centred at 0.56.
        b.Line(new(0.54f, 0.34f), new(0.57f, 0.34f), 0.05f, letters);
        b.Line(new(0.54f, 0.66f), new(0.57f, 0.66f), 0.05f, letters);
        // Both ends lie about 0.42 from the centre, within the ring's 0.37 to 0.45.
        b.Line(new(0.2f, 0.8f), new(0.8f, 0.2f), 0.08f, Red);
    }
}
