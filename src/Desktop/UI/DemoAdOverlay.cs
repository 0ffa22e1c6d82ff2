/*
 * Shows the demo network's advertisements and turns mouse input into calls on that network; for
 * other networks input and drawing do nothing. HandleInput converts the pointer to y-down pixels,
 * lets DemoAdPointer decide what was clicked and passes the click on. Draw reads the network's
 * current state and paints the banner, then the card above it. Both build their layout from the
 * same DemoAdLayout.For, so what is drawn and what can be clicked stay aligned as long as they get
 * the same window size. The animation depends on elapsed advertisement time alone and keeps no
 * state between frames.
 */
using System.Globalization;
using System.Numerics;
using Domeworks.Desktop.Text;
using Domeworks.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// Draws the demo network's advertisements over the game: a full-screen card (a bouncing ringed planet with
/// a moon among twinkling stars, the countdown and a close button) and the banner strip along the bottom.
/// It also takes the mouse for them: the close button ends the card early, a click on the card or the
/// banner counts as an advertisement click. Texts are made once per value, never per frame.
/// </summary>
internal sealed class DemoAdOverlay
{
    public const string Title = "Demo advertisement";
    public const string BannerLabel = "Demo banner";
    public const string RewardedHint = "Watch to the end to get your reward";
    public const string InterstitialHint = "Your game continues in a moment";

    /// <summary>The banner's contents, one per refresh in turn: made-up products of the demo network.</summary>
    public static readonly string[] BannerSlogans =
    [
        "Orbit Café: coffee with a view of the rings",
        "DomeFix sealant: no leak too small",
        "Crater Tours: weekend trips to the far side",
        "StarPost: parcels to any moon in a week",
    ];

    /// <summary>
    /// Picked with the same counter as BannerSlogans, each modulo its own length, so a slogan keeps
    /// its color while both arrays have equal counts.
    /// </summary>
    private static readonly RlColor[] BannerColors =
    [
        new(38, 84, 160, 255),
        new(120, 52, 140, 255),
        new(30, 120, 96, 255),
        new(160, 82, 30, 255),
    ];

    private static readonly Vector2[] Stars = MakeStars(48);

    private readonly DemoAdPointer _pointer = new();
    /// <summary>
    /// Slots for 0 to 15 seconds, filled on first use. Other values are formatted again on each
    /// call.
    /// </summary>
    private readonly string[] _rewardTexts = new string[16];
    private readonly string[] _numberTexts = new string[16];

    /// <summary>
    /// Feeds this frame's mouse to the advertisement and acts on clicks. True when the game must not get
    /// this frame's input (a full-screen advertisement has it).
    /// </summary>
    public bool HandleInput(IAdNetwork network, bool pointerDown, Vector2 pointerYUp, int width, int height)
    {
        if (network is not DemoAdNetwork demo) return false;
        var layout = DemoAdLayout.For(width, height);
        // The pointer arrives with y up while the layout has y down: in a window 1080 high, y 1000
        // becomes 80.
        var point = new Vector2(pointerYUp.X, height - pointerYUp.Y);
        // Feed finds presses and releases by comparing with the previous call, so it has to run
        // every frame, also when no advertisement is up.
        var (clicked, blocked) = _pointer.Feed(demo.IsShowing, demo.IsBannerVisible, pointerDown, point, layout);
        switch (clicked)
        {
            case DemoAdTarget.Close:
                demo.CloseEarly();
                break;
            case DemoAdTarget.Card:
                demo.Click();
                break;
            case DemoAdTarget.Banner:
                demo.ClickBanner();
                break;
        }

        // This can stay true after the card has closed, until the button that was pressed is let
        // go.
        return blocked;
    }

    /// <summary>Whether a full-screen advertisement covers the game this frame.</summary>
    public bool Covers(IAdNetwork network) => network is DemoAdNetwork { Current: not null };

    public void Draw(IAdNetwork network, int width, int height, GameFont font)
    {
        if (network is not DemoAdNetwork demo) return;
        var layout = DemoAdLayout.For(width, height);
        // The banner goes first so that the card's dark backdrop also covers it.
        if (demo.IsBannerVisible) DrawBanner(demo, layout, font);
        if (demo.Current is { } showing) DrawCard(showing, width, height, layout, font);
    }

    private static void DrawBanner(DemoAdNetwork demo, in DemoAdLayout layout, GameFont font)
    {
        var r = layout.Banner;
        // The first load shows entry 0, and Math.Max keeps the index from going negative before
        // any load. With four slogans, load 5 gives content 4 and wraps back to entry 0.
        var content = Math.Max(0, demo.BannerLoads - 1);
        var color = BannerColors[content % BannerColors.Length];
        UiDrawMode.Shapes();
        Raylib.DrawRectangleRec(r, color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, MathF.Max(2f, 3f * layout.Unit)), new RlColor(255, 255, 255, 90));

        var pad = 24f * layout.Unit;
        var labelSize = 30f * layout.Unit;
        font.DrawLine(BannerLabel, new Vector2(r.X + pad, r.Y + (r.Height - font.LineHeight(labelSize)) * 0.5f), labelSize,
            new RlColor(255, 255, 255, 170));

        var slogan = BannerSlogans[content % BannerSlogans.Length];
        var size = 40f * layout.Unit;
        var textWidth = font.LineWidth(slogan, size);
        font.DrawLine(slogan, new Vector2(r.X + (r.Width - textWidth) * 0.5f, r.Y + (r.Height - font.LineHeight(size)) * 0.5f), size, RlColor.White);

        // The badge is 62% of the strip's height and 1.45 times as wide as it is high; its right
        // edge keeps the same padding as the label on the left.
        var badge = r.Height * 0.62f;
        IconPainter.Draw(IconPainter.AdPlay, new Rectangle(r.X + r.Width - pad - badge * 1.45f, r.Y + (r.Height - badge) * 0.5f, badge * 1.45f, badge),
            Domeworks.Engine.Color.White, true, font);
    }

    private void DrawCard(DemoAdShowing showing, int width, int height, in DemoAdLayout layout, GameFont font)
    {
        var u = layout.Unit;
        var card = layout.Card;
        // Time since the advertisement began, which drives both the scene and the progress bar.
        var elapsed = showing.TotalSeconds - showing.Remaining;
        UiDrawMode.Shapes();
        Raylib.DrawRectangle(0, 0, width, height, new RlColor(4, 6, 16, 222));
        Raylib.DrawRectangleRounded(card, 0.06f, 12, new RlColor(18, 24, 52, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.06f, 12, MathF.Max(2f, 4f * u), new RlColor(110, 160, 255, 255));

        var titleSize = 60f * u;
        DrawCentered(font, Title, card.X + card.Width * 0.5f, card.Y + 34f * u, titleSize, RlColor.White);
        var rewarded = showing.Format == AdFormat.Rewarded;
        DrawCentered(font, rewarded ? RewardedHint : InterstitialHint, card.X + card.Width * 0.5f, card.Y + 34f * u + font.LineHeight(titleSize),
            28f * u, new RlColor(170, 190, 230, 255));

        // Leaves 190 units above for title and hint and 170 below, so the countdown, which starts
        // 150 units above the card's bottom edge, stays clear of the scene.
        var scene = new Rectangle(card.X + 40f * u, card.Y + 190f * u, card.Width - 80f * u, card.Height - 360f * u);
        DrawScene(scene, elapsed, u);

        // The countdown and how much of the card has run.
        var left = showing.SecondsLeft;
        var countSize = 52f * u;
        var countY = card.Y + card.Height - 150f * u;
        if (rewarded)
        {
            DrawCentered(font, RewardText(left), card.X + card.Width * 0.5f, countY, countSize, new RlColor(255, 214, 90, 255));
        }
        else
        {
            // The text is placed by its top edge, so half a line height is added to put the disc
            // behind its middle.
            var center = new Vector2(card.X + card.Width * 0.5f, countY + font.LineHeight(countSize) * 0.5f);
            UiDrawMode.Shapes();
            Raylib.DrawCircleV(center, 40f * u, new RlColor(255, 255, 255, 40));
            DrawCentered(font, NumberText(left), center.X, countY, countSize, RlColor.White);
        }

        var bar = new Rectangle(card.X + 60f * u, card.Y + card.Height - 56f * u, card.Width - 120f * u, 14f * u);
        UiDrawMode.Shapes();
        Raylib.DrawRectangleRounded(bar, 1f, 8, new RlColor(255, 255, 255, 40));
        // Clamping keeps the fill inside its track even if the remaining time leaves the range
        // from 0 to the total.
        var done = Math.Clamp(elapsed / showing.TotalSeconds, 0f, 1f);
        if (done > 0f) Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), 1f, 8, new RlColor(110, 160, 255, 255));

        // Drawn last so it lies over the backdrop; its place is the window's top-right corner, not
        // the card's.
        DrawClose(layout.Close);
    }

    /// <summary>A ringed planet bouncing on its shadow, a moon going round it, and stars that twinkle.</summary>
    private static void DrawScene(Rectangle r, float t, float u)
    {
UiDrawMode.Shapes();
        for (var i = 0; i < Stars.Length; i++)
        {
            var p = Stars[i];
            // Runs between 0 and 1. The index sets both speed (1.5 to 5.5) and phase, so the stars
            // do not blink together; the alpha below then ranges from 60 to 220.
            var twinkle = 0.5f + 0.5f * MathF.Sin(t * (1.5f + i % 5) + i);
            Raylib.DrawCircleV(new Vector2(r.X + p.X * r.Width, r.Y + p.Y * r.Height), (1.5f + i % 3) * u,
                new RlColor((byte)255, (byte)255, (byte)255, (byte)(60 + 160 * twinkle)));
        }

        // Limited by height and width, so the planet and its ring fit in narrow scenes too.
        var radius = MathF.Min(r.Height * 0.2f, r.Width * 0.12f);
        var floor = r.Y + r.Height - radius * 0.35f;
        // The absolute sine gives sharp bounces off the floor, one about every 1.3 seconds,
        // peaking at 34% of the scene's height.
        var height = MathF.Abs(MathF.Sin(t * 2.4f)) * r.Height * 0.34f;
        // A little squash at the bottom of each bounce.
        var squash = 1f - 0.12f * MathF.Max(0f, 1f - height / (r.Height * 0.06f));
        // Subtracting the squashed radius keeps the planet's underside on the floor at height 0,
        // where squash is 0.88. Dividing the horizontal radius by squash further down widens the
        // planet by about 14% at that moment.
        var center = new Vector2(r.X + r.Width * 0.5f + MathF.Sin(t * 0.9f) * r.Width * 0.18f, floor - radius * squash - height);

        // 1 on the floor and about 0.24 at the peak, so the shadow shrinks and fades as the planet
        // rises.
        var shadow = 1f - height / (r.Height * 0.45f);
        Raylib.DrawEllipse((int)center.X, (int)floor, radius * (0.5f + 0.6f * shadow), radius * 0.16f, new RlColor((byte)0, (byte)0, (byte)0, (byte)(110 * Math.Clamp(shadow, 0f, 1f))));

        var moonAngle = t * 1.7f;
        var moon = center + new Vector2(MathF.Cos(moonAngle) * radius * 1.9f, MathF.Sin(moonAngle) * radius * 0.55f);
        // With y down, a negative sine is the upper half of the orbit, treated as the far side.
        // There the moon is drawn before the planet and in a duller color; otherwise it comes
        // last.
        var moonBehind = MathF.Sin(moonAngle) < 0f;
        if (moonBehind) Raylib.DrawCircleV(moon, radius * 0.22f, new RlColor(200, 200, 215, 255));

        // The order far half, planet, near half is what makes the ring seem to pass around the
        // planet.
        DrawRing(center, radius, back: true);
        Raylib.DrawEllipse((int)center.X, (int)center.Y, radius / squash, radius * squash, new RlColor(80, 150, 240, 255));
        Raylib.DrawEllipse((int)center.X, (int)(center.Y - radius * 0.2f), radius * 0.92f / squash, radius * 0.22f * squash, new RlColor(120, 190, 255, 255));
        Raylib.DrawEllipse((int)center.X, (int)(center.Y + radius * 0.32f), radius * 0.8f / squash, radius * 0.16f * squash, new RlColor(60, 120, 210, 255));
        Raylib.DrawCircleV(center - new Vector2(radius * 0.35f, radius * 0.4f), radius * 0.18f, new RlColor(255, 255, 255, 70));
        DrawRing(center, radius, back: false);

        if (!moonBehind) Raylib.DrawCircleV(moon, radius * 0.22f, new RlColor(225, 225, 235, 255));
    }

    /// <summary>The planet's ring, tilted: its far half is drawn before the planet, its near half after.</summary>
    private static void DrawRing(Vector2 center, float radius, bool back)
    {
        var color = new RlColor(250, 210, 120, 255);
        // Angles from 180 to 360 degrees lie above the center because y points down, and that is
        // the far half.
        var from = back ? 180f : 0f;
        // Three slightly larger ellipses, 1.55, 1.61 and 1.67 radii wide, merge into one broad
        // band.
        for (var w = 0; w < 3; w++)
        {
            var rx = radius * (1.55f + w * 0.06f);
            var ry = radius * (0.36f + w * 0.02f);
            const int segments = 28;
            var previous = Vector2.Zero;
            // 28 segments need 29 points; the first one just sets the starting position.
            for (var i = 0; i <= segments; i++)
            {
                var a = (from + 180f * i / segments) * MathF.PI / 180f;
                var p = center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                if (i > 0) Raylib.DrawLineEx(previous, p, MathF.Max(1.5f, radius * 0.05f), color);
                previous = p;
            }
        }
    }

    /// <summary>
    /// Paints a disc, but DemoAdPointer tests the whole rectangle, so clicks in its corners count
    /// as well. It relies on the caller having called UiDrawMode.Shapes after its last text.
    /// </summary>
    private static void DrawClose(Rectangle r)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var radius = r.Width * 0.5f;
        Raylib.DrawCircleV(center, radius, new RlColor(192, 57, 43, 255));
        Raylib.DrawRing(center, radius * 0.9f, radius, 0f, 360f, 32, new RlColor(255, 255, 255, 200));
        var arm = radius * 0.4f;
        var thick = MathF.Max(2f, radius * 0.16f);
        Raylib.DrawLineEx(center - new Vector2(arm, arm), center + new Vector2(arm, arm), thick, RlColor.White);
        Raylib.DrawLineEx(center + new Vector2(-arm, arm), center + new Vector2(arm, -arm), thick, RlColor.White);
    }

    private static void DrawCentered(GameFont font, string text, float centerX, float top, float size, RlColor color)
    {
        var width = font.LineWidth(text, size);
        font.DrawLine(text, new Vector2(centerX - width * 0.5f, top), size, color);
    }

    /// <summary>"Reward in 4 s", made once for each number of seconds.</summary>
    internal string RewardText(int seconds)
    {
        // The cast to uint turns negative seconds into huge values, so one comparison sends both
        // negatives and 16 or more past the cache.
        if ((uint)seconds >= (uint)_rewardTexts.Length) return string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
        return _rewardTexts[seconds] ??= string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
    }

    internal string NumberText(int seconds)
    {
        if ((uint)seconds >= (uint)_numberTexts.Length) return seconds.ToString(CultureInfo.InvariantCulture);
        return _numberTexts[seconds] ??= seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Star positions as fractions of the scene, the same every run.</summary>
    private static Vector2[] MakeStars(int count)
    {
        var stars = new Vector2[count];
        // A fixed seed makes the sequence repeat on each run. The steps below depend on uint
        // arithmetic wrapping around.
        var state = 0x2545F491u;
        for (var i = 0; i < count; i++)
        {
            state = state * 1664525u + 1013904223u;
            // The upper 24 bits divided by 2^24 give a fraction from 0 up to but not including 1.
            // Scaling y by 0.8 keeps stars out of the scene's lowest fifth.
            var x = (state >> 8) / 16777216f;
            state = state * 1664525u + 1013904223u;
            var y = (state >> 8) / 16777216f;
            stars[i] = new Vector2(x, y * 0.8f);
        }

        return stars;
    }
}
